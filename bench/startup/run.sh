#!/usr/bin/env bash
# Start-up, as players get the game (published for this platform, bench/published.sh), each a whole process from
# its start to its exit: the game's first frame (first-frame.txt) and a returning player's first frame showing the
# profile with the record loaded (returning.txt), each against a bare raylib window's first frame (MinimalWindow,
# published alike). Run in turn, game first frame, bare window, game profile, ..., each ratio taken against the bare
# window of its own round. Without DISPLAY it starts its own Xvfb on a free display.
# Usage: bench/startup/run.sh [rounds] (default 10)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-10}"
work=$(mktemp -d)
xvfb_pid=""
trap 'rm -rf "$work"; [ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
source bench/display.sh
source bench/published.sh
publish_both "$work"
game="$work/game/CaseRoll"
bare="$work/bare/MinimalWindow"
data="$work/data"
start_display

# The player has played before: their record is on the embedded server of this data folder.
"$game" --data-dir "$data" --seed-record docs/screenshots/scripts/record-42.json --script bench/startup/returning.txt >/dev/null 2>&1

ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1 || { echo "failed: $*" >&2; exit 1; }; t1=$(date +%s%N); echo $(((t1 - t0) / 1000000)); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.3f\n", a / b}'; }

for _ in $(seq "$rounds"); do
  f=$(ms "$game" --data-dir "$data" --script bench/startup/first-frame.txt)
  b=$(ms "$bare")
  p=$(ms "$game" --data-dir "$data" --script bench/startup/returning.txt)
  echo "$f" >>"$work/first"; echo "$b" >>"$work/bare-ms"; echo "$p" >>"$work/profile"
  ratio "$f" "$b" >>"$work/first-ratio"; ratio "$p" "$b" >>"$work/profile-ratio"
done
summary() { printf '%s median %s (min %s, max %s)\n' "$1" "$(median <"$2")" "$(sort -n "$2" | head -1)" "$(sort -n "$2" | tail -1)"; }
summary 'game, first frame, exit (ms)          ' "$work/first"
summary 'game, first profile frame, exit (ms)  ' "$work/profile"
summary 'bare window, first frame, exit (ms)   ' "$work/bare-ms"
summary 'ratio first frame / bare, by round    ' "$work/first-ratio"
summary 'ratio profile frame / bare, by round  ' "$work/profile-ratio"
