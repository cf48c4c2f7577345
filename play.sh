#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks for the window (OpenGL and X11 libraries), then builds and
# starts the game. Extra arguments go to the game, for example: bash play.sh --character Vincent
set -euo pipefail
cd "$(dirname "$0")"
if command -v apt-get >/dev/null 2>&1 && command -v ldconfig >/dev/null 2>&1; then
  missing=()
  for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libasound.so.2; do
    ldconfig -p | grep -q "$lib" || missing+=("$lib")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    echo "play.sh: installing window and sound libraries (${missing[*]})"
    sudo_cmd=""; [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
    $sudo_cmd apt-get update -qq
    $sudo_cmd apt-get install -y -qq libgl1 libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 >/dev/null
  fi
fi
exec dotnet run --project src/Breachline -c Release -- "$@"
