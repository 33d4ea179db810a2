#!/usr/bin/env bash
# Installs Quillet for this user only, no root needed:
#   ~/.local/lib/quillet/                       the game (and uninstall.sh)
#   ~/.local/bin/quillet                        the command (a link to the game's launcher)
#   $XDG_DATA_HOME/applications/quillet.desktop the menu entry ($XDG_DATA_HOME defaults to ~/.local/share)
#   $XDG_DATA_HOME/icons/hicolor/NxN/apps/quillet.png
# Every path it writes, and every folder it had to make, goes into ~/.local/lib/quillet/installed-files so that
# uninstall.sh removes exactly those. The player's profile ($XDG_DATA_HOME/quillet) is never touched.
# Installing again replaces the earlier install.
set -euo pipefail
src=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install: HOME is not set" >&2; exit 1; }
[ -x "$src/app/Quillet" ] && [ -f "$src/quillet.desktop" ] || { echo "install: run me from the unpacked Quillet folder" >&2; exit 1; }

data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac  # a relative value is to be ignored
lib="$HOME/.local/lib/quillet"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
manifest="$lib/installed-files"

if [ -e "$lib" ]; then
  if [ -f "$manifest" ]; then
    bash "$src/uninstall.sh" --quiet
  else
    echo "install: $lib exists but was not made by this installer; move it away first" >&2
    exit 1
  fi
fi

made=()  # folders made here, outermost first
make_dir() {
  local d=$1 missing=()
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  local m
  for m in "${missing[@]}"; do mkdir "$m"; made+=("$m"); done
}

make_dir "$(dirname "$lib")"
mkdir "$lib"
cp -a "$src/app" "$src/quillet" "$src/uninstall.sh" "$lib/"
files=()

make_dir "$bin"
ln -sfn "$lib/quillet" "$bin/quillet"
files+=("$bin/quillet")

make_dir "$apps"
# the menu runs the command by its full path: ~/.local/bin is not always on a desktop session's PATH
exec_path="$bin/quillet"
case "$exec_path" in
  *[[:space:]\"\`\$\\]*)  # quoted, with the quoting rules' escapes, as the desktop entry format asks
    exec_path=$(printf '%s' "$exec_path" | sed 's/[\\"`$]/\\&/g')
    exec_path="\"$exec_path\"" ;;
esac
exec_path=${exec_path//\\/\\\\}  # and a backslash is written twice in any string value
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in Exec=*) printf 'Exec=%s\n' "$exec_path" ;; *) printf '%s\n' "$line" ;; esac
done < "$src/quillet.desktop" > "$apps/quillet.desktop"
files+=("$apps/quillet.desktop")

for png in "$src"/icons/hicolor/*/apps/quillet.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  make_dir "$icons/$size/apps"
  cp "$png" "$icons/$size/apps/quillet.png"
  files+=("$icons/$size/apps/quillet.png")
done
# icon caches look at the theme folder's time
touch "$icons" 2>/dev/null || true

{
  echo "tree $lib"
  for f in "${files[@]}"; do echo "file $f"; done
  for d in "${made[@]}"; do echo "dir $d"; done
} > "$manifest"

echo "Quillet is installed: run 'quillet' (from $bin) or pick it from the applications menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "note: $bin is not on your PATH" ;; esac
echo "To remove it: bash $lib/uninstall.sh"
