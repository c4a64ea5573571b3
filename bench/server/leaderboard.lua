-- The leaderboard request of accounts at the bottom of every board, the three boards in turn.
dofile("common.lua")

local boards = { "rank", "cases", "value" }
local askers = 16
local asker_keys = read_keys("BENCH_LOW_KEYS")
local sent = 0

local started = 0
function setup(thread)
  thread:set("first", started)
  started = started + 1
end

function init() sent = first end

function request()
  sent = sent + 1
  return wrk.format("POST", "/db/leaderboard", with_key(asker_keys[sent % askers + 1]),
    "Id=bench-low-" .. (sent % askers) .. "&By=" .. boards[sent % #boards + 1])
end

function done(summary, latency) report("board", summary, latency) end
