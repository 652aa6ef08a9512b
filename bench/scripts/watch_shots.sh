#!/usr/bin/env bash
# A spectator: a windowed autoplay host plays on :234; a second window on :233 opens the room list,
# presses Watch, Tab, then Escape (clicks at a 1280x720 window's places: JOIN_X/JOIN_Y, WATCH_X/WATCH_Y).
# Build first: dotnet build -c Release Polo.sln. Needs Xvfb, xdotool and ImageMagick's import.
# Port PORT (default 20012). Pictures into OUT (default ./shots).
set -u
cd "$(dirname "$0")/../.."
game=src/Polo.Desktop/bin/Release/net10.0/Polo.Desktop.dll
server=src/Polo.Server/bin/Release/net10.0/Polo.Server.dll
out=${OUT:-shots}; mkdir -p "$out"; data=$(mktemp -d)
port=${PORT:-20012}
Xvfb :233 -screen 0 1280x720x24 >/dev/null 2>&1 & xv=$!
Xvfb :234 -screen 0 1280x720x24 >/dev/null 2>&1 & xv2=$!
sleep 1
click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; }
shot() { DISPLAY=:233 import -window root "$out/$1.png"; echo "shot $1"; }
dotnet "$server" --port $port --bind 127.0.0.1 --drain-seconds 0 >"$data/server.log" 2>&1 & srv=$!
sleep 1
DISPLAY=:234 XDG_DATA_HOME=$data dotnet "$game" --autoplay --profile whost --server 127.0.0.1:$port >"$data/host.out" 2>&1 & hs=$!
for _ in $(seq 240); do grep -q 'computer steers' "$data/host.out" && break; sleep 0.5; done
DISPLAY=:233 XDG_DATA_HOME=$data dotnet "$game" --profile wfan --server 127.0.0.1:$port >"$data/fan.out" 2>&1 & fan=$!
sleep ${MENU_WAIT:-8}
export DISPLAY=:233
win=$(xdotool search --name Polo | head -1); xdotool windowactivate --sync "$win" 2>/dev/null
shot home
# The home screen's join button, then the room list's watch button (coordinates of a 1280x720 window).
click ${JOIN_X:-1040} ${JOIN_Y:-623}; sleep 1.5; shot list
click ${WATCH_X:-910} ${WATCH_Y:-300}; sleep 4; shot watch-ball
xdotool key --window "$win" Tab; sleep 2.5; shot watch-rider
xdotool key --window "$win" Escape; sleep 3; shot watch-left
kill $fan $hs 2>/dev/null; sleep 0.5; kill -9 $srv 2>/dev/null
kill $xv $xv2
echo "logs in $data"
