#!/usr/bin/env bash
# Mutation run of the ad-stack soak: plants each one-line product fault of mutants.txt alone in a
# scratch copy of the committed tree, builds it, and soaks it on every seed; a soak that fails an
# invariant has caught the fault. Slow (minutes to hours): kept out of the test suite.
#
#   desktop/Soak/mutate.sh [-s SECONDS] [-e "SEEDS"] [-j JOBS] [-m ID,ID...] [-o OUT]
#
#   -s  simulated seconds per soak (default 86400)      -e  seeds (default "101 102 ... 108")
#   -j  soaks at once (default 3)                        -m  only these mutants (default all)
#   -o  results folder (default /tmp/dressup-mutate-results)
#
# Prints one line per mutant and seed (caught or escaped, the invariant and the simulated time of the
# catch), then a table per seed of faults caught within the run and within its first hour. The
# scratch copy lives under /tmp and is deleted at the end. An unmutated soak of each seed runs first:
# a seed that fails unmutated makes the run meaningless, so the script stops there.
set -euo pipefail

SECONDS_SIM=86400
SEEDS="101 102 103 104 105 106 107 108"
JOBS=3
ONLY=""
OUT=/tmp/dressup-mutate-results
while getopts "s:e:j:m:o:" opt; do
  case $opt in
    s) SECONDS_SIM=$OPTARG ;;
    e) SEEDS=$OPTARG ;;
    j) JOBS=$OPTARG ;;
    m) ONLY=$OPTARG ;;
    o) OUT=$OPTARG ;;
    *) sed -n '2,13p' "$0"; exit 2 ;;
  esac
done

HERE=$(cd "$(dirname "$0")" && pwd)
REPO=$(git -C "$HERE" rev-parse --show-toplevel)
LIST="$HERE/mutants.txt"
SCRATCH=$(mktemp -d /tmp/dressup-mutate.XXXXXX)
trap 'rm -rf "$SCRATCH"' EXIT
mkdir -p "$OUT"
rm -f "$OUT"/*.result

echo "mutation run of $(git -C "$REPO" rev-parse --short HEAD): $SECONDS_SIM simulated s, seeds $SEEDS, $JOBS at once; scratch $SCRATCH"
mkdir -p "$SCRATCH/src"
git -C "$REPO" archive HEAD | tar -x -C "$SCRATCH/src"
export DRESSUP_CONTENT="$SCRATCH/src/content"
BIN_REL=desktop/bin/Release/net10.0/linux-x64

build() { # build the scratch tree, copy the executable's folder to $1
  nice -n 15 dotnet build "$SCRATCH/src/desktop" -c Release -v q -nologo -clp:ErrorsOnly > "$SCRATCH/build.log" 2>&1 || { cat "$SCRATCH/build.log"; return 1; }
  rm -rf "$1"; cp -r "$SCRATCH/src/$BIN_REL" "$1"
}

# Replaces the Nth occurrence of OLD by NEW in FILE; exits 1 when there is no such occurrence.
mutate() {
  python3 - "$@" <<'EOF'
import sys
path, n, old, new = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]
s = open(path, encoding="utf-8").read()
at = -1
for _ in range(n):
    at = s.find(old, at + 1)
    if at < 0:
        sys.exit(1)
open(path, "w", encoding="utf-8").write(s[:at] + new + s[at + len(old):])
EOF
}

soak() { # soak BIN ID SEED: writes OUT/ID.SEED.result "ID SEED caught|escaped INVARIANT TIME WALL"
  local bin=$1 id=$2 seed=$3 data log start wall
  data=$(mktemp -d "$SCRATCH/data.XXXXXX"); log="$OUT/$id.$seed.log"
  start=$(date +%s%N)
  if nice -n 15 "$bin/DressUp" --soak "$SECONDS_SIM" --seed "$seed" --data-dir "$data" > "$log" 2>&1; then rc=0; else rc=$?; fi
  wall=$(( ($(date +%s%N) - start) / 1000000000 ))
  local line; line=$(grep -m1 '^SOAK FAILED' "$log" || true)
  if [ -n "$line" ]; then
    inv=$(echo "$line" | sed -E 's/.*invariant ([0-9]+) at simulated ([0-9.]+) s.*/\1/')
    t=$(echo "$line" | sed -E 's/.*invariant ([0-9]+) at simulated ([0-9.]+) s.*/\2/')
    echo "$id $seed caught $inv $t $wall" > "$OUT/$id.$seed.result"
  elif [ "$rc" = 0 ]; then
    echo "$id $seed escaped - - $wall" > "$OUT/$id.$seed.result"; rm -f "$log"
  else
    echo "$id $seed error - - $wall" > "$OUT/$id.$seed.result"
  fi
  rm -rf "$data"
}

throttle() { while [ "$(jobs -rp | wc -l)" -ge "$JOBS" ]; do wait -n || true; done; }

# the unmutated tree must pass on every seed, or that seed's figures below mean nothing (checked at the end)
build "$SCRATCH/bin.none"
for seed in $SEEDS; do throttle; soak "$SCRATCH/bin.none" none "$seed" & done

ids=()
while IFS='|' read -r id file nth old new; do
  id=$(echo "$id" | xargs); [ -z "$id" ] || [ "${id:0:1}" = "#" ] && continue
  if [ -n "$ONLY" ] && [[ ",$ONLY," != *",$id,"* ]]; then continue; fi
  file=$(echo "$file" | xargs); nth=$(echo "$nth" | xargs)
  old=$(echo "$old" | sed -E 's/^ +| +$//g'); new=$(echo "$new" | sed -E 's/^ +| +$//g')
  cp "$SCRATCH/src/$file" "$SCRATCH/orig"
  if ! mutate "$SCRATCH/src/$file" "$nth" "$old" "$new"; then echo "$id: does not apply (the line moved): $file: $old"; continue; fi
  if ! build "$SCRATCH/bin.$id"; then echo "$id: does not build"; cp "$SCRATCH/orig" "$SCRATCH/src/$file"; continue; fi
  cp "$SCRATCH/orig" "$SCRATCH/src/$file"
  ids+=("$id")
  for seed in $SEEDS; do throttle; soak "$SCRATCH/bin.$id" "$id" "$seed" & done
done < <(grep -v '^#' "$LIST")
wait

echo
if grep -qv ' escaped ' "$OUT"/none.*.result; then
  echo "THE UNMUTATED TREE FAILS A SOAK: those seeds' figures mean nothing"; grep -v ' escaped ' "$OUT"/none.*.result
fi
cat "$OUT"/none.*.result | awk '{print "unmutated seed " $2 ": " ($3 == "escaped" ? "passes" : "FAILS invariant " $4 " at " $5 " s") ", " $6 " s wall"}'
cat "$OUT"/*.result | grep -v '^none ' | sort
echo
n=${#ids[@]}
printf "%-6s %s\n" seed "caught within the run / within its first hour (of $n)"
for seed in $SEEDS; do
  all=$(cat "$OUT"/*."$seed".result | awk '$1 != "none" && $3 == "caught"' | wc -l)
  hour=$(cat "$OUT"/*."$seed".result | awk '$1 != "none" && $3 == "caught" && $5 <= 3600' | wc -l)
  printf "%-6s %d/%d (%d%%)  %d/%d (%d%%)\n" "$seed" "$all" "$n" $((100 * all / n)) "$hour" "$n" $((100 * hour / n))
done
echo "escapes:"; cat "$OUT"/*.result | awk '$1 != "none" && $3 != "caught" {print "  " $1 " seed " $2 " (" $3 ")"}'
