#!/usr/bin/env bash
# Starts the small promotion service on 127.0.0.1 (port 8765 unless --port N is given). It stops
# itself after 30 minutes (--minutes N), or on Ctrl+C. Then: ./run.sh --promo-url http://127.0.0.1:8765
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project tools/PromoService -- "$@"
