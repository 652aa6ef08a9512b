#!/usr/bin/env bash
# Quick chat, the Tab table and the link mark, under a virtual display (:233): a windowed autoplay
# host 90 ms each way from the server and a headless member 40 ms away (bench/scripts/badline.py);
# keys 1 and 5, then Tab held. Build first: dotnet build -c Release Polo.sln. Needs Xvfb, xdotool and
# ImageMagick's import. Ports PORT to PORT+3 (default 20010). Pictures into OUT (default ./shots).
set -u
cd "$(dirname "$0")/../.."
game=src/Polo.Desktop/bin/Release/net10.0/Polo.Desktop.dll
server=src/Polo.Server/bin/Release/net10.0/Polo.Server.dll
out=${OUT:-shots}; mkdir -p "$out"; data=$(mktemp -d)
port=${PORT:-20010}
Xvfb :233 -screen 0 1280x720x24 >/dev/null 2>&1 & xv=$!
sleep 1
export DISPLAY=:233
shot() { import -window root "$out/$1.png"; echo "shot $1"; }
dotnet "$server" --port $port --bind 127.0.0.1 --drain-seconds 0 --protocol src/Polo.Server/bin/Release/net10.0/protocol.json >"$data/server.log" 2>&1 & srv=$!
sleep 1
# The window's line 90 ms each way, the other member's 40: both show in the table, the first on the HUD.
python3 bench/scripts/badline.py $((port + 3)) $port 90 0 0 >"$data/proxy1.out" 2>&1 & p1=$!
python3 bench/scripts/badline.py $((port + 1)) $port 40 0 0 >"$data/proxy2.out" 2>&1 & p2=$!
sleep 0.5
XDG_DATA_HOME=$data dotnet "$game" --autoplay --profile wmaker --server 127.0.0.1:$((port + 3)) >"$data/maker.out" 2>&1 & mk=$!
XDG_DATA_HOME=$data dotnet "$game" --headless --autoplay --join --profile hjoiner --server 127.0.0.1:$((port + 1)) >"$data/joiner.out" 2>&1 & jn=$!
for _ in $(seq 240); do grep -q 'computer steers' "$data/maker.out" && break; sleep 0.5; done
sleep 4
win=$(xdotool search --name Polo | head -1); xdotool windowactivate --sync "$win" 2>/dev/null; xdotool windowfocus "$win" 2>/dev/null
xdotool key --window "$win" 1; sleep 0.4; shot chat1
xdotool key --window "$win" 5; sleep 0.6; shot chat2
xdotool keydown --window "$win" Tab; sleep 1.5; shot table; xdotool keyup --window "$win" Tab
sleep 0.5; shot after
kill $jn $mk 2>/dev/null; sleep 0.5; kill -9 $srv $p1 $p2 2>/dev/null
kill $xv
echo "logs in $data"
