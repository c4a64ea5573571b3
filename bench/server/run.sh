#!/usr/bin/env bash
# Load test of the game server alone on loopback: seeds 10,000 accounts with a ~5 KB save record,
# then measures uploads of that record, fetches of the records and the health probe, each at 64
# connections. Usage: bench/server/run.sh   (DURATION=15s by default)
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
duration="${DURATION:-15s}"
accounts=10000
wrk_args=(-t8 -c64 -d"$duration" --latency)

command -v wrk >/dev/null || { apt-get update -qq && apt-get install -y -qq wrk; }

work="$(mktemp -d)"
server_pid=""
cleanup() {
  if [[ -n "$server_pid" ]]; then
    kill "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/src/CaseRoll.Server" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }

# A save record of about 5 KB: a few counters and an inventory of 40 items.
make_record() {
  local types=(simple aqua blue purple pink red) items=() i
  for i in $(seq 1 40); do
    items+=("$(printf '{"knifeID":%d,"SpriteName":"weapon_%03d_skin","knifePrice":%d,"bought":1,"stattrack":%d,"type":"%s","weapName":"Item %d"}' \
      "$i" "$i" $((i * 37)) $((i % 2)) "${types[i % 6]}" "$i")")
  done
  local IFS=,
  printf '{"Coins":123456,"CaseCount":321,"Exp":9876,"AnotherName":"Bench player","olday":3,"Lastrekl":0,"FortuneTime":"2026-12-22 12:00:00","inventory":[%s],"promolist":[]}' "${items[*]}"
}
export BENCH_RECORD="$work/record.json"
make_record >"$BENCH_RECORD"

dotnet "$root/src/CaseRoll.Server/bin/Release/net10.0/CaseRoll.Server.dll" \
  --urls http://127.0.0.1:0 --Database "$work/bench.db" >"$work/server.log" 2>&1 &
server_pid=$!
url=""
for _ in $(seq 100); do
  url="$(grep -o 'Now listening on: http://[0-9.:]*' "$work/server.log" | head -1 | cut -d' ' -f4 || true)"
  [[ -n "$url" ]] && break
  kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log"; exit 1; }
  sleep 0.1
done
[[ -n "$url" ]] || { echo "server did not start"; cat "$work/server.log"; exit 1; }
echo "server $url, $(nproc) cores, record $(wc -c <"$BENCH_RECORD") bytes, wrk ${wrk_args[*]}"

for ((i = 0; i < accounts; i++)); do
  ((i > 0)) && echo next
  printf 'url = "%s/db/getdata7.php"\ndata = "Id=bench-%d&LastSeen=&Coins=1000"\ndata-urlencode = "SaveFile@%s"\n' \
    "$url" "$i" "$BENCH_RECORD"
  printf 'output = "/dev/null"\nwrite-out = "%%{http_code}\\n"\n'
done >"$work/seed.cfg"
seeded="$(curl --silent --parallel --parallel-max 64 -K "$work/seed.cfg" 2>"$work/seed.err" | grep -c '^200$' || true)"
echo "seeded $seeded of $accounts accounts"
[[ "$seeded" == "$accounts" ]] || exit 1

cd "$here"
run() { wrk "$@" | grep -E '^(upload|fetch|health) '; }
run "${wrk_args[@]}" -s upload.lua "$url"
run "${wrk_args[@]}" -s fetch.lua "$url"
run "${wrk_args[@]}" -s health.lua "$url/health"
