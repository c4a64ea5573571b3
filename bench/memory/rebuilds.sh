#!/usr/bin/env bash
# Resident memory of the game over repeated store-and-rebuilds of a 20,000-item inventory, headless: each saves and
# uploads the 3 MB record, then starts the game over as Reconnect does (a new scene signs in, fetches the record
# and rebuilds the list from it). Read from /proc after the first and after the last, with the built-in server
# and with the server in its own process.
# Usage: bench/memory/rebuilds.sh [rebuilds] (default 200)
set -euo pipefail
cd "$(dirname "$0")/../.."
rebuilds="${1:-200}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
dotnet build -c Release src/CaseRoll.Server -v q -nologo >/dev/null
work=$(mktemp -d)
server_pid=""
trap '[ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; rm -rf "$work"' EXIT
# Copies of the builds, so rebuilding the repo while this runs changes nothing under it.
cp -r src/CaseRoll.App/bin/Release/net10.0 "$work/game"
cp -r src/CaseRoll.Server/bin/Release/net10.0 "$work/server"
game="$work/game/CaseRoll.dll"
standalone="$work/server/CaseRoll.Server.dll"

# record.json's 42 items over and over, numbered 0 to 19,999.
sed -e 's/^{"shopList":\[//' -e 's/\],"promo".*//' bench/memory/record.json | sed 's/},{/}\n{/g' >"$work/items"
{
  printf '{"shopList":['
  awk '{ items[NR] = $0 } END { for (i = 0; i < 20000; i++) { line = items[i % NR + 1]; sub(/"knifeID":[0-9]+/, "\"knifeID\":" i, line); printf "%s%s", (i ? "," : ""), line } }' "$work/items"
  printf '],"promo"'
  sed -e 's/.*\],"promo"//' -e 's/"weaps":[0-9]*/"weaps":20000/' bench/memory/record.json
} >"$work/record.json"

# One store-and-rebuild: the save and its upload, then the game started over, signed in and loaded.
rebuild='call SaveLoad.Saving\nframes 6\ncall DBManager.Reconnect\nframes 2\nuntil-shown dailypan\n'
{
  echo "until-shown dailypan"
  printf "$rebuild"
  echo "frames 30"
  echo "store WeapCount"
  echo "wait 4"
  for ((i = 1; i < rebuilds; i++)); do printf "$rebuild"; done
  echo "wait 3"
  echo "store WeapCount"
  echo "wait 4"
  echo "quit"
} >"$work/steps.txt"

rss() { awk '/VmRSS/ {print int($2 / 1024)}' "/proc/$1/status"; }

# Runs the game on a fresh data folder; prints the resident MB 2 s after each of the two WeapCount lines.
run() { # extra options...
  local data out pid readings=()
  data=$(mktemp -d "$work/data.XXXX")
  out="$data.out"
  dotnet "$game" --assets "$PWD/assets" --headless --data-dir "$data" --seed-record "$work/record.json" --script "$work/steps.txt" "$@" >"$out" 2>&1 &
  pid=$!
  for marker in 1 2; do
    until [ "$(grep -c '^WeapCount=' "$out")" -ge "$marker" ]; do
      kill -0 "$pid" 2>/dev/null || { tail -5 "$out" >&2; echo "the game ended early" >&2; exit 1; }
      sleep 0.2
    done
    sleep 2
    readings+=("$(rss "$pid")")
  done
  wait "$pid" || { tail -5 "$out" >&2; exit 1; }
  grep -q '^WeapCount=20000' "$out" || { echo "the rebuilt list is not 20,000 items" >&2; exit 1; }
  echo "${readings[@]}"
}

echo "server rebuilds after_first_mb after_last_mb ratio"
read -r first last < <(run)
echo "built-in $rebuilds $first $last $(awk "BEGIN {printf \"%.2f\", $last / $first}")"

port=$((20000 + RANDOM % 20000))
dotnet "$standalone" --urls "http://127.0.0.1:$port" --Database "$work/apart.db" --Game:Limits:Enabled false >"$work/server.out" 2>&1 &
server_pid=$!
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
server_start=$(rss "$server_pid")
read -r first last < <(run --server "http://127.0.0.1:$port")
echo "separate $rebuilds $first $last $(awk "BEGIN {printf \"%.2f\", $last / $first}") (server process: $server_start MB at start, $(rss "$server_pid") MB after)"
