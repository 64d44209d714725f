#!/usr/bin/env bash
# Runs the desktop client on the bundled sample content. Extra arguments go to orvex-client
# (for example --landscape, or --headless --frames 60).
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
dotnet run --project src/Orvex.Desktop -c Release -- "$@"
