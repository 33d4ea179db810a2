#!/usr/bin/env bash
# Refreshes docs/screenshot.png: the home screen at the default 540x960 window, on a new profile whose sign-in
# for today is already taken (so the calendar does not cover the tiles).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quillet/Quillet.csproj -c Release -nologo -v quiet
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
today=$(date +%F)
cat > "$data/prefs.json" <<JSON
{"version":1,"values":{"LocalData_LastLogin":{"t":"s","v":"$today"},"LocalData_IsSign":{"t":"i","v":1}}}
JSON
xvfb-run -a -s "-screen 0 1280x1200x24" \
  dotnet src/Quillet/bin/Release/net10.0/Quillet.dll --screenshot docs/screenshot.png --frames 90 --data-dir "$data" "$@"
python3 tools/check_png.py docs/screenshot.png 16
