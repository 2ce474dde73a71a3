#!/usr/bin/env bash
# Applying a 32 MiB patch, like for like: the content builder's `patch-apply` and `xdelta3 -d`, both as whole
# processes reading the same source and patch files and writing the target to a file. Each tool's start-up (the
# same command on a 1 KB patch) is measured in the same run and taken off, so the ratio compares the decoding
# work; the peak resident memory of each big run is printed beside it.
#
#   bench/vcdiff-vs-xdelta3.sh
#
# Environment: VCDIFF_BENCH_DIR (data directory), RUNS (timed runs per command, default 20).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
data=${VCDIFF_BENCH_DIR:-${TMPDIR:-/tmp}/vcdiff-bench}
runs=${RUNS:-20}
mkdir -p "$data"

for tool in xdelta3 hyperfine python3; do
    command -v $tool >/dev/null || { echo "$tool is not installed (apt-get install $tool)" >&2; exit 1; }
done
[[ -x /usr/bin/time ]] || { echo "/usr/bin/time is not installed (apt-get install time)" >&2; exit 1; }

# A 32 MiB random source; the target replaces, inserts or deletes a run of 1 to 40 bytes every 100 to 700
# bytes (about 5 % changed). The same shape, 1 KB long, measures start-up.
python3 - "$data" <<'PY'
import os, random, sys
def make(size, seed, path):
    rnd = random.Random(seed)
    source = rnd.randbytes(size)
    out, pos = bytearray(), 0
    while pos < size:
        keep = min(rnd.randrange(100, 700), size - pos)
        out += source[pos:pos + keep]; pos += keep
        length, kind = rnd.randrange(1, 41), rnd.randrange(3)
        if kind != 2: out += rnd.randbytes(length)
        if kind != 1: pos = min(pos + length, size)
    for name, blob in (("source", source), ("target", bytes(out))):
        with open(os.path.join(path, f"{name}{'' if size > 4096 else '-small'}.bin"), "wb") as f: f.write(blob)
make(32 * 1024 * 1024, 20240601, sys.argv[1])
make(1024, 7, sys.argv[1])
PY
for size in "" "-small"; do
    xdelta3 -e -f -A -S none -s "$data/source$size.bin" "$data/target$size.bin" "$data/patch$size.vcdiff"
done
echo "patch: $(stat -c %s "$data/patch.vcdiff") bytes for $(stat -c %s "$data/target.bin") bytes of target"

dotnet build "$root/tools/ContentBuilder" -c Release -v quiet -nologo >/dev/null
ours=$root/tools/ContentBuilder/bin/Release/net10.0/ContentBuilder
[[ -x $ours ]] || { echo "no $ours after the build" >&2; exit 1; }

ours_cmd() { echo "$ours patch-apply $data/source$1.bin $data/patch$1.vcdiff $data/ours$1.out"; }
theirs_cmd() { echo "xdelta3 -d -f -s $data/source$1.bin $data/patch$1.vcdiff $data/theirs$1.out"; }

# Same bytes out, or the timing means nothing.
for size in "" "-small"; do
    eval "$(ours_cmd "$size")" && eval "$(theirs_cmd "$size")"
    cmp "$data/ours$size.out" "$data/target$size.bin"
    cmp "$data/theirs$size.out" "$data/target$size.bin"
done

hyperfine --warmup 3 --runs "$runs" --export-json "$data/times.json" -N \
    "$(ours_cmd "")" "$(ours_cmd -small)" "$(theirs_cmd "")" "$(theirs_cmd -small)" >/dev/null

# Peak resident memory (KiB), median of five runs.
peak() {
    for _ in 1 2 3 4 5; do /usr/bin/time -f %M $1 2>&1 >/dev/null | tail -n 1; done | sort -n | sed -n 3p
}
ours_kib=$(peak "$(ours_cmd "")")
theirs_kib=$(peak "$(theirs_cmd "")")
ours_small_kib=$(peak "$(ours_cmd -small)")
theirs_small_kib=$(peak "$(theirs_cmd -small)")

python3 - "$data/times.json" "$ours_kib" "$theirs_kib" "$ours_small_kib" "$theirs_small_kib" \
    "$(stat -c %s "$data/source.bin")" "$(stat -c %s "$data/target.bin")" <<'PY'
import json, sys
r = [x["median"] * 1000 for x in json.load(open(sys.argv[1]))["results"]]
ours, ours_start, theirs, theirs_start = r
ok, tk, oks, tks = (int(v) / 1024 for v in sys.argv[2:6])
budget = (int(sys.argv[6]) + int(sys.argv[7])) / 2**20 + 16
print(f"patch-apply   median {ours:8.1f} ms, start-up (1 KB patch) {ours_start:6.1f} ms, decoding {ours - ours_start:6.1f} ms, peak {ok:6.1f} MiB (1 KB: {oks:.1f} MiB)")
print(f"xdelta3 -d    median {theirs:8.1f} ms, start-up (1 KB patch) {theirs_start:6.1f} ms, decoding {theirs - theirs_start:6.1f} ms, peak {tk:6.1f} MiB (1 KB: {tks:.1f} MiB)")
print(f"ratio (patch-apply / xdelta3), start-up taken off: {(ours - ours_start) / (theirs - theirs_start):.3f}")
print(f"ratio of whole processes: {ours / theirs:.3f}; memory goal source + target + 16 MiB = {budget:.1f} MiB")
PY
