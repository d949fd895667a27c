#!/bin/sh
# Installs Tessera for this user, without root: the program under ~/.local/lib/tessera, the `tessera` command in
# ~/.local/bin, a menu entry and the icons under ~/.local/share. Run again to update (the save is not touched).
# ~/.local/lib/tessera/uninstall.sh takes it away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/tessera"
bin="$HOME/.local/bin"

mkdir -p "$HOME/.local/lib" "$bin" "$data/applications" "$data/icons"
# A new copy beside the old, then swapped in: an update stopped halfway leaves the old program working.
rm -rf "$lib.new"
cp -R "$here/lib" "$lib.new"
cp "$here/uninstall.sh" "$lib.new/uninstall.sh"
rm -rf "$lib.old"
[ -e "$lib" ] && mv "$lib" "$lib.old"
mv "$lib.new" "$lib"
rm -rf "$lib.old"

ln -sfn "$lib/Tessera.Desktop" "$bin/tessera"
# The menu starts the program by its full path: ~/.local/bin is not on every session's PATH.
sed "s:^Exec=.*:Exec=$lib/Tessera.Desktop:" "$here/share/applications/tessera.desktop" >"$data/applications/tessera.desktop"
cp -R "$here/share/icons/hicolor" "$data/icons/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Tessera is installed: start it from the menu (Games) or with: tessera"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH: add it, or start $bin/tessera)" ;;
esac
echo "To remove it: $lib/uninstall.sh (add --purge to remove your save as well)"
