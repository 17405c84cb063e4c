#!/bin/sh
# Puts Knotfall in the desktop's application menu for this user: the icon into the icon theme and a
# menu entry that starts the knotfall beside this script. Run it again after moving the folder;
# remove ~/.local/share/applications/knotfall.desktop to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/knotfall.png" "$data/icons/hicolor/256x256/apps/knotfall.png"
sed -e "s|^Exec=.*|Exec=\"$here/knotfall\"|" -e "s|^Icon=.*|Icon=knotfall|" "$here/knotfall.desktop" > "$data/applications/knotfall.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Knotfall is in the application menu (entry: $data/applications/knotfall.desktop)."
