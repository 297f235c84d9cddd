#!/usr/bin/env bash
# Publishes the linux-x64 bundle, copies it to a temporary folder (so nothing from the clone can help it),
# starts it on a virtual display and checks that it reaches the menu, closes with exit code 0, and wrote
# nothing beside itself, never looked for ICU (it must start on a system without one), and carries the
# game's licence and the notices of every component, up to date. CI runs this after the tests; it needs Xvfb and Mesa's software OpenGL.
set -euo pipefail
. "$(dirname "$0")/publish.sh" --development
publish linux-x64
tmp="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
cp -a "$bundle" "$tmp/Colvia"

# Xvfb picks a free display itself and writes its number to the file.
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp 3>"$tmp/display" 2>"$tmp/xvfb.log" &
xvfb=$!
for _ in $(seq 100); do [ -s "$tmp/display" ] && break; sleep 0.1; done
[ -s "$tmp/display" ] || { cat "$tmp/xvfb.log"; echo "Xvfb did not start" >&2; exit 1; }

touch "$tmp/started"
# 600 frames are about ten seconds at the game's 60 frames a second; the menu takes well under one here.
status=0
DISPLAY=":$(cat "$tmp/display")" LD_DEBUG=files LD_DEBUG_OUTPUT="$tmp/loader" timeout 120 "$tmp/Colvia/Colvia" --data-dir "$tmp/data" --config-dir "$tmp/config" \
  --exit-after-frames 600 </dev/null >"$tmp/game.log" 2>&1 || status=$?

fail() { cat "$tmp/game.log" >&2; echo "bundle check failed: $1" >&2; exit 1; }
[ "$status" -eq 0 ] || fail "exit code $status"
grep -q "Menu shown" "$tmp/game.log" || fail "the menu was not shown"
# A runtime that wants ICU opens it itself: "file=libicuuc.so.NN; dynamically loaded by …".
if cat "$tmp"/loader.* | grep -q 'file=libicu.*dynamically loaded'; then fail "the game looked for ICU"; fi
for licence in LICENSE.txt THIRD-PARTY-NOTICES.txt; do
  [ -s "$tmp/Colvia/content/licences/$licence" ] || fail "content/licences/$licence is not in the bundle"
done
bash "$(dirname "$0")/notices.sh" --check
# Every native library in the bundle is named in the notices.
for library in "$tmp"/Colvia/*.so*; do
  grep -qF "$(basename "$library")" "$tmp/Colvia/content/licences/THIRD-PARTY-NOTICES.txt" || fail "$(basename "$library") has no notice"
done
written="$(find "$tmp/Colvia" -newer "$tmp/started")"
[ -z "$written" ] || fail "the game wrote beside its program: $written"
echo "bundle check passed: $(grep -m1 "Menu shown" "$tmp/game.log"), exit code 0, nothing written beside the program, no ICU, licences and notices in it ($(du -sm "$tmp/Colvia" | cut -f1) MB)"
