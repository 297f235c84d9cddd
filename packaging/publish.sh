#!/usr/bin/env bash
# Shared by the platform scripts: `. packaging/publish.sh`, then `publish RID` fills $bundle and $version.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/out/release"
icons="$repo/src/Colvia.Desktop/obj/icons"   # rendered by the build from content/app/colvia.svg
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# A release names the store page the rating prompt sends grown-ups to and the game's homepage:
# --rate-url=ADDRESS and --homepage=ADDRESS to the platform script (or COLVIA_RATE_URL, COLVIA_HOMEPAGE).
# Without both it refuses, unless told --development: such a bundle never shows the rating prompt, its
# version reads "<version>-development" and its files are named so.
development=""
for arg in "$@"; do
  case "$arg" in
    --rate-url=*) COLVIA_RATE_URL="${arg#--rate-url=}" ;;
    --homepage=*) COLVIA_HOMEPAGE="${arg#--homepage=}" ;;
    --development) development=1 ;;
  esac
done
export COLVIA_RATE_URL="${COLVIA_RATE_URL:-}" COLVIA_HOMEPAGE="${COLVIA_HOMEPAGE:-}"
if [ -z "$development" ]; then
  for pair in "--rate-url:$COLVIA_RATE_URL" "--homepage:$COLVIA_HOMEPAGE"; do
    case "${pair#*:}" in
      https://?*) ;;
      *) echo "A release needs ${pair%%:*}=https://… (or --development for a bundle that is not one)." >&2; exit 2 ;;
    esac
  done
else
  echo "Development bundle, not for release; without a rate address it never shows the rating prompt." >&2
  # Placeholder shown in the store data of a development bundle only.
  COLVIA_HOMEPAGE="${COLVIA_HOMEPAGE:-https://example.invalid/colvia}"
fi

publish() {
  local rid="$1"
  bundle="$out/$rid/Colvia"
  rm -rf "$bundle"
  # Self-contained, one file, native libraries beside it: the project file sets these for any -r.
  dotnet publish "$repo/src/Colvia.Desktop" -c Release -r "$rid" -o "$bundle" \
    -p:ColviaDevelopmentBuild="${development:+true}" ${COLVIA_PUBLISH_ARGS:-} >&2
  # Native libraries are loaded, never run, and their symbol tables are no use to a player.
  find "$bundle" -maxdepth 1 -name '*.so*' -type f -exec chmod 644 {} +
  if command -v strip >/dev/null 2>&1; then
    find "$bundle" -maxdepth 1 -name '*.so*' -type f -exec strip --strip-unneeded {} +
  else
    echo "No strip here (binutils): the native libraries keep their symbols." >&2
  fi
  # The one place the version is written: Version in src/Colvia.Desktop/Colvia.Desktop.csproj.
  version="$(dotnet msbuild "$repo/src/Colvia.Desktop" -getProperty:Version)"
  [ -z "$development" ] || version="$version-development"
}

# Prints a finished file with its size.
made() { echo "$(du -h "$1" | cut -f1)	$1"; }
