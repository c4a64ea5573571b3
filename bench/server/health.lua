-- GET /health, the cheapest request, for scale.
dofile("common.lua")

function done(summary, latency) report("health", summary, latency) end
