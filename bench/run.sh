#!/usr/bin/env bash
# Builds and runs the desktop benchmark under a private Xvfb (unless DISPLAY is set), one software-GL thread.
# The private Xvfb is stopped however the run ends (done, failed, interrupted or killed with TERM).
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/ci/install-deps.sh --tests
# Published ahead-of-time compiled, as run.sh publishes the game.
dotnet publish bench/Bench.csproj -c Release --use-current-runtime --self-contained false -warnaserror -o bench/bin/ready -nologo >/dev/null
XVFB_PID=
BENCH_PID=
# Under set -e a failed kill (the benchmark already ended) would end this function before the Xvfb is
# stopped: each kill may fail.
stop() {
  if [ -n "$BENCH_PID" ]; then kill "$BENCH_PID" 2>/dev/null || true; fi
  if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi
  wait 2>/dev/null || true
}
trap stop EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
if [ -z "${DISPLAY:-}" ]; then
  # Xvfb picks a free display number itself, so the benchmark never shares a screen with a test run.
  dfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$dfile" >/tmp/blockwalk-bench-xvfb.log 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 100); do [ -s "$dfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$dfile" | tr -dc 0-9)"
  rm -f "$dfile"
  for _ in $(seq 50); do xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 && break; sleep 0.1; done
fi
# One software-GL thread unless asked otherwise (LP_NUM_THREADS=8 bench/run.sh ...): the slow machine is the one to measure.
export LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=${LP_NUM_THREADS:-1}
# Not exec: this shell must live on to stop its Xvfb when the benchmark ends. In the background with a
# wait, so that a signal is acted on at once rather than after the benchmark's own end.
dotnet bench/bin/ready/Bench.dll "$@" &
BENCH_PID=$!
wait "$BENCH_PID"
