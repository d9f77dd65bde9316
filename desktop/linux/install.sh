#!/bin/sh
# Adds Dress Up Studio to this user's desktop menu, or takes it out again:
#   ./install.sh              menu entry and icon for the DressUp next to this script
#   ./install.sh --uninstall  removes them (saved games stay; the README says where they are)
# Nothing outside the user's own folders is touched; run it again after moving the game's folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
entry=$apps/dressup-studio.desktop
icon=$icons/dressup-studio.png

refresh() {
  # menus notice new entries by themselves; this only makes it quicker where it exists
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
}

case ${1:-} in
  --uninstall)
    rm -f "$entry" "$icon"
    refresh
    echo "Dress Up Studio is no longer in the menu."
    ;;
  "")
    [ -x "$here/DressUp" ] || { echo "install.sh: no DressUp next to this script ($here)" >&2; exit 1; }
    mkdir -p "$apps" "$icons"
    cp "$here/dressup-studio.png" "$icon"
    # Exec= takes a quoted path (a folder name may have spaces); the desktop entry rules escape \, ", ` and $ in it
    quoted=$(printf '%s' "$here/DressUp" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
    tmp="$entry.tmp.$$"
    sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" \
        -e "s|^TryExec=.*||" \
        "$here/dressup-studio.desktop" > "$tmp"
    mv "$tmp" "$entry"
    refresh
    echo "Dress Up Studio is in the menu (entry: $entry)."
    ;;
  *)
    echo "usage: install.sh [--uninstall]" >&2
    exit 2
    ;;
esac
