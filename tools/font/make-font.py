#!/usr/bin/python3
"""Regenerates src/StarHop/Content/Fonts/StarHopSans.otf and its licence text.

The game draws all of its text with one packaged font, a subset of Noto Sans
CJK SC Bold from Debian's fonts-noto-cjk. The subset holds a fixed base set
(ASCII, CJK punctuation, full-width forms, GB2312 symbols and level-1 hanzi,
tools/font/extra-chars.txt) plus every character the game's sources and
content files could show, so that a new text rarely needs a new font and a
rerun of this script is all it takes when it does.

Runs with Debian's python3 (python3-fonttools); no network needed.
"""

import re
import sys
import unicodedata
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

SOURCE = Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
SOURCE_FAMILY = "Noto Sans CJK SC"
LICENCE_SOURCE = Path("/usr/share/doc/fonts-noto-cjk/copyright")

ROOT = Path(__file__).resolve().parents[2]
GAME = ROOT / "src" / "StarHop"
CONTENT = GAME / "Content"
FONTS = CONTENT / "Fonts"
OUTPUT = FONTS / "StarHopSans.otf"
LICENCE = FONTS / "OFL.txt"
EXTRA = Path(__file__).resolve().parent / "extra-chars.txt"

FAMILY = "StarHop Sans"
STYLE = "Bold"
POSTSCRIPT = "StarHopSans-Bold"

# Keep these in step with FontCoverageTests, which checks the same files.
CONTENT_SUFFIXES = {".tmj", ".tsj", ".json", ".txt"}
SKIPPED_DIRS = {"bin", "obj"}


def base_characters():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update(chr(c) for c in range(0x3000, 0x3040))
    chars.update(chr(c) for c in range(0xFF00, 0xFFF0))
    # GB2312 row 1 holds the punctuation of running Chinese text (“” … — ·),
    # which lives outside the CJK blocks; rows 16-55 are the level-1 hanzi.
    for row in [1] + list(range(16, 56)):
        for col in range(1, 95):
            try:
                chars.add(bytes([0xA0 + row, 0xA0 + col]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    chars.update(EXTRA.read_text(encoding="utf-8"))
    return chars


def decoded_escapes(text):
    """Characters written as \\u, \\U or \\x escapes in C# or JSON text.

    \\x takes one to four hex digits in C#, so every reading is included;
    a too-wide guess costs at most a glyph.
    """
    out = []
    units = []
    for m in re.finditer(r"\\u([0-9a-fA-F]{4})", text):
        units.append(int(m.group(1), 16))
    # JSON writes characters beyond the BMP as surrogate pairs.
    for i, u in enumerate(units):
        if 0xD800 <= u < 0xDC00 and i + 1 < len(units) and 0xDC00 <= units[i + 1] < 0xE000:
            out.append(chr(0x10000 + ((u - 0xD800) << 10) + (units[i + 1] - 0xDC00)))
        elif not 0xD800 <= u < 0xE000:
            out.append(chr(u))
    for m in re.finditer(r"\\U([0-9a-fA-F]{8})", text):
        value = int(m.group(1), 16)
        if value <= 0x10FFFF:
            out.append(chr(value))
    for m in re.finditer(r"\\x([0-9a-fA-F]{1,4})", text):
        digits = m.group(1)
        out.extend(chr(int(digits[:n], 16)) for n in range(1, len(digits) + 1))
    return out


def game_files():
    for path in sorted(GAME.rglob("*")):
        rel = path.relative_to(GAME)
        if not path.is_file() or SKIPPED_DIRS.intersection(rel.parts[:-1]):
            continue
        suffix = path.suffix.lower()
        if suffix == ".cs":
            yield path
        elif (suffix in CONTENT_SUFFIXES and rel.parts[0] == "Content"
              and not path.is_relative_to(FONTS)):
            yield path


def game_characters():
    """Every character of the game's code and content files.

    A superset of what the coverage test collects (it reads only string
    literals and texts), so the test passes after a rerun of this script.
    """
    found = {}
    for path in game_files():
        text = path.read_text(encoding="utf-8-sig")
        for ch in list(text) + decoded_escapes(text):
            found.setdefault(ch, path.relative_to(ROOT))
    return found


def visible(ch):
    return unicodedata.category(ch) != "Cc"


def sc_font_number():
    collection = TTCollection(str(SOURCE), lazy=True)
    for i, font in enumerate(collection.fonts):
        if font["name"].getDebugName(1) == SOURCE_FAMILY:
            return i
    sys.exit(f"{SOURCE} holds no font named {SOURCE_FAMILY!r}")


def rename(font):
    name = font["name"]
    source_full = name.getDebugName(4)
    for record in list(name.names):
        if record.nameID in (1, 3, 4, 6, 16, 17, 21, 22):
            name.removeNames(nameID=record.nameID)
    name.setName(FAMILY, 1, 3, 1, 0x409)
    name.setName(STYLE, 2, 3, 1, 0x409)
    name.setName(f"{POSTSCRIPT};subset of {source_full}", 3, 3, 1, 0x409)
    name.setName(f"{FAMILY} {STYLE}", 4, 3, 1, 0x409)
    name.setName(POSTSCRIPT, 6, 3, 1, 0x409)
    name.setName(f"Subset of {source_full} made for the game StarHop.", 10, 3, 1, 0x409)
    cff = font["CFF "].cff
    cff.fontNames = [POSTSCRIPT]
    top = cff.topDictIndex[0]
    top.FullName = f"{FAMILY} {STYLE}"
    top.FamilyName = FAMILY


def make_font(wanted):
    number = sc_font_number()
    font = TTFont(str(SOURCE), fontNumber=number, recalcTimestamp=False)
    available = set(font.getBestCmap())
    codepoints = {ord(c) for c in wanted}
    missing = sorted(codepoints - available)

    options = subset.Options()
    # The rasterizer shapes nothing and draws no vertical text: pair kerning
    # is the only layout data it reads, and other features would drag in
    # glyphs (vertical and other-locale forms) that are never drawn.
    options.layout_features = ["kern"]
    options.hinting = False
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14]
    options.drop_tables += ["vhea", "vmtx", "VORG", "BASE"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(codepoints & available))
    subsetter.subset(font)
    rename(font)
    font.save(str(OUTPUT))
    return number, len(codepoints & available), missing


def licence_text():
    """The SIL OFL 1.1 paragraph of Debian's copyright file, as plain text."""
    lines = LICENCE_SOURCE.read_text(encoding="utf-8").splitlines()
    # The name also heads the "Files: *" stanza; the text follows the standalone one.
    start = next(i for i, line in enumerate(lines[:-1])
                 if line == "License: SIL-1.1" and lines[i + 1].startswith(" ")) + 1
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break
        line = line[1:]
        body.append("" if line == "." else line)
    header = [
        "StarHopSans.otf is a subset of Noto Sans CJK SC Bold.",
        "",
        "Copyright 2014-2021 Adobe (http://www.adobe.com/).",
        "Copyright 2010-2012 Google Corporation.",
        "",
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        "This license is copied below, and is also available with a FAQ at:",
        "https://openfontlicense.org",
        "",
    ]
    return "\n".join(header + body).rstrip() + "\n"


def main():
    for needed in (SOURCE, LICENCE_SOURCE):
        if not needed.exists():
            sys.exit(f"{needed} is missing: apt-get install fonts-noto-cjk")
    found = game_characters()
    wanted = base_characters()
    wanted.update(found)
    wanted = {c for c in wanted if visible(c)}
    number, count, missing = make_font(wanted)
    LICENCE.write_text(licence_text(), encoding="utf-8")

    print(f"{OUTPUT.relative_to(ROOT)}: {count} characters from {SOURCE} "
          f"(font {number}), {OUTPUT.stat().st_size} bytes")
    # Gaps in the base set are unassigned code points of the full-width block;
    # a gap among the game's characters means a text the font cannot show.
    base_gaps = [cp for cp in missing if chr(cp) not in found]
    game_gaps = [cp for cp in missing if chr(cp) in found]
    if base_gaps:
        print(f"{len(base_gaps)} base-set code points are not in the source font (unassigned)")
    if game_gaps:
        print("characters of the game that the source font lacks:", file=sys.stderr)
        for cp in game_gaps:
            print(f"  U+{cp:04X} {chr(cp)!r} from {found[chr(cp)]}", file=sys.stderr)


if __name__ == "__main__":
    main()
