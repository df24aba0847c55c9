#!/bin/sh
# Puts Skyhook in this user's application menu, started from this folder, with its icon.
# Run it again after moving the folder; remove ~/.local/share/applications/skyhook.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *"
"*) echo "install-desktop-entry.sh: the folder's name holds a line break; move the game to a plainer folder" >&2; exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/skyhook.png" "$data/icons/hicolor/256x256/apps/skyhook.png"

# Desktop entry values: a string escapes \ as \\; inside Exec's double quotes, " ` $ \ take one more \.
string_value() { printf '%s' "$1" | sed -e 's/\\/\\\\/g'; }
quoted_argument() { printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g'; }

{
  grep -v -e '^Exec=' -e '^TryExec=' "$here/skyhook.desktop"
  printf 'Exec="%s"\n' "$(quoted_argument "$here/Skyhook")"
  printf 'TryExec=%s\n' "$(string_value "$here/Skyhook")"
} > "$data/applications/skyhook.desktop"
echo "Skyhook is in the application menu ($data/applications/skyhook.desktop)."
