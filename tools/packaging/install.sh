#!/bin/sh
# Adds CaseRoll to the desktop's menu: its icon and a menu entry that starts the game from this folder.
# Run it from where you unpacked the game (move the folder first if you want it elsewhere, then run it again).
#   ./install.sh            add the menu entry and the icon
#   ./install.sh --remove   take them away again (the game's folder and your saves stay)
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
entry=$share/applications/caseroll.desktop
icon=$share/icons/hicolor/256x256/apps/caseroll.png

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
}

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    refresh
    echo "CaseRoll's menu entry and icon are removed."
    exit 0
fi

[ -x "$here/CaseRoll" ] || { echo "CaseRoll is not in $here: run install.sh from the unpacked game's folder." >&2; exit 1; }

# The folder as the menu entry's Exec wants it: in double quotes, with \ " ` $ escaped, then \ and % once more
# for the entry file itself.
exec_dir=$(printf '%s' "$here" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
path_dir=$(printf '%s' "$here" | sed -e 's/\\/\\\\/g')

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/caseroll.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_dir" | sed 's/[|&\\]/\\&/g')/CaseRoll\"|" \
    -e "s|^Path=.*|Path=$(printf '%s' "$path_dir" | sed 's/[|&\\]/\\&/g')|" \
    "$here/caseroll.desktop" > "$entry.tmp"
chmod 644 "$entry.tmp"
mv "$entry.tmp" "$entry"
refresh
echo "CaseRoll is in your desktop's menu (entry: $entry)."
