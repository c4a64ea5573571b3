#!/usr/bin/env bash
# The time from "Yes" to the drop panel (one case) and to the summary (ten cases) by the game's own clock, in the
# window (under its own Xvfb when there is no DISPLAY) and headless, with quick open on and, for the ratio, off.
# Usage: bench/caseloop/run.sh [rounds]   (default 3)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-3}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
app="src/CaseRoll.App/bin/Release/net10.0/CaseRoll.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"; [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid"' EXIT
# The screenshots' returning player, who has rated the game already (no rating prompt after a pink or red drop).
bench/frame/strip/record.sh 42 | sed 's/"like":[0-9]*/"like":1/' > "$work/record.json"

source bench/display.sh
start_display optional

# One run: prints "one-case-seconds ten-cases-seconds", each from "Yes" to the panel shown.
open() { # where quick(true|false)
  local mode=() data
  [ "$1" = headless ] && mode=(--headless)
  data="$(mktemp -d -p "$work")"
  printf '{ "quickopen": %s }\n' "$2" > "$data/settings.json"
  sed "s/COUNT/10/" bench/caseloop/open.txt > "$data/open.txt"
  dotnet "$app" "${mode[@]}" --data-dir "$data" --seed-record "$work/record.json" --script "$data/open.txt" 2>/dev/null \
    | sed -n 's/^clock=//p' | paste -sd' ' | awk '{ printf "%.3f %.3f\n", $2 - $1, $4 - $3 }'
}

echo "where     round  quick-1  quick-10  full-1  full-10  quick÷full (one case)"
for where in window headless; do
  [ "$where" = window ] && [ -z "${DISPLAY:-}" ] && { echo "window: no display and no Xvfb, skipped"; continue; }
  for r in $(seq "$rounds"); do
    q=($(open "$where" true)); f=($(open "$where" false))
    printf "%-8s  %5d  %7s  %8s  %6s  %7s  %s\n" "$where" "$r" "${q[0]}" "${q[1]}" "${f[0]}" "${f[1]}" \
      "$(awk -v x="${q[0]}" -v y="${f[0]}" 'BEGIN { printf "%.2f", x / y }')"
  done
done
