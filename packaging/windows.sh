#!/usr/bin/env bash
# Windows release: out/release/Colvia-<version>-win-x64.zip, a Colvia folder with Colvia.exe (carrying the icon).
set -euo pipefail
. "$(dirname "$0")/publish.sh"
publish win-x64
# The version information comes from the program's assembly, which names itself Colvia.dll; Explorer shows
# the original file name, so the program's own copy (the first, in its resources) says Colvia.exe. Same length,
# changed in place.
LC_ALL=C perl -0777 -pi -e 's/(O\0r\0i\0g\0i\0n\0a\0l\0F\0i\0l\0e\0n\0a\0m\0e\0(?:\0\0)+C\0o\0l\0v\0i\0a\0\.\0)d\0l\0l\0/$1e\0x\0e\0/' "$bundle/Colvia.exe"
zip="$out/Colvia-$version-win-x64.zip"
rm -f "$zip"
(cd "$(dirname "$bundle")" && zip -qr -9 "$zip" Colvia)
made "$zip"
