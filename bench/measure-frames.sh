#!/bin/sh
# Painting frame times on a busy machine: the stroke bench in the real game under Xvfb (Mesa's software OpenGL),
# the game on two cores, every other core running a busy loop, at each window size given.
#
# Usage: bench/measure-frames.sh OUTDIR [WIDTHxHEIGHT ...]   (after: dotnet build -c Release src/Colvia.Desktop)
# Environment: CORES (default 2,3: the game's cores), BUSY (default: every other core), FRAMES (default 4000),
#              PICTURE (default happy-robot), GAME_ARGS (default --redraw-both: every other frame drawn whole).
# Writes OUTDIR/frames-WxH.txt (the frame report) and prints its lines on the redraws.
set -eu
out=$1
shift
[ $# -gt 0 ] || set -- 1280x800 1920x1080 3840x2160
repo=$(cd "$(dirname "$0")/.." && pwd)
dll=$repo/src/Colvia.Desktop/bin/Release/net10.0/Colvia.dll
cores=${CORES:-2,3}
cpus=$(nproc --all)
busy=${BUSY:-$((cpus - 2))}
frames=${FRAMES:-4000}
picture=${PICTURE:-happy-robot}
args=${GAME_ARGS:---redraw-both}
mkdir -p "$out"
tmp=$(mktemp -d /tmp/colvia-frames-XXXXXX)

# The busy loops run on the cores the game does not have (as many as there are, then doubled up).
others=$(seq 0 $((cpus - 1)) | grep -v -x -F "$(echo "$cores" | tr ',' '\n')" | tr '\n' ' ')
pids=""
i=0
while [ "$i" -lt "$busy" ]; do
    for c in $others; do
        [ "$i" -lt "$busy" ] || break
        taskset -c "$c" sh -c 'while :; do :; done' &
        pids="$pids $!"
        i=$((i + 1))
    done
done
cleanup() {
    for p in $pids; do kill "$p" 2>/dev/null || true; done
    [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true
    rm -rf "$tmp"
}
trap cleanup EXIT INT TERM

for size in "$@"; do
    w=${size%x*}
    h=${size#*x}
    exec 3>"$tmp/display"
    Xvfb -displayfd 3 -screen 0 "${w}x${h}x24" -nolisten tcp -noreset 2>/dev/null &
    xvfb=$!
    exec 3>&-
    while [ ! -s "$tmp/display" ]; do sleep 0.1; done
    display=:$(cat "$tmp/display")
    rm -f "$tmp/display"
    report=$out/frames-$size.txt
    # shellcheck disable=SC2086
    DISPLAY=$display taskset -c "$cores" dotnet "$dll" --data-dir "$tmp/data-$size" --config-dir "$tmp/config-$size" \
        --pictures-dir "$tmp/pics-$size" --width "$w" --height "$h" --stroke-bench "$picture" --unpaced \
        --exit-after-frames "$frames" --frame-report "$report" $args >"$out/game-$size.log" 2>&1
    kill "$xvfb" 2>/dev/null || true
    wait "$xvfb" 2>/dev/null || true
    xvfb=""
    echo "== $size (taskset -c $cores, $busy busy loops, load $(cut -d' ' -f1 /proc/loadavg)) $args"
    grep -E "^(frames drawn|  of the window|partial redraws)" "$report" || cat "$report"
done
