#!/usr/bin/env bash
# Checks of the real window, run under a display (CI runs it inside xvfb-run):
# a screenshot that is not blank with a quiet console, a window that survives being resized, and a clean exit 0 on
# SIGTERM and on SIGINT.
# usage: tools/window_checks.sh GAME.dll WORKDIR
set -euo pipefail
dll=$1 work=$2
here=$(cd "$(dirname "$0")" && pwd)
mkdir -p "$work"

shot="$work/screenshot.png"
ok=0
for attempt in 1 2 3; do
  # a virtual display can still be settling right after it starts; give it a moment and try again
  if dotnet "$dll" --screenshot "$shot" --frames 30 --data-dir "$work/data" > "$work/shot.out" 2> "$work/shot.log" && [ -s "$shot" ]; then ok=1; break; fi
  echo "screenshot attempt $attempt failed:" >&2; grep -v '^ALSA' "$work/shot.log" >&2 || true
  sleep 2
done
[ "$ok" = 1 ] || { echo "FAIL: no screenshot" >&2; exit 1; }
python3 "$here/check_png.py" "$shot" 16
# a machine without a sound device gets one line of the game's about it, not the sound library's own noise
if grep -q -e '^ALSA lib' -e 'AUDIO: Failed' "$work/shot.log" "$work/shot.out"; then
  echo "FAIL: sound-library noise on the console:" >&2; cat "$work/shot.out" "$work/shot.log" >&2; exit 1
fi

# a display without a GL driver that can draw: one line saying so and exit 1, where raylib alone would crash
nodriver=$(mktemp -d)
rc=0; LIBGL_DRIVERS_PATH=$nodriver dotnet "$dll" --data-dir "$work/nodriver" > "$work/nodriver.out" 2> "$work/nodriver.log" || rc=$?
rmdir "$nodriver"
if [ "$rc" != 1 ] || ! grep -q "OpenGL cannot start" "$work/nodriver.log" || [ "$(wc -l < "$work/nodriver.log")" != 1 ]; then
  echo "FAIL: without a GL driver: exit $rc" >&2; cat "$work/nodriver.out" "$work/nodriver.log" >&2; exit 1
fi
echo "no GL driver: one line, exit 1"

# the window changing size (dragged by the player, F11) must not end the game: the GL takes a new size only at a
# swap, and showing part of the old back buffer in the bigger window was an X error that killed the process. A window
# manager, as on a desktop, is the one that resizes the window; narrowing it through one used to be fatal too
wm=""
if command -v openbox > /dev/null; then openbox > /dev/null 2>&1 & wm=$!; sleep 1; fi
dotnet "$dll" --data-dir "$work/resize" > "$work/resize.out" 2> "$work/resize.log" &
pid=$!
sleep 4
win=$(xdotool search --name '^Quillet$' | head -n 1)
[ -n "$win" ] || { echo "FAIL: no game window to resize" >&2; cat "$work/resize.log" >&2; exit 1; }
for size in "400 960" "900 1000" "500 600" "300 900" "700 900"; do
  # shellcheck disable=SC2086
  xdotool windowsize "$win" $size 2> /dev/null || break  # the window is gone: the check below says so
  sleep 1
done
kill -0 "$pid" 2>/dev/null || { echo "FAIL: the game ended when its window was resized" >&2; grep -v '^ALSA' "$work/resize.log" >&2 || true; exit 1; }
kill -TERM "$pid"
rc=0; wait "$pid" || rc=$?
[ "$rc" = 0 ] || { echo "FAIL: exit code $rc after resizing and SIGTERM" >&2; exit 1; }
[ -z "$wm" ] || kill "$wm" 2>/dev/null || true
echo "resized five times${wm:+ by a window manager}: still running, clean exit"

for sig in TERM INT; do
  # a background job of a script starts with SIGINT ignored; give the game the default disposition, as a terminal would
  python3 -c 'import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])' \
    dotnet "$dll" --data-dir "$work/data" 2> "$work/run-$sig.log" &
  pid=$!
  sleep 4
  kill -0 "$pid" 2>/dev/null || { echo "FAIL: the game ended before SIG$sig" >&2; grep -v '^ALSA' "$work/run-$sig.log" >&2 || true; exit 1; }
  kill -"$sig" "$pid"
  rc=0; wait "$pid" || rc=$?
  [ "$rc" = 0 ] || { echo "FAIL: exit code $rc after SIG$sig (expected 0)" >&2; exit 1; }
  echo "SIG$sig: clean exit 0"
done
