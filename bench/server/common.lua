-- Shared by the load scripts: the account range, the ~5 KB save record and the summary line.
accounts = 10000

local function urlencode(text)
  return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", c:byte()) end))
end

-- The record run.sh wrote, the same one it seeded the accounts with.
local file = assert(io.open(assert(os.getenv("BENCH_RECORD"), "BENCH_RECORD is not set"), "rb"))
local record = file:read("*a")
file:close()
encoded_record = urlencode(record)

-- Device keys, one a line in account order, as the registrations handed them out.
function read_keys(variable)
  local list = {}
  local key_file = assert(io.open(assert(os.getenv(variable), variable .. " is not set"), "r"))
  for key in key_file:lines() do list[#list + 1] = key end
  key_file:close()
  return list
end
keys = read_keys("BENCH_KEYS")

-- The form headers with a key, as the game sends them.
function with_key(key)
  return { ["Content-Type"] = "application/x-www-form-urlencoded", ["Authorization"] = "Bearer " .. key }
end
function keyed(id) return with_key(keys[id + 1]) end

-- The record's experience grows with the clock, so uploads move the accounts on the boards as play does
-- (never down, and the cases opened stay as they are).
local exp_at = assert(encoded_record:find("%22exp%22%3A", 1, true), "the record has no exp")
local exp_start = exp_at + #"%22exp%22%3A"
local exp_end = encoded_record:find("%2C", exp_start, true)
local before_exp, exp, after_exp = encoded_record:sub(1, exp_start - 1), tonumber(encoded_record:sub(exp_start, exp_end - 1)), encoded_record:sub(exp_end)
local started = os.time()

function upload(id, coins)
  return wrk.format("POST", "/db/getdata7.php", keyed(id),
    "Id=bench-" .. id .. "&SaveFile=" .. before_exp .. (exp + os.time() - started) .. after_exp .. "&LastSeen=&Coins=" .. coins)
end

function report(name, summary, latency)
  local e = summary.errors
  io.write(string.format("%-7s %9.0f req/s   p50 %7.2f ms   p99 %7.2f ms   %8d requests   non-2xx %d   socket errors %d\n",
    name, summary.requests / (summary.duration / 1e6), latency:percentile(50) / 1000, latency:percentile(99) / 1000,
    summary.requests, e.status, e.connect + e.read + e.write + e.timeout))
end
