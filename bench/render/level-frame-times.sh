#!/usr/bin/env bash
# Frame times of the real game at a level (default 10) in the window under Xvfb with software GL, 1280x720, at
# each quality level, next to an empty scene as the peer measured in the same rounds (the fixed cost of a frame:
# presenting through the virtual display). The launcher starts the game on that level (--start-level), waits for
# the level's start and then counts FRAMES frames; its line gives medians over those after their first second.
# The levels run ROUNDS times, interleaved, so a busy machine slows all alike; at the end the medians over the
# rounds are printed (FPS, frame ms, submission ms) with each round's peer.
# With BASELINE set to another build's output directory (one that has --start-level), its level runs join each
# round too, so a change is measured against the build before it under the same load.
# usage: [BASELINE=DIR] bench/render/level-frame-times.sh [ROUNDS] [FRAMES] [LEVEL]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-3}"
frames="${2:-300}"
level="${3:-10}"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
out=src/Desktop/bin/Release/net10.0
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cat >"$work/empty.json" <<'JSON'
{ "name": "Empty", "objects": [ { "name": "Camera", "components": [
  { "type": "Engine.Rendering.Camera", "fields": { "Clear": "SolidColor", "IsMain": true } } ] } ] }
JSON
run() { # name quality launcher-arguments...
  local name="$1" q="$2" dir="$work/p$RANDOM$RANDOM" build="${BUILD:-$out}"
  shift 2
  local line
  line="$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$build/Desktop.dll" --frames "$frames" --quality "$q" \
    --seed 7 --persistent "$dir" "$@" 2>/dev/null | grep '^frames=' || echo "frames=0 fps=0 frame_ms=0")"
  local submit
  submit="$(grep -ho 'Drawing submission: median [0-9.]* ms' "$dir"/engine.log* 2>/dev/null | grep -o '[0-9.]* ms' | tr -d ' ms' || echo 0)"
  local calls
  calls="$(grep -ho 'the last frame [0-9]* draw calls, [0-9]* triangles' "$dir"/engine.log* 2>/dev/null | sed 's/the last frame //' || true)"
  echo "$name q$q $line submit_ms=${submit:-0} ($calls)" | tee -a "$work/results"
  rm -rf "$dir"
}
for r in $(seq 1 "$rounds"); do
  for q in 0 1 2; do
    printf 'round %d ' "$r"; run "level$level" "$q" --start-level "$level"
    if [ -n "${BASELINE:-}" ]; then printf 'round %d ' "$r"; BUILD="$BASELINE" run "baseline" "$q" --start-level "$level"; fi
  done
  printf 'round %d ' "$r"; run empty 0 --scene "$work/empty.json"
done
echo "medians over $rounds rounds:"
awk '
  { key = $1 " " $2
    for (i = 3; i <= NF; i++) { split($i, kv, "="); if (kv[1] == "fps") f[key] = f[key] " " kv[2];
      if (kv[1] == "frame_ms") m[key] = m[key] " " kv[2]; if (kv[1] == "submit_ms") s[key] = s[key] " " kv[2] }
    if (!(key in seen)) { seen[key] = 1; order[++n] = key } }
  function median(list,   a, c, i, j, t) { c = split(list, a, " ");
    for (i = 1; i <= c; i++) for (j = i + 1; j <= c; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    return c % 2 ? a[(c + 1) / 2] : (a[c / 2] + a[c / 2 + 1]) / 2 }
  END { for (k = 1; k <= n; k++) { key = order[k]
    printf "%-10s fps %6.1f (each: %s)  frame_ms %6.2f  submit_ms %6.2f\n", key, median(f[key]), f[key], median(m[key]), median(s[key]) } }
' "$work/results"
