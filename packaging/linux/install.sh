#!/bin/sh
# Installs Colvia for the current user, in the XDG folders; `./install.sh --uninstall` takes it away again.
# Saved paintings and settings (the data and config folders) are never touched by either.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
program="$data/colvia-app"
bin="$HOME/.local/bin"
icons="16x16 24x24 32x32 48x48 64x64 128x128 256x256 512x512 scalable"

remove() {
  rm -rf "$program"
  rm -f "$bin/colvia" "$data/applications/org.colvia.Colvia.desktop" "$data/metainfo/org.colvia.Colvia.metainfo.xml"
  for size in $icons; do
    rm -f "$data/icons/hicolor/$size/apps/org.colvia.Colvia.png" "$data/icons/hicolor/$size/apps/org.colvia.Colvia.svg"
    rm -f "$data/icons/hicolor/$size/apps/colvia.png" "$data/icons/hicolor/$size/apps/colvia.svg"   # older installs
  done
}

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" || true
  fi
}

if [ "${1:-}" = "--uninstall" ]; then
  remove
  refresh
  echo "Colvia removed. Saved paintings stay in $data/colvia."
  exit 0
fi

remove
mkdir -p "$data" "$bin"
cp -R "$here/program" "$program.new"
mv "$program.new" "$program"
ln -s "$program/Colvia" "$bin/colvia"
cp -R "$here/share/icons" "$here/share/metainfo" "$data/"
mkdir -p "$data/applications"
# The desktop entry's Exec key is quoted: a backslash becomes four, '"', '`' and '$' get two before them.
exec_path="$(printf '%s' "$program/Colvia" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')"
while IFS= read -r line; do
  case "$line" in
    Exec=@EXEC@) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/org.colvia.Colvia.desktop" > "$data/applications/org.colvia.Colvia.desktop"
refresh
echo "Colvia installed in $program; start it from the menu or with $bin/colvia."
