#!/bin/sh
# Removes what install.sh installed. The children's profiles and the game's log stay in
# ~/.local/share/Blockwalk (delete that folder too to forget them).
set -eu
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/blockwalk
bin=$HOME/.local/bin

# Only our own link: a different program called blockwalk is left alone.
if [ -L "$bin/blockwalk" ] && [ "$(readlink "$bin/blockwalk")" = "$lib/blockwalk" ]; then rm -f "$bin/blockwalk"; fi
rm -f "$share/applications/blockwalk.desktop"
rm -f "$share"/icons/hicolor/*/apps/blockwalk.png
rm -f "$share/metainfo/io.github.blockwalk.Blockwalk.metainfo.xml"
rm -rf "$lib"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Blockwalk is uninstalled; the profiles stay in $share/Blockwalk"
