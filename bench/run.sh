#!/usr/bin/env bash
# The whole bench in one command: a virtual display with a window manager (so focus and minimising really
# happen), the Release build, the player's archive (and, when it is native code, the bare window built as
# native code too), then the table of every figure against a bare raylib window.
#   bash bench/run.sh [--seconds IDLE_SECONDS] [--rss-at SECONDS] [--runs START_RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/deps.sh
# shellcheck disable=SC2086
ensure_packages $QUILLET_RUNTIME_PACKAGES $QUILLET_DISPLAY_PACKAGES openbox xdotool x11-utils
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Quillet.Bench/Quillet.Bench.csproj -c Release -nologo -v quiet >/dev/null
# the player's archive, built afresh so its lines never measure an older one (QUILLET_BENCH_PACKAGE=false skips it)
if [ "${QUILLET_BENCH_PACKAGE:-true}" = true ]; then
  # shellcheck disable=SC2086
  ensure_packages $QUILLET_BUILD_PACKAGES
  bash tools/package.sh >/dev/null
fi
# a native player's archive (tools/package.sh) is compared with a bare window built the same way too
if ls build/*/app/Quillet >/dev/null 2>&1 && ! ls build/*/app/libcoreclr.so >/dev/null 2>&1; then
  linker=()
  command -v clang >/dev/null || linker=(-p:CppCompilerAndLinker=gcc)
  dotnet publish bench/Quillet.BareWindow/Quillet.BareWindow.csproj -c Release -r linux-x64 -p:PublishAot=true "${linker[@]}" \
    -p:EnableTrimAnalyzer=false -p:EnableAotAnalyzer=false -p:SuppressTrimAnalysisWarnings=true -p:SuppressAotAnalysisWarnings=true \
    -o bench/Quillet.BareWindow/bin/native -nologo -v quiet >/dev/null
fi

# a display number no X server holds: neither its socket nor its lock file is there (from a random start, so
# two runs started together seldom try the same one); Xvfb itself refuses a number taken meanwhile, and the
# next one is tried
xvfb= wm=
n=$((100 + RANDOM % 800))
for _ in $(seq 100); do
  n=$(( n >= 899 ? 100 : n + 1 ))
  [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
  Xvfb ":$n" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do
    DISPLAY=:$n xdpyinfo >/dev/null 2>&1 && break
    kill -0 "$xvfb" 2>/dev/null || break
    sleep 0.1
  done
  # up, and ours (not another server that took the number meanwhile)
  kill -0 "$xvfb" 2>/dev/null && DISPLAY=:$n xdpyinfo >/dev/null 2>&1 && break
  kill "$xvfb" 2>/dev/null || true
  xvfb=
done
[ -n "$xvfb" ] || { echo "bench: no free X display number found" >&2; exit 1; }
trap 'kill "$wm" "$xvfb" 2>/dev/null || true' EXIT
export DISPLAY=:$n
openbox >/dev/null 2>&1 &
wm=$!
sleep 1
dotnet bench/Quillet.Bench/bin/Release/net10.0/Quillet.Bench.dll "$@"
