#!/usr/bin/env bash
# Memory of the game server against many large uploads at once, with its default settings (SQLite):
# N concurrent uploads of an 8 MiB record (plain, and with every byte percent-encoded), each to its own
# registered account with its key. Prints the server's peak resident memory, what it holds 10 s after,
# the replies, and how long /health took while the uploads ran (asked every 20 ms on one kept-alive connection).
# Usage: bench/server/memory.sh   (COUNTS="50 100 200" by default)
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
counts="${COUNTS:-50 100 200}"
work="$(mktemp -d)"
server_pid=""
cleanup() {
  [[ -n "$server_pid" ]] && { kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; }
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/src/CaseRoll.Server" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
server_dll="$root/src/CaseRoll.Server/bin/Release/net10.0/CaseRoll.Server.dll"

# The record's form value: {"p":"aaa…"} of 8 MiB, sent as the game's client encodes it, or every byte escaped.
python3 - "$work" <<'EOF'
import sys
record = '{"p":"' + 'a' * ((8 << 20) - 8) + '"}'
plain = record.replace('{', '%7B').replace('"', '%22').replace(':', '%3A').replace('}', '%7D')
open(sys.argv[1] + '/plain', 'w').write('SaveFile=' + plain)
open(sys.argv[1] + '/escaped', 'w').write('SaveFile=' + ''.join('%%%02X' % b for b in record.encode()))
EOF

peak() { awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "/proc/$1/status"; }
resident() { awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$1/status"; }

echo "$(nproc) cores, $(awk '/MemTotal/ { printf "%.1f", $2 / 1048576 }' /proc/meminfo) GB, load $(cut -d' ' -f1-3 /proc/loadavg)"
printf '| uploads at once | record as sent | replies | peak resident MB | resident 10 s after, MB | health max ms | health p99 ms | health asks |\n'
printf '|---|---|---|---|---|---|---|---|\n'
for kind in plain escaped; do
  for n in $counts; do
    [[ "$kind" == escaped && "$n" != "${counts##* }" ]] && continue
    rm -f "$work"/accounts.db*
    # Default settings but for the registration limit, so the accounts can be made from one address.
    dotnet "$server_dll" --urls http://127.0.0.1:0 --Database "$work/accounts.db" --Game:Limits:RegistrationsPerMinute 100000 >"$work/server.log" 2>&1 &
    server_pid=$!
    url=""
    for _ in $(seq 200); do
      url="$(grep -o 'Now listening on: http://[0-9.:]*' "$work/server.log" | head -1 | cut -d' ' -f4 || true)"
      [[ -n "$url" ]] && break
      sleep 0.1
    done
    [[ -n "$url" ]] || { cat "$work/server.log" >&2; exit 1; }
    large="$(grep -o '[0-9]* large bodies at once' "$work/server.log" || true)"
    for ((i = 0; i < n; i++)); do
      curl -s -o /dev/null -D - -d "Id=MEM-$i&SaveFile=" "$url/db/regcase4.php" | tr -d '\r' | awk -F': ' 'tolower($1) == "x-device-key" { print $2 }'
    done >"$work/keys"
    i=0
    while read -r key; do
      ((i > 0)) && echo next
      # curl joins the two with "&": the record's field first, the account's after it.
      printf 'url = "%s/db/getdata7.php"\ndata-binary = "@%s/%s"\ndata-binary = "Id=MEM-%d&LastSeen=&Coins=1"\n' "$url" "$work" "$kind" "$i"
      printf 'header = "Authorization: Bearer %s"\noutput = "/dev/null"\nwrite-out = "%%{http_code}\\n"\n' "$key"
      i=$((i + 1))
    done <"$work/keys" >"$work/uploads.cfg"
    # One kept-alive connection asking /health every 20 ms, as a load balancer's check would.
    python3 - "$url" "$work/done" "$work/health" <<'EOF' &
import http.client, os, sys, time, urllib.parse
where = urllib.parse.urlparse(sys.argv[1])
link = http.client.HTTPConnection(where.hostname, where.port, timeout=10)
with open(sys.argv[3], 'w') as out:
    while not os.path.exists(sys.argv[2]):
        start = time.perf_counter()
        link.request('GET', '/health')
        reply = link.getresponse(); reply.read()
        out.write(f'{reply.status} {time.perf_counter() - start}\n')
        time.sleep(0.02)
EOF
    asker=$!
    replies="$(curl --silent --parallel --parallel-max "$n" -K "$work/uploads.cfg" 2>/dev/null | sort | uniq -c | awk '{ printf "%s×%s ", $1, $2 }')"
    touch "$work/done"; wait "$asker"; rm -f "$work/done"
    # The record came whole: the first account's fetch gives back its 8 MiB.
    stored="$(curl -s -d "Id=MEM-0&SaveFile=" -H "Authorization: Bearer $(head -1 "$work/keys")" "$url/db/lognew4.php" | wc -c)"
    ((stored >= 8 << 20)) || { echo "MEM-0's record is $stored bytes, not the 8 MiB sent" >&2; exit 1; }
    top="$(peak "$server_pid")"
    sleep 10
    after="$(resident "$server_pid")"
    kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""
    bad="$(awk '$1 != "200"' "$work/health" | wc -l)"
    awk '{ print $2 * 1000 }' "$work/health" | sort -n >"$work/times"
    asks="$(wc -l <"$work/times")"
    p99="$(sed -n "$(( (asks * 99 + 99) / 100 ))p" "$work/times")"
    printf '| %d | %s | %s| %d | %d | %.1f | %.1f | %d (%d not OK) |\n' "$n" "$kind ($large)" "$replies" "$top" "$after" "$(tail -1 "$work/times")" "$p99" "$asks" "$bad"
  done
done
