# Sourced by run.sh and test.sh: installs what a new machine lacks, or says plainly what to install.

WINDOW_PACKAGES=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxext6)
VIRTUAL_DISPLAY_PACKAGES=(xvfb xauth)

export DOTNET_NOLOGO=1

fail() {
  echo "$*" >&2
  exit 1
}

# Installs the missing ones of some Debian packages. On other systems they are the user's business.
require_packages() {
  command -v dpkg-query >/dev/null && command -v apt-get >/dev/null || return 0

  local package missing=() as_root=()
  for package in "$@"; do
    [[ $(dpkg-query -W -f '${db:Status-Status}\n' "$package" 2>/dev/null) =~ (^|$'\n')installed ]] || missing+=("$package")
  done
  ((${#missing[@]})) || return 0

  local advice="Missing packages. As root, run: apt-get install ${missing[*]}"
  if ((EUID != 0)); then
    command -v sudo >/dev/null || fail "$advice"
    as_root=(sudo)
  fi

  echo "Installing ${missing[*]}" >&2
  "${as_root[@]}" sh -c 'apt-get update -qq; DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@"' \
    install "${missing[@]}" >/dev/null || fail "$advice"
}

require_dotnet() {
  # It fails when no installed SDK fits global.json.
  dotnet --version >/dev/null 2>&1 && return 0

  (require_packages dotnet-sdk-10.0) 2>/dev/null || true
  dotnet --version >/dev/null 2>&1 || fail "The .NET 10 SDK is missing. Install it, put dotnet on the PATH, and try again."
}
