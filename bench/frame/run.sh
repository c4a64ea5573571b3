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

source bench/display.sh
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
start_display
dotnet "$bench" window --frames "$frames"
