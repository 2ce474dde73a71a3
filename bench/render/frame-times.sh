#!/usr/bin/env bash
# Frame times of the benchmark scene (a full level) at each quality level under Xvfb with software GL, 1280x720,
# 300 frames a run, with an empty scene as the peer measured in the same session (the fixed cost of a frame:
# presenting through the virtual display). Each level runs ROUNDS times, interleaved, so a busy machine slows all
# alike; the launcher prints medians over the frames after the first second.
# usage: bench/render/frame-times.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-3}"
dotnet build -c Release src/Desktop >/dev/null
empty="$(mktemp --suffix=.json)"
trap 'rm -f "$empty"' EXIT
cat >"$empty" <<'JSON'
{ "name": "Empty", "objects": [ { "name": "Camera", "components": [
  { "type": "Engine.Rendering.Camera", "fields": { "Clear": "SolidColor", "IsMain": true } } ] } ] }
JSON
persistent="$(mktemp -d)"
run() { # scene quality
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project src/Desktop -- \
    --scene "$1" --frames 300 --quality "$2" --persistent "$persistent" 2>/dev/null | grep '^frames='
}
for r in $(seq 1 "$rounds"); do
  for q in 0 1 2; do echo "round $r benchmark quality $q: $(run scenes/Benchmark.json "$q")"; done
  echo "round $r empty     quality 0: $(run "$empty" 0)"
done
grep -h "Drawing submission" "$persistent"/engine.log* 2>/dev/null | tail -n $((rounds * 4)) || true
rm -rf "$persistent"
