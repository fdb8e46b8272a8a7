#!/usr/bin/env bash
# Installs what the tests need, builds everything and runs every test project.
# Prints one closing line: "tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
bash tools/ci/install-deps.sh --tests || { echo "dependency install failed"; exit 1; }

# The desktop tests need an X display; start a private Xvfb when none is given. Xvfb picks a free
# display number itself (-displayfd), so a second run on the same machine never shares a screen.
if [ -z "${DISPLAY:-}" ]; then
  dfile=$(mktemp)
  # -noreset: an X server resets when its last client leaves and refuses connections meanwhile, which
  # failed a game window opened just as the previous test's closed.
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$dfile" >/tmp/blockwalk-xvfb.log 2>&1 &
  XVFB_PID=$!
  # Stopped however the run ends: INT and TERM go through the exit trap too.
  trap 'kill $XVFB_PID 2>/dev/null' EXIT
  trap 'exit 130' INT
  trap 'exit 143' TERM
  for _ in $(seq 100); do [ -s "$dfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$dfile" | tr -dc 0-9)"
  rm -f "$dfile"
  for _ in $(seq 50); do xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 && break; sleep 0.1; done
  echo "Xvfb on $DISPLAY"
fi
export LIBGL_ALWAYS_SOFTWARE=1

dotnet build Blockwalk.sln -c Release -warnaserror 2>&1 | tail -n 30
[ "${PIPESTATUS[0]}" -eq 0 ] || { echo "build failed"; echo "tests: 0 passed, 1 failed"; exit 1; }

passed=0; failed=0; skipped=0; status=0
for proj in tests/Engine.Tests tests/Game.Tests tests/Desktop.Tests; do
  log=$(mktemp)
  dotnet test "$proj" -c Release --no-build >"$log" 2>&1
  rc=$?
  # Show failures with their messages; passing tests stay quiet.
  grep -E -A 12 '^\s*Failed [A-Za-z]|\[FAIL\]' "$log" | head -n 400
  line=$(grep -E 'Failed: *[0-9]+, *Passed: *[0-9]+' "$log" | tail -n 1)
  if [ -n "$line" ]; then
    f=$(sed -E 's/.*Failed: *([0-9]+).*/\1/' <<<"$line"); p=$(sed -E 's/.*Passed: *([0-9]+).*/\1/' <<<"$line"); s=$(sed -E 's/.*Skipped: *([0-9]+).*/\1/' <<<"$line")
    echo "$proj: $line"
    passed=$((passed+p)); failed=$((failed+f)); skipped=$((skipped+s))
  elif [ $rc -ne 0 ]; then
    echo "$proj: test run failed (exit $rc)"; failed=$((failed+1))
  fi
  [ $rc -ne 0 ] && status=1
  rm -f "$log"
done
echo "tests: $passed passed, $failed failed, $skipped skipped"
[ $failed -eq 0 ] || status=1
exit $status
