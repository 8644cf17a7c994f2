#!/usr/bin/env bash
# Installs this Crumbwick build for the current user: the program in ~/.local/bin, the icon and the
# menu entry in ~/.local/share. Run it from the unpacked folder. Remove with: install.sh --remove
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
bin="$HOME/.local/bin"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
lib="${XDG_DATA_HOME:-$HOME/.local/share}/crumbwick-app"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$bin/Crumbwick" "$apps/crumbwick.desktop" "$icons/crumbwick.png"
  rm -rf "$lib"
  # The window library the program unpacked for itself.
  rm -rf "${XDG_CACHE_HOME:-$HOME/.cache}/crumbwick"
  echo "Crumbwick removed (your progress in ~/.local/share/crumbwick stays)."
  exit 0
fi

mkdir -p "$bin" "$apps" "$icons" "$lib"
cp "$here/Crumbwick" "$lib/Crumbwick"
[ -f "$here/DejaVuSans-Bold.ttf" ] && cp "$here/DejaVuSans-Bold.ttf" "$here/DejaVuSans-Bold.LICENSE.txt" "$lib/" 2>/dev/null || true
ln -sf "$lib/Crumbwick" "$bin/Crumbwick"
cp "$here/crumbwick.png" "$icons/crumbwick.png"
sed "s|^Exec=.*|Exec=$lib/Crumbwick|" "$here/crumbwick.desktop" > "$apps/crumbwick.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Crumbwick installed: start it from the menu, or run $bin/Crumbwick"
