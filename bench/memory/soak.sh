#!/usr/bin/env bash
# Resident memory over an hour of ordinary play, headless: round after round a case opened and sold, another
# opened and kept, the inventory, the shop and the roulette looked at. The start is read after a warm-up (every
# path has run, the pools have filled), then every 10 minutes, and the end ÷ the start printed; the reading
# after the first round is printed too.
# Usage: bench/memory/soak.sh [minutes] [warm-up minutes] (default 60 and 5)
set -euo pipefail
cd "$(dirname "$0")/../.."
minutes="${1:-60}"
warmup="${2:-5}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A copy of the build, so rebuilding the repo while this runs changes nothing under it.
cp -r src/CaseRoll.App/bin/Release/net10.0 "$work/game"
game="$work/game/CaseRoll.dll"
# The player of record.json with coins enough for an hour of cases.
sed 's/"money":[0-9]*/"money":50000000/' bench/memory/record.json >"$work/record.json"

{
  echo "until MainMenu.playername Aurora"
  echo "click CloseDaily"
  # Far more rounds than the time allows; the bench stops the game when the time is up.
  for ((i = 0; i < 5000; i++)); do
    [ "$i" -eq 1 ] && echo "store CaseCount"
    cat <<'STEPS'
click TabCases
wait 0.3
click Case3
click OpenCase3
click Yea
until-shown sellbttn
click sellbttn
wait 1.5
click cross
click Case5
click OpenCase5
click Yea
until-shown savebttn
click savebttn
wait 1.5
click cross
click TabInventory
wait 0.5
click TabCases
wait 0.3
click shopbutton
wait 0.5
click TabRoulette
wait 0.3
STEPS
  done
} >"$work/steps.txt"

dotnet "$game" --assets "$PWD/assets" --headless --data-dir "$work/data" --seed-record "$work/record.json" --script "$work/steps.txt" >"$work/out" 2>&1 &
pid=$!
until grep -q '^CaseCount=' "$work/out"; do
  kill -0 "$pid" 2>/dev/null || { tail -5 "$work/out" >&2; echo "the game ended early" >&2; exit 1; }
  sleep 0.5
done
rss() { awk '/VmRSS/ {print int($2 / 1024)}' "/proc/$pid/status"; }
alive() { kill -0 "$pid" 2>/dev/null || { tail -5 "$work/out" >&2; echo "the game ended early" >&2; exit 1; }; }
first=$(rss)
sleep $((warmup * 60))
alive
start=$(rss)
began=$(date +%s)
echo "after the first round: $first MB; after $warmup minutes of warm-up: $start MB"
echo "minute rss_mb ÷start"
echo "0 $start 1.00"
next=600
while true; do
  sleep 10
  alive
  elapsed=$(($(date +%s) - began))
  if [ "$elapsed" -ge "$next" ]; then
    now=$(rss)
    echo "$((elapsed / 60)) $now $(awk "BEGIN {printf \"%.2f\", $now / $start}")"
    next=$((next + 600))
  fi
  [ "$elapsed" -ge $((minutes * 60)) ] && break
done
end=$(rss)
cases=$(grep -c '^Saved' "$work/out" || true)
kill "$pid"
wait "$pid" 2>/dev/null || true
echo "end ÷ start: $end / $start = $(awk "BEGIN {printf \"%.2f\", $end / $start}") ($cases saves)"
