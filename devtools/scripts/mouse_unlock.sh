#!/bin/bash
# The two unlocks of the developer tools done with the mouse in the real window (xdotool), in a
# release build. Run from the repository root, after a build, on a virtual screen:
#   xvfb-run -a -s "-screen 0 1280x1400x24" devtools/scripts/mouse_unlock.sh swipes out/swipes.png
#   xvfb-run -a -s "-screen 0 1280x1400x24" devtools/scripts/mouse_unlock.sh trusted out/trusted.png --device-id 457f4ab452407d76c6dc85cfe382ceee
# It prints the layer's on/off lines and saves a picture of the screen at the end.
set -u
MODE=$1; OUT=$2; shift 2
mkdir -p "$(dirname "$OUT")"
DATA=$(mktemp -d); LOG=$DATA/run.log
dotnet run --no-build --project desktop -- --data-dir $DATA --sim sdks/examples/never-fill.yaml "$@" > $LOG 2>&1 &
PID=$!
for i in $(seq 1 60); do W=$(xdotool search --name "Dress Up Studio" 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.5; done
sleep 4
eval $(xdotool getwindowgeometry --shell $W)
echo "window $W at $X,$Y size ${WIDTH}x${HEIGHT}"
swipe() { xdotool mousemove --window $W $1 $2 mousedown 1; sleep 0.15; xdotool mousemove --window $W $(( ($1+$3)/2 )) $(( ($2+$4)/2 )); sleep 0.1; xdotool mousemove --window $W $3 $4; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
tap() { xdotool mousemove --window $W $1 $2 mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
CX=$((WIDTH/2)); LY=$((HEIGHT*78/100))
if [ "$MODE" = swipes ]; then
  # Right, Down, Tap, Left, Up, Tap, Right, Right, Down, Tap (swipes of 60% of the width, more than a fifth of the height)
  tap $CX $LY  # the first click may only focus the window; an extra gesture is trimmed anyway
  L=$((WIDTH*20/100)); R=$((WIDTH*80/100)); T=$((HEIGHT*45/100))
  swipe $L $LY $R $LY; swipe $CX $T $CX $LY; tap $CX $LY
  swipe $R $LY $L $LY; swipe $CX $LY $CX $T; tap $CX $LY
  swipe $L $LY $R $LY; swipe $L $LY $R $LY; swipe $CX $T $CX $LY; tap $CX $LY
else
  tap $CX $((HEIGHT*85/100))  # the first click may only focus the window
  # pick a character, then six presses on the hidden button right of the list button at the top
  tap $((WIDTH*28/100)) $((HEIGHT*33/100)); sleep 1.5
  S=$(python3 -c "print(min($WIDTH/1080,$HEIGHT/1920))")
  BX=$(python3 -c "print(int($WIDTH/2+150*$S))"); BY=$(python3 -c "print(int((24+75)*$S))")
  for k in 1 2 3 4 5 6; do tap $BX $BY; done
fi
sleep 1
import -window root -crop ${WIDTH}x${HEIGHT}+${X}+${Y} +repage $OUT
kill $PID; wait $PID 2>/dev/null
grep -E 'developer tools' $LOG
rm -rf $DATA
