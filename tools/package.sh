#!/usr/bin/env bash
# Builds the linux-x64 release, runnable with nothing installed but the system libraries:
#   build/quillet-VERSION-linux-x64.tar.gz
# holding the game (app/: its native executable, with the .NET runtime compiled in, and the raylib library), the launcher `quillet`,
# the menu entry, the icon at the sizes desktops use (rendered from the game's vector drawing), install.sh and
# uninstall.sh. The game is compiled to native code ahead of time (no JIT at start: it starts faster and needs
# less memory). QUILLET_AOT=false builds the runtime-hosted form instead (ReadyToRun code, whole-assembly trimming);
# with it QUILLET_R2R=false leaves out the precompiled code and QUILLET_TRIM=false keeps every runtime assembly
# (for comparing size and start-up).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Quillet/Quillet.csproj)
name="quillet-$version-linux-x64"
out=build
stage="$out/$name"
rm -rf "$stage" "$out/$name.tar.gz"
mkdir -p "$stage"

echo "== publish ($name)"
if [ "${QUILLET_AOT:-true}" = true ]; then
  # native code through the system's C toolchain (clang, else gcc); the trim analysis is about the reflection
  # packaging/NativeAot.targets keeps whole
  linker=()
  command -v clang >/dev/null || linker=(-p:CppCompilerAndLinker=gcc)
  dotnet publish src/Quillet/Quillet.csproj -c Release -r linux-x64 -p:PublishAot=true "${linker[@]}" \
    -p:EnableTrimAnalyzer=false -p:EnableAotAnalyzer=false -p:SuppressTrimAnalysisWarnings=true -p:SuppressAotAnalysisWarnings=true \
    -p:CustomAfterMicrosoftCommonTargets="$PWD/packaging/NativeAot.targets" -o "$stage/app" -nologo -v quiet
  # the debugging symbols stay out of the archive
  rm -f "$stage/app/"*.dbg "$stage/app/"*.pdb
else
  # ReadyToRun, and trimming by whole assemblies only (packaging/WholeAssemblyTrim.targets says why). The
  # trimmer's analysis warnings are about removed members, and none are removed.
  trim=(-p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
        -p:CustomAfterMicrosoftCommonTargets="$PWD/packaging/WholeAssemblyTrim.targets")
  [ "${QUILLET_TRIM:-true}" = true ] || trim=()
  dotnet publish src/Quillet/Quillet.csproj -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun="${QUILLET_R2R:-true}" "${trim[@]}" -o "$stage/app" -nologo -v quiet
fi
[ -x "$stage/app/Quillet" ] && [ -f "$stage/app/libraylib.so" ] || { echo "package: the publish is incomplete" >&2; exit 1; }

echo "== icons"
dotnet run --project tools/IconExport -c Release -- "$stage/icons" quillet

cp packaging/linux/quillet packaging/linux/quillet.desktop packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
chmod +x "$stage/quillet" "$stage/install.sh" "$stage/uninstall.sh"

tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
echo "archive $(du -h "$out/$name.tar.gz" | cut -f1), unpacked $(du -sh "$stage" | cut -f1):"
echo "$out/$name.tar.gz"
