#!/usr/bin/python3
"""Draws the game's application icon from the palette: a gold gear over a running belt on a blue tile.

Pure Python (no imaging library): each pixel is shaded from signed distances with 4x4 supersampling.
Writes src/App/packaging/beltworks.png (256 px, the window and Linux desktop icon),
src/App/packaging/beltworks.ico (16 to 256 px, PNG entries, the Windows executable icon) and
src/App/packaging/beltworks.icns (16 to 1024 px, PNG entries, the macOS application bundle's icon).
Run from anywhere: /usr/bin/python3 tools/make_app_icon.py
"""
import math
import os
import struct
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
OUT = os.path.join(ROOT, "src", "App", "packaging")

# The palette (src/Game/assets/sprites/PALETTE.md).
INK = (0x2E, 0x3A, 0x59)
STEEL = (0x9A, 0xA8, 0xBC)
BELT = (0x3E, 0x46, 0x58)
BLUE = (0x3F, 0xA2, 0xF7)
ORANGE = (0xFF, 0x9F, 0x1C)
GOLD = (0xFF, 0xD2, 0x3F)
WHITE = (0xFF, 0xFF, 0xFF)


def shade(c, f):
    if f < 0:
        return tuple(round(v * (1 + f)) for v in c)
    return tuple(round(v + (255 - v) * f) for v in c)


def rounded_box(x, y, cx, cy, hw, hh, r):
    """Signed distance to a rounded rectangle centred at (cx, cy) with half sizes hw, hh."""
    qx = abs(x - cx) - hw + r
    qy = abs(y - cy) - hh + r
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - r


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def gear(x, y, cx, cy, r, teeth, depth):
    a = math.atan2(y - cy, x - cx)
    # Flat-topped teeth: a clipped sine around the rim.
    wave = max(-1.0, min(1.0, 2.2 * math.sin(teeth * a)))
    return math.hypot(x - cx, y - cy) - (r + depth * wave * 0.5)


# The picture on a unit square (0..1), layered back to front: (distance function, colour).
def layers(x, y):
    yield rounded_box(x, y, 0.5, 0.5, 0.47, 0.47, 0.2), (shade(BLUE, -0.12) if y > 0.5 else BLUE)
    yield rounded_box(x, y, 0.5, 0.47, 0.44, 0.41, 0.17), BLUE
    # The belt with its rollers.
    yield rounded_box(x, y, 0.5, 0.78, 0.37, 0.075, 0.075), BELT
    for i in range(5):
        cx = 0.2 + i * 0.15
        yield circle(x, y, cx, 0.78, 0.035), STEEL
    yield rounded_box(x, y, 0.5, 0.70, 0.37, 0.012, 0.012), shade(BELT, 0.3)
    # The gear with its hub.
    yield gear(x, y, 0.5, 0.4, 0.21, 8, 0.09) + 0.012, shade(ORANGE, -0.15)
    yield gear(x, y, 0.5, 0.4, 0.21, 8, 0.09), GOLD
    yield circle(x, y, 0.5, 0.4, 0.12), ORANGE
    yield circle(x, y, 0.5, 0.4, 0.075), INK
    yield circle(x, y, 0.465, 0.365, 0.018), WHITE


def render(size, ss=4):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    x = (px + (sx + 0.5) / ss) / size
                    y = (py + (sy + 0.5) / ss) / size
                    col, alpha = (0, 0, 0), 0.0
                    for d, c in layers(x, y):
                        if d <= 0:
                            col, alpha = c, 1.0
                    acc[0] += col[0] * alpha
                    acc[1] += col[1] * alpha
                    acc[2] += col[2] * alpha
                    acc[3] += alpha
            n = ss * ss
            a = acc[3] / n
            if a > 0:
                row += bytes((round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(a * 255)))
            else:
                row += b"\0\0\0\0"
        rows.append(bytes(row))
    return rows


def png(size, rows):
    raw = b"".join(b"\0" + r for r in rows)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An icon file whose entries are PNG images (read by Windows Vista and later)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


# The PNG entries of an icns file: (type, pixels). "@2x" types hold the doubled size of their point size.
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
              (b"ic10", 1024), (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512)]


def icns(pngs):
    """A macOS icon file: "icns", its length, then one (type, length, PNG) entry per size."""
    body = b"".join(kind + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for kind, size in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    os.makedirs(OUT, exist_ok=True)
    sizes = sorted({16, 24, 32, 48, 64, 128, 256} | {size for _, size in ICNS_TYPES})
    pngs = {s: png(s, render(s)) for s in sizes}
    images = [(s, pngs[s]) for s in (16, 24, 32, 48, 64, 128, 256)]
    with open(os.path.join(OUT, "beltworks.png"), "wb") as f:
        f.write(pngs[256])
    with open(os.path.join(OUT, "beltworks.ico"), "wb") as f:
        f.write(ico(images))
    with open(os.path.join(OUT, "beltworks.icns"), "wb") as f:
        f.write(icns(pngs))
    print("wrote beltworks.png, beltworks.ico (%d sizes) and beltworks.icns (%d entries)" % (len(images), len(ICNS_TYPES)))


if __name__ == "__main__":
    main()
