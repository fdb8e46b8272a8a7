#!/usr/bin/env bash
# Regenerates every committed game asset under src/Game/Resources (and the contact sheets under
# docs/contact-sheets) from the generators in tools/. Installs what it needs first.
# Deterministic: running it twice gives byte-identical files.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
res="$root/src/Game/Resources"

need=()
have() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
for p in python3 python3-fonttools fonts-comfortaa fonts-wqy-microhei fluidsynth fluid-soundfont-gm; do have "$p" || need+=("$p"); done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq >/dev/null
  $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
PY=/usr/bin/python3

echo "== language texts"
$PY tools/content/texts.py "$res"
echo "== fonts"
$PY tools/content/fonts.py "$res"
echo "== music (General MIDI through fluidsynth)"
renders=$(mktemp -d)
trap 'rm -rf "$renders"' EXIT
$PY tools/content/music.py "$renders"
echo "== pictures, sounds, manifest, contact sheets and the promotion service's banners"
# The generator is a console program of its own, outside the game's solution.
dotnet run -c Release --project tools/ContentGenerator -- "$res" "$root/docs/contact-sheets" "$root/tools/PromoService/banners" "$root/packaging/icons" "$renders"
