#!/usr/bin/python3
"""Draws the game's own art: machines, belts, gears, pistons, the sale counter, effects, the
background and the interface pieces.

Each picture is written as SVG and rasterised with rsvg-convert (Debian librsvg2-bin) into
src/Game/assets/sprites/. Run: /usr/bin/python3 tools/make_art.py
Sizes are pixels on the 1080x1920 reference canvas (about 160 px per world unit).
"""
import math
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
OUT = os.path.join(ROOT, "src", "Game", "assets", "sprites")

# The palette (documented in sprites/PALETTE.md). Shades are derived with shade().
CREAM = "#FFF4DE"    # soft background, panel fill
SKY = "#CDEBFA"      # background top, cool highlights
INK = "#2E3A59"      # outlines, dark text, shadows
STEEL = "#9AA8BC"    # machine metal
BELT = "#3E4658"     # belt rubber
GREEN = "#5CC85A"    # go / confirm / productivity
BLUE = "#3FA2F7"     # information / machines / top bar
ORANGE = "#FF9F1C"   # highlights / rewards
GOLD = "#FFD23F"     # gold, coins, stars
CORAL = "#FF5A5F"    # alerts, close, full-line badge
WHITE = "#FFFFFF"
GREY = "#B8C0CC"     # disabled (a tint of STEEL)


def shade(color, f):
    """f < 0 darkens towards black, f > 0 lightens towards white."""
    c = color.lstrip("#")
    rgb = [int(c[i:i + 2], 16) for i in (0, 2, 4)]
    if f < 0:
        rgb = [round(v * (1 + f)) for v in rgb]
    else:
        rgb = [round(v + (255 - v) * f) for v in rgb]
    return "#%02X%02X%02X" % tuple(max(0, min(255, v)) for v in rgb)


TMP = tempfile.mkdtemp(prefix="beltworks-art-")
MADE = []  # (relative path, width, height, use)


def svg(name, w, h, body, use, defs=""):
    path = os.path.join(OUT, name)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    src = os.path.join(TMP, name.replace("/", "_") + ".svg")
    with open(src, "w", encoding="utf-8") as fh:
        fh.write('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">'
                 '<defs>%s</defs>%s</svg>' % (w, h, w, h, defs, body))
    subprocess.run(["rsvg-convert", "-w", str(w), "-h", str(h), "-o", path, src], check=True)
    MADE.append((name, w, h, use))


def rrect(x, y, w, h, r, fill, stroke=None, sw=0, extra=""):
    s = '<rect x="%g" y="%g" width="%g" height="%g" rx="%g" ry="%g" fill="%s"' % (x, y, w, h, r, r, fill)
    if stroke:
        s += ' stroke="%s" stroke-width="%g"' % (stroke, sw)
    return s + " %s/>" % extra


def circle(cx, cy, r, fill, stroke=None, sw=0, extra=""):
    s = '<circle cx="%g" cy="%g" r="%g" fill="%s"' % (cx, cy, r, fill)
    if stroke:
        s += ' stroke="%s" stroke-width="%g"' % (stroke, sw)
    return s + " %s/>" % extra


def path(d, fill, stroke=None, sw=0, extra=""):
    s = '<path d="%s" fill="%s"' % (d, fill)
    if stroke:
        s += ' stroke="%s" stroke-width="%g" stroke-linejoin="round" stroke-linecap="round"' % (stroke, sw)
    return s + " %s/>" % extra


def lin_grad(gid, stops, x2=0, y2=1):
    s = '<linearGradient id="%s" x1="0" y1="0" x2="%g" y2="%g">' % (gid, x2, y2)
    for off, col, op in stops:
        s += '<stop offset="%g" stop-color="%s" stop-opacity="%g"/>' % (off, col, op)
    return s + "</linearGradient>"


def rad_grad(gid, stops):
    s = '<radialGradient id="%s" cx="0.5" cy="0.5" r="0.5">' % gid
    for off, col, op in stops:
        s += '<stop offset="%g" stop-color="%s" stop-opacity="%g"/>' % (off, col, op)
    return s + "</radialGradient>"


def gear_d(cx, cy, r_out, r_in, teeth, rot=0.0):
    """Outline of a toothed wheel."""
    pts = []
    step = 2 * math.pi / teeth
    for i in range(teeth):
        a = rot + i * step
        for da, r in ((-0.30, r_in), (-0.18, r_out), (0.18, r_out), (0.30, r_in)):
            t = a + da * step * 1.6
            pts.append((cx + r * math.cos(t), cy + r * math.sin(t)))
    return "M" + " L".join("%.2f,%.2f" % p for p in pts) + " Z"


def star_d(cx, cy, r_out, r_in, n=5, rot=-math.pi / 2):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = rot + i * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return "M" + " L".join("%.2f,%.2f" % p for p in pts) + " Z"


SOFT_SHADOW = '<filter id="soft" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="6"/></filter>'


# ---------------------------------------------------------------- factory parts

def gears():
    s = 128
    c = s / 2
    body = path(gear_d(c, c, 60, 48, 10), shade(STEEL, -0.35))
    body += path(gear_d(c, c - 2, 58, 46, 10), STEEL)
    body += circle(c, c - 2, 34, shade(STEEL, 0.25))
    body += circle(c, c - 2, 34, "none", shade(STEEL, -0.25), 4)
    for i in range(4):
        a = i * math.pi / 2 + math.pi / 4
        body += circle(c + 22 * math.cos(a), c - 2 + 22 * math.sin(a), 6, shade(STEEL, -0.3))
    body += circle(c, c - 2, 12, INK)
    body += circle(c - 3, c - 5, 4, shade(STEEL, 0.5))
    svg("machines/gear.png", s, s, body, "toothed wheel turning on the belts; rotate about its centre")

    # Second style: a golden wheel with curved spokes, so the turning reads at a glance.
    body = circle(c, c, 60, shade(GOLD, -0.35))
    body += circle(c, c - 2, 58, GOLD)
    body += circle(c, c - 2, 46, shade(GOLD, -0.15))
    for i in range(6):
        a = i * math.pi / 3
        a2 = a + 0.9
        x1, y1 = c + 12 * math.cos(a), c - 2 + 12 * math.sin(a)
        x2, y2 = c + 46 * math.cos(a2), c - 2 + 46 * math.sin(a2)
        mx, my = c + 34 * math.cos(a + 0.2), c - 2 + 34 * math.sin(a + 0.2)
        body += path("M%.1f,%.1f Q%.1f,%.1f %.1f,%.1f" % (x1, y1, mx, my, x2, y2), "none", shade(GOLD, 0.55), 9)
    body += circle(c, c - 2, 16, shade(ORANGE, -0.2))
    body += circle(c, c - 2, 7, INK)
    body += path("M%g,%g A52,52 0 0 1 %g,%g" % (c - 44, c - 30, c + 10, c - 55), "none", WHITE, 5, 'opacity="0.6"')
    svg("machines/gear_ying.png", s, s, body, "second gear style (spoked golden wheel); rotate about its centre")

    # Small belt roller, seen from the side.
    r = 48
    body = circle(24, 24, 22, shade(STEEL, -0.35)) + circle(24, 23, 20, STEEL)
    body += path("M10,23 L38,23 M24,9 L24,37", "none", shade(STEEL, -0.25), 5)
    body += circle(24, 23, 6, INK)
    svg("machines/roller.png", r, r, body, "belt end roller; rotate like a gear")


def belt_texture(name, rubber, stripe, rim, use):
    w, h = 128, 48
    body = rrect(0, 0, w, h, 0, rubber)
    # Diagonal stripes with a period of 32 px, so the texture tiles horizontally.
    for k in range(-2, 6):
        x = k * 32
        body += path("M%d,6 L%d,6 L%d,42 L%d,42 Z" % (x + 12, x + 26, x + 14, x), stripe)
    body += rrect(0, 0, w, 6, 0, rim)
    body += rrect(0, 2, w, 2, 0, shade(rim, 0.4))
    body += rrect(0, 42, w, 6, 0, shade(rubber, -0.4))
    svg(name, w, h, body, use)


def belts():
    belt_texture("machines/belt.png", BELT, shade(BELT, 0.22), STEEL,
                 "input belt segment; tiles horizontally, scroll the texture offset to show motion")
    belt_texture("machines/belt_fast.png", BELT, ORANGE, GOLD,
                 "input belt while accelerated (the second material)")
    belt_texture("machines/belt_out.png", shade(BELT, 0.08), shade(BLUE, -0.1), STEEL,
                 "output belt segment; same tiling, drawn rotated rising along (1, 0.44)")
    belt_texture("machines/belt_out_fast.png", shade(BELT, 0.08), ORANGE, GOLD,
                 "output belt while accelerated")
    # A frame that the belt lies in: legs and a side rail, tiles horizontally.
    w, h = 128, 64
    body = rrect(0, 0, w, 14, 0, shade(STEEL, -0.2)) + rrect(0, 0, w, 4, 0, shade(STEEL, 0.3))
    body += rrect(20, 14, 14, 50, 3, shade(STEEL, -0.3)) + rrect(84, 14, 14, 50, 3, shade(STEEL, -0.3))
    body += path("M27,16 L91,60 M91,16 L27,60", "none", shade(STEEL, -0.1), 5)
    svg("machines/belt_frame.png", w, h, body, "support rail and legs under a belt; tiles horizontally")


def piston():
    w, h = 96, 128
    body = rrect(10, 8, 76, 112, 18, shade(STEEL, -0.35))
    body += rrect(10, 4, 76, 110, 18, STEEL)
    body += rrect(18, 12, 16, 94, 8, shade(STEEL, 0.35))
    body += rrect(10, 40, 76, 10, 0, shade(STEEL, -0.2)) + rrect(10, 76, 76, 10, 0, shade(STEEL, -0.2))
    body += circle(48, 24, 6, INK)
    svg("machines/piston_body.png", w, h, body, "piston housing (pivot at top centre)")
    w, h = 72, 160
    body = rrect(28, 0, 16, 130, 6, shade(STEEL, 0.3), shade(STEEL, -0.3), 3)
    body += rrect(6, 124, 60, 30, 10, shade(BLUE, -0.3))
    body += rrect(6, 120, 60, 28, 10, BLUE)
    body += rrect(12, 124, 48, 6, 3, shade(BLUE, 0.4))
    svg("machines/piston_rod.png", w, h, body, "piston rod with pressing head; slides down out of the body")


def material_machine():
    w, h = 220, 240

    def frame(body_col, squash, open_chute, glow):
        dy = 10 * squash
        b = ""
        if glow:
            b += circle(110, 130, 108, CORAL, extra='opacity="0.25" filter="url(#soft)"')
        b += '<ellipse cx="110" cy="228" rx="80" ry="10" fill="%s" opacity="0.25"/>' % INK
        # Hopper funnel.
        b += path("M20,%g L200,%g L160,%g L60,%g Z" % (20 + dy, 20 + dy, 96 + dy, 96 + dy), shade(STEEL, -0.3))
        b += path("M24,%g L196,%g L158,%g L62,%g Z" % (16 + dy, 16 + dy, 90 + dy, 90 + dy), STEEL)
        b += rrect(14, 8 + dy, 192, 18, 9, shade(STEEL, 0.3), shade(STEEL, -0.3), 3)
        b += path("M50,%g L170,%g" % (40 + dy, 40 + dy), "none", shade(STEEL, 0.35), 6)
        # Body.
        b += rrect(48, 86 + dy, 124, 100 - dy, 22, shade(body_col, -0.3))
        b += rrect(48, 82 + dy, 124, 98 - dy, 22, body_col)
        b += rrect(60, 92 + dy, 100, 14, 7, shade(body_col, 0.35))
        b += circle(84, 136 + dy / 2, 10, GOLD if glow else shade(body_col, 0.6))
        b += circle(136, 136 + dy / 2, 10, GOLD if glow else shade(body_col, 0.6))
        # Chute.
        cw = 64 if open_chute else 52
        b += rrect(110 - cw / 2, 176, cw, 34, 10, shade(STEEL, -0.35))
        b += rrect(110 - cw / 2, 172, cw, 32, 10, STEEL)
        b += rrect(110 - cw / 2 + 8, 196, cw - 16, 10 if open_chute else 4, 4, INK)
        return b

    for i, (sq, op) in enumerate(((0, False), (1, True))):
        svg("machines/materialMachine_%d.png" % i, w, h, frame(BLUE, sq, op, False),
            "material machine (hopper), frame %d of the drop animation \"materialMachine\"" % i, SOFT_SHADOW)
        svg("machines/materialMachine_red_%d.png" % i, w, h, frame(CORAL, sq, op, True),
            "boosted material machine, frame %d of \"materialMachine_red\"" % i, SOFT_SHADOW)


def make_machines():
    """Four processing machine looks, three frames each: idle, pressed, rebound."""
    w, h = 260, 260
    looks = [(BLUE, "press"), (ORANGE, "oven"), (GREEN, "mixer"), (CORAL, "packer")]
    squash = [0.0, 1.0, -0.4]
    for n, (col, kind) in enumerate(looks, start=1):
        for f, sq in enumerate(squash):
            dy = 14 * sq
            b = '<ellipse cx="130" cy="246" rx="110" ry="12" fill="%s" opacity="0.25"/>' % INK
            # Base.
            b += rrect(20, 200, 220, 44, 14, shade(STEEL, -0.35))
            b += rrect(20, 196, 220, 42, 14, STEEL)
            b += rrect(34, 204, 192, 8, 4, shade(STEEL, 0.35))
            top = 40 + dy
            if kind == "press":
                b += rrect(40, top + 6, 180, 156 - dy, 28, shade(col, -0.3))
                b += rrect(40, top, 180, 156 - dy, 28, col)
                b += rrect(56, top + 12, 148, 18, 9, shade(col, 0.4))
                b += rrect(70, top + 54, 120, 70 - dy, 16, shade(col, -0.2))
                b += rrect(86, top + 66, 88, 46 - dy, 12, shade(SKY, 0.2))
                b += path("M96,%g L116,%g" % (top + 76, top + 96 - dy), "none", WHITE, 6, 'opacity="0.8"')
                b += rrect(100, 8 + dy, 60, top - 4, 10, shade(STEEL, -0.1))
                b += rrect(86, 0 + dy, 88, 20, 10, shade(STEEL, -0.3))
            elif kind == "oven":
                b += rrect(36, top + 6, 188, 156 - dy, 24, shade(col, -0.3))
                b += rrect(36, top, 188, 156 - dy, 24, col)
                b += rrect(58, top + 34, 144, 96 - dy, 20, INK)
                glow_op = 0.9 if f == 1 else 0.55
                b += rrect(66, top + 42, 128, 80 - dy, 14, GOLD, extra='opacity="%g"' % glow_op)
                b += path("M84,%g q10,-16 0,-30 M130,%g q10,-16 0,-30 M176,%g q10,-16 0,-30"
                          % ((top + 112 - dy,) * 3), "none", ORANGE, 6)
                b += rrect(60, top + 12, 140, 12, 6, shade(col, 0.4))
                b += rrect(170, 4 + dy, 28, top, 6, shade(STEEL, -0.2))
                if f == 1:
                    b += circle(184, 0 + dy, 14, WHITE, extra='opacity="0.7"')
            elif kind == "mixer":
                b += path("M50,%g Q130,%g 210,%g L210,%g Q210,196 180,196 L80,196 Q50,196 50,%g Z"
                          % (top + 70, top - 40, top + 70, 170, 170), shade(col, -0.3))
                b += path("M50,%g Q130,%g 210,%g L210,%g Q210,190 180,190 L80,190 Q50,190 50,%g Z"
                          % (top + 64, top - 46, top + 64, 166, 166), col)
                b += circle(130, top + 86, 44 - 4 * sq, shade(SKY, 0.3), shade(col, -0.3), 6)
                ang = f * 40
                b += '<g transform="rotate(%d 130 %g)">' % (ang, top + 86)
                for k in range(3):
                    b += '<path d="M130,%g q24,-6 34,-26" fill="none" stroke="%s" stroke-width="8" stroke-linecap="round" transform="rotate(%d 130 %g)"/>' % (
                        top + 86, shade(col, -0.3), k * 120, top + 86)
                b += "</g>" + circle(130, top + 86, 8, INK)
                b += path("M78,%g Q130,%g 182,%g" % (top + 30, top - 10, top + 30), "none", shade(col, 0.45), 8)
            else:  # packer
                b += rrect(30, top + 6, 200, 156 - dy, 18, shade(col, -0.3))
                b += rrect(30, top, 200, 156 - dy, 18, col)
                b += rrect(44, top + 14, 172, 14, 7, shade(col, 0.4))
                for k in range(3):
                    lit = (k == f) or f == 1
                    b += circle(80 + k * 50, top + 56, 12, GOLD if lit else shade(col, -0.35))
                b += rrect(58, top + 84, 144, 56 - dy, 10, shade(ORANGE, -0.2))
                b += rrect(58, top + 84, 144, 14, 6, shade(ORANGE, 0.2))
                b += path("M130,%g L130,%g" % (top + 84, top + 140 - dy), "none", shade(ORANGE, -0.45), 6)
                b += rrect(112, 0 + dy, 36, top + 4, 8, shade(STEEL, -0.1))
            # Shine on the body.
            b += path("M56,%g q0,-20 18,-24" % (top + 60), "none", WHITE, 7, 'opacity="0.5"')
            names = ["idle", "press", "rebound"]
            svg("machines/makeMachine_%d_%d.png" % (n, f), w, h, b,
                "processing machine look %d (%s), frame %d (%s) of \"makeMachine_%d\"" % (n, kind, f, names[f], n))


def sale_counter():
    w, h = 240, 230
    b = '<ellipse cx="120" cy="218" rx="104" ry="10" fill="%s" opacity="0.25"/>' % INK
    wood = shade(ORANGE, -0.25)
    b += rrect(20, 110, 200, 104, 14, shade(wood, -0.3))
    b += rrect(20, 106, 200, 102, 14, wood)
    for y in (130, 158, 186):
        b += rrect(28, y, 184, 5, 2, shade(wood, -0.2))
    b += path("M30,116 L210,200 M210,116 L30,200", "none", shade(wood, -0.15), 8, 'opacity="0.6"')
    b += rrect(28, 40, 12, 76, 5, shade(STEEL, -0.2)) + rrect(200, 40, 12, 76, 5, shade(STEEL, -0.2))
    # Awning with alternating stripes and scalloped edge.
    for k in range(6):
        col = CORAL if k % 2 == 0 else WHITE
        x = 10 + k * 36.67
        b += path("M%.1f,18 L%.1f,18 L%.1f,62 Q%.1f,80 %.1f,62 Z" % (x, x + 36.67, x + 36.67, x + 18.3, x), col)
    b += rrect(6, 8, 228, 16, 8, shade(CORAL, -0.25))
    # Gold sign.
    b += circle(120, 150, 30, shade(GOLD, -0.3)) + circle(120, 147, 28, GOLD)
    dollar = shade(ORANGE, -0.35)
    b += path("M133,137 Q121,129 109,136 Q101,145 120,149 Q140,153 132,162 Q120,170 106,162", "none", dollar, 7)
    b += path("M120,126 L120,173", "none", dollar, 6)
    svg("machines/sale_counter.png", w, h, b, "point of sale at the end of the output belt")


def full_badge():
    s = 128
    for f, (scale, ring) in enumerate(((1.0, 0.0), (1.12, 0.5), (1.04, 0.25))):
        r = 40 * scale
        b = circle(64, 64, 60, CORAL, extra='opacity="%g" filter="url(#soft)"' % ring) if ring else ""
        b += circle(64, 67, r, shade(CORAL, -0.3)) + circle(64, 64, r, CORAL)
        b += circle(64, 64, r - 5, "none", shade(CORAL, 0.35), 3)
        b += rrect(64 - 6 * scale, 64 - 26 * scale, 12 * scale, 34 * scale, 6 * scale, WHITE)
        b += circle(64, 64 + 20 * scale, 7 * scale, WHITE)
        svg("effects/game_04_%d.png" % f, s, s, b, "full-line indicator, pulse frame %d" % f, SOFT_SHADOW)


def effects():
    s = 256
    defs = rad_grad("ring", [(0, WHITE, 0), (0.62, WHITE, 0), (0.8, WHITE, 0.85), (0.9, SKY, 0.5), (1, SKY, 0)])
    svg("effects/touch_ring.png", s, s, rrect(0, 0, s, s, 0, "url(#ring)"),
        "touch/drag effect: soft ring, scale up and fade out", defs)
    defs = rad_grad("glow", [(0, WHITE, 0.95), (0.35, GOLD, 0.6), (1, GOLD, 0)])
    svg("effects/glow.png", s, s, rrect(0, 0, s, s, 0, "url(#glow)"), "soft golden glow behind rewards", defs)
    # Sunburst rays.
    s = 512
    b = ""
    for k in range(16):
        a1 = k * 2 * math.pi / 16
        a2 = a1 + math.pi / 16
        b += path("M256,256 L%.1f,%.1f L%.1f,%.1f Z" % (256 + 256 * math.cos(a1), 256 + 256 * math.sin(a1),
                                                        256 + 256 * math.cos(a2), 256 + 256 * math.sin(a2)), GOLD)
    defs = rad_grad("fade", [(0, WHITE, 1), (0.7, WHITE, 0.6), (1, WHITE, 0)])
    defs += '<mask id="m"><rect width="512" height="512" fill="url(#fade)"/></mask>'
    svg("effects/rays.png", s, s, '<g mask="url(#m)" opacity="0.85">%s</g>' % b,
        "celebration sunburst (new line, level-up); rotate slowly", defs)
    # Shine sweep for a ready button.
    w, h = 96, 192
    defs = lin_grad("sh", [(0, WHITE, 0), (0.5, WHITE, 0.8), (1, WHITE, 0)], x2=1, y2=0)
    svg("effects/saoguang_01.png", w, h, path("M36,0 L84,0 L60,192 L12,192 Z", "url(#sh)"),
        "shine streak swept across a ready button", defs)
    # Sparkle star.
    s = 64
    svg("effects/sparkle.png", s, s, path(star_d(32, 32, 30, 8, 4, 0), WHITE) + circle(32, 32, 6, GOLD),
        "sparkle for floating gold and rewards")
    # Shadow over a locked line: 9-slice, border 48.
    w, h = 256, 192
    svg("effects/line_shadow.png", w, h, rrect(0, 0, w, h, 40, INK, extra='opacity="0.55"'),
        "shadow over a locked line; 9-slice, border 48 on every side")


# ---------------------------------------------------------------- background and reel

def background():
    w, h = 1080, 1920
    defs = lin_grad("bg", [(0, SKY, 1), (0.55, shade(SKY, 0.45), 1), (1, CREAM, 1)])
    b = rrect(0, 0, w, h, 0, "url(#bg)")
    # Large, faint cogs and dots: texture without clutter.
    for cx, cy, r, rot in ((80, 260, 150, 0.1), (1010, 720, 190, 0.3), (120, 1320, 170, 0.0), (980, 1760, 140, 0.2)):
        b += path(gear_d(cx, cy, r, r * 0.82, 12, rot), WHITE, extra='opacity="0.22"')
        b += circle(cx, cy, r * 0.4, shade(SKY, 0.2), extra='opacity="0.5"')
    for y in range(60, h, 120):
        for x in range(60 + (y // 120 % 2) * 60, w, 120):
            b += circle(x, y, 4, WHITE, extra='opacity="0.35"')
    svg("ui/background.png", w, h, b, "main background, portrait 1080x1920", defs)
    s = 240
    b = rrect(0, 0, s, s, 0, shade(SKY, 0.45))
    for (x, y) in ((60, 60), (180, 180), (180, 60), (60, 180)):
        b += circle(x, y, 4, WHITE, extra='opacity="0.6"')
    b += path(gear_d(60, 60, 36, 29, 8), WHITE, extra='opacity="0.25"')
    b += path(gear_d(180, 180, 36, 29, 8), WHITE, extra='opacity="0.25"')
    svg("ui/background_tile.png", s, s, b, "tileable background pattern (both directions)")


def factory_scene(b, ox, oy, k):
    """A friendly factory with chimneys, windows and a cog on its front, scaled by k."""
    def R(x, y, w, h, r, col, **kw):
        return rrect(ox + x * k, oy + y * k, w * k, h * k, r * k, col, **kw)
    b += R(40, 80, 60, 170, 14, shade(STEEL, -0.2)) + R(140, 40, 60, 210, 14, shade(STEEL, -0.1))
    b += R(34, 70, 72, 24, 10, CORAL) + R(134, 30, 72, 24, 10, ORANGE)
    b += path("M%g,%g l0,-60 l110,55 l0,-55 l110,55 l0,-55 l110,55 l0,120 l-330,0 Z"
              % (ox + 10 * k, oy + 250 * k), shade(BLUE, -0.3), extra='transform="translate(0,0)"')
    b += R(10, 250, 340, 190, 20, BLUE)
    for i in range(4):
        b += R(34 + i * 80, 280, 52, 52, 10, GOLD)
    b += R(136, 360, 88, 80, 12, shade(BLUE, -0.35))
    b += path(gear_d(ox + 180 * k, oy + 246 * k, 40 * k, 32 * k, 9), GOLD)
    b += circle(ox + 180 * k, oy + 246 * k, 12 * k, INK)
    # Smoke puffs.
    for i, (x, y, r) in enumerate(((70, 40, 24), (100, 6, 18), (170, 0, 26), (206, -34, 20))):
        b += circle(ox + x * k, oy + y * k, r * k, WHITE, extra='opacity="0.9"')
    return b


def sponsor_reel():
    w, h = 1080, 1920
    defs = lin_grad("rb", [(0, shade(BLUE, -0.1), 1), (0.6, BLUE, 1), (1, shade(GREEN, 0.1), 1)])
    defs += rad_grad("halo", [(0, WHITE, 0.55), (1, WHITE, 0)])
    b = rrect(0, 0, w, h, 0, "url(#rb)")
    b += circle(540, 760, 520, "url(#halo)")
    for k in range(24):
        a1 = k * 2 * math.pi / 24
        a2 = a1 + math.pi / 24
        b += path("M540,760 L%.1f,%.1f L%.1f,%.1f Z" % (540 + 1400 * math.cos(a1), 760 + 1400 * math.sin(a1),
                                                       540 + 1400 * math.cos(a2), 760 + 1400 * math.sin(a2)),
                  WHITE, extra='opacity="0.07"')
    for cx, cy, r, col, op in ((150, 220, 130, GOLD, 0.9), (930, 330, 100, ORANGE, 0.9), (900, 1500, 160, WHITE, 0.25),
                               (170, 1650, 120, WHITE, 0.25)):
        b += path(gear_d(cx, cy, r, r * 0.8, 10), col, extra='opacity="%g"' % op)
        b += circle(cx, cy, r * 0.32, shade(BLUE, -0.2), extra='opacity="%g"' % op)
    b = factory_scene(b, 312, 358, 1.3)
    # Conveyor with boxes along the bottom of the factory.
    b += rrect(60, 940, 960, 44, 22, BELT)
    for x in range(90, 1010, 64):
        b += circle(x, 962, 12, STEEL)
    for i, x in enumerate((120, 230, 850, 960)):
        col = (GOLD, CORAL, GREEN, ORANGE)[i]
        b += rrect(x - 50, 850, 100, 90, 16, shade(col, -0.25)) + rrect(x - 50, 846, 100, 86, 16, col)
        b += rrect(x - 8, 846, 16, 86, 4, WHITE, extra='opacity="0.6"')
    for (x, y, r) in ((260, 560, 22), (820, 620, 28), (700, 180, 18), (380, 1150, 16), (980, 1050, 20)):
        b += path(star_d(x, y, r, r * 0.45), GOLD)
    # Lower band where the reel's text sits.
    b += rrect(80, 1160, 920, 560, 60, WHITE, extra='opacity="0.2"')
    svg("ui/sponsor_reel_bg.png", w, h, b, "backdrop of the in-game sponsor reel overlay; text goes in the lower band (y 1160-1720)", defs)


# ---------------------------------------------------------------- interface pieces

def panel(name, w, h, r, fill, rim, lip, use, alpha=1.0):
    b = rrect(0, lip, w, h - lip, r, shade(rim, -0.25), extra='opacity="%g"' % alpha)
    b += rrect(0, 0, w, h - lip, r, rim, extra='opacity="%g"' % alpha)
    b += rrect(6, 6, w - 12, h - lip - 12, r - 6, fill, extra='opacity="%g"' % alpha)
    svg(name, w, h, b, use)


def buttons():
    w, h, r = 240, 112, 40
    for colname, col in (("green", GREEN), ("blue", BLUE), ("orange", ORANGE)):
        # normal: 14 px lip; pressed: 4 px lip, face moved down; disabled: flat grey.
        for state, top, lip, face in (("normal", 0, 14, col), ("pressed", 10, 4, shade(col, -0.12)),
                                      ("disabled", 6, 8, GREY)):
            b = rrect(0, top + lip, w, h - top - lip, r, shade(face, -0.3))
            b += rrect(0, top, w, h - top - lip, r, face)
            b += rrect(14, top + 10, w - 28, 22, 11, shade(face, 0.4), extra='opacity="0.7"')
            b += rrect(1.5, top + 1.5, w - 3, h - top - lip - 3, r - 1.5, "none", shade(face, -0.2), 3)
            svg("ui/button_%s_%s.png" % (colname, state), w, h, b,
                "%s button, %s; 9-slice: left/right 48, top 44, bottom 48" % (colname, state))


def ui_pieces():
    panel("ui/panel.png", 192, 192, 40, CREAM, WHITE, 10, "light panel; 9-slice, border 52 on every side")
    panel("ui/panel_blue.png", 192, 192, 40, shade(BLUE, 0.15), shade(BLUE, -0.1), 10,
          "blue panel (headers, badges); 9-slice, border 52")
    panel("ui/panel_line.png", 192, 192, 36, WHITE, WHITE, 8,
          "translucent panel under a line's upgrade buttons; 9-slice, border 48", 0.75)
    # Item slot / small plate.
    panel("ui/slot.png", 128, 128, 28, shade(SKY, 0.3), WHITE, 8, "item slot or icon plate; 9-slice, border 40")

    # Dialog frame: gold rim, cream body; header ribbon separate.
    w = h = 256
    b = rrect(0, 14, w, h - 14, 56, shade(ORANGE, -0.3))
    b += rrect(0, 0, w, h - 14, 56, ORANGE)
    b += rrect(12, 12, w - 24, h - 38, 44, CREAM)
    b += rrect(12, 12, w - 24, h - 38, 44, "none", shade(ORANGE, 0.5), 3)
    svg("ui/dialog_frame.png", w, h, b, "dialog frame; 9-slice, border 72 on every side")
    w, h = 480, 120
    b = path("M0,40 L40,40 L40,104 L0,104 L20,72 Z", shade(BLUE, -0.35))
    b += path("M480,40 L440,40 L440,104 L480,104 L460,72 Z", shade(BLUE, -0.35))
    b += rrect(30, 8, 420, 92, 30, shade(BLUE, -0.3)) + rrect(30, 0, 420, 90, 30, BLUE)
    b += rrect(48, 10, 384, 18, 9, shade(BLUE, 0.4), extra='opacity="0.8"')
    svg("ui/dialog_title.png", w, h, b, "title ribbon on a dialog; 9-slice horizontally, border left/right 90")

    # Close button.
    s = 104
    b = circle(52, 56, 46, shade(CORAL, -0.3)) + circle(52, 52, 46, CORAL)
    b += circle(52, 52, 40, "none", shade(CORAL, 0.4), 3)
    b += path("M36,36 L68,68 M68,36 L36,68", "none", WHITE, 12)
    svg("ui/close_button.png", s, s, b, "close button of a dialog")

    # Progress bar: back and fills.
    w, h = 256, 48
    b = rrect(0, 0, w, h, 24, INK, extra='opacity="0.45"') + rrect(4, 4, w - 8, h - 8, 20, INK, extra='opacity="0.35"')
    svg("ui/progress_back.png", w, h, b, "progress bar back; 9-slice, border 24 left/right")
    for nm, col in (("green", GREEN), ("gold", GOLD), ("orange", ORANGE), ("blue", BLUE)):
        b = rrect(4, 4, w - 8, h - 8, 20, shade(col, -0.15))
        b += rrect(4, 4, w - 8, h - 18, 16, col)
        b += rrect(16, 10, w - 32, 8, 4, WHITE, extra='opacity="0.55"')
        svg("ui/progress_fill_%s.png" % nm, w, h, b,
            "progress bar fill (%s); draw over the back, 9-slice border 24 left/right, or clip for fill amount" % nm)

    # Top bar plate.
    w, h = 1080, 200
    defs = lin_grad("tb", [(0, shade(BLUE, 0.15), 1), (1, shade(BLUE, -0.1), 1)])
    b = path("M0,0 L1080,0 L1080,150 Q1080,196 1034,196 L46,196 Q0,196 0,150 Z", shade(BLUE, -0.35))
    b += path("M0,0 L1080,0 L1080,140 Q1080,184 1036,184 L44,184 Q0,184 0,140 Z", "url(#tb)")
    b += rrect(30, 150, 1020, 8, 4, shade(BLUE, 0.35), extra='opacity="0.6"')
    svg("ui/topbar.png", w, h, b, "top bar plate (gold, level, buttons)", defs)
    w, h = 256, 80
    b = rrect(0, 0, w, h, 40, INK, extra='opacity="0.35"') + rrect(4, 4, w - 8, h - 8, 36, shade(BLUE, -0.45), extra='opacity="0.6"')
    svg("ui/topbar_slot.png", w, h, b, "pill behind the gold amount in the top bar; 9-slice, border 40 left/right")

    # Lock plate "LV n": padlock on the left, the label goes right of x = 100.
    w, h = 300, 104
    b = rrect(0, 6, w, h - 6, 36, shade(INK, -0.2)) + rrect(0, 0, w, h - 8, 36, INK)
    b += rrect(4, 4, w - 8, h - 16, 32, "none", shade(INK, 0.3), 3)
    b += path("M36,44 L36,32 A18,18 0 0 1 72,32 L72,44", "none", GREY, 9)
    b += rrect(26, 42, 56, 42, 10, GOLD) + circle(54, 60, 6, shade(ORANGE, -0.4)) + rrect(51, 60, 6, 14, 3, shade(ORANGE, -0.4))
    svg("ui/lock_plate.png", w, h, b, "\"LV n\" lock marker plate; padlock at left, text from x 100; stretch only between x 100 and x 260")

    # Round icon button plate (settings, language, sound).
    s = 112
    for nm, col in (("blue", BLUE), ("orange", ORANGE), ("green", GREEN)):
        b = circle(56, 60, 50, shade(col, -0.3)) + circle(56, 54, 50, col)
        b += path("M24,40 A36,36 0 0 1 80,18", "none", WHITE, 8, 'opacity="0.5"')
        svg("ui/round_button_%s.png" % nm, s, s, b, "round plate for an icon button (%s); put an icon from icons/ on it" % nm)

    # Toggle for the sound switch.
    w, h = 160, 80
    for st, col, x in (("on", GREEN, 120), ("off", GREY, 40)):
        b = rrect(0, 0, w, h, 40, shade(col, -0.25)) + rrect(4, 4, w - 8, h - 8, 36, col)
        b += circle(x, 42, 30, shade(STEEL, -0.3)) + circle(x, 38, 30, WHITE)
        svg("ui/toggle_%s.png" % st, w, h, b, "switch, %s" % st)

    # Floating gold label backdrop and the event button ring.
    w, h = 200, 72
    svg("ui/label_plate.png", w, h, rrect(0, 0, w, h, 36, INK, extra='opacity="0.45"'),
        "translucent pill behind short labels (\"+$\" amounts, timers); 9-slice border 36 left/right")
    s = 160
    b = circle(80, 84, 72, shade(ORANGE, -0.3)) + circle(80, 80, 72, ORANGE) + circle(80, 80, 60, CREAM)
    svg("ui/event_button.png", s, s, b, "round plate of the event button; the event icon goes in the middle")
    s = 64
    b = path(star_d(32, 34, 30, 13), shade(ORANGE, -0.2)) + path(star_d(32, 31, 30, 13), GOLD)
    svg("ui/star_small.png", s, s, b, "small star (rating, level badge)")
    s = 96
    b = circle(48, 50, 44, shade(GOLD, -0.35)) + circle(48, 48, 44, GOLD) + path(star_d(48, 49, 28, 12), WHITE)
    svg("ui/level_badge.png", s, s, b, "round level badge; the level number goes on top")


def text_path(text, font_file, size, x, y):
    """SVG path data of a text drawn with one of our packaged fonts (no system fonts involved)."""
    from fontTools.ttLib import TTFont
    from fontTools.pens.svgPathPen import SVGPathPen
    from fontTools.pens.transformPen import TransformPen
    font = TTFont(font_file)
    cmap = font.getBestCmap()
    glyphs = font.getGlyphSet()
    k = size / font["head"].unitsPerEm
    pen = SVGPathPen(glyphs)
    cursor = 0.0
    for ch in text:
        name = cmap[ord(ch)]
        glyphs[name].draw(TransformPen(pen, (k, 0, 0, -k, x + cursor, y)))
        cursor += glyphs[name].width * k
    return pen.getCommands(), cursor


def logo():
    w, h = 760, 300
    font = os.path.join(ROOT, "src", "Game", "assets", "fonts", "NotoSans-Bold-Subset.ttf")
    _, width = text_path("Beltworks", font, 100, 0, 0)
    size = min(100.0, 100.0 * 450 / width)
    d, width = text_path("Beltworks", font, size, 0, 0)
    d, _ = text_path("Beltworks", font, size, 275 + (450 - width) / 2, 135 + size * 0.36)
    b = rrect(150, 70, 590, 150, 75, shade(ORANGE, -0.3)) + rrect(150, 60, 590, 150, 75, ORANGE)
    b += rrect(180, 72, 530, 26, 13, shade(ORANGE, 0.45), extra='opacity="0.7"')
    b += rrect(170, 232, 560, 40, 20, BELT)
    for x in range(196, 720, 52):
        b += circle(x, 252, 10, STEEL)
    b += path(gear_d(140, 140, 130, 106, 12), shade(STEEL, -0.35))
    b += path(gear_d(140, 134, 128, 104, 12), BLUE)
    b += circle(140, 134, 70, shade(BLUE, 0.3)) + circle(140, 134, 70, "none", shade(BLUE, -0.3), 8)
    b += path(star_d(140, 136, 50, 22), GOLD)
    b += path(d, WHITE, INK, 10, 'paint-order="stroke"')
    svg("ui/logo.png", w, h, b, "game logo (loading scene, sponsor reel); the word is drawn from the packaged Noto Sans")


def write_docs():
    palette = [("CREAM", CREAM, "soft background bottom, panel and dialog body"),
               ("SKY", SKY, "background top, glass, cool highlights"),
               ("INK", INK, "dark text, outlines, shadows, translucent plates"),
               ("STEEL", STEEL, "machine metal, gears, rollers"),
               ("BELT", BELT, "belt rubber"),
               ("GREEN", GREEN, "confirm buttons, productivity, progress"),
               ("BLUE", BLUE, "machines, top bar, information buttons"),
               ("ORANGE", ORANGE, "rewards, dialog rim, accelerated belts"),
               ("GOLD", GOLD, "gold, coins, stars, experience"),
               ("CORAL", CORAL, "alerts, close button, full-line badge, boosted machine")]
    with open(os.path.join(OUT, "PALETTE.md"), "w", encoding="utf-8") as fh:
        fh.write("# Palette\n\nOne palette for every drawn sprite (`tools/make_art.py`). Shades are derived from\n"
                 "these colours (darker for lips and outlines, lighter for highlights).\n\n"
                 "| Name | Hex | Use |\n|---|---|---|\n")
        for n, c, u in palette:
            fh.write("| %s | `%s` | %s |\n" % (n, c, u))
        fh.write("\nAlso: white `#FFFFFF` for highlights and text on coloured plates, and `%s` (a tint of STEEL)\n"
                 "for disabled buttons. Texts on light panels: INK; on coloured buttons: white; unavailable labels\n"
                 "take 75, 75, 75.\n" % GREY)
    with open(os.path.join(OUT, "SPRITES.md"), "w", encoding="utf-8") as fh:
        fh.write("# Sprites\n\nDrawn by `tools/make_art.py` (SVG rasterised with rsvg-convert); pictures in `items/` and\n"
                 "`icons/` come from Noto Emoji (`tools/make_icons.sh`, see `items/ITEMS.md`). Sizes are pixels on the\n"
                 "1080x1920 reference canvas; about 160 px make one world unit. All PNGs are RGBA.\n"
                 "\"9-slice, border b\" means the outer b pixels keep their size and only the middle stretches.\n\n"
                 "| File | Size | Use |\n|---|---|---|\n")
        for name, w, h, use in sorted(MADE):
            fh.write("| `%s` | %dx%d | %s |\n" % (name, w, h, use))
        fh.write("| `items/emoji{1..40}_{1,2}.png`, `items/buff{1..5}.png`, `items/buff_gift.png` | 64x64 | "
                 "belt items, see `items/ITEMS.md` |\n")
        fh.write("| `icons/*.png` | 64x64 | interface icons, see `items/ITEMS.md` |\n")


def main():
    if not shutil.which("rsvg-convert"):
        sys.exit("rsvg-convert missing: apt-get install librsvg2-bin")
    for sub in ("machines", "effects", "ui"):
        d = os.path.join(OUT, sub)
        if os.path.isdir(d):
            shutil.rmtree(d)
    gears()
    belts()
    piston()
    material_machine()
    make_machines()
    sale_counter()
    full_badge()
    effects()
    background()
    sponsor_reel()
    buttons()
    ui_pieces()
    logo()
    write_docs()
    shutil.rmtree(TMP)
    print("%d pictures" % len(MADE))


if __name__ == "__main__":
    main()
