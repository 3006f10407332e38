#!/usr/bin/env bash
# Frame time of a scene in the game's window at 1280x720 under Xvfb with Mesa's software renderer.
# usage: tools/bench-render.sh [SCENE] [SECONDS]   (default: showcase if the build has it, else render-check; 40 s)
# prints: the frame-time median and spread (p95, p99) in ms and frames per second, measured by Mesa's HUD.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${2:-40}
# The frame-rate tool lives in the shared tools folder beside the repository.
tool=${FPS_TOOL:-$(cd .. && pwd)/shared/tools/fps-under-xvfb}
[ -x "$tool" ] || { echo "the frame-rate tool $tool is missing (set FPS_TOOL)" >&2; exit 2; }
dotnet build src/Desktop/Brazenwings.csproj -c Release -v q -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/Brazenwings.dll
scene=${1:-}
if [ -z "$scene" ]; then
  # The showcase belongs to the content project; fall back to the renderer's own check scene.
  if dotnet "$game" --headless --frames 1 --scene showcase >/dev/null 2>&1; then scene=showcase; else scene=render-check; fi
fi
echo "scene: $scene, ${seconds} s at 1280x720 (first 10 s discarded)"
exec "$tool" -s "$seconds" -w 10 -W 1280x720 -- dotnet "$game" --scene "$scene" --uncapped
