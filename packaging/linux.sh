#!/usr/bin/env bash
# Linux release: out/release/colvia_<version>_amd64.deb and out/release/colvia-<version>-linux-x64.tar.gz
set -euo pipefail
. "$(dirname "$0")/publish.sh"
publish linux-x64
here="$repo/packaging/linux"
date="$(git -C "$repo" log -1 --format=%cs 2>/dev/null || date -u +%F)"
# The notes of this version (a development bundle takes those of the version it is built from).
notes="$(sed -n "s/^${version%-development} | //p" "$repo/packaging/release-notes.txt")"
[ -n "$notes" ] || { echo "packaging/release-notes.txt has no line for ${version%-development}" >&2; exit 1; }
fill() { sed -e "s|@VERSION@|$version|g" -e "s|@NOTES@|$notes|g" -e "s|@DATE@|$date|g" -e "s|@HOMEPAGE@|$COLVIA_HOMEPAGE|g" -e "s|@EXEC@|$2|g" "$here/$1"; }
# Debian's package version: a development bundle sorts before the release of the same number.
debversion="${version/-development/~development}"
maintainer="${COLVIA_MAINTAINER:-Colvia developers <developers@colvia.org>}"

# The least versions of the system libraries the bundle links against, read from its own binaries by
# dpkg-shlibdeps (glibc, libstdc++ and libgcc symbol versions). SDL loads X11, GL and sound by name at run
# time, and .NET loads OpenSSL (for its hashes) the same way; the control file names those.
shlibs() {
  local work; work="$(mktemp -d)"
  mkdir "$work/debian"
  printf 'Source: colvia\n\nPackage: colvia\nArchitecture: amd64\n' > "$work/debian/control"
  local elves=()
  while IFS= read -r f; do
    if [ "$(head -c4 "$f" | od -An -c | tr -d ' ')" = "177ELF" ]; then elves+=("$f"); fi
  done < <(find "$bundle" -type f)
  (cd "$work" && dpkg-shlibdeps -O --ignore-missing-info -l"$bundle" "${elves[@]}" 2>/dev/null) | sed -n 's/^shlibs:Depends=//p'
  rm -rf "$work"
}

# Desktop entry, AppStream data and icons, laid out under a prefix ($1) as a system or a user keeps them.
desktop_files() {
  local share="$1" exec="$2"
  install -d "$share/applications" "$share/metainfo"
  fill org.colvia.Colvia.desktop "$exec" > "$share/applications/org.colvia.Colvia.desktop"
  fill org.colvia.Colvia.metainfo.xml "" > "$share/metainfo/org.colvia.Colvia.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    install -D -m 644 "$icons/colvia-$size.png" "$share/icons/hicolor/${size}x$size/apps/org.colvia.Colvia.png"
  done
  install -D -m 644 "$repo/content/app/colvia.svg" "$share/icons/hicolor/scalable/apps/org.colvia.Colvia.svg"
}

# The .deb: the bundle under /opt/colvia, a colvia command, the desktop files under /usr/share.
# Icon caches and the desktop database are refreshed by dpkg's triggers, so no maintainer scripts.
root="$out/deb/colvia_${debversion}_amd64"
rm -rf "$root"
install -d "$root/opt" "$root/usr/bin" "$root/DEBIAN" "$root/usr/share/doc/colvia"
cp -a "$bundle" "$root/opt/colvia"
ln -s /opt/colvia/Colvia "$root/usr/bin/colvia"
desktop_files "$root/usr/share" /opt/colvia/Colvia
# Debian's copyright file: the game's licence and each bundled component with its licence; their full
# texts are in the notices the bundle carries.
{
  echo "Colvia $version"
  echo
  cat "$bundle/content/licences/LICENSE.txt"
  echo
  echo "The bundle in /opt/colvia also holds the components below. Their licence texts, in full, are in"
  echo "/opt/colvia/content/licences/THIRD-PARTY-NOTICES.txt; the LGPL is also in /usr/share/common-licenses/LGPL-2."
  echo
  sed -n -e 's/^Package: /  /p' -e 's/^Licence: /    licence: /p' "$bundle/content/licences/THIRD-PARTY-NOTICES.txt"
} > "$root/usr/share/doc/colvia/copyright"
install -D -m 644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/colvia"
install -D -m 644 "$here/colvia.6" "$root/usr/share/man/man6/colvia.6"
gzip -9n "$root/usr/share/man/man6/colvia.6"
printf 'colvia (%s) stable; urgency=medium\n\n%s\n\n -- %s  %s\n' "$debversion" "$(fold -s -w 72 <<<"$notes" | sed -e 's/ *$//' -e '1s/^/  * /' -e '2,$s/^/    /')" "$maintainer" \
  "$(date -u -R -d "$date 12:00")" | gzip -9n > "$root/usr/share/doc/colvia/changelog.gz"
size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
depends="$(shlibs)"
[ -n "$depends" ] || { echo "dpkg-shlibdeps found no library versions in the bundle" >&2; exit 1; }
sed -e "s|@VERSION@|$debversion|" -e "s|@SIZE@|$size|" -e "s|@SHLIBS@|$depends|" -e "s|@MAINTAINER@|$maintainer|" \
  -e "s|@HOMEPAGE@|$COLVIA_HOMEPAGE|" "$here/control" > "$root/DEBIAN/control"
chmod -R u+rwX,go+rX,go-w "$root"
deb="$out/colvia_${debversion}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
made "$deb"

# The tarball: the bundle, the desktop files and install.sh, which puts them in the user's XDG folders.
name="colvia-$version-linux-x64"
tree="$out/tar/$name"
rm -rf "$tree"
install -d "$tree"
cp -a "$bundle" "$tree/program"
desktop_files "$tree/share" @EXEC@
install -m 755 "$here/install.sh" "$tree/install.sh"
tarball="$out/$name.tar.gz"
tar -C "$out/tar" --owner=0 --group=0 -czf "$tarball" "$name"
made "$tarball"

# The Flatpak manifest (packaging/flatpak) builds from this tarball under a name that stays.
ln -sfn "$name.tar.gz" "$out/colvia-linux-x64.tar.gz"
