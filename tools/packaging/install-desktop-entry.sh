#!/bin/sh
# Puts Knotfall in the desktop's application menu for this user: the icon into the icon theme, a
# link to the knotfall beside this script, and a menu entry that starts it through that link. The
# entry names the link, not this folder, so any folder name will do (spaces, quotes, &, %, $ ...:
# some desktops cannot start a program whose path holds a %). Run it again after moving the folder;
# remove ~/.local/share/applications/knotfall.desktop (and ~/.local/share/knotfall) to take it away.
set -eu
here=$(cd -- "$(dirname -- "$0")" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in
    /*) ;;
    *) data=$HOME/.local/share ;; # a relative XDG_DATA_HOME is to be ignored
esac
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/knotfall"
cp "$here/knotfall.png" "$data/icons/hicolor/256x256/apps/knotfall.png"
ln -sfn "$here/knotfall" "$data/knotfall/knotfall"

# Exec holds the link's path as one quoted argument: inside the quotes \ " ` $ take a backslash, the
# file's own escaping then doubles every backslash, and % is written %%.
quoted=$(printf '%s' "$data/knotfall/knotfall" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
entry="$data/applications/knotfall.desktop"
EXEC="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC"]; next } /^Icon=/ { print "Icon=knotfall"; next } { print }' \
    "$here/knotfall.desktop" > "$entry.tmp"
mv -f "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Knotfall is in the application menu (entry: $entry)."
