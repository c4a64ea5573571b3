#!/usr/bin/env bash
# Remakes the screenshots of this folder: the game in its window under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  trap 'kill $!' EXIT
  export DISPLAY=:97
  sleep 1
fi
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
