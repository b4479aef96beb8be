#!/usr/bin/env bash
# Installs the two packages on this machine, runs both programs, checks the unit, and removes them:
#   scripts/package-test.sh   (as root; builds the packages with scripts/package.sh when they are missing)
# Not in the default CI run: building the game's package publishes a native build (about a minute or more).
set -uo pipefail
cd "$(dirname "$0")/.."
version=$(grep -o '<Version>[^<]*' Directory.Build.props | head -1 | sed 's/<Version>//')
game="out/packages/nerimo_${version}_amd64.deb"
server="out/packages/nerimo-server_${version}_amd64.deb"
[ -f "$game" ] && [ -f "$server" ] || scripts/package.sh all || exit 1
[ "$(id -u)" -eq 0 ] || { echo "package-test: run as root (dpkg -i)"; exit 2; }
failed=0
check() { local what=$1; shift; if "$@"; then echo "ok: $what"; else echo "FAILED: $what"; failed=1; fi; }

for p in nerimo nerimo-server; do
  dpkg-query -W "$p" >/dev/null 2>&1 && { echo "package-test: $p is installed already; remove it first"; exit 2; }
done
check "dpkg -i both" dpkg -i "$game" "$server"
check "nerimo --version prints $version" sh -c "nerimo --version | grep -q '$version'"
check "nerimo-server --version prints $version" sh -c "nerimo-server --version | grep -qx 'nerimo-server $version'"
check "desktop entry and icon" test -f /usr/share/applications/nerimo.desktop -a -f /usr/share/icons/hicolor/256x256/apps/nerimo.png
check "system user nerimo-server" getent passwd nerimo-server
check "data folder /var/lib/nerimo-server owned by it" sh -c '[ "$(stat -c %U /var/lib/nerimo-server)" = nerimo-server ]'
check "environment file not world-readable" sh -c '[ "$(stat -c %a /etc/nerimo-server/environment)" = 640 ]'
check "systemd-analyze verify" systemd-analyze verify /lib/systemd/system/nerimo-server.service
# The admin commands run as the service's user on its data folder, with its settings.
data=$(mktemp -d); chown nerimo-server "$data"
check "the service starts as its user and answers" sh -c "
  runuser -u nerimo-server -- env NERIMO_SERVER_DATA_DIR=$data /usr/lib/nerimo-server/nerimo-server --urls http://127.0.0.1:5099 >$data/log 2>&1 & pid=\$!
  ok=1; for i in \$(seq 1 100); do /usr/lib/nerimo-server/nerimo-server --health-check http://127.0.0.1:5099/health/ready 2>/dev/null && { ok=0; break; }; sleep 0.2; done
  kill \$pid; wait \$pid; exit \$ok"
check "admin players through /usr/bin/nerimo-server" sh -c "runuser -u nerimo-server -- env NERIMO_SERVER_DATA_DIR=$data nerimo-server admin players | grep -q 'no players'"
rm -rf "$data"

echo "# changed by the host" >>/etc/nerimo-server/environment
check "dpkg -r both" dpkg -r nerimo nerimo-server
check "the programs are gone" sh -c '[ ! -e /usr/bin/nerimo ] && [ ! -e /usr/bin/nerimo-server ] && [ ! -e /usr/lib/nerimo ] && [ ! -e /usr/lib/nerimo-server ]'
check "the host's config is kept after remove" grep -q "changed by the host" /etc/nerimo-server/environment
check "dpkg -P both" dpkg -P nerimo nerimo-server
check "nothing left after purge" sh -c '[ ! -e /etc/nerimo-server ] && [ ! -e /var/lib/nerimo-server ] && [ ! -e /lib/systemd/system/nerimo-server.service ] && [ ! -e /usr/share/applications/nerimo.desktop ] && [ ! -e /usr/share/doc/nerimo ] && [ ! -e /usr/share/doc/nerimo-server ]'
check "the user is gone after purge" sh -c '! getent passwd nerimo-server >/dev/null'
check "dpkg knows neither" sh -c '! dpkg-query -W nerimo >/dev/null 2>&1 && ! dpkg-query -W nerimo-server >/dev/null 2>&1'
[ "$failed" -eq 0 ] && echo "package-test: passed" || echo "package-test: FAILED"
exit "$failed"
