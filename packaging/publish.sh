#!/usr/bin/env bash
# Shared by the platform scripts: `. packaging/publish.sh`, then `publish RID` fills $bundle and $version.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/out/release"
icons="$repo/src/Colvia.Desktop/obj/icons"   # rendered by the build from content/app/colvia.svg
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

publish() {
  local rid="$1"
  bundle="$out/$rid/Colvia"
  rm -rf "$bundle"
  # Self-contained, one file, native libraries beside it: the project file sets these for any -r.
  dotnet publish "$repo/src/Colvia.Desktop" -c Release -r "$rid" -o "$bundle" ${COLVIA_PUBLISH_ARGS:-} >&2
  version="$(dotnet msbuild "$repo/src/Colvia.Desktop" -getProperty:Version)"
}

# Prints a finished file with its size.
made() { echo "$(du -h "$1" | cut -f1)	$1"; }
