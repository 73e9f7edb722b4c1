#!/usr/bin/env bash
# Installs what is missing, checks the formatting, builds everything and runs the tests.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build -c Release
dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet test -c Release --no-build "$@"
