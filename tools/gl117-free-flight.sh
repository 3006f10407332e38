#!/usr/bin/env bash
# Takes Debian's gl-117 (quality 5, view 100 set in ~/.gl-117/conf, 1280x720 in a window) from its main menu
# into free flight with xdotool, for tools/bench-world.sh's comparison: Training, Free Flight, Start Mission.
# Runs against $DISPLAY once the game window is up; its menus take some 20 s to come under software GL.
set -euo pipefail
sleep "${GL117_MENU_WAIT:-25}"
xdotool mousemove 210 133 click 1
sleep 4
xdotool mousemove 700 239 click 1
sleep 5
xdotool mousemove 880 525 click 1
