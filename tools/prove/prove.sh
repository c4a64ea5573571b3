#!/usr/bin/env bash
# Plays the same scripts on two builds of the game and prints what differs: the store after each script
# (every key, the save record's bytes among them) and the pixels of every screenshot.
#
#   tools/prove/prove.sh [BEFORE [AFTER]]     two git revisions (default: main and HEAD)
#   tools/prove/prove.sh --same REV           the same build twice: shows that the runs repeat
#   PROVE_ONLY=session tools/prove/prove.sh   only the runs whose line in runs.txt matches
#   PROVE_DISPLAY=:201 tools/prove/prove.sh   the virtual display to use (default: a random one from :150)
#
# Each revision is built in a temporary worktree (one older than --frame-time gets it from frame-time.patch). The runs use a fixed device, a fixed random seed and
# a fixed frame time, so two runs of one build give the same store and the same pictures. Exit code 0
# when nothing differs, 1 when something does.
set -euo pipefail
repo="$(git -C "$(dirname "$0")" rev-parse --show-toplevel)"
here="$repo/tools/prove"
if [ "${1:-}" = "--same" ]; then before="${2:-HEAD}"; after="$before"; else before="${1:-main}"; after="${2:-HEAD}"; fi
work="$(mktemp -d /tmp/caseroll-prove-XXXXXX)"
display="${PROVE_DISPLAY:-:$(( 150 + RANDOM % 100 ))}"
keys=(SaveData googleid username AnotherName Coins CaseCount WeapCount Exp Rank Roulette FortuneTime Dailyrew olday
      Politika Like Lastrekl Reklbutton LastSeen GoToTimer TempCase cache2 precache Sound Language)

cleanup() {
  [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true
  for side in before after; do
    [ -d "$work/$side/src" ] && [ ! -L "$work/$side/src" ] && git -C "$repo" worktree remove --force "$work/$side/src" >/dev/null 2>&1 || true
  done
}
trap cleanup EXIT

Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1

build() { # side revision
  local side=$1 rev=$2
  mkdir -p "$work/$side"
  git -C "$repo" worktree add --detach "$work/$side/src" "$rev" >/dev/null 2>&1
  echo "$side: $(git -C "$repo" log -1 --format='%h %s' "$rev" | cut -c1-100)"
  # A revision older than --frame-time gets it from the patch beside this script (nothing else changes).
  if ! grep -q -- "--frame-time" "$work/$side/src/src/CaseRoll.App/AppOptions.cs" \
     && git -C "$work/$side/src" apply --check "$here/frame-time.patch" 2>/dev/null; then
    git -C "$work/$side/src" apply "$here/frame-time.patch"
    echo "$side: with --frame-time from tools/prove/frame-time.patch"
  fi
  dotnet build "$work/$side/src/src/CaseRoll.App" -v q -o "$work/$side/bin" >"$work/$side/build.log" 2>&1 \
    || { tail -20 "$work/$side/build.log"; exit 2; }
}

# The script as run: screenshots into the run's folder, the language filled in, the store printed at the end.
prepare() { # script-with-language out-dir
  local script=${1%%:*} lang=${1#*:}
  [ "$lang" = "$1" ] && lang=""
  sed -e "s#screenshot docs/screenshots/#screenshot $2/#" -e "s#screenshot OUT/#screenshot $2/#" \
      ${lang:+-e "s/LANG/$lang/g"} -e '/^quit$/d' "$repo/$script"
  for k in "${keys[@]}"; do echo "store $k"; done
  echo quit
}

play() { # side run-number script options...
  local side=$1 n=$2 script=$3; shift 3
  local out="$work/$side/run$n" data
  data="$(mktemp -d "$work/$side/data-XXXX")"
  mkdir -p "$out"
  prepare "$script" "$out" >"$out/script.txt"
  (cd "$repo" && DISPLAY="$display" timeout 300 dotnet "$work/$side/bin/CaseRoll.dll" --data-dir "$data" \
      --assets "$work/$side/src/assets" --device-id prove-device --seed 20261223 --frame-time 0.01 "$@" \
      --script "$out/script.txt") >"$out/stdout" 2>"$out/stderr" \
    || { failed=1; echo "  $side run $n ($script) ended with $?:"; grep -v "^ALSA" "$out/stderr" | head -5; }
  # Times of day differ from run to run; everything else must not.
  grep -E "^[A-Za-z0-9]+=" "$out/stdout" | sed -E 's/[0-9]{4}-[0-9]{2}-[0-9]{2}[ T][0-9:.]+/<time>/g' >"$out/store" || true
}

build before "$before"
if [ "$after" = "$before" ] && [ "${1:-}" = "--same" ]; then
  mkdir -p "$work/after"; ln -s "$work/before/bin" "$work/after/bin"; ln -s "$work/before/src" "$work/after/src"; echo "after: the same build"
else
  build after "$after"
fi

differs=0
failed=0
n=0
while read -r script options; do
  case "$script" in ''|'#'*) continue ;; esac
  [ -n "${PROVE_ONLY:-}" ] && ! grep -q -- "$PROVE_ONLY" <<<"$script $options" && continue
  n=$((n + 1))
  # shellcheck disable=SC2086
  play before $n "$script" $options
  # shellcheck disable=SC2086
  play after $n "$script" $options
  a="$work/before/run$n" b="$work/after/run$n"
  if ! diff -q "$a/store" "$b/store" >/dev/null; then
    differs=1; echo "$script: the store differs"; { diff "$a/store" "$b/store" | cut -c1-300 | head -20; } || true
  fi
  for png in "$a"/*.png; do
    [ -e "$png" ] || continue
    name=$(basename "$png")
    if [ ! -e "$b/$name" ]; then differs=1; echo "$script: $name missing after"; continue; fi
    pixels=$(compare -metric AE "$png" "$b/$name" "$work/diff-$n-$name" 2>&1 >/dev/null || true)
    if [ "$pixels" != "0" ]; then
      differs=1
      box=$(convert "$png" "$b/$name" -compose difference -composite -threshold 0 -trim -format '%wx%h%X%Y' info: 2>/dev/null || echo "?")
      echo "$script: $name differs in $pixels pixels within $box (see $work/diff-$n-$name)"
    fi
  done
  echo "$script: $(wc -l <"$a/store") store lines, $(ls "$a"/*.png 2>/dev/null | wc -l) screenshots compared"
done <"$here/runs.txt"

# A run that failed proves nothing.
[ $failed = 1 ] && differs=1
if [ $differs = 0 ]; then echo "same: every store and every screenshot"; rm -rf "$work"; else echo "DIFFERENT (runs kept in $work)"; fi
exit $differs
