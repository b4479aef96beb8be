#!/usr/bin/env bash
# Debian packages: scripts/package.sh [server|game|all] (default all), into out/packages/.
#   nerimo-server_<version>_amd64.deb  the service (self-contained) in /usr/lib/nerimo-server, /usr/bin/nerimo-server,
#                                      a system user, a hardened systemd unit, /etc/nerimo-server (kept on upgrade),
#                                      data in /var/lib/nerimo-server
#   nerimo_<version>_amd64.deb         the game from scripts/publish.sh (run when its folder is missing) in /usr/lib/nerimo,
#                                      /usr/bin/nerimo, the desktop entry and the icon
set -euo pipefail
cd "$(dirname "$0")/.."
what="${1:-all}"
version=$(grep -o '<Version>[^<]*' Directory.Build.props | head -1 | sed 's/<Version>//')
dest=out/packages
mkdir -p "$dest"
stage_root=$(mktemp -d)
trap 'rm -rf "$stage_root"' EXIT

build_deb() { # stage name
  dpkg-deb --root-owner-group -Zxz --build "$1" "$dest/$2_${version}_amd64.deb" >/dev/null
  echo "package: $dest/$2_${version}_amd64.deb"
}

server() {
  local s="$stage_root/server"
  mkdir -p "$s/DEBIAN" "$s/usr/bin" "$s/lib/systemd/system" "$s/etc/nerimo-server" "$s/usr/share/doc/nerimo-server"
  dotnet publish src/Nerimo.Server -c Release -r linux-x64 --self-contained -o "$s/usr/lib/nerimo-server" -v quiet -nologo >/dev/null
  rm -f "$s"/usr/lib/nerimo-server/*.pdb "$s"/usr/lib/nerimo-server/*.dbg
  install -m 0755 packaging/nerimo-server/nerimo-server.sh "$s/usr/bin/nerimo-server"
  install -m 0644 packaging/nerimo-server/nerimo-server.service "$s/lib/systemd/system/"
  install -m 0640 packaging/nerimo-server/environment "$s/etc/nerimo-server/"
  install -m 0644 README.md LICENSE "$s/usr/share/doc/nerimo-server/"
  for f in postinst prerm postrm; do install -m 0755 "packaging/nerimo-server/$f" "$s/DEBIAN/"; done
  printf '/etc/nerimo-server/environment\n' >"$s/DEBIAN/conffiles"
  cat >"$s/DEBIAN/control" <<CONTROL
Package: nerimo-server
Version: $version
Architecture: amd64
Maintainer: Nerimo <nerimo@localhost>
Section: games
Priority: optional
Depends: adduser, libc6, libgcc-s1, libstdc++6, libssl3
Installed-Size: $(du -sk "$s" | cut -f1)
Description: game service for Nerimo: leaderboards, achievements, a public board page
 Hosts the online leaderboards and achievements of the game Nerimo for a class, a club or friends,
 on SQLite or PostgreSQL, with admin commands for moderation and backups, and Prometheus metrics.
CONTROL
  build_deb "$s" nerimo-server
}

game() {
  local folder="out/nerimo-$version-linux-x64"
  [ -x "$folder/nerimo" ] || scripts/publish.sh linux-x64
  local s="$stage_root/game"
  mkdir -p "$s/DEBIAN" "$s/usr/lib" "$s/usr/bin" "$s/usr/share/applications" "$s/usr/share/icons/hicolor/256x256/apps" "$s/usr/share/doc/nerimo"
  cp -a "$folder" "$s/usr/lib/nerimo"
  # The unpack-anywhere installer has no place in a package: the package puts the entry and icon in place itself.
  rm -f "$s/usr/lib/nerimo/install.sh" "$s/usr/lib/nerimo/nerimo.desktop"
  mv "$s/usr/lib/nerimo/LICENSE" "$s/usr/share/doc/nerimo/"
  ln -s ../lib/nerimo/nerimo "$s/usr/bin/nerimo"
  install -m 0644 packaging/nerimo.desktop "$s/usr/share/applications/nerimo.desktop"
  install -m 0644 assets/icon.png "$s/usr/share/icons/hicolor/256x256/apps/nerimo.png"
  cat >"$s/DEBIAN/control" <<CONTROL
Package: nerimo
Version: $version
Architecture: amd64
Maintainer: Nerimo <nerimo@localhost>
Section: games
Priority: optional
Depends: libc6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2
Installed-Size: $(du -sk "$s" | cut -f1)
Description: casual game: tap the plastic out of the sea, then a short ocean quiz
 Waste drifts across a curved sea for 120 seconds; tap it out and spare the fish. A short quiz about
 the ocean follows, then the results with stars and leaderboards.
CONTROL
  build_deb "$s" nerimo
}

case "$what" in
  server) server ;;
  game) game ;;
  all) server; game ;;
  *) echo "usage: scripts/package.sh [server|game|all]" >&2; exit 2 ;;
esac
