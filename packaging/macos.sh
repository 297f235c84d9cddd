#!/usr/bin/env bash
# macOS release: out/release/Colvia-<version>-osx-<arm64|x64>.zip holding Colvia.app.
# Usage: macos.sh [arm64|x64] [--rate-url=ADDRESS]
set -euo pipefail
arch=arm64
for a in "$@"; do case "$a" in --rate-url=*) ;; *) arch="$a" ;; esac; done
case "$arch" in arm64|x64) ;; *) echo "usage: $0 [arm64|x64] [--rate-url=ADDRESS]" >&2; exit 2 ;; esac
. "$(dirname "$0")/publish.sh"
publish "osx-$arch"
app="$out/osx-$arch/Colvia.app"
rm -rf "$app"
install -d "$app/Contents/Resources"
# The program, its libraries and its content folder stay together in MacOS/, as the game looks beside itself.
cp -a "$bundle" "$app/Contents/MacOS"
install -m 644 "$icons/colvia.icns" "$app/Contents/Resources/colvia.icns"
sed -e "s|@VERSION@|$version|g" "$repo/packaging/macos/Info.plist" > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
zip="$out/Colvia-$version-osx-$arch.zip"
rm -f "$zip"
(cd "$(dirname "$app")" && zip -qry -9 "$zip" Colvia.app)
made "$zip"
