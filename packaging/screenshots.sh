#!/usr/bin/env bash
# Makes the store screenshots from the game itself: the published linux-x64 bundle on a virtual display,
# the menu, then the first picture opened for painting, each saved small into packaging/screenshots/.
# Needs Xvfb, xdotool and imagemagick; run by hand after packaging/linux.sh, commit the PNGs.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
bundle="$repo/out/release/linux-x64/Colvia"
shots="$repo/packaging/screenshots"
tmp="$(mktemp -d)"
xvfb="" game=""
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT

Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp 3>"$tmp/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$tmp/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$tmp/display")"
"$bundle/Colvia" --data-dir "$tmp/data" --config-dir "$tmp/config" >"$tmp/game.log" 2>&1 &
game=$!
for _ in $(seq 300); do grep -q "Menu shown" "$tmp/game.log" && break; sleep 0.1; done
grep -q "Menu shown" "$tmp/game.log" || { cat "$tmp/game.log"; echo "the menu never came" >&2; exit 1; }

shoot() { sleep "$2"; import -window root "$tmp/$1.png"; convert "$tmp/$1.png" -resize 960x600 -strip -colors 256 -define png:compression-level=9 "PNG8:$shots/$1.png"; }
shoot menu 3
# The first card of the menu, then the first picture in it.
xdotool mousemove 330 430 click 1
shoot category 3
xdotool mousemove 250 420 click 1
sleep 4
# The bucket, then a few parts filled with the colour it starts with.
xdotool mousemove 1200 400 click 1
for spot in "427 267" "853 267" "640 507" "640 230"; do sleep 0.5; xdotool mousemove $spot click 1; done
shoot painting 2
ls -l "$shots"
