#!/usr/bin/env bash
# kill -9 soak of the real game in a virtual display: 200 kills during play of games 1 to 4, or 5 (see tools/kill_soak.py).
# usage: bash tools/kill_soak.sh [--kills N] [--seed S] [--work DIR] [--games 1,2,3,4|5]
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/deps.sh
# shellcheck disable=SC2086
ensure_packages $QUILLET_RUNTIME_PACKAGES $QUILLET_DISPLAY_PACKAGES xdotool python3
dotnet build src/Quillet/Quillet.csproj -c Release -nologo -v quiet
exec xvfb-run -a -s "-screen 0 1280x1400x24" python3 tools/kill_soak.py --dll src/Quillet/bin/Release/net10.0/Quillet.dll "$@"
