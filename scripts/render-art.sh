#!/usr/bin/env bash
# Renders every drawing under Art/ to the same path under Client/Resources/. Commit the images with the drawings.
# A drawing's viewBox is in design units (1080 x 1920 to the screen); its width and height are the image's pixels.
# Needs the Debian packages librsvg2-bin and, for the logo's lettering, fonts-noto-cjk.
set -euo pipefail
cd "$(dirname "$0")/../Art"

find . -name '*.svg' | while read -r drawing; do
  image="../Client/Resources/${drawing%.svg}.png"
  mkdir -p "$(dirname "$image")"
  rsvg-convert --output "$image" "$drawing"
done
