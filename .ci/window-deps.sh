#!/usr/bin/env bash
# Installs what the window tests and the render bench need on a bare Debian machine: a virtual X
# display, Mesa's software OpenGL, the X/audio libraries the native drawing library loads, and
# xdotool, which the input window tests type and click with; and lame, the MP3 encoder the music
# generator runs (.ci/check-generated.sh reruns it).
set -euo pipefail

pkgs=(xvfb xauth x11-utils libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libgles2
      libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxfixes3 libxrender1
      libasound2 libpulse0 xdotool lame)

missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi
if [ "$(id -u)" -ne 0 ]; then
  echo "window-deps: missing ${missing[*]}; run as root to install them" >&2
  exit 0
fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}"
