#!/usr/bin/env bash
# Installs the Debian packages the app and its tests use, when they are missing and we may install.
# libfribidi0 orders right-to-left text; fonts-symbola draws the emoji the bundled font lacks.
set -euo pipefail
want=(xvfb xauth libgl1-mesa-dri fonts-dejavu-core fonts-symbola libfribidi0 libx11-6 libxi6 libvlc5 vlc-plugin-base)
[ "${1:-}" = "--tests" ] && want+=(postgresql xdotool x11-xserver-utils pulseaudio pulseaudio-utils dbus tzdata)
missing=()
for p in "${want[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -eq 0 ]; then SUDO=""; elif sudo -n true 2>/dev/null; then SUDO="sudo -n"; else
  echo "Missing Debian packages: ${missing[*]} (install them with apt-get as root)" >&2; exit 0; fi
echo "Installing ${missing[*]} ..."
$SUDO apt-get update -qq
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
