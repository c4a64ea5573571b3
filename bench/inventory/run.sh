#!/usr/bin/env bash
# Store-and-rebuild of the inventory for 500 and 5,000 items, in Release.
set -euo pipefail
cd "$(dirname "$0")"
dotnet run -c Release --project InventoryBench.csproj
