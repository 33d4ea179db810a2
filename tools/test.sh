#!/usr/bin/env bash
# Runs the test suite. As root it first installs the system packages the window and its checks need.
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/deps.sh
if command -v dpkg-query >/dev/null; then
  # shellcheck disable=SC2086
  ensure_packages $QUILLET_RUNTIME_PACKAGES $QUILLET_DISPLAY_PACKAGES
fi
dotnet test Quillet.slnx "$@"
