#!/usr/bin/env bash
# Rebuilds src/Quillet/assets/fonts/Quillet-Sans.otf from Debian's Noto Sans CJK (installs the sources when root).
set -euo pipefail
need=()
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc ] || need+=(fonts-noto-cjk)
/usr/bin/python3 -c "import fontTools" 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"
  else
    echo "make_font: please install: ${need[*]}" >&2; exit 1
  fi
fi
exec /usr/bin/python3 "$(dirname "$0")/make_font.py" "$@"
