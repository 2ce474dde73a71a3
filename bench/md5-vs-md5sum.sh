#!/usr/bin/env bash
# The MD5 checksum of a 256 MiB file, measured side by side on this machine: BundleHelper.CaculateCheckSum
# under BenchmarkDotNet (ChecksumBench, whose setup writes the file), then `md5sum` on the very same file.
#
#   bench/md5-vs-md5sum.sh               run both
#   SKIP_DOTNET=1 bench/md5-vs-md5sum.sh  only time md5sum on the file left by an earlier run
#
# Environment: MD5_BENCH_DIR (data directory), RUNS (md5sum runs, default 15).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
export MD5_BENCH_DIR=${MD5_BENCH_DIR:-${TMPDIR:-/tmp}/md5-bench}
runs=${RUNS:-15}
data=$MD5_BENCH_DIR/data.bin

ours_median=""
if [[ ${SKIP_DOTNET:-0} != 1 ]]; then
    artifacts="$MD5_BENCH_DIR/artifacts"
    rm -rf "$artifacts"
    (cd "$root/bench/Game.Bench" && dotnet run -c Release -- --filter '*ChecksumBench*' --artifacts "$artifacts")
    report=$(find "$artifacts/results" -name '*ChecksumBench-report.csv' 2>/dev/null | head -n 1)
    [[ -n $report ]] || { echo "the benchmark left no report" >&2; exit 1; }
    ours_median=$(awk -F',' '
        NR == 1 { for (i = 1; i <= NF; i++) { gsub(/"/, "", $i); if ($i == "Median") m = i } next }
        { gsub(/"/, "", $m); print $m; exit }' "$report")
fi

[[ -f $data ]] || { echo "missing $data: run without SKIP_DOTNET first" >&2; exit 1; }

# The same digest, or the timing means nothing: md5sum's hex against the game's Base64.
theirs=$(md5sum "$data" | cut -d' ' -f1 | xxd -r -p | base64)
echo "md5sum digest (Base64): $theirs"
if [[ -f $MD5_BENCH_DIR/checksum.txt ]]; then
    ours=$(tr -d '\n' < "$MD5_BENCH_DIR/checksum.txt")
    [[ $ours == "$theirs" ]] || { echo "CaculateCheckSum gave $ours: the digests differ" >&2; exit 1; }
fi

hash="md5sum $data > /dev/null"
if command -v hyperfine >/dev/null; then
    hyperfine --warmup 3 --runs "$runs" --export-json "$MD5_BENCH_DIR/md5sum.json" "$hash"
    theirs_ms=$(python3 -c 'import json,sys; print("%.3f" % (json.load(open(sys.argv[1]))["results"][0]["median"] * 1000))' "$MD5_BENCH_DIR/md5sum.json")
else
    for _ in 1 2 3; do eval "$hash"; done
    times=()
    for ((i = 0; i < runs; i++)); do
        start=$(date +%s.%N)
        eval "$hash"
        end=$(date +%s.%N)
        times+=("$(echo "($end - $start) * 1000" | bc -l)")
    done
    theirs_ms=$(printf '%s\n' "${times[@]}" | sort -g | awk '{ a[NR] = $1 } END { m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "%.3f", m }')
fi

echo
echo "md5sum median: $theirs_ms ms (whole process: start, read, hash)"
if [[ -n $ours_median ]]; then
    ours_ms=$(echo "$ours_median" | awk '{ v = $1; gsub(/,/, "", v); u = $2
        f = (u == "ns") ? 1e-6 : (u == "us" || u == "μs") ? 1e-3 : (u == "s") ? 1e3 : 1; printf "%.3f", v * f }')
    echo "CaculateCheckSum median: $ours_ms ms (in process, 1 MiB reads)"
    echo "ratio (ours / md5sum): $(awk -v a="$ours_ms" -v b="$theirs_ms" 'BEGIN { printf "%.3f", a / b }')"
fi
