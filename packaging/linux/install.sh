#!/bin/sh
# Puts Carreau in the desktop's menu for this user: the command `carreau` in ~/.local/bin, the icon and the menu
# entry under ~/.local/share. The game stays in this folder; run ./install.sh again after moving it.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
ln -sf "$here/Carreau" "$HOME/.local/bin/carreau"
cp "$here/carreau.png" "$data/icons/hicolor/256x256/apps/carreau.png"
# The menu entry names the program by its full path, so it starts even where ~/.local/bin is not on the PATH.
sed "s|^Exec=carreau$|Exec=\"$here/Carreau\"|" "$here/carreau.desktop" > "$data/applications/carreau.desktop"
echo "Carreau is in the menu (Games); from a terminal: carreau (with ~/.local/bin on the PATH) or $here/Carreau"
