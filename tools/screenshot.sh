#!/usr/bin/env bash
# Refreshes docs/screenshot.png: the game's first screen at the default 540x960 window, on a fresh profile.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quillet/Quillet.csproj -c Release -nologo -v quiet
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x1200x24" \
  dotnet src/Quillet/bin/Release/net10.0/Quillet.dll --screenshot docs/screenshot.png --frames 90 --data-dir "$data" "$@"
python3 tools/check_png.py docs/screenshot.png 16
