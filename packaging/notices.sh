#!/usr/bin/env bash
# Writes licences/THIRD-PARTY-NOTICES.txt: every package the program is built from (read from the restore's
# own list, src/Colvia.Desktop/obj/project.assets.json), each with its licence texts, as licences/components.txt
# says. Fails when a package has no line there or a text is missing. `--check` compares instead of writing.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
assets="$repo/src/Colvia.Desktop/obj/project.assets.json"
components="$repo/licences/components.txt"
target="$repo/licences/THIRD-PARTY-NOTICES.txt"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

[ -f "$assets" ] || dotnet restore "$repo/src/Colvia.Desktop" >&2
runtime="$(dotnet msbuild "$repo/src/Colvia.Desktop" -getProperty:BundledNETCoreAppPackageVersion)"
# "Name/1.2.3": { "type": "package" ... in the libraries section, one a line.
listed="$(grep -oE '^    "[A-Za-z0-9._-]+/[0-9][^"]*": \{' "$assets" | sed -e 's/^ *"//' -e 's/": {$//' | sort -u -f)"
listed="$(printf '%s\n' "$listed" | grep -v '^Colvia\.' || true)
Microsoft.NETCore.App.Runtime/$runtime"

row() { grep -i -m1 "^$1 |" "$components" || true; }
trim() { sed -e 's/^ *//' -e 's/ *$//'; }

write() {
  echo "Colvia is built from the components below; each is given with its licence. The game's own licence"
  echo "is in LICENSE.txt beside this file. OpenAL Soft is a separate library in the bundle: it may be"
  echo "replaced by another build of it."
  echo
  local missing=0 seen=""
  while IFS=/ read -r name version; do
    local line; line="$(row "$name")"
    if [ -z "$line" ]; then echo "notices: $name has no line in licences/components.txt" >&2; missing=1; continue; fi
    local component licence texts
    component="$(cut -d'|' -f2 <<<"$line" | trim)"; licence="$(cut -d'|' -f3 <<<"$line" | trim)"
    texts="$(cut -d'|' -f4 <<<"$line" | trim)"
    [ "$licence" = "-" ] && continue
    local dir="$packages/${name,,}/$version"
    [ "$name" = Microsoft.NETCore.App.Runtime ] && dir="$packages/microsoft.netcore.app.runtime.linux-x64/$version"
    local copyright; copyright="$(grep -o '<copyright>[^<]*' "$dir/"*.nuspec 2>/dev/null | sed 's/<copyright>//' || true)"
    [ -n "$copyright" ] || copyright="Copyright (c) the $component authors"
    echo "================================================================================"
    echo "$component"
    echo "Package: $name $version"
    echo "Licence: $licence"
    echo "================================================================================"
    for text in $texts; do
      local file
      case "$text" in
        pkg:*) file="$dir/${text#pkg:}" ;;
        common:*) file="/usr/share/common-licenses/${text#common:}" ;;
        text:*) file="$repo/licences/texts/${text#text:}.txt"; echo; echo "$copyright" ;;
      esac
      if [ ! -f "$file" ]; then echo "notices: $file (for $name) is missing" >&2; missing=1; continue; fi
      # A long text several packages share is written once.
      local sum; sum="$(sha256sum "$file" | cut -c1-16)"
      echo
      if [ "$(wc -c <"$file")" -gt 4000 ] && grep -q "$sum" <<<"$seen"; then
        echo "(The same text as given above for $(grep "$sum" <<<"$seen" | head -1 | cut -d' ' -f2 | head -1).)"
      else
        sed -e 's/\r$//' -e 's/[[:space:]]*$//' "$file"
        seen="$seen$sum $name ${text#*:}"$'\n'
      fi
    done
    echo
  done <<<"$listed"
  return "$missing"
}

if [ "${1:-}" = "--check" ]; then
  fresh="$(mktemp)"; trap 'rm -f "$fresh"' EXIT
  write >"$fresh"
  cmp -s "$fresh" "$target" || { diff "$target" "$fresh" | head -20 >&2; echo "licences/THIRD-PARTY-NOTICES.txt is out of date: run packaging/notices.sh" >&2; exit 1; }
  echo "notices are up to date: $(grep -c '^Package: ' "$target") components"
else
  write >"$target.new" && mv "$target.new" "$target"
  echo "wrote $target: $(grep -c '^Package: ' "$target") components, $(wc -c <"$target") bytes"
fi
