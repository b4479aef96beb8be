#!/usr/bin/env bash
# Publishes a self-contained release folder and archive: scripts/publish.sh [RID] (default linux-x64).
# Native code (NativeAOT) when the target is this machine's OS and that build works, ReadyToRun otherwise:
# the native build starts in about 60 % of the time and needs less memory. NERIMO_PUBLISH=r2r forces ReadyToRun.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:-linux-x64}"
version=$(grep -o '<Version>[^<]*' Directory.Build.props | head -1 | sed 's/<Version>//')
out="out/nerimo-$version-$rid"
case "$(uname -s)" in
  Linux) host=linux ;; Darwin) host=osx ;; *) host=win ;;
esac
rm -rf "$out"
kind=r2r
# NativeAOT cannot cross-compile to another OS. A trimming or AOT warning fails the native build (warnings are errors).
if [ "${NERIMO_PUBLISH:-}" != r2r ] && [ "${rid%%-*}" = "$host" ]; then
  if dotnet publish src/Nerimo -c Release -r "$rid" -p:PublishAot=true -p:PublishReadyToRun=false -o "$out" \
     && "$out/nerimo" --version >/dev/null; then
    kind=aot
  else
    echo "publish: the native build failed; publishing ReadyToRun instead" >&2
    rm -rf "$out"
  fi
fi
if [ "$kind" = r2r ]; then dotnet publish src/Nerimo -c Release -r "$rid" -o "$out"; fi
# Symbols of the referenced assemblies are of no use to a player.
rm -f "$out"/*.pdb "$out"/*.dbg
# The sounds are made once here and shipped, so even a player's first start reads them (only when the
# build runs on this machine; otherwise the first start makes them and keeps them in the data folder).
if [ "${rid%%-*}" = "$host" ]; then
  made=$(mktemp -d)
  if "$out/nerimo" --headless --frames 1 --data-dir "$made" >/dev/null && [ -d "$made/cache/sounds" ]; then
    mkdir -p "$out/assets/Sounds" && cp "$made"/cache/sounds/*.pcm "$out/assets/Sounds/"
  else
    echo "publish: the sounds could not be made ahead; a first start will make them" >&2
  fi
  rm -rf "$made"
  # The font sizes the menu's first frame draws, so a first start rasterises them while its window opens
  # (needs a display: DISPLAY, or xvfb-run; without one a first start makes them as it draws them).
  if [ -n "${DISPLAY:-}" ] || command -v xvfb-run >/dev/null; then
    made=$(mktemp -d)
    if [ -n "${DISPLAY:-}" ]; then run=(); else run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
    if "${run[@]}" "$out/nerimo" --frames 1 --data-dir "$made" >/dev/null 2>&1 && [ -f "$made/cache/font-start-sizes.txt" ]; then
      cp "$made/cache/font-start-sizes.txt" "$out/assets/Fonts/"
    else
      echo "publish: the font sizes of the first frame could not be listed; a first start makes them as it draws" >&2
    fi
    rm -rf "$made"
  fi
fi
case "$rid" in
  win-*) (cd out && rm -f "nerimo-$version-$rid.zip" && zip -qr "nerimo-$version-$rid.zip" "nerimo-$version-$rid") ;;
  *) tar -C out -czf "out/nerimo-$version-$rid.tar.gz" "nerimo-$version-$rid" ;;
esac
echo "published $out ($kind)"
