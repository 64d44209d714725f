#!/usr/bin/env bash
# Installs the Debian packages the client needs when they are missing: OpenGL with Mesa's software
# drivers (the window draws without a GPU), the CJK font and a Thai face (the repair dialog speaks Thai); with "test" also xvfb for the window tests.
set -euo pipefail

need=()
[ -e /usr/share/fonts/truetype/wqy/wqy-microhei.ttc ] || need+=(fonts-wqy-microhei)
[ -e /usr/share/fonts/truetype/tlwg/Loma.ttf ] || need+=(fonts-tlwg-loma-ttf)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
if [ "${1:-}" = test ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
fi
[ ${#need[@]} -gt 0 ] || exit 0

if [ "$(id -u)" = 0 ]; then SUDO=; else SUDO=sudo; fi
echo "installing: ${need[*]}"
$SUDO apt-get update -qq >/dev/null
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
