#!/usr/bin/env bash
# The inventory's changes (keep, sell, buy) and its tab for 500, 5,000 and 20,000 items, and the 20,000-item frames, in Release.
set -euo pipefail
cd "$(dirname "$0")"
dotnet run -c Release --project InventoryBench.csproj
