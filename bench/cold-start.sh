#!/usr/bin/env bash
# Cold start, headless: from process start to the game's start (the launcher exits as soon as it is announced),
# on a fresh persistent directory each run, so the first-run copy of the packaged content is included. The device
# benchmark's fixed wait (100 ms) and its fib(37) load are taken out: they are the same on every start and measure
# the device, not the start-up. Goal: <= 1500 ms. The publisher stand-in answers after its configured delay
# (200 ms by default, twice: start-up and login); that is kept in, as the real services would take it too.
#
#   bench/cold-start.sh            5 runs of the Release build
#   RUNS=10 bench/cold-start.sh
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
runs=${RUNS:-5}
out="$root/src/Desktop/bin/Release/net10.0"
dotnet build -c Release "$root/src/Desktop/Desktop.csproj" -v quiet -nologo >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
results=()
for i in $(seq 1 "$runs"); do
    dir="$work/p$i"
    start=$(date +%s%N)
    dotnet "$out/Desktop.dll" --headless --until-game-start --persistent "$dir" > "$work/log$i" 2>&1 \
        || { echo "run $i did not reach the game's start:" >&2; tail -5 "$work/log$i" >&2; exit 1; }
    end=$(date +%s%N)
    total=$(( (end - start) / 1000000 ))
    # "Score: S  fib: F    W": W is the load's milliseconds with the hand-over to and from its worker.
    # A headless run is deterministic and skips the load (no line then).
    load=$(grep -oE 'Score: [0-9]+  fib: [0-9]+ +[0-9]+' "$work/log$i" | awk '{print $NF}' || true)
    load=${load:-0}
    adjusted=$(( total - 100 - load ))
    printf 'run %d: %5d ms in all, benchmark load %4d ms, start-up %5d ms\n' "$i" "$total" "$load" "$adjusted"
    results+=("$adjusted")
done
median=$(printf '%s\n' "${results[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
echo "median start-up without the benchmark: $median ms (goal <= 1500 ms)"
