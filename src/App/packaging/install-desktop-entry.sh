#!/bin/sh
# Adds Beltworks to the desktop's application menu for this user: writes the .desktop file next to
# this script into ~/.local/share/applications with the absolute path of this folder, and the icon
# into the user's icon theme. Run it again after moving the folder; remove the two files to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/beltworks.png" "$icons/beltworks.png"
sed -e "s|^Exec=.*|Exec=\"$here/Beltworks\"|" -e "s|^Icon=.*|Icon=$icons/beltworks.png|" \
    "$here/beltworks.desktop" > "$apps/beltworks.desktop"
chmod +x "$here/Beltworks"
echo "Beltworks added to the application menu ($apps/beltworks.desktop)"
