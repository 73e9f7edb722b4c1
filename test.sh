#!/usr/bin/env bash
# Installs what is missing, checks the formatting, builds everything and runs the tests.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh

require_dotnet
# strace kills a publish at each of its steps, and util-linux has prlimit, which lowers the open-file limit of a serve.
require_packages "${WINDOW_PACKAGES[@]}" "${VIRTUAL_DISPLAY_PACKAGES[@]}" xdotool strace util-linux

dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet build -c Release
dotnet test -c Release --no-build "$@"
