#!/usr/bin/env bash
# Installs this Crumbwick build for the current user: the program in ~/.local/bin, the icons and the
# menu entry in the user's data folder ($XDG_DATA_HOME, usually ~/.local/share), and the shared cake's file
# type (application/x-crumbwick-cake, *.cake, with its icon) opened by the game on a double-click. Run it
# from the unpacked folder. Remove with: install.sh --remove
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

case "${HOME:-}" in
  /*) ;;
  *) echo "install.sh: HOME is not an absolute path; nothing installed." >&2; exit 1 ;;
esac

# The XDG base folders: a relative value is not valid and is ignored, as the XDG rules say.
case "${XDG_DATA_HOME:-}" in
  /*) data="$XDG_DATA_HOME" ;;
  *) data="$HOME/.local/share" ;;
esac
case "${XDG_CACHE_HOME:-}" in
  /*) cache="$XDG_CACHE_HOME" ;;
  *) cache="$HOME/.cache" ;;
esac

bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
lib="$data/crumbwick-app"
mime="$data/mime"
cake_type="application/x-crumbwick-cake"
cake_icon="application-x-crumbwick-cake"
sizes="16 22 24 32 48 64 128 256"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$bin/Crumbwick" "$apps/crumbwick.desktop"
  for size in $sizes; do
    rm -f "$icons/${size}x${size}/apps/crumbwick.png" "$icons/${size}x${size}/mimetypes/$cake_icon.png"
  done
  rm -f "$mime/packages/crumbwick-cake.xml"
  command -v update-mime-database >/dev/null 2>&1 && update-mime-database "$mime" 2>/dev/null || true
  rm -rf "$lib"
  # The window library the program unpacked for itself.
  rm -rf "$cache/crumbwick"
  echo "Crumbwick removed (your progress in $data/crumbwick stays)."
  exit 0
fi

case "$lib" in
  *$'\n'*) echo "install.sh: the install folder's name holds a line break; nothing installed." >&2; exit 1 ;;
esac

mkdir -p "$bin" "$apps" "$lib"
cp "$here/Crumbwick" "$lib/Crumbwick"
[ -f "$here/DejaVuSans-Bold.ttf" ] && cp "$here/DejaVuSans-Bold.ttf" "$here/DejaVuSans-Bold.LICENSE.txt" "$lib/" 2>/dev/null || true
ln -sfn "$lib/Crumbwick" "$bin/Crumbwick"
for size in $sizes; do
  icon="$here/icons/hicolor/${size}x${size}/apps/crumbwick.png"
  if [ -f "$icon" ]; then
    mkdir -p "$icons/${size}x${size}/apps" "$icons/${size}x${size}/mimetypes"
    cp "$icon" "$icons/${size}x${size}/apps/crumbwick.png"
    # A cake file shows the game's icon.
    cp "$icon" "$icons/${size}x${size}/mimetypes/$cake_icon.png"
  fi
done

# The cake's file type: *.cake (a zip inside), so the file manager opens it with the game.
mkdir -p "$mime/packages"
cat > "$mime/packages/crumbwick-cake.xml" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
  <mime-type type="$cake_type">
    <comment>Crumbwick cake</comment>
    <icon name="$cake_icon"/>
    <sub-class-of type="application/zip"/>
    <glob pattern="*.cake"/>
  </mime-type>
</mime-info>
EOF
command -v update-mime-database >/dev/null 2>&1 && update-mime-database "$mime" 2>/dev/null || true

# The program's path as one quoted argument of the entry's Exec key: inside the quotes a backslash,
# double quote, backquote and dollar sign take a backslash, every backslash of the value is then
# doubled once more (the key's value is an escaped string), and a percent sign is written twice.
exec_path="$(printf '%s' "$lib/Crumbwick" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s" %%f\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/crumbwick.desktop" > "$apps/crumbwick.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
# The game opens a double-clicked cake (only when the desktop's tool is there; nothing else is changed).
command -v xdg-mime >/dev/null 2>&1 && xdg-mime default crumbwick.desktop "$cake_type" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Crumbwick installed: start it from the menu, or run $bin/Crumbwick"
