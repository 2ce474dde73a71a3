#!/usr/bin/env bash
# "/GetVersion" of the local update server under load, on loopback: the Release build on a free port,
# `wrk -t4 -c64 -d30s --latency`, then requests/s, p99 latency and errors. Goal: >= 20,000 requests/s,
# p99 < 10 ms, no errors.
#
# Needs wrk (Debian: apt-get install -y wrk); this script installs nothing.
#
#   bench/devserver-wrk.sh                  30 s run
#   DURATION=10s bench/devserver-wrk.sh     shorter run
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
duration=${DURATION:-30s}
query='/GetVersion?Platform=android_test&ClientVersion=1.0.0'

command -v wrk >/dev/null || { echo "wrk is not installed (apt-get install -y wrk)" >&2; exit 1; }

work=$(mktemp -d)
server_pid=""
cleanup() {
    if [[ -n $server_pid ]]; then
        kill "$server_pid" 2>/dev/null || true
        wait "$server_pid" 2>/dev/null || true
    fi
    rm -rf "$work"
}
trap cleanup EXIT

# A rule for the benchmarked version, so the answer is a real one rather than the default.
cat > "$work/rules.json" <<'JSON'
{
  "rules": [
    { "clientVersion": "0.9.0", "answer": "content", "contentVersion": "1.1.62" },
    { "clientVersion": "1.0.0", "answer": "none" }
  ],
  "default": { "answer": "app", "url": "https://example.com/get", "notice": "new version" }
}
JSON

dotnet build -c Release "$root/tools/DevServer" -o "$work/bin" --nologo > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet "$work/bin/DevServer.dll" --port 0 --config "$work/rules.json" > "$work/stdout" 2> "$work/stderr" &
server_pid=$!

address=""
for _ in $(seq 1 100); do
    address=$(sed -n 's/^DevServer listening on \(http:[^ ]*\).*/\1/p' "$work/stdout")
    [[ -n $address ]] && break
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/stderr" >&2; exit 1; }
    sleep 0.1
done
[[ -n $address ]] || { echo "the server printed no address" >&2; exit 1; }
echo "server: $address" >&2

# Warm the JIT and the connection path before measuring.
wrk -t4 -c64 -d3s "$address$query" > /dev/null
wrk -t4 -c64 -d"$duration" --latency "$address$query" | tee "$work/wrk.txt"

rps=$(awk '/^Requests\/sec:/ { print $2 }' "$work/wrk.txt")
p99=$(awk '$1 == "99%" { print $2 }' "$work/wrk.txt")
errors=$(awk '/Socket errors:|Non-2xx/ { print }' "$work/wrk.txt")
echo
echo "requests/s: $rps"
echo "p99 latency: $p99"
echo "errors: ${errors:-none}"
