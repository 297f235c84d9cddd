#!/usr/bin/env bash
# Linux release: out/release/colvia_<version>_amd64.deb and out/release/colvia-<version>-linux-x64.tar.gz
set -euo pipefail
. "$(dirname "$0")/publish.sh"
publish linux-x64
here="$repo/packaging/linux"
date="$(git -C "$repo" log -1 --format=%cs 2>/dev/null || date -u +%F)"
fill() { sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" -e "s|@EXEC@|$2|g" "$here/$1"; }

# Desktop entry, AppStream data and icons, laid out under a prefix ($1) as a system or a user keeps them.
desktop_files() {
  local share="$1" exec="$2"
  install -d "$share/applications" "$share/metainfo"
  fill org.colvia.Colvia.desktop "$exec" > "$share/applications/org.colvia.Colvia.desktop"
  fill org.colvia.Colvia.metainfo.xml "" > "$share/metainfo/org.colvia.Colvia.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    install -D -m 644 "$icons/colvia-$size.png" "$share/icons/hicolor/${size}x$size/apps/colvia.png"
  done
  install -D -m 644 "$repo/content/app/colvia.svg" "$share/icons/hicolor/scalable/apps/colvia.svg"
}

# The .deb: the bundle under /opt/colvia, a colvia command, the desktop files under /usr/share.
# Icon caches and the desktop database are refreshed by dpkg's triggers, so no maintainer scripts.
root="$out/deb/colvia_${version}_amd64"
rm -rf "$root"
install -d "$root/opt" "$root/usr/bin" "$root/DEBIAN"
cp -a "$bundle" "$root/opt/colvia"
ln -s /opt/colvia/Colvia "$root/usr/bin/colvia"
desktop_files "$root/usr/share" /opt/colvia/Colvia
size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
sed -e "s|@VERSION@|$version|" -e "s|@SIZE@|$size|" "$here/control" > "$root/DEBIAN/control"
chmod -R u+rwX,go+rX,go-w "$root"
deb="$out/colvia_${version}_amd64.deb"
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
