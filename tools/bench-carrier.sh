#!/usr/bin/env bash
# The carrier cycle in the game's window at 1280x720 under Xvfb with Mesa's software renderer, chase view:
# ten launches and traps of the F18, then a launch and an explosion. Prints the frame-time median, p99 and worst
# of the launch, approach-and-trap and explosion phases, and the memory on the catapult after every cycle.
# usage: tools/bench-carrier.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Benchmarks -c Release -v quiet -nologo >/dev/null
dll=$(find tests/Benchmarks/bin/Release -name Brazenwings.Benchmarks.dll | head -n 1)
report=$(mktemp)
echo "carrier cycle, F18, 1280x720, software GL:"
LIBGL_ALWAYS_SOFTWARE=1 timeout 1200 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" carrier-window "$report" >/dev/null 2>&1 || true
cat "$report"
rm -f "$report"
