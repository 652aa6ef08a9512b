#!/bin/bash
# The match frame against the menu frame, side by side in one run: ROUNDS rounds, each drawing every
# build's menu then its match (the match first on even rounds) at 1280x720 and 1920x1080, windows with
# --no-vsync on Xvfb displays of their own, a Polo.Server of this tree on 127.0.0.1:PORT; then
# bench/scripts/frame_ratio.py prints the medians, their ratio and the median of the per-round ratios.
# Usage: DISPLAYS=291 PORT=28101 ROUNDS=5 FRAMES=600 bench/scripts/frame_ratio.sh LABEL=Polo.Desktop.dll...
# (DISPLAYS: the first of two display numbers; build first: dotnet build -c Release Polo.sln).
set -u
cd "$(dirname "$0")/../.."
: "${DISPLAYS:?the first of two free X display numbers}" "${PORT:?a free UDP port for the room server}"
ROUNDS=${ROUNDS:-5}; FRAMES=${FRAMES:-600}
OUT=${OUT:-/tmp/polo-frame-ratio}
mkdir -p $OUT/xdg; : > $OUT/runs.txt
export XDG_DATA_HOME=$OUT/xdg
D720=$DISPLAYS; D1080=$((DISPLAYS + 1))
Xvfb :$D720 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 & X1=$!
Xvfb :$D1080 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 & X2=$!
dotnet src/Polo.Server/bin/Release/net10.0/Polo.Server.dll --bind 127.0.0.1 --port $PORT > $OUT/server.out 2>&1 & S=$!
trap 'kill $S $X1 $X2 2>/dev/null' EXIT
sleep 2
for r in $(seq 1 $ROUNDS); do
  for size in 1280x720 1920x1080; do
    display=:$D720; [ $size = 1920x1080 ] && display=:$D1080
    order="menu match"; [ $((r % 2)) = 0 ] && order="match menu"
    for build in "$@"; do
      for scene in $order; do
        load=$(cut -d' ' -f1 /proc/loadavg)
        line=$(DISPLAY=$display timeout 120 dotnet ${build#*=} --scene $scene --server 127.0.0.1:$PORT --no-vsync --frames $FRAMES --size $size 2>&1 | grep "fps:")
        echo "round=$r build=${build%%=*} size=$size scene=$scene load=$load $line" | tee -a $OUT/runs.txt
      done
    done
  done
done
python3 bench/scripts/frame_ratio.py $OUT/runs.txt
