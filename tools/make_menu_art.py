#!/usr/bin/python3
"""Draws the tutorial pointer and the menu pieces (tick mark, rating stars, pointer ring) in the
palette of tools/make_art.py, into src/Game/assets/sprites/menus/, and writes their section of
sprites/SPRITES.md. Needs rsvg-convert (Debian librsvg2-bin). Run: /usr/bin/python3 tools/make_menu_art.py
"""
import os
import shutil
import sys

sys.path.insert(0, os.path.dirname(__file__))
import make_art as a  # noqa: E402

SECTION = "## Tutorial pointer and menus (`tools/make_menu_art.py`)"


def pointer():
    # A white glove pointing up and a little to the left, the thumb out: the fingertip is at (40, 10),
    # the pivot of the pointer.
    w, h = 200, 220
    outline = a.shade(a.INK, 0.1)
    hand = ("M66,30 Q66,8 80,8 Q94,8 94,30 L94,92 Q100,84 112,86 Q124,90 122,104 Q130,98 140,104 "
            "Q150,112 146,128 L146,150 Q146,190 104,192 L78,192 Q50,192 40,168 L22,126 Q16,110 28,104 "
            "Q40,100 50,114 L66,136 Z")
    b = a.path(hand, a.INK, extra='transform="translate(4,6)" opacity="0.35"')
    b += a.path(hand, a.WHITE, outline, 7)
    b += a.path("M94,100 L94,132 M122,106 L122,134", "none", a.shade(a.STEEL, 0.2), 5)
    b += a.rrect(52, 170, 96, 18, 9, a.shade(a.SKY, -0.1))
    b = '<g transform="translate(-36,6) rotate(-22 80 8) translate(0,0)">%s</g>' % b
    a.svg("menus/guide_pointer.png", w, h, b,
          "tutorial pointer: a glove pointing up, tilted left, fingertip at (40, 10) from the top left (pivot 0.2, 0.95)")
    s = 128
    b = a.circle(64, 64, 52, "none", a.GOLD, 10, 'opacity="0.9"') + a.circle(64, 64, 36, "none", a.WHITE, 6, 'opacity="0.8"')
    a.svg("menus/guide_ring.png", s, s, b, "pulsing ring under the pointer's fingertip")


def pieces():
    s = 64
    b = a.circle(32, 34, 28, a.shade(a.GREEN, -0.3)) + a.circle(32, 32, 28, a.GREEN)
    b += a.path("M18,33 L28,43 L46,22", "none", a.WHITE, 8)
    a.svg("menus/tick.png", s, s, b, "tick mark of the chosen language (\"gou\")")
    s = 128
    b = a.path(a.star_d(64, 68, 60, 26), a.shade(a.ORANGE, -0.2)) + a.path(a.star_d(64, 62, 60, 26), a.GOLD)
    b += a.path(a.star_d(64, 62, 40, 17), a.shade(a.GOLD, 0.45), extra='opacity="0.6"')
    a.svg("menus/star_on.png", s, s, b, "rating star, lit (the star's mask)")
    b = a.path(a.star_d(64, 68, 60, 26), a.shade(a.STEEL, -0.3)) + a.path(a.star_d(64, 62, 60, 26), a.GREY)
    a.svg("menus/star_off.png", s, s, b, "rating star, not lit")


def write_docs():
    doc = os.path.join(a.OUT, "SPRITES.md")
    with open(doc, encoding="utf-8") as fh:
        text = fh.read()
    if SECTION in text:
        text = text[:text.index(SECTION)].rstrip() + "\n"
    text += "\n" + SECTION + "\n\n| File | Size | Use |\n|---|---|---|\n"
    for name, w, h, use in sorted(a.MADE):
        text += "| `%s` | %dx%d | %s |\n" % (name, w, h, use)
    with open(doc, "w", encoding="utf-8") as fh:
        fh.write(text)


def main():
    if not shutil.which("rsvg-convert"):
        sys.exit("rsvg-convert missing: apt-get install librsvg2-bin")
    d = os.path.join(a.OUT, "menus")
    if os.path.isdir(d):
        shutil.rmtree(d)
    pointer()
    pieces()
    write_docs()
    shutil.rmtree(a.TMP)
    print("%d pictures" % len(a.MADE))


if __name__ == "__main__":
    main()
