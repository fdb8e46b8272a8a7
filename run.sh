#!/usr/bin/env bash
# Builds and starts Blockwalk in its window. Extra arguments go to the game (e.g. --lang French).
set -euo pipefail
cd "$(dirname "$0")"
bash tools/ci/install-deps.sh --runtime
exec dotnet run --project src/Blockwalk -c Release -- "$@"
