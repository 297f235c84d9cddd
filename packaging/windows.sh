#!/usr/bin/env bash
# Windows release: out/release/Colvia-<version>-win-x64.zip, a Colvia folder with Colvia.exe (carrying the icon).
set -euo pipefail
. "$(dirname "$0")/publish.sh"
publish win-x64
zip="$out/Colvia-$version-win-x64.zip"
rm -f "$zip"
(cd "$(dirname "$bundle")" && zip -qr -9 "$zip" Colvia)
made "$zip"
