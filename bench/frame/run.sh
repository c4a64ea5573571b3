#!/usr/bin/env bash
# Frame cost of the 1,000-node bench scene: headless (scene frame + paint, no drawing) and in the
# raylib window (frame rate unlimited). Without DISPLAY it starts its own Xvfb on a free display.
# Usage: bench/frame/run.sh [frames]   (default 3000)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-3000}"
dotnet build -c Release bench/frame/CaseRoll.FrameBench.csproj -v q -nologo >/dev/null
bench="bench/frame/bin/Release/net10.0/CaseRoll.FrameBench.dll"

dotnet "$bench" headless --frames "$frames"

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "Xvfb is missing (apt-get install xvfb)" >&2; exit 1; }
  n=90
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  export DISPLAY=":$n"
fi
dotnet "$bench" window --frames "$frames"
