#!/usr/bin/env bash
# Unattended games meeting over a Polo.Server on loopback, each run with fresh profiles.
#   bench/scripts/meet.sh pair [RUNS] [BUSY]       a maker and a joiner play a whole match; summaries must agree
#   bench/scripts/meet.sh kill [RUNS]              the server is killed (SIGKILL) KILL_AFTER s (default 0.2: a headless
#                                                  match runs far faster than real time) into the match; both must end "abandoned"
#   bench/scripts/meet.sh practice [RUNS] [N]      N headless practices (default 6) at once against one server
# BUSY: that many busy-looping processes beside the games (a loaded machine). PORT (env) below 32768.
set -uo pipefail
cd "$(dirname "$0")/../.."
mode=${1:-pair}; runs=${2:-1}; extra=${3:-0}
port=${PORT:-25505}
for p in Polo.Desktop Polo.Server; do dotnet build -c Release -v q "src/$p" >/dev/null || exit 1; done
game=src/Polo.Desktop/bin/Release/net10.0/Polo.Desktop.dll
server=src/Polo.Server/bin/Release/net10.0/Polo.Server.dll
busy=()
if [ "$mode" = pair ] && [ "$extra" -gt 0 ]; then
  for _ in $(seq "$extra"); do (while :; do :; done) & busy+=($!); done
fi
trap 'kill ${busy[*]:-} 2>/dev/null; kill $srv 2>/dev/null' EXIT
ok=0
for run in $(seq "$runs"); do
  dir=$(mktemp -d)
  dotnet "$server" --port "$port" --bind 127.0.0.1 >"$dir/server.log" 2>&1 & srv=$!
  sleep 1
  g() { XDG_DATA_HOME="$dir" dotnet "$game" --headless --autoplay --server "127.0.0.1:$port" "$@"; }
  pids=(); names=()
  case $mode in
    pair|kill)
      g --profile maker >"$dir/maker.out" 2>&1 & pids+=($!); names+=(maker)
      g --profile joiner --join >"$dir/joiner.out" 2>&1 & pids+=($!); names+=(joiner)
      ;;
    practice)
      for i in $(seq "${extra:-6}"); do g --profile "p$i" --scene match >"$dir/p$i.out" 2>&1 & pids+=($!); names+=("p$i"); done
      ;;
  esac
  if [ "$mode" = kill ]; then
    # Both riders in the match, then some play.
    for _ in $(seq 240); do
      [ "$(grep -l 'the computer steers the local rider' "$dir"/maker.out "$dir"/joiner.out 2>/dev/null | wc -l)" = 2 ] && break
      sleep 0.5
    done
    sleep "${KILL_AFTER:-0.2}"; kill -9 $srv; killed=$(date +%s.%N)
  fi
  codes=()
  for p in "${pids[@]}"; do wait "$p"; codes+=($?); done
  [ "$mode" = kill ] && echo "run $run: both ended $(echo "$(date +%s.%N) - $killed" | bc) s after the kill"
  kill $srv 2>/dev/null; wait $srv 2>/dev/null
  good=1
  for i in "${!names[@]}"; do
    line=$(tail -n 1 "$dir/${names[$i]}.out")
    echo "run $run ${names[$i]}: exit ${codes[$i]} $line"
    [ "${codes[$i]}" = 0 ] || good=0
    if [ "$mode" = kill ]; then echo "$line" | grep -q '"ended":"abandoned"' || good=0; fi
  done
  if [ "$mode" = pair ]; then
    pick() { tail -n 1 "$dir/$1.out" | python3 -c 'import json,sys; s=json.load(sys.stdin); print(s["room"], s["winner"], s["team1Goals"], s["team2Goals"], s["ended"])' 2>/dev/null; }
    [ -n "$(pick maker)" ] && [ "$(pick maker)" = "$(pick joiner)" ] || good=0
  fi
  [ $good = 1 ] && ok=$((ok + 1)) || echo "run $run failed; logs in $dir"
  [ $good = 1 ] && rm -rf "$dir"
done
echo "$mode: $ok of $runs runs good"
