#!/usr/bin/python3
"""Draws the art around the column of lines: the factory floor below line 1 (its edge strip and a
tileable floor) and the sky above the highest line (a tileable strip and a cloud), in the palette
of tools/make_art.py. Written as SVG, rasterised with rsvg-convert into src/Game/assets/sprites/column/.
Run: /usr/bin/python3 tools/make_column_art.py
"""
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
OUT = os.path.join(ROOT, "src", "Game", "assets", "sprites", "column")

SKY = "#CDEBFA"
INK = "#2E3A59"
STEEL = "#9AA8BC"
BLUE = "#3FA2F7"
GOLD = "#FFD23F"
WHITE = "#FFFFFF"


def shade(color, f):
    c = color.lstrip("#")
    rgb = [int(c[i:i + 2], 16) for i in (0, 2, 4)]
    rgb = [round(v * (1 + f)) for v in rgb] if f < 0 else [round(v + (255 - v) * f) for v in rgb]
    return "#%02X%02X%02X" % tuple(max(0, min(255, v)) for v in rgb)


TMP = tempfile.mkdtemp(prefix="beltworks-column-")
MADE = []


def svg(name, w, h, body, use, defs=""):
    path = os.path.join(OUT, name)
    src = os.path.join(TMP, name + ".svg")
    with open(src, "w", encoding="utf-8") as fh:
        fh.write('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">'
                 '<defs>%s</defs>%s</svg>' % (w, h, w, h, defs, body))
    subprocess.run(["rsvg-convert", "-w", str(w), "-h", str(h), "-o", path, src], check=True)
    MADE.append((name, w, h, use))


def rect(x, y, w, h, fill, extra=""):
    return '<rect x="%g" y="%g" width="%g" height="%g" fill="%s" %s/>' % (x, y, w, h, fill, extra)


def circle(cx, cy, r, fill, extra=""):
    return '<circle cx="%g" cy="%g" r="%g" fill="%s" %s/>' % (cx, cy, r, fill, extra)


def grad(gid, stops):
    s = '<linearGradient id="%s" x1="0" y1="0" x2="0" y2="1">' % gid
    for off, col in stops:
        s += '<stop offset="%g" stop-color="%s"/>' % (off, col)
    return s + "</linearGradient>"


def floor():
    # Edge strip: a steel lip, a hazard band in gold and ink, and the start of the floor.
    w, h = 256, 112
    b = rect(0, 0, w, 20, shade(STEEL, -0.15)) + rect(0, 0, w, 6, shade(STEEL, 0.35))
    band = ""
    for x in range(-64, w + 64, 64):
        band += '<path d="M%g 20 L%g 20 L%g 56 L%g 56 Z" fill="%s"/>' % (x, x + 32, x + 68, x + 36, INK)
    b += rect(0, 20, w, 36, GOLD) + band
    b += rect(0, 56, w, 8, shade(INK, 0.25))
    b += rect(0, 64, w, h - 64, shade(STEEL, 0.2))
    b += rect(0, 64, w, 10, shade(STEEL, -0.1), 'opacity="0.5"')
    svg("floor_edge.png", w, h, b, "top edge of the factory floor below line 1; tiles horizontally")
    # Floor: steel plates with seams and rivets.
    w = h = 256
    b = rect(0, 0, w, h, shade(STEEL, 0.2))
    b += rect(0, 126, w, 4, shade(STEEL, -0.12)) + rect(126, 0, 4, h, shade(STEEL, -0.12))
    for (x, y) in ((16, 16), (110, 16), (16, 110), (110, 110), (146, 146), (240, 146), (146, 240), (240, 240),
                   (146, 16), (240, 16), (146, 110), (240, 110), (16, 146), (110, 146), (16, 240), (110, 240)):
        b += circle(x, y, 5, shade(STEEL, -0.2)) + circle(x - 1, y - 1, 2.5, shade(STEEL, 0.5))
    for i in range(5):
        x = 30 + i * 18
        b += '<path d="M%g 60 l10 -10 M%g 72 l10 -10" stroke="%s" stroke-width="3" stroke-linecap="round"/>' % (
            x, x, shade(STEEL, 0.45))
        b += '<path d="M%g 190 l10 -10 M%g 202 l10 -10" stroke="%s" stroke-width="3" stroke-linecap="round"/>' % (
            x + 130, x + 130, shade(STEEL, 0.45))
    svg("floor_tile.png", w, h, b, "factory floor; tiles in both directions")


def sky():
    w, h = 256, 768
    defs = grad("s", [(0, shade(BLUE, 0.25)), (0.55, shade(SKY, 0.1)), (1, shade(SKY, 0.45))])
    b = rect(0, 0, w, h, "url(#s)")
    for (x, y) in ((40, 120), (180, 260), (90, 420), (220, 80), (140, 560)):
        b += circle(x, y, 3, WHITE, 'opacity="0.7"')
    svg("sky_strip.png", w, h, b, "sky above the highest line, light at the bottom; tiles horizontally", defs)
    w, h = 320, 160
    b = ""
    for (cx, cy, r) in ((90, 100, 50), (160, 80, 66), (230, 100, 48), (130, 112, 40), (200, 116, 38)):
        b += circle(cx, cy + 6, r, shade(SKY, -0.08), 'opacity="0.6"')
    for (cx, cy, r) in ((90, 96, 50), (160, 76, 66), (230, 96, 48), (130, 108, 40), (200, 112, 38)):
        b += circle(cx, cy, r, WHITE)
    svg("cloud.png", w, h, b, "cloud drifting in the sky above the highest line")


def main():
    if not shutil.which("rsvg-convert"):
        sys.exit("rsvg-convert missing: apt-get install librsvg2-bin")
    os.makedirs(OUT, exist_ok=True)
    floor()
    sky()
    with open(os.path.join(OUT, "COLUMN.md"), "w", encoding="utf-8") as fh:
        fh.write("# Column art\n\nDrawn by `tools/make_column_art.py`; about 160 px make one world unit.\n\n")
        fh.write("| File | Size | Use |\n|---|---|---|\n")
        for name, w, h, use in MADE:
            fh.write("| `%s` | %dx%d | %s |\n" % (name, w, h, use))
    shutil.rmtree(TMP)
    print("%d pictures" % len(MADE))


if __name__ == "__main__":
    main()
