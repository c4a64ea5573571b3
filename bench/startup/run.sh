#!/usr/bin/env bash
# Start-up: process start to the first frame that shows a returning player's profile with the record loaded
# (embedded server included; the game quits there), against a bare raylib window's first frame
# (MinimalWindow), run in turn A B A B ... and compared pair by pair. Both are whole processes, exit included.
# Without DISPLAY it starts its own Xvfb on a free display. Usage: bench/startup/run.sh [pairs] (default 10)
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs="${1:-10}"
dotnet build -c Release src/CaseRoll.App -v q -nologo >/dev/null
dotnet build -c Release bench/startup/MinimalWindow -v q -nologo >/dev/null
game="src/CaseRoll.App/bin/Release/net10.0/CaseRoll.dll"
bare="bench/startup/MinimalWindow/bin/Release/net10.0/MinimalWindow.dll"

data=$(mktemp -d)
trap 'rm -rf "$data"; [ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
source bench/display.sh
start_display

# The player has played before: their record is on the embedded server of this data folder.
dotnet "$game" --data-dir "$data" --seed-record docs/screenshots/scripts/record-42.json --script bench/startup/returning.txt >/dev/null 2>&1

ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1 || { echo "failed: $*" >&2; exit 1; }; t1=$(date +%s%N); echo $(((t1 - t0) / 1000000)); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

: >"$data/a"; : >"$data/b"; : >"$data/r"
for _ in $(seq "$pairs"); do
  a=$(ms dotnet "$game" --data-dir "$data" --script bench/startup/returning.txt)
  b=$(ms dotnet "$bare")
  echo "$a" >>"$data/a"; echo "$b" >>"$data/b"
  awk -v a="$a" -v b="$b" 'BEGIN {printf "%.3f\n", a / b}' >>"$data/r"
done
printf 'game (first profile frame, exit)  median %s ms\n' "$(median <"$data/a")"
printf 'bare window (first frame, exit)   median %s ms\n' "$(median <"$data/b")"
printf 'ratio game / bare, pair by pair   median %s (min %s, max %s)\n' "$(median <"$data/r")" "$(sort -n "$data/r" | head -1)" "$(sort -n "$data/r" | tail -1)"
