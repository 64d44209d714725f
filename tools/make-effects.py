#!/usr/bin/env python3
"""Regenerates the committed images of the sample effects: content/bundles/effect/boom.png, the atlas
page of the "boom" effect, 256 x 128, holding a soft fire ball ("core", 64 x 64 at 0,0), a spark
("spark", 16 x 16 at 64,0) and a shock ring ("ring", 128 x 128 at 128,0), rows counted from the top as
the atlas counts them; and content/bundles/props/glow.png, the 64 x 64 soft white glow that the sample
tree flashes when it shakes. Nothing runs this at build or test time; the generated files are committed."""
import math, os, struct, zlib

W, H = 256, 128
pixels = [[(0, 0, 0, 0)] * W for _ in range(H)]

def put(x, y, rgba):
    pixels[y][x] = tuple(max(0, min(255, int(round(c)))) for c in rgba)

def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))

# The fire ball: white at the centre through yellow to orange, fading out at the rim.
for y in range(64):
    for x in range(64):
        d = math.hypot(x + 0.5 - 32, y + 0.5 - 32) / 32
        if d >= 1: continue
        c = mix((255, 255, 235), (255, 214, 64), min(d / 0.45, 1)) if d < 0.45 else mix((255, 214, 64), (240, 96, 24), (d - 0.45) / 0.55)
        put(x, y, (*c, 255 * (1 - d ** 3)))

# The spark: a bright yellow dot.
for y in range(16):
    for x in range(16):
        d = math.hypot(x + 0.5 - 8, y + 0.5 - 8) / 8
        if d < 1: put(64 + x, y, (255, 240, 150, 255 * (1 - d * d)))

# The ring: a soft orange band between 0.7 and 1 of the radius.
for y in range(128):
    for x in range(128):
        d = math.hypot(x + 0.5 - 64, y + 0.5 - 64) / 64
        if 0.62 < d < 1:
            band = 1 - abs(d - 0.81) / 0.19
            put(128 + x, y, (255, 170, 60, 255 * max(band, 0) ** 1.5))

def write(rows, *path):
    raw = b"".join(b"\x00" + b"".join(struct.pack("BBBB", *p) for p in row) for row in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", len(rows[0]), len(rows), 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "bundles", *path), "wb") as f:
        f.write(png)

write(pixels, "effect", "boom.png")

glow = [[(255, 255, 255, int(round(255 * max(0.0, 1 - math.hypot(x + 0.5 - 32, y + 0.5 - 32) / 32) ** 2))) for x in range(64)] for y in range(64)]
write(glow, "props", "glow.png")
