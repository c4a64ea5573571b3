#!/usr/bin/env bash
# Resident memory of the game in its window after every tab and three cases (tour.txt), read from /proc
# while the game rests at the end; beside it a bare raylib window's (bench/startup's minimal window).
# Without DISPLAY it starts its own Xvfb on a free display. Usage: bench/memory/run.sh [runs] (default 3)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-3}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
dotnet build -c Release bench/startup/MinimalWindow -v q -nologo >/dev/null
game="src/CaseRoll.App/bin/Release/net10.0/CaseRoll.dll"
bare="bench/startup/MinimalWindow/bin/Release/net10.0/MinimalWindow.dll"

source bench/display.sh
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
start_display

# Runs a command and prints the last VmRSS and the VmHWM it showed before it ended, in MB; its output goes to $out.
out=/dev/null
measure() {
  "$@" >"$out" 2>/dev/null &
  local pid=$! rss=0 hwm=0 line
  while kill -0 "$pid" 2>/dev/null; do
    if line=$(grep -E '^Vm(RSS|HWM):' "/proc/$pid/status" 2>/dev/null); then
      rss=$(awk '/VmRSS/ {print $2}' <<<"$line"); hwm=$(awk '/VmHWM/ {print $2}' <<<"$line")
    fi
    sleep 0.1
  done
  wait "$pid" || { echo "failed: $*" >&2; return 1; }
  echo "$((rss / 1024)) $((hwm / 1024))"
}

# The tour ends with the memory step: the same reading by kind (the managed heap, the pictures, the glyph atlases).
echo "run game_rss_mb game_peak_mb bare_rss_mb"
for r in $(seq "$runs"); do
  data=$(mktemp -d)
  out="$data/tour.out"
  read -r g gp < <(measure dotnet "$game" --data-dir "$data" --seed-record bench/memory/record.json --script bench/memory/tour.txt)
  out=/dev/null
  read -r b _ < <(measure dotnet "$bare" --frames 180)
  echo "$r $g $gp $b  $(grep '^memory' "$data/tour.out")"
  rm -rf "$data"
done

# The frames after the first openings of the inventory and the shop, and allocation while the strip runs.
for script in first-open strip; do
  data=$(mktemp -d)
  echo "$script:"
  dotnet "$game" --data-dir "$data" --seed-record bench/memory/record.json --script "bench/memory/$script.txt" 2>/dev/null | grep '^timing'
  rm -rf "$data"
done
