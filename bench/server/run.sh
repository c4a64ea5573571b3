#!/usr/bin/env bash
# Load test of the game server on loopback, each figure against /health in the same run:
#   SQLite, one server;  PostgreSQL, one, two and four servers over one database;
#   64 and 256 connections, the load spread over the servers by one wrk process per server.
# Every configuration starts from a fresh store seeded with 10,000 accounts holding a ~5 KB record.
# Usage: bench/server/run.sh   (DURATION=10s by default; CONFIGS="sqlite:1 postgres:1 postgres:2 postgres:4")
# The request limits are off for the run (the load comes from one address); device keys stay on: the accounts
# are registered and every fetch and upload carries its account's key.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
duration="${DURATION:-10s}"
configs="${CONFIGS:-sqlite:1 postgres:1 postgres:2 postgres:4}"
connections=(64 256)
accounts=10000

command -v wrk >/dev/null || { apt-get update -qq && apt-get install -y -qq wrk; }
pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
[[ -x "$pg_bin/pg_ctl" ]] || { apt-get update -qq && apt-get install -y -qq postgresql; pg_bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"; }

work="$(mktemp -d)"
chmod 755 "$work"
pids=()
pg_data=""
as_pg() { if [[ "$(id -u)" == 0 ]]; then runuser -u postgres -- "$@"; else "$@"; fi; }
stop_servers() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
  pids=()
}
cleanup() {
  stop_servers
  [[ -n "$pg_data" ]] && (cd / && as_pg "$pg_bin/pg_ctl" -D "$pg_data" -m fast -w stop >/dev/null 2>&1 || true)
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/src/CaseRoll.Server" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
server_dll="$root/src/CaseRoll.Server/bin/Release/net10.0/CaseRoll.Server.dll"

# A save record of about 5 KB: a few counters and an inventory of 40 items, in the game's own shape.
make_record() {
  local types=(simple aqua blue purple pink red) items=() i
  for i in $(seq 1 40); do
    items+=("$(printf '{"knifeID":%d,"SpriteName":"weapon_%03d_skin","knifePrice":%d,"bought":false,"stattrack":%s,"type":"%s","weapName":"Item %d"}' \
      "$i" "$i" $((i * 37)) "$( ((i % 2)) && echo true || echo false)" "${types[i % 6]}" "$i")")
  done
  local IFS=,
  printf '{"shopList":[%s],"promo":[],"rank":7,"exp":9876,"money":123456,"weaps":40,"cases":321,"dailyrew":0,"today":3,"roulette":0,"like":0,"lastrekl":0,"politika":1,"name":"Bench player","name2":"","fortunetimedata":"2026-12-22 12:00:00"}' "${items[*]}"
}
export BENCH_RECORD="$work/record.json"
export BENCH_KEYS="$work/keys.txt"
make_record >"$BENCH_RECORD"

# PostgreSQL: a cluster of our own in the temporary folder, default durability (fsync on).
start_postgres() {
  pg_data="$work/pg"
  mkdir -p "$pg_data"
  [[ "$(id -u)" == 0 ]] && chown postgres:postgres "$pg_data" "$work"
  pg_port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
  (cd / && as_pg "$pg_bin/initdb" -D "$pg_data" -U postgres --auth=trust -E UTF8 --locale=C >"$work/initdb.log")
  (cd / && as_pg "$pg_bin/pg_ctl" -D "$pg_data" -l "$pg_data/log" -w start \
    -o "-p $pg_port -k $pg_data -c listen_addresses=127.0.0.1 -c max_connections=700 -c shared_buffers=512MB" >/dev/null)
}

# Starts one server and adds its address to urls (not in a subshell, so its pid is kept for the stop).
start_server() {
  local log="$1"; shift
  dotnet "$server_dll" --urls http://127.0.0.1:0 --Game:Limits:Enabled false "$@" >"$log" 2>&1 &
  pids+=($!)
  local url="" _
  for _ in $(seq 200); do
    url="$(grep -o 'Now listening on: http://[0-9.:]*' "$log" | head -1 | cut -d' ' -f4 || true)"
    [[ -n "$url" ]] && break
    kill -0 "${pids[-1]}" 2>/dev/null || { cat "$log" >&2; exit 1; }
    sleep 0.1
  done
  [[ -n "$url" ]] || { echo "server did not start" >&2; cat "$log" >&2; exit 1; }
  urls+=("$url")
}

# Registers every account with the record (accounts are made only so), keeping each device key for the load scripts.
seed() {
  local url="$1" i
  for ((i = 0; i < accounts; i++)); do
    ((i > 0)) && echo next
    printf 'url = "%s/db/regcase4.php"\ndata = "Id=bench-%d"\ndata-urlencode = "SaveFile@%s"\n' "$url" "$i" "$BENCH_RECORD"
    printf 'output = "/dev/null"\nwrite-out = "%%{http_code} %d %%header{x-device-key}\\n"\n' "$i"
  done >"$work/seed.cfg"
  curl --silent --parallel --parallel-max 64 -K "$work/seed.cfg" 2>"$work/seed.err" >"$work/seed.out"
  local seeded
  seeded="$(grep -c '^200 ' "$work/seed.out" || true)"
  [[ "$seeded" == "$accounts" ]] || { echo "seeded only $seeded of $accounts accounts" >&2; exit 1; }
  sort -n -k2 "$work/seed.out" | awk '{ print $3 }' >"$BENCH_KEYS"
  # Each account signs in once, as its player did: its key counts as used from then on.
  awk -v url="$url" '{ if (NR > 1) print "next"; printf "url = \"%s/db/lognew4.php\"\ndata = \"Id=bench-%d&SaveFile=\"\nheader = \"Authorization: Bearer %s\"\noutput = \"/dev/null\"\nwrite-out = \"%%{http_code}\\n\"\n", url, NR - 1, $0 }' \
    "$BENCH_KEYS" >"$work/signin.cfg"
  seeded="$(curl --silent --parallel --parallel-max 64 -K "$work/signin.cfg" 2>>"$work/seed.err" | grep -c '^200$' || true)"
  [[ "$seeded" == "$accounts" ]] || { echo "only $seeded of $accounts accounts signed in" >&2; exit 1; }
}

# One request kind against every server at once, c connections in all; prints "rate p99_ms errors".
measure() {
  local script="$1" c="$2"; shift 2
  local urls=("$@") n=${#urls[@]} i out=() prefix
  prefix="$(mktemp -p "$work" wrk.XXXX)"
  local per=$((c / n)) threads=$(( c / n < 4 ? c / n : 4 ))
  for i in "${!urls[@]}"; do
    local target="${urls[i]}"
    [[ "$script" == health.lua ]] && target="$target/health"
    (cd "$here" && wrk -t"$threads" -c"$per" -d"$duration" --latency -s "$script" "$target" >"$prefix-$i.out" 2>&1) &
    out+=($!)
  done
  wait "${out[@]}"
  cat "$prefix"-*.out | awk '
    /^(upload|fetch|health) / { rate += $2; if ($8 > p99) p99 = $8; errors += $13 + $16 }
    END { printf "%.0f %.2f %d\n", rate, p99, errors }'
  rm -f "$prefix"*
}

echo "$(nproc) cores, record $(wc -c <"$BENCH_RECORD") bytes, $accounts accounts, $duration per figure, wrk per server"
printf '| store | servers | connections | health req/s | health p99 ms | upload req/s | upload ÷ health | upload p99 ms | fetch req/s | fetch ÷ health | fetch p99 ms | errors |\n'
printf '|---|---|---|---|---|---|---|---|---|---|---|---|\n'
for config in $configs; do
  store="${config%%:*}" servers="${config##*:}"
  args=()
  if [[ "$store" == postgres ]]; then
    [[ -z "$pg_data" ]] && start_postgres
    db="bench_$RANDOM$RANDOM"
    (cd / && as_pg "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U postgres -qc "CREATE DATABASE $db")
    args=(--ConnectionStrings:Postgres "Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=$db;Maximum Pool Size=128")
  else
    args=(--Database "$work/bench-$RANDOM.db")
  fi
  urls=()
  for ((s = 0; s < servers; s++)); do
    start_server "$work/server-$s.log" "${args[@]}"
  done
  seed "${urls[0]}"
  for c in "${connections[@]}"; do
    result="$(measure health.lua "$c" "${urls[@]}")"; read -r health_rate health_p99 health_errors <<<"$result"
    result="$(measure upload.lua "$c" "${urls[@]}")"; read -r upload_rate upload_p99 upload_errors <<<"$result"
    result="$(measure fetch.lua "$c" "${urls[@]}")"; read -r fetch_rate fetch_p99 fetch_errors <<<"$result"
    awk -v st="$store" -v sv="$servers" -v c="$c" -v h="$health_rate" -v hp="$health_p99" -v u="$upload_rate" -v up="$upload_p99" \
        -v f="$fetch_rate" -v fp="$fetch_p99" -v e=$((health_errors + upload_errors + fetch_errors)) \
      'BEGIN { printf "| %s | %d | %d | %d | %.1f | %d | %.3f× | %.1f | %d | %.3f× | %.1f | %d |\n", st, sv, c, h, hp, u, u / h, up, f, f / h, fp, e }'
  done
  stop_servers
done
