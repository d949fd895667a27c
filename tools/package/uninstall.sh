#!/bin/sh
# Removes the per-user install of Tessera (what install.sh put under ~/.local). The save and settings stay unless
# --purge is given: then the data folder (save, log, settings), the cache (painted tiles) and the reminders the game
# has set are removed too, each named as it goes.
set -eu
purge=false
for arg in "$@"; do
  case "$arg" in
    --purge) purge=true ;;
    -h|--help) sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//'; echo "usage: uninstall.sh [--purge]"; exit 0 ;;
    *) echo "uninstall.sh: unknown option $arg (usage: uninstall.sh [--purge])" >&2; exit 2 ;;
  esac
done
data="${XDG_DATA_HOME:-$HOME/.local/share}"
cache="${XDG_CACHE_HOME:-$HOME/.cache}"
lib="$HOME/.local/lib/tessera"
bin="$HOME/.local/bin/tessera"

if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/Tessera.Desktop" ]; then
  rm -f "$bin"
fi
rm -f "$data/applications/tessera.desktop"
for icon in "$data"/icons/hicolor/*/apps/tessera.png; do
  rm -f "$icon"
  rmdir "${icon%/*}" "${icon%/apps/*}" 2>/dev/null || true
done
rm -rf "$lib" "$lib.new" "$lib.old"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Tessera is removed."

if [ "$purge" = true ]; then
  # The reminders are timers of the user's service manager, named after the game.
  if command -v systemctl >/dev/null 2>&1 && systemctl --user list-units --all --plain --no-legend 'tessera-reminder-*' >/dev/null 2>&1; then
    systemctl --user stop 'tessera-reminder-*' 2>/dev/null || true
    echo "removed: the reminders (tessera-reminder-* timers)"
  fi
  for folder in "$data/tessera" "$cache/tessera"; do
    if [ -e "$folder" ]; then
      rm -rf "$folder"
      echo "removed: $folder"
    fi
  done
else
  echo "Your save is kept in $data/tessera (uninstall.sh --purge removes it)."
fi
