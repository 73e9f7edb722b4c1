#!/usr/bin/env bash
# Cuts the built-in fonts out of Noto Sans CJK. Run it after changing a launch text, and commit the fonts.
# Needs the Debian packages fonts-noto-cjk and python3-fonttools.
set -euo pipefail
cd "$(dirname "$0")/../Client/Resources"

/usr/bin/python3 - <<'PYTHON'
import json
from fontTools import subset
from fontTools.ttLib import TTFont

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-{}.ttc"

# Each language's face in the collection. The faces share their outlines but draw many ideographs in the manner of
# their region; a character takes the form of the first language here that uses it.
FACES = {"cn": 2, "jp": 0, "tw": 3, "ko": 1, "en": 0}

ASCII = "".join(map(chr, range(0x20, 0x7F)))
PUNCTUATION = "\u00a0©®°±·×÷–—‘’“”•…€£¥←→、。「」『』【】《》・（），：；！？％～"
MISSING_TEXT_NOTICES = "找不到对应的有问题"


def texts(language):
    with open(f"{language}/tblanguagelaunch.json", encoding="utf-8") as table:
        return "".join(entry["text"] for entry in json.load(table)).replace("\n", "")


def cut(weight, name, characters_by_language):
    glyphs = {}
    for language, characters in characters_by_language.items():
        face = TTFont(SOURCE.format(weight), fontNumber=FACES[language]).getBestCmap()
        for code in map(ord, characters):
            glyphs.setdefault(code, face[code])

    font = TTFont(SOURCE.format(weight), fontNumber=FACES["cn"], recalcTimestamp=False)
    for table in font["cmap"].tables:
        if table.isUnicode() and table.format != 14:
            table.cmap = dict(glyphs)

    options = subset.Options(layout_features=["kern"], hinting=False, desubroutinize=True, notdef_outline=True)
    options.name_IDs += [13, 14]  # The licence travels inside the font.
    options.drop_tables += ["BASE", "VORG", "vhea", "vmtx"]
    cutter = subset.Subsetter(options)
    cutter.populate(unicodes=glyphs)
    cutter.subset(font)
    font.save(f"Fonts/{name}.otf")
    print(f"Fonts/{name}.otf: {len(glyphs)} characters")


launch = {language: texts(language) for language in FACES}
launch["cn"] += MISSING_TEXT_NOTICES
launch["en"] += ASCII + PUNCTUATION
cut("Regular", "Harmony-Normal", launch)
cut("Bold", "Harmony-Bold", launch)
cut("Regular", "Builtin", {"en": ASCII})
PYTHON
