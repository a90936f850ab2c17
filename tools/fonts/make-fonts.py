#!/usr/bin/env python3
"""Makes the fonts the game ships in src/Concentric/content/fonts from Debian's font packages.

Needs: apt-get install fonts-dejavu-core fonts-noto-core python3-fonttools
Run from anywhere: python3 tools/fonts/make-fonts.py

The main font keeps Latin (ASCII, Latin-1, Latin Extended-A), basic Cyrillic, a few signs and every
character the language files use; the Thai font keeps the Thai block. Hinting and layout tables go:
the game rasterizes the outlines itself and places marks by its own rules.
"""
import glob
import json
import os
import subprocess
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "src", "Concentric", "content")
OUT = os.path.join(CONTENT, "fonts")
DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"
NOTO_THAI = "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf"

SIGNS = [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116,
         0x2190, 0x2192, 0x2713]


def text_codepoints():
    found = set()
    for path in glob.glob(os.path.join(CONTENT, "localization", "*.json")):
        with open(path, encoding="utf-8-sig") as file:
            for entry in json.load(file):
                found.update(ord(c) for c in entry["text"])
    return found


def is_thai(codepoint):
    return 0x0E00 <= codepoint <= 0x0E7F


def subset(source, target, codepoints):
    unicodes = ",".join("U+%04X" % c for c in sorted(codepoints))
    subprocess.run([sys.executable, "-m", "fontTools.subset", source, "--unicodes=" + unicodes,
                    "--output-file=" + target, "--no-hinting", "--layout-features=", "--drop-tables+=GDEF,GSUB,GPOS,kern",
                    "--name-IDs=*", "--name-languages=*", "--notdef-outline"], check=True)
    print("%s: %d code points, %d bytes" % (os.path.relpath(target, ROOT), len(codepoints), os.path.getsize(target)))


def main():
    texts = text_codepoints()
    main_set = set(range(0x20, 0x7F)) | set(range(0xA0, 0x180)) | set(range(0x400, 0x460)) | set(SIGNS)
    main_set |= {c for c in texts if not is_thai(c) and c >= 0x20}
    thai_set = set(range(0x0E01, 0x0E3B)) | set(range(0x0E3F, 0x0E5C)) | {c for c in texts if is_thai(c)}
    os.makedirs(OUT, exist_ok=True)
    subset(DEJAVU, os.path.join(OUT, "DejaVuSans.ttf"), main_set)
    subset(NOTO_THAI, os.path.join(OUT, "NotoSansThai-Regular.ttf"), thai_set)


if __name__ == "__main__":
    main()
