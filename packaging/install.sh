#!/bin/sh
# Adds Nerimo to the desktop's application menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/assets/icon.png" "$icons/nerimo.png"
sed -e "s#^Exec=.*#Exec=\"$here/nerimo\"#" -e "s#^Icon=.*#Icon=$icons/nerimo.png#" "$here/nerimo.desktop" > "$apps/nerimo.desktop"
echo "Nerimo is in your application menu ($apps/nerimo.desktop)."
