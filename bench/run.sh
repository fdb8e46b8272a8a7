#!/usr/bin/env bash
# Builds and runs the desktop benchmark under a private Xvfb (unless DISPLAY is set), one software-GL thread.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/ci/install-deps.sh --tests
dotnet build bench/Bench.csproj -c Release -warnaserror >/dev/null
if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:93
  Xvfb "$DISPLAY" -screen 0 1920x1080x24 -nolisten tcp >/tmp/blockwalk-bench-xvfb.log 2>&1 &
  XVFB_PID=$!
  trap 'kill $XVFB_PID 2>/dev/null' EXIT
  for _ in $(seq 50); do xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 && break; sleep 0.1; done
fi
export LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=1
exec dotnet bench/bin/Release/net10.0/Bench.dll "$@"
