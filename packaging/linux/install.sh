#!/bin/sh
# Installs Blockwalk for this user from the folder this script is in: the program under ~/.local/lib/blockwalk,
# the command ~/.local/bin/blockwalk, the menu entry, its icons and the software centre's description.
# Nothing needs root. Run it again to update; uninstall.sh takes it away (the children's profiles stay).
set -eu
src=$(dirname "$(readlink -f "$0")")
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/blockwalk
bin=$HOME/.local/bin

if [ ! -x "$src/lib/Blockwalk" ]; then
  echo "install.sh: run it from the unpacked Blockwalk folder ($src/lib/Blockwalk is missing)" >&2
  exit 1
fi

# A fresh copy each time: files an older version had and this one dropped do not linger.
rm -rf "$lib.new"
mkdir -p "$lib.new"
cp -R "$src/lib" "$src/blockwalk" "$src/install.sh" "$src/uninstall.sh" "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"

mkdir -p "$bin"
ln -sf "$lib/blockwalk" "$bin/blockwalk"

mkdir -p "$share/applications"
# The menu starts the installed launcher by its full path: ~/.local/bin is not on every desktop's PATH.
sed -e "s|^Exec=.*|Exec=\"$lib/blockwalk\"|" -e "/^Exec=/a TryExec=$lib/blockwalk" \
  "$src/blockwalk.desktop" > "$share/applications/blockwalk.desktop"

for dir in "$src"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$dir/blockwalk.png" "$share/icons/hicolor/$size/apps/blockwalk.png"
done

mkdir -p "$share/metainfo"
cp "$src"/*.metainfo.xml "$share/metainfo/"

# Menus and icon caches pick the new files up at once where their tools are installed.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Blockwalk is installed: find it in the Games menu, or run $bin/blockwalk"
