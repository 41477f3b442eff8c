#!/usr/bin/python3
"""Builds the game's font files from the Debian Noto packages.

Run through tools/make_fonts.sh (which picks Debian's python3, where fontTools lives).
Writes into src/Game/assets/fonts/:
  NotoSansCJK-Bold-SC.otf   Simplified Chinese face of Noto Sans CJK, subset
  NotoSansCJK-Bold-TC.otf   Traditional Chinese face, subset
  NotoSansCJK-Bold-JP.otf   Japanese face, subset
  NotoSans-Bold-Subset.ttf  Latin, Greek and Cyrillic fallback for letters the CJK faces lack
  NotoSansArabic-Bold.ttf   unmodified, for shaping with HarfBuzz
  NotoSansArabic-Bold-PUA.ttf  the same font with every glyph also mapped at U+E000 + glyph id
  OFL.txt                   the licence text
The character set is the text table (if present), the other tables in the same folder plus tools/fonts/sample_text.txt plus fixed ranges,
so re-running after the table changes picks up its new characters.
"""
import os
import shutil
import subprocess
import sys
import tempfile

from fontTools.ttLib import TTFont
from fontTools.ttLib.tables._c_m_a_p import CmapSubtable

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "src", "Game", "assets", "fonts")
TABLES = os.path.join(ROOT, "src", "Game", "assets", "Android")
TABLE = os.path.join(TABLES, "language.assetbundle")
SAMPLE = os.path.join(os.path.dirname(__file__), "sample_text.txt")

CJK_TTC = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
NOTO_SANS = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"
NOTO_ARABIC = "/usr/share/fonts/truetype/noto/NotoSansArabic-Bold.ttf"
CJK_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# (file suffix, face index in the collection)
CJK_FACES = [("SC", 2), ("TC", 3), ("JP", 0)]

PUA_BASE = 0xE000


def ranges(*pairs):
    out = set()
    for lo, hi in pairs:
        out.update(range(lo, hi + 1))
    return out


BASE = ranges(
    (0x20, 0x7E),      # ASCII
    (0xA0, 0xFF),      # Latin-1
    (0x100, 0x17F),    # Latin Extended-A
    (0x400, 0x45F),    # Cyrillic (Russian and neighbours)
    (0x2010, 0x2027),  # dashes, quotes, bullets, ellipsis
    (0x2030, 0x203A),
    (0x20AC, 0x20AC),  # euro
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0x3040, 0x30FF),  # hiragana, katakana
    (0xFF01, 0xFF5E),  # full-width forms
)
FALLBACK_BASE = ranges((0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF),
                       (0x1E00, 0x1EFF), (0x2010, 0x2044), (0x20A0, 0x20BF), (0x2190, 0x2193))


def is_arabic(cp):
    return 0x600 <= cp <= 0x6FF or 0x750 <= cp <= 0x77F or 0xFB50 <= cp <= 0xFDFF or 0xFE70 <= cp <= 0xFEFF


def is_invisible(cp):
    return cp < 0x20 or 0x7F <= cp < 0xA0 or cp in (0x200B, 0x200C, 0x200D, 0x200E, 0x200F, 0xFEFF) \
        or 0x202A <= cp <= 0x202E or 0x2066 <= cp <= 0x2069


def read_chars(path, skip_comments):
    if not os.path.exists(path):
        return set(), False
    with open(path, "rb") as fh:
        text = fh.read().decode("utf-8", errors="replace")
    if skip_comments:
        text = "\n".join(l for l in text.splitlines() if not l.startswith("#"))
    return {ord(c) for c in text if c != "\ufffd"}, True


def cmap_of(path, number=-1):
    font = TTFont(path, fontNumber=number) if number >= 0 else TTFont(path)
    return set(font.getBestCmap().keys())


def fmt(cps):
    return " ".join("U+%04X(%s)" % (c, chr(c)) for c in sorted(cps))


def subset(src, dst, unicodes, face=None, keep_layout=False):
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False) as fh:
        fh.write("\n".join("%04X" % c for c in sorted(unicodes)))
        listing = fh.name
    args = ["/usr/bin/pyftsubset", src, "--unicodes-file=" + listing, "--output-file=" + dst,
            "--name-IDs=*", "--name-languages=*", "--no-hinting", "--notdef-outline"]
    if not keep_layout:
        args.append("--layout-features=")
    if face is not None:
        args.append("--font-number=%d" % face)
    subprocess.run(args, check=True)
    os.unlink(listing)


def write_ofl():
    """The OFL 1.1 text from the Debian copyright file of fonts-noto-cjk."""
    lines, inside = [], False
    with open(CJK_COPYRIGHT, encoding="utf-8") as fh:
        for line in fh:
            if line.startswith("License: SIL-1.1") and not inside:
                inside = True
                continue
            if inside:
                if not line.startswith(" "):
                    if lines:
                        break
                    inside = False
                    continue
                body = line[1:].rstrip("\n")
                lines.append("" if body == "." else body)
    if not lines:
        sys.exit("OFL text not found in " + CJK_COPYRIGHT)
    with open(os.path.join(OUT, "OFL.txt"), "w", encoding="utf-8") as fh:
        fh.write("Noto Sans CJK: Copyright 2014-2021 Adobe (http://www.adobe.com/).\n")
        fh.write("Noto Sans, Noto Sans Arabic: Copyright 2015-2020 Google LLC. All Rights Reserved.\n\n")
        fh.write("\n".join(lines).strip() + "\n")


def make_pua_alias(src, dst):
    """Adds a private-use code point U+E000 + glyph id for every glyph (except .notdef), keeping
    the glyph order, so glyph ids from HarfBuzz (shaping the unmodified font) name the same glyphs."""
    font = TTFont(src, recalcTimestamp=False)
    order = font.getGlyphOrder()
    if PUA_BASE + len(order) > 0xF8FF:
        sys.exit("too many glyphs for the private-use area: %d" % len(order))
    cmap = font["cmap"]
    best = dict(font.getBestCmap())
    for gid, name in enumerate(order):
        if gid > 0:
            best[PUA_BASE + gid] = name
    bmp = {cp: g for cp, g in best.items() if cp <= 0xFFFF}
    tables = []
    for plat, enc in ((0, 3), (3, 1)):
        t = CmapSubtable.newSubtable(4)
        t.platformID, t.platEncID, t.language = plat, enc, 0
        t.cmap = dict(bmp)
        tables.append(t)
    if any(cp > 0xFFFF for cp in best):
        for plat, enc in ((0, 4), (3, 10)):
            t = CmapSubtable.newSubtable(12)
            t.platformID, t.platEncID, t.language = plat, enc, 0
            t.cmap = dict(best)
            tables.append(t)
    cmap.tables = tables
    font.save(dst)
    return len(order)


def main():
    os.makedirs(OUT, exist_ok=True)
    table_chars, have_table = read_chars(TABLE, False)
    # The other tables (unit suffixes) are drawn too.
    if os.path.isdir(TABLES):
        for name in sorted(os.listdir(TABLES)):
            if name.endswith(".assetbundle") and name != os.path.basename(TABLE):
                table_chars |= read_chars(os.path.join(TABLES, name), False)[0]
    sample_chars, _ = read_chars(SAMPLE, True)
    wanted = {c for c in (table_chars | sample_chars | BASE) if not is_invisible(c)}
    print("text table: %s (%d distinct characters)" % ("found" if have_table else "not found, sample only", len(table_chars)))

    arabic = {c for c in wanted if is_arabic(c)}
    cjk_wanted = wanted - arabic

    cjk_missing = None
    for suffix, face in CJK_FACES:
        have = cmap_of(CJK_TTC, face)
        subset(CJK_TTC, os.path.join(OUT, "NotoSansCJK-Bold-%s.otf" % suffix), cjk_wanted & have, face)
        missing = cjk_wanted - have
        cjk_missing = missing if cjk_missing is None else cjk_missing | missing

    sans_have = cmap_of(NOTO_SANS)
    fallback = (FALLBACK_BASE | cjk_missing) & sans_have
    subset(NOTO_SANS, os.path.join(OUT, "NotoSans-Bold-Subset.ttf"), fallback)
    nowhere = cjk_missing - sans_have
    # Characters the CJK faces lack that the fallback covers:
    text_chars = (table_chars | sample_chars) - BASE
    print("text characters covered only by the fallback:", fmt(cjk_missing & sans_have & text_chars) or "none")

    shutil.copyfile(NOTO_ARABIC, os.path.join(OUT, "NotoSansArabic-Bold.ttf"))
    glyphs = make_pua_alias(NOTO_ARABIC, os.path.join(OUT, "NotoSansArabic-Bold-PUA.ttf"))
    arabic_missing = arabic - cmap_of(NOTO_ARABIC)
    print("arabic glyphs: %d (aliases U+E001..U+%04X)" % (glyphs, PUA_BASE + glyphs - 1))

    write_ofl()

    problems = (nowhere | arabic_missing) & (table_chars | sample_chars)
    if problems:
        print("NOT COVERED by any font:", fmt(problems))
    for name in sorted(os.listdir(OUT)):
        print("%10d  %s" % (os.path.getsize(os.path.join(OUT, name)), name))
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
