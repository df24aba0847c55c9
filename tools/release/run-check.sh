#!/usr/bin/env bash
# Runs an unpacked Linux build the way a player's machine would, with no .NET SDK in reach (an
# empty PATH, a fresh home, nothing else in the environment): --version names the build's
# commit, a run with no options keeps its state and log in the XDG config folder, every scene
# runs headless with nothing missing that trimming could have removed, and where Xvfb is
# installed the window opens and draws.
#
# usage: tools/release/run-check.sh GAME_FOLDER [COMMIT]
# With SKYHOOK_RELEASE_SHOT=FILE the window's screenshot is kept there.
set -euo pipefail
game=$(cd "$1" && pwd)
commit=${2:-}
home=$(mktemp -d)
xvfb_pid=
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$home"; }
trap cleanup EXIT
mkdir -p "$home/empty-path" "$home/work"
fail() { echo "run check: $*" >&2; exit 1; }

# The game alone: started from an empty folder, with an empty PATH and nothing else set.
play() { (cd "$home/work" && env -i HOME="$home" PATH="$home/empty-path" ${display:+DISPLAY=$display} "$game/Skyhook" "$@"); }
display=

line=$(play --version)
if [ -n "$commit" ] && [ "$commit" != unknown ]; then
  [[ "$line" =~ ^Skyhook\ [0-9]+\.[0-9]+\.[0-9]+.*\ \(commit\ ${commit:0:12}\)$ ]] || fail "--version printed \"$line\", not commit ${commit:0:12}"
else
  [[ "$line" =~ ^Skyhook\ [0-9]+\.[0-9]+\.[0-9]+ ]] || fail "--version printed \"$line\""
fi
echo "$line"

# No options but --headless: the state and this run's log go to the XDG config folder.
play --headless --seconds 1 > "$home/out.txt" 2>&1 || fail "a headless run failed: $(cat "$home/out.txt")"
ls "$home/.config/skyhook/"skyhook-*.log > /dev/null 2>&1 || fail "no log file in ~/.config/skyhook"
grep -q "^$line on " "$home/.config/skyhook/"skyhook-*.log || fail "the log file does not start with the version"

# Every scene the game has, from the list it gives for an unknown one.
set +e
play --headless --scene '?' > "$home/out.txt" 2>&1
code=$?
set -e
[ "$code" -eq 2 ] || fail "an unknown scene gave exit code $code"
scenes=$(sed -n 's/.*Scenes: \(.*\)\.$/\1/p' "$home/out.txt" | tr -d ',')
[ -n "$scenes" ] || fail "no scene list in: $(cat "$home/out.txt")"
for scene in $scenes; do
  if ! play --headless --seconds 3 --scene "$scene" --state "$home/work/state.json" > "$home/out.txt" 2>&1; then
    fail "scene $scene failed: $(cat "$home/out.txt")"
  fi
  # What trimming breaks shows as a missing member or type; other errors are the scene's own, as in any build.
  grep -E "^error:.*(Missing(Method|Member|Field)Exception|TypeLoadException|TypeInitializationException|trimm)" "$home/out.txt" \
    && fail "scene $scene lacks code the trimmer removed: $(cat "$home/out.txt")"
  grep "^error:" "$home/out.txt" | sed "s/^/scene $scene logged: /" || true
  grep -q "in scene \"$scene\"" "$home/out.txt" || fail "scene $scene did not run: $(cat "$home/out.txt")"
  echo "scene $scene: $(grep -o 'Ran [0-9]* frames' "$home/out.txt")"
done

# The window, where a virtual display can be had.
if command -v Xvfb > /dev/null; then
  for n in $(seq 140 199); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=:$n; break; }
  done
  [ -n "$display" ] || fail "no free X display number"
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  play --screenshot "$home/work/shot.png" --after 2 --state "$home/work/state.json" > "$home/out.txt" 2>&1 \
    || fail "the window run failed: $(cat "$home/out.txt")"
  file -b "$home/work/shot.png" | grep -q 'PNG image data, 1280 x 720' || fail "no 1280x720 screenshot"
  [ -n "${SKYHOOK_RELEASE_SHOT:-}" ] && cp "$home/work/shot.png" "$SKYHOOK_RELEASE_SHOT"
  grep -h "First frame shown" "$home/work/"skyhook-*.log | sed 's/.*First/window: first/'
else
  echo "window: not checked (Xvfb is not installed)"
fi
echo "run check passed: $game"
