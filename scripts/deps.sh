#!/usr/bin/env bash
# Installs the Debian packages the window, the Xvfb window test, the sound device and the video decoder (ffmpeg)
# need, when missing.
set -euo pipefail
pkgs=(xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 ffmpeg)
missing=()
for p in "${pkgs[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "deps: installing ${missing[*]}"
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "deps: the .NET 10 SDK is needed (https://dot.net); install it and run again" >&2
  exit 1
fi
# The cloud service and its tests run on ASP.NET Core, which the SDK normally brings; say so plainly when a
# trimmed install lacks it.
if ! dotnet --list-runtimes 2>/dev/null | grep -q '^Microsoft.AspNetCore.App 10\.'; then
  echo "deps: the ASP.NET Core 10 runtime (Microsoft.AspNetCore.App) is needed for src/Cloud; install the full .NET 10 SDK" >&2
  exit 1
fi
