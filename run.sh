#!/usr/bin/env bash
# Builds and starts Blockwalk in its window. Extra arguments go to the game (e.g. --lang French).
# The program is published ahead-of-time compiled (ReadyToRun) for this machine, so it starts without
# compiling its own code first.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ci/install-deps.sh --runtime
out=src/Blockwalk/bin/Release/ready
log=$(mktemp)
if ! dotnet publish src/Blockwalk -c Release --use-current-runtime --self-contained false -o "$out" -nologo >"$log" 2>&1; then
  cat "$log"; rm -f "$log"; exit 1
fi
rm -f "$log"
exec dotnet "$out/Blockwalk.dll" "$@"
