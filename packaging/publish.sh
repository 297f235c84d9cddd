#!/usr/bin/env bash
# Shared by the platform scripts: `. packaging/publish.sh`, then `publish RID` fills $bundle and $version.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/out/release"
icons="$repo/src/Colvia.Desktop/obj/icons"   # rendered by the build from content/app/colvia.svg
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The store page the rating prompt sends grown-ups to: --rate-url=ADDRESS to the platform script, or
# COLVIA_RATE_URL. The build carries it in the game's assembly; a bundle built without one never shows the prompt.
for arg in "$@"; do
  case "$arg" in
    --rate-url=*) COLVIA_RATE_URL="${arg#--rate-url=}" ;;
  esac
done
export COLVIA_RATE_URL="${COLVIA_RATE_URL:-}"

publish() {
  local rid="$1"
  bundle="$out/$rid/Colvia"
  rm -rf "$bundle"
  if [ -z "$COLVIA_RATE_URL" ]; then
    echo "No rate address given (--rate-url=ADDRESS or COLVIA_RATE_URL): this bundle never shows the rating prompt." >&2
  fi
  # Self-contained, one file, native libraries beside it: the project file sets these for any -r.
  dotnet publish "$repo/src/Colvia.Desktop" -c Release -r "$rid" -o "$bundle" ${COLVIA_PUBLISH_ARGS:-} >&2
  version="$(dotnet msbuild "$repo/src/Colvia.Desktop" -getProperty:Version)"
}

# Prints a finished file with its size.
made() { echo "$(du -h "$1" | cut -f1)	$1"; }
