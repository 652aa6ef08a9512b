#!/bin/bash
# Two real windows on their own Xvfb displays (:D1 and :D2, :246 and :247 unless given), the member behind a bad line of our own
# (bench/scripts/badline.py, DELAY/JITTER/LOSS, its losses drawn from SEED), both traced; the member's screen shot 10 times a second
# (SHOTS=0: none); then the two traces compared. Build first: dotnet build Polo.sln. Ports PORT and
# PORT+1 (PORT=20450 unless given).
set -u
cd "$(dirname "$0")/../.."
OUT=${OUT:-/tmp/polo-two-windows}
PORT=${PORT:-20450}
LINE=$((PORT + 1))
D1=${D1:-246}
D2=${D2:-247}
rm -rf $OUT; mkdir -p $OUT/shots $OUT/xdg
export XDG_DATA_HOME=$OUT/xdg
Xvfb :$D1 -screen 0 1280x720x24 >/dev/null 2>&1 & X1=$!
Xvfb :$D2 -screen 0 1280x720x24 >/dev/null 2>&1 & X2=$!
dotnet src/Polo.Server/bin/Debug/net10.0/Polo.Server.dll --bind 127.0.0.1 --port $PORT > $OUT/server.out 2>&1 & S=$!
python3 bench/scripts/badline.py $LINE $PORT ${DELAY:-80} ${JITTER:-20} ${LOSS:-0.05} ${SEED:-1} > $OUT/proxy.out 2>&1 & P=$!
sleep 3
DISPLAY=:$D1 dotnet src/Polo.Desktop/bin/Debug/net10.0/Polo.Desktop.dll --profile feelhost --server 127.0.0.1:$PORT --autoplay --trace $OUT/host.csv > $OUT/host.out 2>&1 & H=$!
sleep 6
DISPLAY=:$D2 dotnet src/Polo.Desktop/bin/Debug/net10.0/Polo.Desktop.dll --profile feelmember --server 127.0.0.1:$LINE --autoplay --join --trace $OUT/member.csv > $OUT/member.out 2>&1 & M=$!
if [ "${SHOTS:-1}" = 1 ]; then
  ( while kill -0 $M 2>/dev/null; do
      t=$(date +%s%3N)
      import -display :$D2 -window root -quality 70 $OUT/shots/$t.jpg 2>/dev/null
      now=$(date +%s%3N); left=$((100 - (now - t))); [ $left -gt 0 ] && sleep $(printf "0.%03d" $left)
    done ) & SH=$!
fi
wait $M; echo "member exit $?"
wait $H; echo "host exit $?"
kill $P $S $X1 $X2 2>/dev/null
tail -1 $OUT/host.out; tail -1 $OUT/member.out
python3 bench/scripts/trace_compare.py $OUT/host.csv $OUT/member.csv
# Every copy logs every rider's swing, one call each ("Hit button pressed.", repeats folded by the log).
python3 - $OUT/xdg/polo/feelhost/polo.log $OUT/host.out <<'PY'
import json, re, sys
swings = 0
for line in open(sys.argv[1], errors="replace"):
    if "Hit button pressed." in line:
        m = re.search(r"repeated (\d+) more time", line)
        swings += int(m.group(1)) if m else 1
hits = json.loads([l for l in open(sys.argv[2]) if l.startswith("{")][-1])["hits"]
print(f"swing calls per hit {swings / max(1, hits):.2f} ({swings}/{hits}, the host's log against its hits)")
PY
