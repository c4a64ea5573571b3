#!/usr/bin/env bash
# Writes a save record of N items (the 42 of the screenshots' record, over and over) to standard output.
# Usage: bench/frame/strip/record.sh N
set -euo pipefail
cd "$(dirname "$0")/../../.."
awk -v n="$1" '
{
  text = text $0
}
END {
  start = index(text, "\"shopList\":[") + length("\"shopList\":[")
  stop = index(text, "],\"promo\"")
  list = substr(text, start, stop - start)
  count = split(substr(list, 2, length(list) - 2), items, "},{")
  out = ""
  for (i = 0; i < n; i++) {
    item = items[i % count + 1]
    sub(/"knifeID":[0-9]+/, "\"knifeID\":" i, item)
    out = out (i ? "," : "") "{" item "}"
  }
  rest = substr(text, stop)
  sub(/"weaps":[0-9]+/, "\"weaps\":" n, rest)
  sub(/"name":"[^"]*"/, "\"name\":\"Bench\"", rest)
  printf "%s%s%s\n", substr(text, 1, start - 1), out, rest
}' docs/screenshots/scripts/record-42.json
