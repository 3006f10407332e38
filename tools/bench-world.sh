#!/usr/bin/env bash
# The streamed world's speed figures: the staged rebuild, shift and reload benchmarks (BenchmarkDotNet), then the
# frame time of 60 s of free flight at 1280x720 under Xvfb with Mesa's software renderer over Honolulu, the Alps
# (low) and New York, each started just short of a tile line. With gl-117 installed (Debian's package) its frame
# rate is measured the same way for the comparison, its free flight reached through its menus by
# tools/gl117-free-flight.sh (xdotool); the first 45 s, its menus, are dropped.
# usage: tools/bench-world.sh [SECONDS]   (default 60; BENCH_SKIP_DOTNET=1 skips the BenchmarkDotNet part)
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-60}
tool=${FPS_TOOL:-$(cd .. && pwd)/shared/tools/fps-under-xvfb}
[ -x "$tool" ] || { echo "the frame-rate tool $tool is missing (set FPS_TOOL)" >&2; exit 2; }
if [ "${BENCH_SKIP_DOTNET:-0}" != 1 ]; then
  dotnet run -c Release --project tests/Benchmarks -- --filter '*WorldBenchmark*'
fi
dotnet build src/Desktop/Brazenwings.csproj -c Release -v quiet -nologo >/dev/null
dll=$(find src/Desktop/bin/Release -name Brazenwings.dll | head -n 1)
[ -n "$dll" ] || { echo "Release build not found" >&2; exit 1; }
for place in "honolulu 21.31,-157.93,180" "alps 45.83,6.86,90" "new-york 40.64,-73.78,0"; do
  set -- $place
  echo "free flight over $1 (--at $2), 1280x720, ${secs} s (first 10 s dropped), software GL:"
  LIBGL_ALWAYS_SOFTWARE=1 "$tool" -s "$secs" -w 10 -W 1280x720 -- dotnet "$dll" --scene freeflight-day --at "$2" --uncapped --size 1280x720
done
if command -v gl-117 >/dev/null || [ -x /usr/games/gl-117 ]; then
  gl=$(command -v gl-117 || echo /usr/games/gl-117)
  conf=$HOME/.gl-117/conf
  if [ -f "$conf" ]; then
    sed -i 's/^ width = .*/ width = 1280/; s/^ height = .*/ height = 720/; s/^ fullscreen = .*/ fullscreen = 0/; s/^ quality = .*/ quality = 5/; s/^ view = .*/ view = 100/' "$conf"
  fi
  drive=$(pwd)/tools/gl117-free-flight.sh
  echo "gl-117 free flight (quality 5, view 100), 1280x720, ${secs} s after its menus, software GL:"
  SDL_AUDIODRIVER=disk SDL_DISKAUDIOFILE=/dev/null LIBGL_ALWAYS_SOFTWARE=1 "$tool" -s $((secs + 45)) -w 45 -W 1280x720 -- \
    bash -c "'$gl' & p=\$!; bash '$drive'; wait \$p"
fi
