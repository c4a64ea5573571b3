-- Uploads of the ~5 KB record spread at random over the seeded accounts.
dofile("common.lua")

local started = 0
function setup(thread)
  thread:set("first", started)
  started = started + 1
end

function init() math.randomseed(os.time() + first) end

function request() return upload(math.random(0, accounts - 1), math.random(0, 1000000)) end

function done(summary, latency) report("upload", summary, latency) end
