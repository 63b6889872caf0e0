#!/bin/sh
# Adds Flagflow to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/flagflow.png" "$icons/flagflow.png"
sed -e "s|^Exec=.*|Exec=\"$here/Flagflow\"|" -e "s|^Icon=.*|Icon=$icons/flagflow.png|" "$here/flagflow.desktop" > "$apps/flagflow.desktop"
echo "Flagflow is in your application menu ($apps/flagflow.desktop)."
