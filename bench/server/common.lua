-- Shared by the load scripts: the account range, the ~5 KB save record and the summary line.
accounts = 10000
form_headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }

local function urlencode(text)
  return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", c:byte()) end))
end

-- The record run.sh wrote, the same one it seeded the accounts with.
local file = assert(io.open(assert(os.getenv("BENCH_RECORD"), "BENCH_RECORD is not set"), "rb"))
local record = file:read("*a")
file:close()
encoded_record = urlencode(record)

-- The device key of each account, in account order, as the registrations handed them out.
keys = {}
local key_file = assert(io.open(assert(os.getenv("BENCH_KEYS"), "BENCH_KEYS is not set"), "r"))
for key in key_file:lines() do keys[#keys + 1] = key end
key_file:close()

-- The form headers with the account's key, as the game sends them.
function keyed(id)
  return { ["Content-Type"] = "application/x-www-form-urlencoded", ["Authorization"] = "Bearer " .. keys[id + 1] }
end

function upload(id, coins)
  return wrk.format("POST", "/db/getdata7.php", keyed(id),
    "Id=bench-" .. id .. "&SaveFile=" .. encoded_record .. "&LastSeen=&Coins=" .. coins)
end

function report(name, summary, latency)
  local e = summary.errors
  io.write(string.format("%-7s %9.0f req/s   p50 %7.2f ms   p99 %7.2f ms   %8d requests   non-2xx %d   socket errors %d\n",
    name, summary.requests / (summary.duration / 1e6), latency:percentile(50) / 1000, latency:percentile(99) / 1000,
    summary.requests, e.status, e.connect + e.read + e.write + e.timeout))
end
