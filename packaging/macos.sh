#!/usr/bin/env bash
# macOS release: out/release/Colvia-<version>-osx-<arm64|x64>.zip holding Colvia.app.
# Usage: macos.sh [arm64|x64] --rate-url=ADDRESS --homepage=ADDRESS (or --development)
set -euo pipefail
arch=arm64
for a in "$@"; do case "$a" in --*) ;; *) arch="$a" ;; esac; done
case "$arch" in arm64|x64) ;; *) echo "usage: $0 [arm64|x64] --rate-url=ADDRESS --homepage=ADDRESS | --development" >&2; exit 2 ;; esac
. "$(dirname "$0")/publish.sh"
publish "osx-$arch"
app="$out/osx-$arch/Colvia.app"
rm -rf "$app"
install -d "$app/Contents/Resources"
# Code only in MacOS/ (the program and its libraries); the content folder, with the licences, in Resources/,
# where the game looks when there is none beside it.
cp -a "$bundle" "$app/Contents/MacOS"
mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
install -m 644 "$icons/colvia.icns" "$app/Contents/Resources/colvia.icns"
sed -e "s|@VERSION@|$version|g" "$repo/packaging/macos/Info.plist" > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
# Apple's tools seal a bundle ad hoc (binding Info.plist and every resource to the program); none does so on
# Linux, so the sealing is done on a Mac before the zip goes out (README, "Release"):
#   codesign --force --deep --sign - --identifier org.colvia.Colvia Colvia.app
zip="$out/Colvia-$version-osx-$arch.zip"
rm -f "$zip"
(cd "$(dirname "$app")" && zip -qry -9 "$zip" Colvia.app)
made "$zip"
