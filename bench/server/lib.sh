# Shared by the server benchmarks (sourced): the build, a PostgreSQL cluster of the script's own, servers
# started on free loopback ports, stores seeded with accounts, and wrk runs summed over the servers.
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
duration="${DURATION:-10s}"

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

# The server arguments of a fresh store: "postgres" (a new database in the cluster) or "sqlite" (a new file); sets store_args.
new_store() {
  if [[ "$1" == postgres ]]; then
    [[ -z "$pg_data" ]] && start_postgres
    local db="bench_$RANDOM$RANDOM"
    (cd / && as_pg "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U postgres -qc "CREATE DATABASE $db")
    store_args=(--ConnectionStrings:Postgres "Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=$db;Maximum Pool Size=128")
  else
    store_args=(--Database "$work/bench-$RANDOM$RANDOM.db")
  fi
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

# Registers accounts PREFIX-0 ... PREFIX-(COUNT-1) with RECORD through the server at URL (accounts are made
# only so), writing each device key to KEYS in account order; each account then signs in once, as its player
# did, so its key counts as used from then on.
seed() {
  local url="$1" prefix="$2" count="$3" record="$4" keys="$5" i
  for ((i = 0; i < count; i++)); do
    ((i > 0)) && echo next
    printf 'url = "%s/db/regcase4.php"\ndata = "Id=%s-%d"\ndata-urlencode = "SaveFile@%s"\n' "$url" "$prefix" "$i" "$record"
    printf 'output = "/dev/null"\nwrite-out = "%%{http_code} %d %%header{x-device-key}\\n"\n' "$i"
  done >"$work/seed.cfg"
  curl --silent --parallel --parallel-max 64 -K "$work/seed.cfg" 2>"$work/seed.err" >"$work/seed.out"
  local seeded
  seeded="$(grep -c '^200 ' "$work/seed.out" || true)"
  [[ "$seeded" == "$count" ]] || { echo "seeded only $seeded of $count accounts" >&2; exit 1; }
  sort -n -k2 "$work/seed.out" | awk '{ print $3 }' >"$keys"
  awk -v url="$url" -v prefix="$prefix" '{ if (NR > 1) print "next"; printf "url = \"%s/db/lognew4.php\"\ndata = \"Id=%s-%d&SaveFile=\"\nheader = \"Authorization: Bearer %s\"\noutput = \"/dev/null\"\nwrite-out = \"%%{http_code}\\n\"\n", url, prefix, NR - 1, $0 }' \
    "$keys" >"$work/signin.cfg"
  seeded="$(curl --silent --parallel --parallel-max 64 -K "$work/signin.cfg" 2>>"$work/seed.err" | grep -c '^200$' || true)"
  [[ "$seeded" == "$count" ]] || { echo "only $seeded of $count accounts signed in" >&2; exit 1; }
}

# A short run of a request kind, not measured: a server just started runs its first requests cold.
warm() {
  local script="$1"; shift
  local url
  for url in "$@"; do (cd "$here" && wrk -t2 -c16 -d2s -s "$script" "$url" >/dev/null 2>&1); done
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
    /^(upload|fetch|health|board) / { rate += $2; if ($8 > p99) p99 = $8; errors += $13 + $16 }
    END { printf "%.0f %.2f %d\n", rate, p99, errors }'
  rm -f "$prefix"*
}
