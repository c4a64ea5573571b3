#!/usr/bin/env bash
# The case strip's frame in the real game with 40 and with 5,000 items in the inventory, headless and in
# the window (under its own Xvfb when there is no DISPLAY), each pair in one run, with the ratio.
# Usage: bench/frame/strip/run.sh [rounds]   (default 3)
set -euo pipefail
cd "$(dirname "$0")/../../.."
rounds="${1:-3}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
app="src/CaseRoll.App/bin/Release/net10.0/CaseRoll.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"; [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid"' EXIT
for n in 40 5000; do bench/frame/strip/record.sh "$n" > "$work/record-$n.json"; done

source bench/display.sh
start_display optional

# One timed strip: prints "frame_ms_mean frame_ms_p99 update_ms_mean alloc_kb_per_frame".
strip() { # where items frames
  local mode=() data
  [ "$1" = headless ] && mode=(--headless)
  data="$(mktemp -d -p "$work")"
  sed "s/FRAMES/$3/" bench/frame/strip/strip.txt > "$data/strip.txt"
  dotnet "$app" "${mode[@]}" --data-dir "$data" --seed-record "$work/record-$2.json" --script "$data/strip.txt" \
    | sed -n 's/^timing frames=[0-9]* frame_ms_mean=\([0-9.]*\) frame_ms_p99=\([0-9.]*\) update_ms_mean=\([0-9.]*\) alloc_kb_per_frame=\([0-9.]*\)$/\1 \2 \3 \4/p'
}

echo "where     round  items  frame-ms-mean  frame-ms-p99  update-ms-mean  alloc-kB/frame  ratio-5000/40"
for where in headless window; do
  [ "$where" = window ] && [ -z "${DISPLAY:-}" ] && { echo "window: no display and no Xvfb, skipped"; continue; }
  frames=2000; [ "$where" = window ] && frames=300
  for r in $(seq "$rounds"); do
    a=($(strip "$where" 40 "$frames")); b=($(strip "$where" 5000 "$frames"))
    printf "%-8s  %5d  %5d  %13s  %12s  %14s  %14s\n" "$where" "$r" 40 "${a[0]}" "${a[1]}" "${a[2]}" "${a[3]}"
    printf "%-8s  %5d  %5d  %13s  %12s  %14s  %14s  %13s\n" "$where" "$r" 5000 "${b[0]}" "${b[1]}" "${b[2]}" "${b[3]}" \
      "$(awk -v x="${b[0]}" -v y="${a[0]}" 'BEGIN { printf "%.2f", x / y }')"
  done
done
