#!/usr/bin/env bash
# The dogfight's hardest arena in the game's window at 1280x720 under Xvfb with Mesa's software renderer:
# waves are shot down until waves of 12 fly; prints the frame-time median and p99 from Mesa's HUD and the
# resident memory at waves 2 and 10.
# usage: tools/bench-dogfight.sh [SECONDS] [WARMUP]   (defaults 50 and 20: the waves of 12 are up by then)
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-50} warm=${2:-20}
tool=${FPS_TOOL:-$(cd .. && pwd)/shared/tools/fps-under-xvfb}
[ -x "$tool" ] || { echo "the frame-rate tool $tool is missing (set FPS_TOOL)" >&2; exit 2; }
dotnet build tests/Benchmarks -c Release -v quiet -nologo >/dev/null
dll=$(find tests/Benchmarks/bin/Release -name Brazenwings.Benchmarks.dll | head -n 1)
report=$(mktemp)
echo "dogfight arena 6, 1280x720, ${secs} s (first ${warm} s dropped), software GL:"
LIBGL_ALWAYS_SOFTWARE=1 "$tool" -s "$secs" -w "$warm" -W 1280x720 -- dotnet "$dll" dogfight-window "$report"
cat "$report"
rm -f "$report"
