#!/usr/bin/env bash
# The leaderboard request (the top 100 and the asker's place, for askers at the bottom of every board)
# against /health in the same run, 64 connections: PostgreSQL at 10,000 and 1,000,000 accounts, SQLite at
# 100,000, each store filled by the server's --seed-accounts; then, over the same store, uploads of the
# ~5 KB record to a server keeping the boards against the same uploads to one with the boards off, over a
# second store filled alike (both servers up from the start). Each pair is measured in alternating rounds
# (health, board, health, board ...; with, without, ...) and the rounds summed, so a change in the shared
# machine's load falls on both sides; a p99 is the median of the rounds' p99s.
# Usage: bench/server/leaderboard.sh   (DURATION=10s, ROUNDS=3, SIZES="postgres:10000 postgres:1000000 sqlite:100000")
# The request limits are off (the load comes from one address); the boards' copies refresh every 10 s as shipped.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
sizes="${SIZES:-postgres:10000 postgres:1000000 sqlite:100000}"
rounds="${ROUNDS:-3}"
c=64
low="$work/low.json"
printf '{"shopList":[],"promo":[],"rank":1,"exp":0,"money":0,"weaps":0,"cases":0,"dailyrew":0,"today":1,"roulette":0,"like":0,"lastrekl":0,"politika":1,"name":"Bench low","fortunetimedata":""}' >"$low"

median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

echo "$(nproc) cores, $duration per figure, $c connections, $rounds alternating rounds of each pair"
printf '| store | accounts | seeded in s | health req/s | health p99 ms | board req/s | board ÷ health | board p99 ms (each round) | uploads with boards req/s | without req/s | with ÷ without | upload p99 ms with / without | errors |\n'
printf '|---|---|---|---|---|---|---|---|---|---|---|---|---|\n'
for size in $sizes; do
  store="${size%%:*}" accounts="${size##*:}"
  # Two stores filled alike: one for the server keeping the boards, one for a server with them off.
  new_store "$store"; on_args=("${store_args[@]}")
  new_store "$store"; off_args=("${store_args[@]}" --Game:Leaderboard:Enabled false)
  seeded_at=$SECONDS
  for args in on off; do
    declare -n store_of="${args}_args"
    dotnet "$server_dll" --seed-accounts "$accounts" "${store_of[@]}" >"$work/seed-$args.log" 2>&1 || { cat "$work/seed-$args.log"; exit 1; }
  done
  seed_seconds=$(((SECONDS - seeded_at) / 2))
  urls=(); start_server "$work/server-on.log" "${on_args[@]}"; on_url="${urls[0]}"
  urls=(); start_server "$work/server-off.log" "${off_args[@]}"; off_url="${urls[0]}"
  # The askers at the bottom of every board, and the accounts the uploads go to.
  # (registered, so each has its device key, sent with every request as the game does).
  export BENCH_LOW_KEYS="$work/low-keys.txt"
  seed "$on_url" bench-low 16 "$low" "$BENCH_LOW_KEYS"
  seed "$on_url" bench 10000 "$BENCH_RECORD" "$work/on-keys.txt"
  seed "$off_url" bench 10000 "$BENCH_RECORD" "$work/off-keys.txt"
  export BENCH_KEYS="$work/on-keys.txt"
  for by in rank cases value; do
    curl -s -o /dev/null -H "Authorization: Bearer $(head -1 "$BENCH_LOW_KEYS")" -d "Id=bench-low-0&By=$by" "$on_url/db/leaderboard"
  done

  health=0 board=0 with=0 without=0 errors=0 health_p99s=() board_p99s=() with_p99s=() without_p99s=()
  for ((r = 0; r < rounds; r++)); do
    read -r rate p99 e <<<"$(measure health.lua "$c" "$on_url")"
    health=$((health + rate)); errors=$((errors + e)); health_p99s+=("$p99")
    read -r rate p99 e <<<"$(measure leaderboard.lua "$c" "$on_url")"
    board=$((board + rate)); errors=$((errors + e)); board_p99s+=("$p99")
  done
  # Each server handed out its own keys: the uploads to each carry that server's.
  export BENCH_KEYS="$work/on-keys.txt"; warm upload.lua "$on_url"
  export BENCH_KEYS="$work/off-keys.txt"; warm upload.lua "$off_url"
  for ((r = 0; r < rounds; r++)); do
    export BENCH_KEYS="$work/on-keys.txt"
    read -r rate p99 e <<<"$(measure upload.lua "$c" "$on_url")"
    with=$((with + rate)); errors=$((errors + e)); with_p99s+=("$p99")
    export BENCH_KEYS="$work/off-keys.txt"
    read -r rate p99 e <<<"$(measure upload.lua "$c" "$off_url")"
    without=$((without + rate)); errors=$((errors + e)); without_p99s+=("$p99")
  done
  stop_servers
  awk -v st="$store" -v n="$accounts" -v sd="$seed_seconds" -v r="$rounds" -v h="$health" -v hp="$(median "${health_p99s[@]}")" \
      -v b="$board" -v bp="$(median "${board_p99s[@]}")" -v bps="${board_p99s[*]}" -v w="$with" -v wo="$without" \
      -v wp="$(median "${with_p99s[@]}")" -v wop="$(median "${without_p99s[@]}")" -v e="$errors" \
    'BEGIN { printf "| %s | %d | %d | %d | %.1f | %d | %.3f× | %.1f (%s) | %d | %d | %.3f× | %.1f / %.1f | %d |\n", st, n, sd, h / r, hp, b / r, b / h, bp, bps, w / r, wo / r, w / wo, wp, wop, e }'
done
