#!/usr/bin/env bash
# Installs what the tests need, builds everything and runs every test project, side by side.
# Prints one closing line: "tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
bash tools/ci/install-deps.sh --tests || { echo "dependency install failed"; exit 1; }
# The desktop tests start an Xvfb of their own for each of their test threads (tests/Desktop.Tests/TestDisplay.cs).
export LIBGL_ALWAYS_SOFTWARE=1

dotnet build Blockwalk.sln -c Release -warnaserror 2>&1 | tail -n 30
[ "${PIPESTATUS[0]}" -eq 0 ] || { echo "build failed"; echo "tests: 0 passed, 1 failed"; exit 1; }

# The game's tests run as several processes, each with its own share of the cases, two test classes at a time
# in each; the engine's and the desktop's run beside them. The game's tests only want the cores' time, the window
# tests wait on frames drawn in time: the game's give way (nice). BLOCKWALK_TEST_SHARES sets how many shares (default: half the
# cores, 1 to 8).
shares=${BLOCKWALK_TEST_SHARES:-$(( $(nproc) / 2 ))}
[ "$shares" -ge 1 ] 2>/dev/null || shares=1
[ "$shares" -le 8 ] || shares=8
# Window test classes at a time: one a core, 2 to 8.
windows=$(nproc); [ "$windows" -ge 2 ] || windows=2; [ "$windows" -le 8 ] || windows=8

work=$(mktemp -d)
pids=()
# Stopped however the run ends: INT and TERM go through the exit trap too.
trap 'for p in "${pids[@]}"; do kill -- -"$p" 2>/dev/null; done; rm -rf "$work"' EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# Runs one test process in its own process group (so an interrupted run stops its test hosts too), its output in $work.
start() {
  local name=$1; shift
  setsid bash -c '"$@" >"$0.log" 2>&1; echo $? >"$0.rc"' "$work/$name" "$@" &
  pids+=($!)
}
start engine dotnet test tests/Engine.Tests -c Release --no-build
for i in $(seq "$shares"); do
  start "game-$i" env BLOCKWALK_TEST_SHARD="$i/$shares" nice -n 5 dotnet test tests/Game.Tests -c Release --no-build -- xUnit.MaxParallelThreads=2
done
start desktop dotnet test tests/Desktop.Tests -c Release --no-build -- xUnit.MaxParallelThreads="$windows"
wait

passed=0; failed=0; skipped=0; status=0
# Reports one project from the logs of its processes: failures with their messages (passing tests stay quiet), then
# its counts.
report() {
  local proj=$1; shift
  local p=0 f=0 s=0 broken=0 name log rc line took=()
  for name in "$@"; do
    log="$work/$name.log"; rc=$(cat "$work/$name.rc" 2>/dev/null || echo 1)
    grep -E -A 12 '^\s*Failed [A-Za-z]|\[FAIL\]' "$log" | head -n 400
    line=$(grep -E 'Failed: *[0-9]+, *Passed: *[0-9]+' "$log" | tail -n 1)
    if [ -n "$line" ]; then
      f=$((f + $(sed -E 's/.*Failed: *([0-9]+).*/\1/' <<<"$line")))
      p=$((p + $(sed -E 's/.*Passed: *([0-9]+).*/\1/' <<<"$line")))
      s=$((s + $(sed -E 's/.*Skipped: *([0-9]+).*/\1/' <<<"$line")))
      took+=("$(sed -nE 's/.*Duration: *([^-]*[a-z]) *-.*/\1/p' <<<"$line")")
    elif [ "$rc" -ne 0 ]; then
      echo "$proj ($name): test run failed (exit $rc)"; tail -n 20 "$log"; broken=$((broken + 1))
    fi
    [ "$rc" -ne 0 ] && status=1
  done
  echo "$proj: Failed: $f, Passed: $p, Skipped: $s ($# process(es), $(IFS=,; echo "${took[*]}" | sed 's/,/, /g'))"
  passed=$((passed + p)); failed=$((failed + f + broken)); skipped=$((skipped + s))
}
report tests/Engine.Tests engine
report tests/Game.Tests $(for i in $(seq "$shares"); do echo "game-$i"; done)
report tests/Desktop.Tests desktop
echo "tests: $passed passed, $failed failed, $skipped skipped"
[ $failed -eq 0 ] || status=1
exit $status
