#!/usr/bin/env bash
# Synthesizes the sample's button sound: two short bell tones, a fifth apart. Needs the Debian packages python3 and lame.
set -euo pipefail
cd "$(dirname "$0")/../Sample/Content/Assets/GameMain/AssetsHotfix/Sound/UISound"

python3 - <<'PYTHON' | lame --quiet -r -s 44.1 -m m -b 64 -t - ui_click_button.mp3
import math, struct, sys

RATE = 44100


def bell(hertz, seconds):
    if seconds < 0:
        return 0
    turn = math.tau * hertz * seconds
    return min(seconds / 0.002, 1) * math.exp(-32 * seconds) * (math.sin(turn) + 0.25 * math.sin(2.76 * turn))


for sample in range(RATE // 4):
    now = sample / RATE
    sys.stdout.buffer.write(struct.pack("<h", round(9000 * (bell(880, now) + bell(1320, now - 0.04)))))
PYTHON
