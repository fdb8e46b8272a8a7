#!/usr/bin/env bash
# Installs the system packages the game (--runtime), the release archives (--release), the test suite (--tests)
# or the mutation run (--mutation, tools/mutation.sh) needs.
# Only what is missing is installed, so a ready machine pays nothing.
set -euo pipefail
mode=${1:---tests}
need=()
have() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
# raylib's native library needs GL and X11 client libraries (Mesa draws in software without a GPU).
for p in libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2; do have "$p" || need+=("$p"); done
if [ "$mode" = "--tests" ] || [ "$mode" = "--release" ]; then
  for p in zip; do have "$p" || need+=("$p"); done
fi
if [ "$mode" = "--tests" ]; then
  # The release test unpacks the archives and checks the desktop entry and the software centre's description with
  # the desktops' own tools.
  for p in xvfb x11-utils xdotool imagemagick xclip unzip desktop-file-utils appstream; do have "$p" || need+=("$p"); done
fi
# The mutation run reads Stryker's JSON report with jq.
if [ "$mode" = "--mutation" ]; then have jq || need+=(jq); fi
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq >/dev/null
  $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
