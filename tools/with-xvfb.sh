#!/usr/bin/env bash
# Runs a command with DISPLAY set to a fresh Xvfb server on a free display number, with software
# OpenGL and no sound card (ALSA's null device), then stops the server. Exits with the command's code.
#
#   tools/with-xvfb.sh dotnet src/Pegwise.Desktop/bin/Release/net10.0/Pegwise.dll --frames 60 --screenshot shot.png
set -euo pipefail

if [ $# -eq 0 ]; then
  echo "usage: $0 COMMAND [ARGS...]" >&2
  exit 2
fi
if ! command -v Xvfb >/dev/null 2>&1; then
  echo "Xvfb is not installed; install it with: apt-get install xvfb" >&2
  exit 2
fi

scratch=$(mktemp -d "${TMPDIR:-/tmp}/pegwise-xvfb.XXXXXX")
server=""
cleanup() {
  if [ -n "$server" ] && kill -0 "$server" 2>/dev/null; then
    # SIGTERM lets the server remove its lock and socket.
    kill -TERM "$server" 2>/dev/null || true
    for _ in $(seq 50); do kill -0 "$server" 2>/dev/null || break; sleep 0.1; done
    kill -KILL "$server" 2>/dev/null || true
  fi
  rm -rf "$scratch"
}
trap cleanup EXIT

# A display is taken when its lock names a live process; a lock left by a killed server is free.
taken() {
  local lock="/tmp/.X$1-lock"
  [ -e "$lock" ] || return 1
  local pid
  pid=$(tr -d ' \n' <"$lock" 2>/dev/null || true)
  [ -z "$pid" ] && return 0
  kill -0 "$pid" 2>/dev/null
}

display=""
for number in $(seq 90 190); do
  taken "$number" && continue
  rm -f "/tmp/.X$number-lock" "/tmp/.X11-unix/X$number" 2>/dev/null || true
  Xvfb ":$number" -screen 0 1280x1024x24 -nolisten tcp >"$scratch/xvfb.log" 2>&1 &
  server=$!
  for _ in $(seq 100); do
    [ -S "/tmp/.X11-unix/X$number" ] && break
    kill -0 "$server" 2>/dev/null || break
    sleep 0.1
  done
  if [ -S "/tmp/.X11-unix/X$number" ] && kill -0 "$server" 2>/dev/null; then
    display=":$number"
    break
  fi
  server=""
done
if [ -z "$display" ]; then
  echo "Xvfb could not be started on any display (see $scratch/xvfb.log)" >&2
  exit 2
fi

printf 'pcm.!default { type null }\n' >"$scratch/asound.conf"
export DISPLAY="$display"
export LIBGL_ALWAYS_SOFTWARE=1
export ALSA_CONFIG_PATH="$scratch/asound.conf"
export PULSE_SERVER="unix:$scratch/no-sound-server"
export MESA_SHADER_CACHE_DIR="$scratch/mesa-cache"
unset WAYLAND_DISPLAY

set +e
"$@"
status=$?
set -e
exit $status
