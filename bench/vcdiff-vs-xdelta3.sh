#!/usr/bin/env bash
# Decoding a 32 MiB target with 5 % scattered changes, measured side by side on this machine:
# our decoder under BenchmarkDotNet (VcdiffDecodeBench, whose setup builds the data and the
# xdelta3 patch), then `xdelta3 -d` on the very same source and patch.
#
#   bench/vcdiff-vs-xdelta3.sh              run both
#   SKIP_DOTNET=1 bench/vcdiff-vs-xdelta3.sh  only time xdelta3 on data left by an earlier run
#
# Environment: VCDIFF_BENCH_DIR (data directory), BENCH_PROJECT (benchmark project),
# RUNS (xdelta3 runs, default 30).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
export VCDIFF_BENCH_DIR=${VCDIFF_BENCH_DIR:-${TMPDIR:-/tmp}/vcdiff-bench}
project=${BENCH_PROJECT:-$root/bench/Engine.Bench}
runs=${RUNS:-30}
data=$VCDIFF_BENCH_DIR

command -v xdelta3 >/dev/null || { echo "xdelta3 is not installed (apt-get install xdelta3)" >&2; exit 1; }

ours_median=""
if [[ ${SKIP_DOTNET:-0} != 1 ]]; then
    artifacts="$data/artifacts"
    rm -rf "$artifacts"
    # BenchmarkDotNet looks for the project below the working directory.
    (cd "$project" && dotnet run -c Release -- --filter '*VcdiffDecodeBench*' --artifacts "$artifacts")
    report=$(find "$artifacts/results" -name '*VcdiffDecodeBench-report.csv' 2>/dev/null | head -n 1)
    [[ -n $report ]] || { echo "the benchmark left no report" >&2; exit 1; }
    # The CSV report has a header row; pick the Median of the stream benchmark.
    ours_median=$(awk -F',' '
        NR == 1 { for (i = 1; i <= NF; i++) { gsub(/"/, "", $i); if ($i == "Median") m = i; if ($i == "Method") k = i } next }
        { gsub(/"/, "", $k); if ($k == "DecodeToNewStream") { gsub(/"/, "", $m); print $m } }' "$report")
fi

for file in source.bin target.bin patch.vcdiff; do
    [[ -f $data/$file ]] || { echo "missing $data/$file: run without SKIP_DOTNET first" >&2; exit 1; }
done

# Same bytes out, or the timing means nothing.
xdelta3 -d -c -s "$data/source.bin" "$data/patch.vcdiff" | cmp - "$data/target.bin"

decode="xdelta3 -d -c -s $data/source.bin $data/patch.vcdiff > /dev/null"
if command -v hyperfine >/dev/null; then
    hyperfine --warmup 3 --runs "$runs" --export-json "$data/xdelta3.json" "$decode"
    theirs_ms=$(python3 -c 'import json,sys; print("%.3f" % (json.load(open(sys.argv[1]))["results"][0]["median"] * 1000))' "$data/xdelta3.json")
else
    for _ in 1 2 3; do eval "$decode"; done
    times=()
    for ((i = 0; i < runs; i++)); do
        start=$(date +%s.%N)
        eval "$decode"
        end=$(date +%s.%N)
        times+=("$(echo "($end - $start) * 1000" | bc -l)")
    done
    theirs_ms=$(printf '%s\n' "${times[@]}" | sort -g | awk '{ a[NR] = $1 } END { m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "%.3f", m }')
fi

echo
echo "xdelta3 -d median: $theirs_ms ms (whole process: start, read source and patch, decode, write)"
if [[ -n $ours_median ]]; then
    ours_ms=$(echo "$ours_median" | awk '{ v = $1; gsub(/,/, "", v); u = $2
        f = (u == "ns") ? 1e-6 : (u == "us" || u == "μs") ? 1e-3 : (u == "s") ? 1e3 : 1; printf "%.3f", v * f }')
    echo "VcdiffDecoder median: $ours_ms ms (in process, into a new MemoryStream, as the content update does)"
    echo "ratio (ours / xdelta3): $(awk -v a="$ours_ms" -v b="$theirs_ms" 'BEGIN { printf "%.3f", a / b }')"
fi
