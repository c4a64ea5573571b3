-- Fetches of the seeded accounts' records, at random.
dofile("common.lua")

local started = 0
function setup(thread)
  thread:set("first", started)
  started = started + 1
end

function init() math.randomseed(os.time() + first) end

function request()
  local id = math.random(0, accounts - 1)
  return wrk.format("POST", "/db/lognew4.php", keyed(id), "Id=bench-" .. id .. "&SaveFile=")
end

function done(summary, latency) report("fetch", summary, latency) end
