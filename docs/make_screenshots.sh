#!/usr/bin/env bash
# Remakes the screenshots of the game, the developer tools and the SDK stand-ins: every script in
# content/scripts/ and sdks/screenshots/ is played the way its header line says (headless, or in a
# window on a virtual screen), each in a folder of its own under OUT, then the wardrobe contact
# sheets are drawn into OUT/wardrobe.
# Usage: docs/make_screenshots.sh [OUT]   (default: screenshots/ at the repository root; git ignores it)
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$repo/screenshots}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build "$repo/desktop" -v q -nologo
game=(dotnet "$repo/desktop/bin/Debug/net10.0/DressUp.dll")
failed=0
for script in "$repo"/content/scripts/*.txt "$repo"/sdks/screenshots/*.txt; do
  name=$(basename "$script" .txt)
  # the header line that runs the game: "#   [xvfb-run ...] dotnet run --project desktop -- ARGS"
  line=$(grep -m1 -E '^#[[:space:]]+.*dotnet run --project desktop --' "$script" || true)
  if [ -z "$line" ]; then echo "$name: no command line in its header, skipped"; continue; fi
  read -r -a words <<<"${line#*--project desktop -- }"
  args=()
  for ((i = 0; i < ${#words[@]}; i++)); do
    case "${words[i]}" in
      --data-dir|--script) i=$((i + 1)) ;;                       # a fresh folder and the full path below
      --sim) i=$((i + 1)); args+=(--sim "$repo/${words[i]}") ;;
      *) args+=("${words[i]}") ;;
    esac
  done
  dir="$out/$name"
  rm -rf "$dir"; mkdir -p "$dir"
  args+=(--data-dir "$dir/data" --script "$script")
  echo "$name: ${args[*]}"
  if [[ " ${args[*]} " == *" --headless "* ]]; then
    (cd "$dir" && "${game[@]}" "${args[@]}") || { echo "$name failed"; failed=1; }
  else
    (cd "$dir" && xvfb-run -a -s "-screen 0 1280x1400x24" "${game[@]}" "${args[@]}") || { echo "$name failed"; failed=1; }
  fi
  rm -rf "$dir/data"
done
"$repo/content/tools/contact_sheets.sh" "$out/wardrobe" || failed=1
echo "screenshots in $out"
exit $failed
