#!/bin/sh
# Adds Hue Siege to the desktop's application menu, pointing at this unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"
cp "$here/hue-siege.svg" "$icons/hue-siege.svg"
sed -e "s|^Exec=.*|Exec=\"$here/hue-siege\"|" -e "s|^Icon=.*|Icon=$icons/hue-siege.svg|" \
  "$here/hue-siege.desktop" > "$apps/hue-siege.desktop"
echo "Hue Siege is in the application menu ($apps/hue-siege.desktop)."
