#!/usr/bin/env bash
# Publishes a self-contained release folder and archive: scripts/publish.sh [RID] (default linux-x64).
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:-linux-x64}"
version=$(grep -o '<Version>[^<]*' Directory.Build.props | head -1 | sed 's/<Version>//')
out="out/nerimo-$version-$rid"
rm -rf "$out"
dotnet publish src/Nerimo -c Release -r "$rid" -o "$out"
case "$rid" in
  win-*) (cd out && rm -f "nerimo-$version-$rid.zip" && zip -qr "nerimo-$version-$rid.zip" "nerimo-$version-$rid") ;;
  *) tar -C out -czf "out/nerimo-$version-$rid.tar.gz" "nerimo-$version-$rid" ;;
esac
echo "published $out"
