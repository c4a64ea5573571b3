#!/usr/bin/env bash
# Store-and-rebuild of the inventory (keep, sell, buy) for 500, 5,000 and 20,000 items, and the 20,000-item frames, in Release.
set -euo pipefail
cd "$(dirname "$0")"
dotnet run -c Release --project InventoryBench.csproj
