#!/usr/bin/python3
"""Cuts the game's text font out of Debian's Noto Sans CJK collection.

The collection (.ttc) cannot be read by the text renderer, and the whole face is ~16 MB, so this keeps the simplified
Chinese face with only what the game writes: Latin-1, general punctuation, all Hangul syllables and compatibility
jamo, the GB2312 hanzi, CJK punctuation and fullwidth forms. The licence name records are kept.

Needs: apt-get install fonts-noto-cjk fonttools
Usage: tools/make-font.py [OUTPUT.otf]
"""
import subprocess
import sys
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTCollection

COLLECTION = "NotoSansCJK-Regular.ttc"
FACE = "Noto Sans CJK SC"
DEFAULT_OUT = Path(__file__).resolve().parent.parent / "src/QuilloFarm.Desktop/Content/Fonts/NotoSansCJKsc-Subset.otf"


def gb2312_hanzi():
    chars = set()
    for hi in range(0xB0, 0xF8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def codepoints():
    ranges = [
        (0x0020, 0x007E), (0x00A0, 0x00FF),  # Latin-1
        (0x2000, 0x206F),  # general punctuation (… — • ‰)
        (0x2190, 0x2193),  # arrows
        (0x2460, 0x2473),  # circled numbers
        (0x25A0, 0x25FF),  # geometric shapes (● ○ ▲)
        (0x2600, 0x2605),  # ★ ☆
        (0x3000, 0x303F),  # CJK punctuation
        (0x3130, 0x318F),  # Hangul compatibility jamo
        (0xAC00, 0xD7A3),  # Hangul syllables
        (0xFF00, 0xFFEF),  # halfwidth and fullwidth forms
    ]
    cps = {cp for a, b in ranges for cp in range(a, b + 1)}
    cps.update(ord(c) for c in gb2312_hanzi())
    return sorted(cps)


def find_collection():
    """The installed collection, as fontconfig knows it."""
    listed = subprocess.run(["fc-list", ":", "file"], capture_output=True, text=True, check=True).stdout
    for line in listed.splitlines():
        path = line.split(":")[0].strip()
        if Path(path).name == COLLECTION:
            return path
    sys.exit(f"{COLLECTION} is not installed (apt-get install fonts-noto-cjk)")


def main():
    out = Path(sys.argv[1]) if len(sys.argv) > 1 else DEFAULT_OUT
    collection = TTCollection(find_collection())
    font = next(f for f in collection.fonts if f["name"].getDebugName(4) == FACE)
    options = subset.Options()
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.layout_features = ["*"]
    options.notdef_outline = True
    options.desubroutinize = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=codepoints())
    subsetter.subset(font)
    # Keep the source's timestamp, so the same inputs give the same file.
    font.recalcTimestamp = False
    out.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(out))
    print(f"{out}: {out.stat().st_size // 1024} KiB, {len(font.getBestCmap())} characters")


if __name__ == "__main__":
    main()
