# Debian/Ubuntu packages the game and its checks need, installed only when missing (and only as root).
# Sourced by tools/test.sh and .ci/run.

# libraries raylib loads at run time (X11 and OpenGL; Mesa's software renderer serves machines without a GPU)
QUILLET_RUNTIME_PACKAGES="libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6 libxrender1"
# the C toolchain the release archive's native build links with
QUILLET_BUILD_PACKAGES="gcc libc6-dev zlib1g-dev"
# a virtual display for running the window without a desktop
QUILLET_DISPLAY_PACKAGES="xvfb xauth"

ensure_packages() {
  local missing=() p
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" != 0 ]; then
    echo "note: missing packages (install them as root): ${missing[*]}" >&2
    return 0
  fi
  echo "installing: ${missing[*]}" >&2
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
