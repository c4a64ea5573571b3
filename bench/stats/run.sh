#!/usr/bin/env bash
# Opening the statistics panel and the drop history with 1,000, 10,000 and 100,000 lines of history, in Release.
set -euo pipefail
cd "$(dirname "$0")"
dotnet run -c Release --project StatsBench.csproj
