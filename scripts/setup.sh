# Shared by ./play and ./test: install what a fresh machine lacks, quietly, once.
apt_updated=0
apt_install() {
  if [ "$(id -u)" -ne 0 ]; then
    echo "missing packages: $* (install them, or run as root so this script can)" >&2
    return 1
  fi
  if [ "$apt_updated" -eq 0 ]; then apt-get update -qq >/dev/null; apt_updated=1; fi
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
    exit 1
  fi
}

# The window needs X, OpenGL (Mesa's software renderer does) and, for sound, ALSA;
# the window tests need a virtual screen (Xvfb), a way to move the mouse (xdotool) and to read
# a window's properties (xprop).
# Each check looks for what is used, so a second run installs nothing and prints nothing.
ensure_window_packages() {
  local need=()
  { command -v Xvfb >/dev/null 2>&1 && command -v xvfb-run >/dev/null 2>&1; } || need+=(xvfb)
  command -v xauth >/dev/null 2>&1 || need+=(xauth)
  command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
  command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
  # The library list is read once and whole. Piped into `grep -q` under pipefail, the check
  # failed now and then on a busy machine: grep quits at its match, ldconfig dies writing the
  # rest, and a library that is there was reported missing and installed again on a start.
  local libs
  libs=$(ldconfig -p 2>/dev/null || true)
  [[ $libs == *libGL.so.1* ]] || need+=(libgl1 libglx-mesa0)
  compgen -G '/usr/lib/*/dri/swrast_dri.so' >/dev/null || need+=(libgl1-mesa-dri)
  [[ $libs == *libX11.so.6* ]] || need+=(libx11-6)
  [[ $libs == *libXext.so.6* ]] || need+=(libxext6)
  [[ $libs == *libXrender.so.1* ]] || need+=(libxrender1)
  [[ $libs == *libXrandr.so.2* ]] || need+=(libxrandr2)
  [[ $libs == *libXi.so.6* ]] || need+=(libxi6)
  [[ $libs == *libXcursor.so.1* ]] || need+=(libxcursor1)
  [[ $libs == *libXinerama.so.1* ]] || need+=(libxinerama1)
  [[ $libs == *libasound.so.2* ]] || need+=(libasound2)
  [ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
  if [ ${#need[@]} -gt 0 ]; then
    echo "== installing: ${need[*]}"
    apt_install "${need[@]}" || true
  fi
}

# The package's tests check its desktop entry and its AppStream metadata with the tools the
# desktops' own packagers use.
ensure_package_tools() {
  local need=()
  command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
  command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
  if [ ${#need[@]} -gt 0 ]; then
    echo "== installing: ${need[*]}"
    apt_install "${need[@]}" || true
  fi
}
