#!/usr/bin/env bash
# Removes what install.sh put in place, exactly the paths it listed in ~/.local/lib/quillet/installed-files,
# and the folders it made there once they are empty. The player's profile is not among them and stays.
set -euo pipefail
quiet=0
[ "${1:-}" = "--quiet" ] && quiet=1
[ -n "${HOME:-}" ] || { echo "uninstall: HOME is not set" >&2; exit 1; }
lib="$HOME/.local/lib/quillet"
manifest="$lib/installed-files"
[ -f "$manifest" ] || { echo "uninstall: Quillet is not installed for this user (no $manifest)" >&2; exit 1; }

tree= files=() dirs=()
while IFS= read -r line; do
  kind=${line%% *} path=${line#* }
  case "$kind" in
    tree) tree=$path ;;
    file) files+=("$path") ;;
    dir) dirs+=("$path") ;;
  esac
done < "$manifest"

for f in "${files[@]}"; do
  if [ -L "$f" ] || [ -f "$f" ]; then rm -f -- "$f"; fi
done
# only ever the installer's own folder
if [ "$tree" = "$lib" ]; then rm -rf -- "$lib"; fi
# innermost first; a folder that holds anything else now is left alone
for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
  rmdir -- "${dirs[i]}" 2>/dev/null || true
done
[ "$quiet" = 1 ] || echo "Quillet is uninstalled. Your progress is kept in ${XDG_DATA_HOME:-$HOME/.local/share}/quillet."
