#!/bin/sh
# Time to the menu: starts the game under Xvfb N times with --startup-report --exit-after-first-menu-frame and
# prints, for each start, the milliseconds from the process's start to each step and the whole run to its exit.
#
# Usage: bench/measure-startup.sh PROGRAM [N] [--cold]
#   PROGRAM: src/Colvia.Desktop/bin/Release/net10.0/Colvia.dll (run with dotnet) or a bundle's Colvia.
#   The first start (not counted) fills the game's own caches in a fresh data folder; then N warm starts.
#   --cold: one more start after the kernel's page cache is dropped (needs root; said so otherwise).
set -eu
prog=$1
n=${2:-3}
cold=${3:-}
tmp=$(mktemp -d /tmp/colvia-startup-XXXXXX)
exec 3>"$tmp/display"
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
exec 3>&-
trap 'kill $xvfb 2>/dev/null; rm -rf "$tmp"' EXIT INT TERM
while [ ! -s "$tmp/display" ]; do sleep 0.1; done
display=:$(cat "$tmp/display")
case "$prog" in *.dll) run="dotnet $prog" ;; *) run=$prog ;; esac

start() {
    s=$(date +%s%N)
    # shellcheck disable=SC2086
    DISPLAY=$display $run --data-dir "$tmp/data" --config-dir "$tmp/config" --pictures-dir "$tmp/pics" \
        --startup-report --exit-after-first-menu-frame 2>&1 | sed -n 's/^start-up ms from the process.s start: /  /p'
    e=$(date +%s%N)
    echo "  whole run to exit: $(((e - s) / 1000000)) ms ($1, load $(cut -d' ' -f1 /proc/loadavg))"
}

echo "first start, fresh data folder (the game's caches are filled):"
start "first"
echo "warm:"
for _ in $(seq "$n"); do start "warm"; done
if [ "$cold" = "--cold" ]; then
    if sync && echo 3 2>/dev/null >/proc/sys/vm/drop_caches; then
        echo "cold (page cache dropped):"
        start "cold"
    else
        echo "cold: not measured (dropping the page cache needs root)"
    fi
fi
