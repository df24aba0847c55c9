#!/usr/bin/env bash
# Per-file table of a mutation report, and with --survivors the surviving and uncovered mutants.
# usage: tools/mutation-summary.sh ROOM [--survivors [FILE-SUBSTRING]]
set -euo pipefail
cd "$(dirname "$0")/.."
report=".mutation/$1/reports/mutation-report.json"
[ -f "$report" ] || { echo "no report at $report; run tools/mutate.sh $1 first" >&2; exit 2; }
command -v jq >/dev/null || { echo "jq is needed for the summary; the full report is $report and beside it the html" >&2; exit 2; }

jq -r '
  def count(s): [.mutants[] | select(.status == s)] | length;
  ["file", "score", "killed", "timeout", "survived", "no cov", "compile err"],
  (.files | to_entries[] | select([.value.mutants[] | select(.status != "Ignored")] | length > 0)
   | (.value | {k: count("Killed"), t: count("Timeout"), s: count("Survived"), n: count("NoCoverage"), e: count("CompileError")}) as $c
   | [(.key | sub(".*/src/"; "")),
      (if ($c.k + $c.t + $c.s + $c.n) == 0 then "n/a" else ((($c.k + $c.t) * 1000 / ($c.k + $c.t + $c.s + $c.n) | round) / 10 | tostring) + " %" end),
      $c.k, $c.t, $c.s, $c.n, $c.e])
  | @tsv' "$report" | column -t -s $'\t'

if [ "${2:-}" = "--survivors" ]; then
  filter=${3:-}
  echo
  jq -r --arg f "$filter" '
    .files | to_entries[] | select(.key | contains($f)) | .key as $file | (.value.source | split("\n")) as $lines
    | .value.mutants[] | select(.status == "Survived" or .status == "NoCoverage")
    | "\($file | sub(".*/src/"; "")):\(.location.start.line) \(.status) \(.mutatorName)\n    \($lines[.location.start.line - 1] | gsub("^\\s+"; ""))\n    -> \(.replacement)"' "$report"
fi
