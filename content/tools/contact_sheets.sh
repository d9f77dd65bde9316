#!/usr/bin/env bash
# Contact sheets of the wardrobe and the scenery, drawn by the game itself (headless):
#   wardrobe_<Character>.png  every item of the character on its body, one row (or more) per group
#   ui_<Character>.png        every group of the character opened in the real interface (720x2000)
#   scenery.png               every background with a character in front, every decoration
# Usage: content/tools/contact_sheets.sh [OUT_DIR]   (default screenshots/wardrobe)
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-$repo/screenshots/wardrobe}
work=$(mktemp -d /tmp/contact_sheets.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

dotnet build "$repo/desktop" -c Release -v quiet -nologo >/dev/null
bin=$repo/desktop/bin/Release/net10.0
game() { dotnet "$bin/DressUp.dll" "$@"; }

# the sheet scenes live in a copy of the content folder, so the real one stays as it is
cp -r "$repo/content" "$work/content"
game --wardrobe > "$work/wardrobe.tsv"
python3 "$repo/content/tools/contact_sheets.py" "$work/wardrobe.tsv" "$work/content" "$work" > "$work/sheets.txt"

while IFS=$'\t' read -r scene size name; do
  if [ "$scene" = ui ]; then
    char=$size
    echo "interface: $char" >&2
    game --headless --screen 720x2000 --data-dir "$work/data_$char" --script "$work/ui_$char.txt" > "$work/ui_$char.log" 2>&1
    montage "$work"/ui_"${char}"_*.png -tile 6x -geometry 270x750+4+4 -background '#dde4ee' "$work/ui_$char.sheet.png"
    convert "$work/ui_$char.sheet.png" -strip -colors 256 "PNG8:$out/ui_$char.png"
    continue
  fi
  echo "sheet: $scene ($size)" >&2
  DRESSUP_CONTENT="$work/content" game --headless --scene "$scene" --screen "$size" --frames 2 \
    --data-dir "$work/data_sheet" --screenshot "$work/$name" > "$work/$name.log" 2>&1
  convert "$work/$name" -strip -define png:compression-level=9 "$out/$name"
done < "$work/sheets.txt"
ls -l "$out"
