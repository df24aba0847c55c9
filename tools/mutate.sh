#!/usr/bin/env bash
# Mutation run on one room of the code: tools/mutate.sh ROOM [extra dotnet-stryker options]
# Takes minutes, not seconds, so it is not part of CI. Reports land in .mutation/ROOM/.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  cat <<'USAGE'
usage: tools/mutate.sh ROOM [dotnet-stryker options]

rooms (source folder mutated -> test project that runs against it):
  vehicle   src/Skyhook.Game/vehicle     tests/Skyhook.Game.Tests
  camera    src/Skyhook.Game/camera      tests/Skyhook.Game.Tests
  player    src/Skyhook.Game/player      tests/Skyhook.Game.Tests
  ground    src/Skyhook.Game/ground      tests/Skyhook.Game.Tests
  damage    src/Skyhook.Game/damage      tests/Skyhook.Game.Tests
  ai        src/Skyhook.Game/ai          tests/Skyhook.Game.Tests
  effects   src/Skyhook.Game/effects     tests/Skyhook.Game.Tests
  physics   src/Skyhook.Engine/Physics   tests/Skyhook.Engine.Tests
  storage   src/Skyhook.Engine/Storage   tests/Skyhook.Engine.Tests
Any other folder name under src/Skyhook.Game or src/Skyhook.Engine works the same way.
Narrow a run to files with --mutate, e.g. tools/mutate.sh physics --mutate '**/TyreSolver.cs'.
USAGE
}

[ $# -ge 1 ] || { usage; exit 2; }
room=$1; shift
case "$room" in -h|--help) usage; exit 0 ;; esac

layer=""
for candidate in Game Engine; do
  for dir in src/Skyhook.$candidate/*/; do
    name=$(basename "$dir")
    if [ "${name,,}" = "${room,,}" ]; then layer=$candidate; folder=$name; break 2; fi
  done
done
[ -n "$layer" ] || { echo "unknown room: $room" >&2; usage >&2; exit 2; }

out=".mutation/$room"
mkdir -p "$out"
dotnet tool restore >/dev/null

# Mutate only the room's files unless the caller narrows it further.
mutate=(--mutate "**/$folder/**/*.cs")
for arg in "$@"; do [ "$arg" = "--mutate" ] || [ "$arg" = "-m" ] && mutate=(); done

cd "tests/Skyhook.$layer.Tests"
status=0
dotnet stryker \
  --config-file ../../tools/stryker-config.json \
  --project "Skyhook.$layer.csproj" \
  --output "../../$out" \
  "${mutate[@]}" "$@" || status=$?

cd ../..
echo
tools/mutation-summary.sh "$room" || true
exit "$status"
