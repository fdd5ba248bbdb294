#!/usr/bin/env bash
# Starts a private PulseAudio server with a silent sink in folder $1, for the tests; prints the server address.
set -euo pipefail
dir=$1
command -v pulseaudio >/dev/null || { echo "pulseaudio is missing: the real audio path is not tested" >&2; exit 1; }
# Its own HOME and runtime folder: no cookie, no state of the user's own sound server is touched.
HOME="$dir" XDG_RUNTIME_DIR="$dir" pulseaudio --daemonize=no -n --exit-idle-time=-1 --use-pid-file=no \
  --load="module-null-sink sink_name=selvaren_test" \
  --load="module-native-protocol-unix socket=$dir/native auth-anonymous=1" >"$dir/log" 2>&1 &
echo $! >"$dir/pid"
for _ in $(seq 1 50); do [ -S "$dir/native" ] && { echo "unix:$dir/native"; exit 0; }; sleep 0.1; done
echo "the test sound server did not start: $(tail -3 "$dir/log")" >&2
exit 1
