#!/usr/bin/env bash
# The headless monkey: a million random pointer and back-key events over every screen, advert stand-in on.
# Fails (exit 1) on an exception, a logged exception, or a screen that stops taking input for a long stretch;
# after a failure it restarts the game and goes on, so one run lists every kind of fault it met.
# usage: bash tools/monkey.sh [--events N] [--seed S] [--data-dir DIR] [--game N[,N...]]
# --game keeps the run inside those games: back on the tile list it starts one again through its tile, and only
# they have to have been started by the end. Without it, on the tile list it now and then starts the game it has
# started least, so a default run plays every game.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/Quillet.Stress/Quillet.Stress.csproj -c Release -nologo -v quiet
exec dotnet tools/Quillet.Stress/bin/Release/net10.0/Quillet.Stress.dll monkey "$@"
