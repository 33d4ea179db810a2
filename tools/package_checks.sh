#!/usr/bin/env bash
# Checks of the release archive, run under a display (CI runs it inside xvfb-run): unpacked into an empty folder,
# the game starts with the .NET SDK out of reach (no dotnet on PATH, DOTNET_ROOT unset and, where a mount
# namespace can be had, the SDK's folder hidden), draws a screenshot that is not blank and exits 0 on SIGTERM;
# then install.sh and uninstall.sh run against an empty HOME and must leave nothing there but the profile.
# usage: tools/package_checks.sh ARCHIVE WORKDIR
set -euo pipefail
archive=$(readlink -f "$1") work=$2
here=$(cd "$(dirname "$0")" && pwd)
fail() { echo "FAIL: $*" >&2; exit 1; }
mkdir -p "$work"
work=$(cd "$work" && pwd)

unpack="$work/unpacked"
rm -rf "$unpack" && mkdir "$unpack"
tar -xzf "$archive" -C "$unpack"
root=$(find "$unpack" -mindepth 1 -maxdepth 1 -type d)
[ -x "$root/quillet" ] || fail "no launcher in the archive"

# the launcher needs a shell, readlink and dirname; nothing else goes on PATH
bare="$work/bare-bin"
rm -rf "$bare" && mkdir "$bare"
for t in sh readlink dirname; do ln -s "$(command -v "$t")" "$bare/$t"; done
sdk=""
if command -v dotnet >/dev/null; then sdk=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
hide=0
if [ -n "$sdk" ] && unshare -m -- sh -c 'mount -t tmpfs none "$1"' sh "$sdk" 2>/dev/null; then hide=1; fi
# runs a command as a player's machine would: no SDK reachable (with SEALED_EXEC=exec it replaces the shell)
sealed() {
  if [ "$hide" = 1 ]; then
    ${SEALED_EXEC:-} unshare -m -- sh -c 'mount -t tmpfs none "$1" && shift && exec env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$0" "$@"' \
      "$bare" "$sdk" "$@"
  else
    ${SEALED_EXEC:-} env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$bare" "$@"
  fi
}
if sealed sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is still on PATH"; fi
[ "$hide" = 1 ] && echo "the SDK folder $sdk is hidden as well" || echo "note: no mount namespace; the SDK is only off PATH"

# read the whole output first: grep -q quits at its match, and under pipefail a writer cut off by that fails the line
# several times, under the display: the display check runs beside the options and silences the console meanwhile
for _ in 1 2 3 4 5 6 7 8 9 10; do
  version=$(sealed "$root/quillet" --version) || fail "--version from the archive exited $?"
  grep -q "^Quillet " <<<"$version" || fail "--version from the archive printed '$version'"
done

shot="$work/archive-shot.png"
ok=0
for attempt in 1 2 3; do
  # a virtual display can still be settling right after it starts; give it a moment and try again
  if sealed "$root/quillet" --screenshot "$shot" --frames 30 --data-dir "$work/data" 2> "$work/archive-shot.log" && [ -s "$shot" ]; then ok=1; break; fi
  echo "screenshot attempt $attempt failed:" >&2; grep -v '^ALSA' "$work/archive-shot.log" >&2 || true
  sleep 2
done
[ "$ok" = 1 ] || fail "no screenshot from the archive"
python3 "$here/check_png.py" "$shot" 16
# the games too, and the dialogs: the archive is trimmed native code, so each part the player reaches is run from it once
for run in "--game 1" "--game 2" "--game 3" "--game 4" "--game 5" "--show-dialog confirm" "--show-dialog pause" "--show-dialog finish" "--show-dialog LevelUp"; do
  part="$work/archive-${run##* }.png"
  # shellcheck disable=SC2086
  sealed "$root/quillet" $run --screenshot "$part" --frames 30 --data-dir "$work/data-parts" 2> "$work/archive-part.log" \
    || { grep -v '^ALSA' "$work/archive-part.log" >&2 || true; fail "$run from the archive"; }
  python3 "$here/check_png.py" "$part" 16
done

# the game itself is the background job, so the signal reaches it and not a shell around it
(SEALED_EXEC=exec; sealed "$root/quillet" --data-dir "$work/data") 2> "$work/archive-run.log" &
pid=$!
sleep 4
kill -0 "$pid" 2>/dev/null || { grep -v '^ALSA' "$work/archive-run.log" >&2 || true; fail "the game from the archive ended before SIGTERM"; }
kill -TERM "$pid"
rc=0; wait "$pid" || rc=$?
[ "$rc" = 0 ] || fail "exit code $rc after SIGTERM (expected 0)"
[ -s "$work/data/window.json" ] || fail "the window's place was not kept in the data folder"
echo "archive: screenshot drawn, SIGTERM: clean exit 0, window state kept"

# install and uninstall for a player with an empty home
home="$work/home"
rm -rf "$home" && mkdir "$home"
HOME="$home" env -u XDG_DATA_HOME bash "$root/install.sh" > "$work/install.log"
for f in .local/bin/quillet .local/share/applications/quillet.desktop .local/lib/quillet/app/Quillet \
         .local/share/icons/hicolor/16x16/apps/quillet.png .local/share/icons/hicolor/256x256/apps/quillet.png; do
  [ -e "$home/$f" ] || fail "install left out $f"
done
grep -qx "Exec=$home/.local/bin/quillet" "$home/.local/share/applications/quillet.desktop" || fail "the menu entry does not run the installed command"
HOME="$home" sealed "$home/.local/bin/quillet" --screenshot "$work/installed-shot.png" --frames 10 2> "$work/installed.log" \
  || { grep -v '^ALSA' "$work/installed.log" >&2 || true; fail "the installed game did not start"; }
[ -d "$home/.local/share/quillet" ] || fail "the installed game kept no profile"
HOME="$home" env -u XDG_DATA_HOME bash "$home/.local/lib/quillet/uninstall.sh" > "$work/uninstall.log"
left=$(cd "$home" && find . -mindepth 1 | sed 's|^\./||' | grep -vx '\.local\|\.local/share\|\.local/share/quillet' | grep -v '^\.local/share/quillet/' || true)
[ -z "$left" ] || fail "uninstall left behind: $left"
[ -d "$home/.local/share/quillet" ] || fail "uninstall removed the profile"
echo "install/uninstall: only the profile is left"
