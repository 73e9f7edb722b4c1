#!/usr/bin/env bash
# Installs what is missing (prlimit, of util-linux, lowers the open-file limit in the tests), checks the formatting, builds everything and runs the tests.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh

require_dotnet
require_packages "${WINDOW_PACKAGES[@]}" "${VIRTUAL_DISPLAY_PACKAGES[@]}" xdotool util-linux

dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet build -c Release
dotnet test -c Release --no-build "$@"
