# Shared by ./play, ./test and tools/release: finds the .NET 10 SDK (on the PATH, else in ~/.dotnet
# where Microsoft's install script puts it), installs the Debian packages that are missing (as root,
# or through sudo when it needs no password; otherwise prints the one apt line and stops), publishes
# the self-contained build, and lists the home folder for the tests' check. Sourced, not run.

# The window, Mesa's software OpenGL, the X libraries raylib loads at run time, the UI font, and the
# sound libraries a minimal install lacks (without them the game still runs, silently).
ZOLTRANE_PLAY_PACKAGES=(
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxxf86vm1
  fonts-dejavu-core
  libasound2 libpulse0
)
# zoltrane_lib_missing PATTERN: whether the linker's cache lacks a library matching PATTERN (false
# when there is no ldconfig to ask; /sbin is not on a user's PATH on Debian).
zoltrane_lib_missing() {
  local ldc
  ldc="$(command -v ldconfig 2>/dev/null || echo /sbin/ldconfig)"
  [ -x "$ldc" ] && ! "$ldc" -p 2>/dev/null | grep -q "$1"
}
# What the .NET SDK itself needs to restore packages over https. Microsoft's Debian package brings
# them; an SDK put in ~/.dotnet by the install script does not, and a minimal Debian has neither.
# OpenSSL is looked for by its library, since its package name changes between Debian releases.
ZOLTRANE_SDK_PACKAGES=(ca-certificates)
zoltrane_lib_missing 'libssl\.so\.3' && ZOLTRANE_SDK_PACKAGES+=(libssl3)
ZOLTRANE_PLAY_PACKAGES+=("${ZOLTRANE_SDK_PACKAGES[@]}")
# The tests add a virtual X display for the window test, and ImageMagick, which lays out the sheet of
# tools/shoot-looks (a test runs it).
ZOLTRANE_TEST_PACKAGES=(xvfb xauth imagemagick "${ZOLTRANE_PLAY_PACKAGES[@]}")

zoltrane_say() { printf '%s\n' "$*" >&2; }

# zoltrane_install_packages NAME...: returns 0 when all are there (or were installed), 1 when not.
zoltrane_install_packages() {
  if ! command -v dpkg-query >/dev/null 2>&1; then
    zoltrane_say "Not a Debian system (no dpkg-query): make sure these are installed: $*"
    return 0
  fi
  local missing=() p
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  ((${#missing[@]} == 0)) && return 0

  local run=()
  if [ "$(id -u)" -eq 0 ]; then
    run=()
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    run=(sudo)
  else
    zoltrane_say "Some Debian packages are missing. Install them with this line, then run this again:"
    zoltrane_say ""
    zoltrane_say "  sudo apt-get install -y --no-install-recommends ${missing[*]}"
    zoltrane_say ""
    return 1
  fi
  zoltrane_say "Installing the missing Debian packages: ${missing[*]}"
  # The package lists may be missing or old on a fresh machine: one update, then the install.
  if ! "${run[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -q \
     || ! "${run[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"; then
    zoltrane_say "Installing the packages failed (see above). The line to run by hand:"
    zoltrane_say "  sudo apt-get install -y --no-install-recommends ${missing[*]}"
    return 1
  fi
}

# zoltrane_find_dotnet: sets DOTNET to a dotnet that has a 10.x SDK; returns 1 (and says what to install) when none has.
zoltrane_find_dotnet() {
  local candidate
  for candidate in "$(command -v dotnet 2>/dev/null)" "${DOTNET_ROOT:+$DOTNET_ROOT/dotnet}" "$HOME/.dotnet/dotnet"; do
    [ -n "$candidate" ] && [ -x "$candidate" ] || continue
    if "$candidate" --list-sdks 2>/dev/null | grep -q '^10\.'; then
      DOTNET="$candidate"
      # The SDK's own tools find their runtime through DOTNET_ROOT when it is not on the PATH.
      export DOTNET_ROOT="${DOTNET_ROOT:-$(dirname "$(readlink -f "$candidate")")}"
      export DOTNET_CLI_TELEMETRY_OPTOUT="${DOTNET_CLI_TELEMETRY_OPTOUT:-1}" DOTNET_NOLOGO="${DOTNET_NOLOGO:-1}"
      # Without ICU the SDK refuses to start; the game itself never needs it (it runs culture-invariant).
      zoltrane_lib_missing 'libicuuc\.so' && export DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=1
      return 0
    fi
  done
  zoltrane_say "The .NET 10 SDK is needed and was not found (dotnet with a 10.x SDK, on the PATH or in ~/.dotnet)."
  zoltrane_say "Install it as README.md says under \"The .NET SDK\" (Debian 12: Microsoft's package dotnet-sdk-10.0), then run this again."
  return 1
}

# zoltrane_rid: the runtime identifier of a build for this machine. Raylib-cs brings its native library
# for x86-64 Linux only, so that is the one build there is.
zoltrane_rid() {
  case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) echo linux-x64 ;;
    *) zoltrane_say "No build can be made for $(uname -s) $(uname -m): Raylib-cs brings its native library for x86-64 Linux (linux-x64) only."
       return 1 ;;
  esac
}

# zoltrane_publish FOLDER: the self-contained, trimmed Release build for this machine, made afresh in
# FOLDER: the game with the .NET runtime it runs on, its launcher (zoltrane), the licence, the notices
# and the changelog (the project file adds them and leaves out debug symbols and doc files). It builds
# in a folder of its own, so the checkout's bin/ and obj/ are left as they were.
zoltrane_publish() {
  local dest="$1" rid artifacts status=0
  rid="$(zoltrane_rid)" || return 1
  artifacts="$(mktemp -d "${TMPDIR:-/tmp}/zoltrane-publish-XXXXXX")"
  rm -rf "$dest"
  zoltrane_say "Publishing a self-contained $rid build to $dest"
  "$DOTNET" publish src/Zoltrane.Desktop/Zoltrane.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishTrimmed=true --artifacts-path "$artifacts" -o "$dest" -nologo -v:quiet || status=$?
  rm -rf "$artifacts"
  return "$status"
}

# zoltrane_home_listing: every path under the home folder, sorted, but for the .NET SDK's own caches
# (packages it restores, its first-run marks), which a build may fill at any time, and Mesa's shader
# cache, which any OpenGL program of the user fills (glxinfo, an X server, a game) while tests run.
zoltrane_home_listing() {
  [ -n "${HOME:-}" ] && [ -d "$HOME" ] || return 0
  find "$HOME" -xdev \( -path "$HOME/.nuget" -o -path "$HOME/.dotnet" -o -path "$HOME/.local/share/NuGet" \
    -o -path "${NUGET_PACKAGES:-$HOME/.nuget}" -o -path "$HOME/.cache/mesa_shader_cache*" \) -prune -o -print 2>/dev/null | LC_ALL=C sort
}
