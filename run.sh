#!/usr/bin/env bash
# Runs the desktop client on the bundled sample content. Extra arguments go to orvex-client
# (for example --landscape, or --headless --frames 60). The content is packed first when the packer's
# output is missing or older than the content, the packer or the bundle format.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
out=artifacts/content
if [ ! -e "$out/.stamp" ] || [ -n "$(find content tools/Orvex.Packer src/Orvex.Platform/assets -newer "$out/.stamp" \
    -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
  dotnet run --project tools/Orvex.Packer -c Release -- --content content --out "$out"
  touch "$out/.stamp"
fi
dotnet run --project src/Orvex.Desktop -c Release -- --content "$out" "$@"
