#!/usr/bin/env bash
# Remakes the screenshots of this folder: the game in its window under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/../.."
# A private virtual screen of WIDTH x HEIGHT on a display number Xvfb picks itself (more Xvfb options after
# them); exports DISPLAY.
screens=()
trap 'for p in "${screens[@]}"; do kill "$p" 2>/dev/null || true; done' EXIT
start_screen() {
  local out
  out=$(mktemp)
  Xvfb -displayfd 3 -screen 0 "$1x$2x24" -nolisten tcp "${@:3}" 3>"$out" >/dev/null 2>&1 &
  screens+=($!)
  for _ in $(seq 200); do [ -s "$out" ] && break; sleep 0.05; done
  export DISPLAY=":$(head -1 "$out")"
  rm -f "$out"
}
# Always a screen of its own, so every picture has the same size whatever the desktop is.
start_screen 1280 720
dotnet build src/CaseRoll.App -v q >/dev/null
play() { dotnet run --no-build --project src/CaseRoll.App -- --data-dir "$(mktemp -d)" "$@" >/dev/null 2>&1; }
play --seed-record docs/screenshots/scripts/record-42.json --script docs/screenshots/scripts/inventory.txt
play --seed-record docs/screenshots/scripts/record-tiers.json --script docs/screenshots/scripts/tiers.txt
play --seed-record docs/screenshots/scripts/record-42.json --script docs/screenshots/scripts/cards.txt
play --seed-record docs/screenshots/scripts/record-42.json --script docs/screenshots/scripts/cases.txt
play --seed-record docs/screenshots/scripts/record-42.json --video-load 1 --video-length 2 --script docs/screenshots/scripts/fortune.txt
play --seed-record docs/screenshots/scripts/record-42.json --video-load 1 --script docs/screenshots/scripts/minigames.txt
for lang in English Russian Chinese Arabic Japanese Korean German French Portuguese Spanish Turkish; do
  sed "s/LANG/$lang/g" docs/screenshots/scripts/language.txt > /tmp/caseroll-language.txt
  play --system-language "$lang" --seed-record docs/screenshots/scripts/record-tiers.json --script /tmp/caseroll-language.txt
done
# The reveal of a blue and of a red drop, three frames each: seeds whose case-13 strips stop on a blue and on a
# red cell (the window's frame times can move the stop by a few pixels; the script's last step checks the tier).
for reveal in "blue 113 Rare" "red 17 Arcane"; do
  set -- $reveal
  sed "s/NAME/$1/g; s/TIER/$3/" docs/screenshots/scripts/reveal.txt > /tmp/caseroll-reveal.txt
  play --seed "$2" --seed-record docs/screenshots/scripts/record-42.json --script /tmp/caseroll-reveal.txt
done
# The odds line and a red reveal in three languages that are not English (the tier's name in each).
for reveal in "Russian Тайный" "Arabic غامض" "Chinese 奥秘"; do
  set -- $reveal
  sed "s/LANG/$1/g; s/TIER/$2/" docs/screenshots/scripts/reveal-language.txt > /tmp/caseroll-reveal-language.txt
  play --system-language "$1" --seed 17 --seed-record docs/screenshots/scripts/record-42.json --script /tmp/caseroll-reveal-language.txt
done
# Several cases at once (the count buttons, the price line, the strips, the summary), in English and in German.
for lang in English German; do
  sed "s/LANG/$lang/g" docs/screenshots/scripts/several.txt > /tmp/caseroll-several.txt
  play --system-language "$lang" --seed 7 --seed-record docs/screenshots/scripts/record-42.json --script /tmp/caseroll-several.txt
done
# The drop history, from a data folder that already holds 42 drops.
history=$(mktemp -d)
cp docs/screenshots/scripts/drops.jsonl "$history/"
dotnet run --no-build --project src/CaseRoll.App -- --data-dir "$history" --seed-record docs/screenshots/scripts/record-42.json \
  --script docs/screenshots/scripts/history.txt >/dev/null 2>&1
# The collector's tools: the inventory's worth, order and select mode, the statistics and the achievements.
collector=$(mktemp -d)
cp docs/screenshots/scripts/drops.jsonl docs/screenshots/scripts/achievements.json "$collector/"
dotnet run --no-build --project src/CaseRoll.App -- --data-dir "$collector" --seed-record docs/screenshots/scripts/record-42.json \
  --script docs/screenshots/scripts/collector.txt >/dev/null 2>&1

# The leaderboard of a server of 10,000 seeded players, where Aurora is further down than the top 100, in English and in German.
dotnet build src/CaseRoll.Server -v q >/dev/null
server_dll=src/CaseRoll.Server/bin/Debug/net10.0/CaseRoll.Server.dll
boards=$(mktemp -d)
dotnet "$server_dll" --Database "$boards/boards.db" --seed-accounts 10000 >/dev/null
dotnet "$server_dll" --Database "$boards/boards.db" --urls http://127.0.0.1:5396 >/dev/null 2>&1 &
board_server=$!
until curl -sf http://127.0.0.1:5396/health >/dev/null; do sleep 0.2; done
for lang in English German; do
  sed "s/LANG/$lang/g" docs/screenshots/scripts/leaderboard.txt > /tmp/caseroll-leaderboard.txt
  play --system-language "$lang" --server http://127.0.0.1:5396 --seed-record docs/screenshots/scripts/record-42.json --script /tmp/caseroll-leaderboard.txt
done
kill $board_server
wait $board_server || true
# A notice clear of the controls, in a 1280x720 window and in one made 800x600 (the canvas letterboxes).
window() { xdotool search --sync --onlyvisible --name '^CaseRoll$' | head -1; }
sed "s/SIZE/1280x720/" docs/screenshots/scripts/notice.txt > /tmp/caseroll-notice.txt
play --seed-record docs/screenshots/scripts/record-200.json --script /tmp/caseroll-notice.txt
sed "s/SIZE/800x600/" docs/screenshots/scripts/notice.txt > /tmp/caseroll-notice-small.txt
play --seed-record docs/screenshots/scripts/record-200.json --script /tmp/caseroll-notice-small.txt &
game=$!
xdotool windowsize --sync "$(window)" 800 600
wait $game
# Hover and press, with the real pointer.
rm -f /tmp/caseroll-hover.mark.png /tmp/caseroll-press.mark.png
play --seed-record docs/screenshots/scripts/record-42.json --script docs/screenshots/scripts/feedback.txt &
game=$!
id=$(window)
until [ -e /tmp/caseroll-hover.mark.png ]; do sleep 0.2; done
xdotool mousemove --window "$id" 700 450
until [ -e /tmp/caseroll-press.mark.png ]; do sleep 0.2; done
xdotool mousemove --window "$id" 1050 170 mousedown 1
sleep 3.5
xdotool mouseup 1
wait $game
# An 800x600 screen, shot whole on a white desktop: a first start (the window fits it at 800x450), then the window
# left at 1280x720 on a larger screen, which comes back shrunk to the screen and inside it.
desktop=$DISPLAY
start_screen 800 600 -wr
small() {
  rm -f /tmp/caseroll-small.mark.png
  dotnet run --no-build --project src/CaseRoll.App -- --data-dir "$1" --seed-record docs/screenshots/scripts/record-42.json \
    --script docs/screenshots/scripts/small-screen.txt >/dev/null 2>&1 &
  local game=$!
  until [ -e /tmp/caseroll-small.mark.png ]; do sleep 0.2; done
  import -window root "PNG24:$2"
  wait $game
}
small "$(mktemp -d)" docs/screenshots/window-800x600-first-start.png
larger=$(mktemp -d)
printf '{ "window": { "x": 300, "y": 200, "width": 1280, "height": 720, "monitor": "screen" } }\n' > "$larger/settings.json"
small "$larger" docs/screenshots/window-800x600.png
export DISPLAY=$desktop
