#!/usr/bin/env bash
# Frame time of the showcase scene at 1280x720 under a private Xvfb with Mesa's software renderer:
# builds the game in Release, runs the showcase uncapped and prints the frame-time median and spread
# (p5/p95 of the frame rate, p50/p95/p99 of the frame time) measured by Mesa's HUD.
# usage: tools/bench-showcase.sh [SECONDS] [WARMUP]   (defaults 30 and 8)
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-30} warm=${2:-8}
# The frame-rate tool lives in the shared tools folder beside the repository.
tool=${FPS_TOOL:-$(cd .. && pwd)/shared/tools/fps-under-xvfb}
[ -x "$tool" ] || { echo "the frame-rate tool $tool is missing (set FPS_TOOL)" >&2; exit 2; }
dotnet build src/Desktop/Brazenwings.csproj -c Release -v quiet -nologo >/dev/null
dll=$(find src/Desktop/bin/Release -name Brazenwings.dll | head -n 1)
[ -n "$dll" ] || { echo "Release build not found" >&2; exit 1; }
echo "showcase, 1280x720, ${secs} s (first ${warm} s dropped), software GL:"
LIBGL_ALWAYS_SOFTWARE=1 "$tool" -s "$secs" -w "$warm" -W 1280x720 -- dotnet "$dll" --scene showcase --uncapped --size 1280x720
