#!/usr/bin/env bash
# Load test of the game server on loopback, each figure against /health in the same run:
#   SQLite, one server;  PostgreSQL, one, two and four servers over one database;
#   64 and 256 connections, the load spread over the servers by one wrk process per server.
# Every configuration starts from a fresh store seeded with 10,000 accounts holding a ~5 KB record.
# Usage: bench/server/run.sh   (DURATION=10s by default; CONFIGS="sqlite:1 postgres:1 postgres:2 postgres:4")
# The request limits are off for the run (the load comes from one address); device keys stay on: the accounts
# are registered and every fetch and upload carries its account's key.
set -euo pipefail

connections=(64 256)
accounts=10000
source "$(dirname "$0")/lib.sh"
configs="${CONFIGS:-sqlite:1 postgres:1 postgres:2 postgres:4}"

echo "$(nproc) cores, record $(wc -c <"$BENCH_RECORD") bytes, $accounts accounts, $duration per figure, wrk per server"
printf '| store | servers | connections | health req/s | health p99 ms | upload req/s | upload ÷ health | upload p99 ms | fetch req/s | fetch ÷ health | fetch p99 ms | errors |\n'
printf '|---|---|---|---|---|---|---|---|---|---|---|---|\n'
for config in $configs; do
  store="${config%%:*}" servers="${config##*:}"
  new_store "$store"
  urls=()
  for ((s = 0; s < servers; s++)); do
    start_server "$work/server-$s.log" "${store_args[@]}"
  done
  seed "${urls[0]}" bench "$accounts" "$BENCH_RECORD" "$BENCH_KEYS"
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
