#!/usr/bin/env bash
# The leaderboard request (the top 100 and the asker's place, for askers at the bottom of every board)
# against /health in the same run, 64 connections: PostgreSQL at 10,000 and 1,000,000 accounts, SQLite at
# 100,000, each store filled by the server's --seed-accounts; then, over the same store, uploads of the
# ~5 KB record with the boards' upkeep against the same uploads with the boards off, in alternating rounds.
# Usage: bench/server/leaderboard.sh   (DURATION=10s, ROUNDS=3, SIZES="postgres:10000 postgres:1000000 sqlite:100000")
# The request limits are off (the load comes from one address); the boards' copies refresh every 5 s as shipped.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
sizes="${SIZES:-postgres:10000 postgres:1000000 sqlite:100000}"
rounds="${ROUNDS:-3}"
c=64
low="$work/low.json"
printf '{"shopList":[],"promo":[],"rank":1,"exp":0,"money":0,"weaps":0,"cases":0,"dailyrew":0,"today":1,"roulette":0,"like":0,"lastrekl":0,"politika":1,"name":"Bench low","fortunetimedata":""}' >"$low"

echo "$(nproc) cores, $duration per figure, $c connections, $rounds rounds of uploads with and without the boards"
printf '| store | accounts | seeded in s | health req/s | health p99 ms | board req/s | board ÷ health | board p99 ms | uploads with boards req/s | without req/s | with ÷ without | upload p99 ms with / without | errors |\n'
printf '|---|---|---|---|---|---|---|---|---|---|---|---|---|\n'
for size in $sizes; do
  store="${size%%:*}" accounts="${size##*:}"
  new_store "$store"
  seeded_at=$SECONDS
  dotnet "$server_dll" --seed-accounts "$accounts" "${store_args[@]}" >"$work/seed-$accounts.log" 2>&1 || { cat "$work/seed-$accounts.log"; exit 1; }
  seed_seconds=$((SECONDS - seeded_at))
  urls=()
  start_server "$work/server.log" "${store_args[@]}"
  # The askers at the bottom of every board, and the accounts the uploads go to.
  seed_uploads "${urls[0]}" bench-low 16 "$low"
  seed_uploads "${urls[0]}" bench 10000 "$BENCH_RECORD"
  for by in rank cases value; do curl -s -o /dev/null -d "Id=bench-low-0&By=$by" "${urls[0]}/db/leaderboard"; done

  read -r health_rate health_p99 errors <<<"$(measure health.lua "$c" "${urls[@]}")"
  read -r board_rate board_p99 board_errors <<<"$(measure leaderboard.lua "$c" "${urls[@]}")"
  errors=$((errors + board_errors))
  with=0 without=0 with_p99=0 without_p99=0
  for ((r = 0; r < rounds; r++)); do
    warm upload.lua "${urls[@]}"
    read -r rate p99 e <<<"$(measure upload.lua "$c" "${urls[@]}")"
    with=$((with + rate)); errors=$((errors + e)); with_p99="$(awk -v a="$with_p99" -v b="$p99" 'BEGIN { print (b > a ? b : a) }')"
    stop_servers; urls=()
    start_server "$work/server-off.log" "${store_args[@]}" --Game:Leaderboard:Enabled false
    warm upload.lua "${urls[@]}"
    read -r rate p99 e <<<"$(measure upload.lua "$c" "${urls[@]}")"
    without=$((without + rate)); errors=$((errors + e)); without_p99="$(awk -v a="$without_p99" -v b="$p99" 'BEGIN { print (b > a ? b : a) }')"
    stop_servers; urls=()
    start_server "$work/server.log" "${store_args[@]}"
  done
  stop_servers
  awk -v st="$store" -v n="$accounts" -v sd="$seed_seconds" -v h="$health_rate" -v hp="$health_p99" -v b="$board_rate" -v bp="$board_p99" \
      -v w="$with" -v wo="$without" -v r="$rounds" -v wp="$with_p99" -v wop="$without_p99" -v e="$errors" \
    'BEGIN { printf "| %s | %d | %d | %d | %.1f | %d | %.3f× | %.1f | %d | %d | %.3f× | %.1f / %.1f | %d |\n", st, n, sd, h, hp, b, b / h, bp, w / r, wo / r, w / wo, wp, wop, e }'
done
