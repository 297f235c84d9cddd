#!/usr/bin/env bash
# By hand, as root, not in CI: makes a minimal Debian 12 root (debootstrap, from the apt mirror this machine
# uses), installs the .deb there with only the libraries it declares (no ICU among them), and starts the
# game from it, and from the tarball, as an ordinary user on a virtual display to the menu and exit 0.
# Usage: packaging/check-bare-debian.sh [root folder, default /tmp/colvia-bare-debian]   (after packaging/linux.sh)
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
root="${1:-/tmp/colvia-bare-debian}"
deb="$(ls -t "$repo"/out/release/colvia_*_amd64.deb | head -1)"
tarball="$(ls -t "$repo"/out/release/colvia-*-linux-x64.tar.gz | head -1)"
mirror="$(sed -n 's/^URIs: *//p' /etc/apt/sources.list.d/*.sources 2>/dev/null | head -1)"
mirror="${mirror:-http://deb.debian.org/debian}"

[ -x "$root/bin/sh" ] || debootstrap --variant=minbase bookworm "$root" "$mirror"
in_root() { chroot "$root" env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin HOME=/root "$@"; }
mounted=()
cleanup() {
  [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true
  for m in "${mounted[@]}"; do umount "$m" 2>/dev/null || true; done
}
trap cleanup EXIT
for m in proc dev; do mount --bind "/$m" "$root/$m"; mounted=("$root/$m" "${mounted[@]}"); done

cp "$deb" "$root/tmp/colvia.deb"
cp "$tarball" "$root/tmp/colvia.tar.gz"
in_root apt-get update -qq
in_root apt-get install -y -qq --no-install-recommends /tmp/colvia.deb >/dev/null
# Debian 12's Mesa brings ICU along (libgl1-mesa-dri, libllvm15, libxml2, libicu72): the runs below show
# with the loader's own record that the game itself never opens it, only Mesa's libxml2 does.
in_root dpkg-query -W -f '${Package} ' 'libicu*' 2>/dev/null | sed 's/^/ICU in the root, from Mesa: /'; echo
in_root sh -c 'id player >/dev/null 2>&1 || useradd -m player'
in_root su player -c 'rm -rf ~/colvia-* ~/.local && tar -C ~ -xzf /tmp/colvia.tar.gz'

# The X server runs outside; the game reaches it through its abstract socket.
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp 3>"$root/tmp/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$root/tmp/display" ] && break; sleep 0.1; done
display=":$(cat "$root/tmp/display")"

run() {
  local name="$1" program="$2" log="/tmp/$1.log" status=0 start end
  start=$(date +%s.%N)
  in_root su player -c "DISPLAY=$display LD_DEBUG=files LD_DEBUG_OUTPUT=$log.ld timeout 120 $program --exit-after-frames 600 </dev/null >$log 2>&1" || status=$?
  end=$(date +%s.%N)
  if [ "$status" -ne 0 ] || ! grep -q "Menu shown" "$root$log"; then
    cat "$root$log" >&2; echo "bare Debian 12: $name failed (exit $status)" >&2; exit 1
  fi
  # A runtime that wants ICU looks for it itself: "file=libicuuc.so.NN; dynamically loaded by …".
  if cat "$root$log".ld.* | grep 'file=libicu.*dynamically loaded' | grep -q .; then
    cat "$root$log".ld.* | grep 'file=libicu' >&2; echo "bare Debian 12: $name opened ICU itself" >&2; exit 1
  fi
  echo "bare Debian 12: $name opened no ICU of its own (ICU comes in only as $(cat "$root$log".ld.* | grep -o 'needed by [^ ]*libxml2[^ ]*' | head -1))"
  rm -f "$root$log".ld.*
  echo "bare Debian 12: $name reached the menu and closed with 0 ($(grep -m1 "Menu shown" "$root$log")); run $(printf '%.1f' "$(echo "$end - $start" | bc 2>/dev/null || echo 0)") s"
}
run deb /opt/colvia/Colvia
run tarball "\$HOME/$(basename "$tarball" .tar.gz)/program/Colvia"
