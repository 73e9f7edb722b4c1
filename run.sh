#!/usr/bin/env bash
# Installs what is missing, builds the client and the sample, and starts the client with the options given.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
source "$root/scripts/prerequisites.sh"

options=("$@")
has_option() {
  local option
  for option in "${options[@]}"; do [[ $option == "$1" || $option == "$1"=* ]] && return 0; done
  return 1
}

launcher=()
if ! has_option --headless && ! has_option --help; then
  require_packages "${WINDOW_PACKAGES[@]}"
  if [[ $OSTYPE == linux* && -z ${DISPLAY:-}${WAYLAND_DISPLAY:-} ]]; then
    echo "There is no display, so the client runs unattended under Xvfb."
    require_packages "${VIRTUAL_DISPLAY_PACKAGES[@]}"
    launcher=(xvfb-run --auto-servernum --server-args='-screen 0 1280x1024x24')
    has_option --unattended || options+=(--unattended confirm)
    has_option --screenshot || options+=(--screenshot "$root/artifacts/screenshot.png")
  fi
fi

(
  cd "$root"
  require_dotnet
  echo "Building..."
  for project in Client Sample; do
    log=$(dotnet build "$project" -c Release -v quiet 2>&1) || fail "$log"
  done
)

exec "${launcher[@]}" dotnet "$root/artifacts/bin/Client/release/Client.dll" "${options[@]}"
