#!/usr/bin/env bash
# Renders the drawings of the client and of the sample to the same paths among their assets. Commit the images with them.
# A drawing's viewBox is in design units (1080 x 1920 to the screen); its width and height are the image's pixels.
# Needs the Debian packages librsvg2-bin and, for the logo's lettering, fonts-noto-cjk.
set -euo pipefail
cd "$(dirname "$0")/.."

render() {
  find "$1" -name '*.svg' -printf '%P\n' | while read -r drawing; do
    image="$2/${drawing%.svg}.png"
    mkdir -p "$(dirname "$image")"
    rsvg-convert --output "$image" "$1/$drawing"
  done
}

render Art Client/Resources
render Sample/Art Sample/Content/Assets
