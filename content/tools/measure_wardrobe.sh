#!/usr/bin/env bash
# Start-up, first frame of each group and peak memory of the game, for the content folder given
# (default: the repository's), as medians of RUNS headless runs. Compare two folders by running it
# twice, e.g. once with an older content folder taken by `git archive <commit> content | tar -x`.
# Usage: content/tools/measure_wardrobe.sh [CONTENT_DIR] [RUNS]   (needs a built desktop, Release)
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
content=${1:-$repo/content}
runs=${2:-5}
work=$(mktemp -d /tmp/measure_wardrobe.XXXXXX)
trap 'rm -rf "$work"' EXIT
dotnet build "$repo/desktop" -c Release -v quiet -nologo >/dev/null
bin=$repo/desktop/bin/Release/net10.0
groups=$(grep -c '@game/groups/Girl_1/' "$content/game/lists/Girl_1_Clothes.yaml")
{
  echo "wait 30 frames"; echo "tap BtnDoll_Girl_1"; echo "wait 1 s"
  for i in $(seq 0 $((groups - 1))); do
    # a screenshot, the tap (its frames) and one more: the gap is the group's first frames
    echo "screenshot $work/a$i.png"; echo "tap BtnItemGroup$i"; echo "screenshot $work/b$i.png"; echo "wait 0.5 s"
  done
  # the same group again, its buttons already made: the reference gap
  for i in 0 1 2; do echo "screenshot $work/c$i.png"; echo "tap BtnItemGroup$i"; echo "screenshot $work/d$i.png"; echo "wait 0.5 s"; done
} > "$work/script.txt"
median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
ms() { date -d "${1:0:23}" +%s%3N; }
for r in $(seq 1 "$runs"); do
  DRESSUP_CONTENT="$content" dotnet "$bin/DressUp.dll" --bench --scene scenes/Play 2>/dev/null \
    | sed -n 's/.*first drawn frame (scenes\/Play): \([0-9.]*\) s.*/\1/p' >> "$work/startup.txt"
  rm -rf "$work/data"
  DRESSUP_CONTENT="$content" /usr/bin/time -f "%M" -o "$work/rss$r" dotnet "$bin/DressUp.dll" --headless \
    --script "$work/script.txt" --data-dir "$work/data" >/dev/null 2>&1
  cat "$work/rss$r" >> "$work/rss.txt"
  grep "screenshot saved" "$work/data/log.txt" | awk '{print $1" "$2, $NF}' > "$work/shots"
  first=0; warm=0
  for i in $(seq 0 $((groups - 1))); do
    a=$(ms "$(grep "/a$i.png" "$work/shots" | cut -c1-23)"); b=$(ms "$(grep "/b$i.png" "$work/shots" | cut -c1-23)")
    echo $((b - a)) >> "$work/group$i.txt"
  done
  for i in 0 1 2; do
    c=$(ms "$(grep "/c$i.png" "$work/shots" | cut -c1-23)"); d=$(ms "$(grep "/d$i.png" "$work/shots" | cut -c1-23)")
    echo $((d - c)) >> "$work/warm.txt"
  done
done
echo "content: $content ($runs runs, medians)"
echo "start-up to first drawn frame (--bench): $(median < "$work/startup.txt") s"
echo "peak memory of a run opening every group: $(( $(median < "$work/rss.txt") / 1024 )) MB"
line="first open of each group (tap + frames + one screenshot), ms:"
for i in $(seq 0 $((groups - 1))); do line="$line $(median < "$work/group$i.txt")"; done
echo "$line"
echo "the same, group already opened once, ms: $(median < "$work/warm.txt")"
