#!/bin/sh
# Adds Pipkindle to this user's application menu, running the program from this folder.
#   ./install.sh             add the menu entry and the icon (into ~/.local/share)
#   ./install.sh --uninstall take them away again (settings and drawings stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.pipkindle.Pipkindle
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/$id.desktop"
  for f in "$icons"/*/apps/$id.png; do rm -f "$f"; done
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
  echo "Pipkindle is no longer in the menu; this folder can be deleted."
  exit 0
fi

# Exec takes a quoted path: \ " ` $ are escaped inside the quotes, then every \ once more for the
# file, and % is doubled (it starts a field code)
exec_path=$(printf '%s' "$here/pipkindle" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$apps"
EXEC="Exec=\"$exec_path\"" awk '/^Exec=/ { print ENVIRON["EXEC"]; next } /^TryExec=/ { next } { print }' \
  "$here/share/$id.desktop" > "$apps/$id.desktop.tmp"
mv "$apps/$id.desktop.tmp" "$apps/$id.desktop"
for png in "$here"/share/icons/*.png; do
  size=$(basename "$png" .png)
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/$id.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Pipkindle is in the menu now (it runs from $here; keep this folder)."
