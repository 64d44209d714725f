#!/usr/bin/env python3
"""Regenerates the committed art of the sample island: ground, shore and foam atlases, the house, the tree
and its stump, clouds, footprint tiles (content/bundles/maps/) and the windmill skeleton's image
(content/skeletons/windmill.png, and as windmill_skel_sprite.png in the maps bundle). Images that templates show are named "*_sprite.png", so that a
template and its image never share a name in the bundle. Plain Python, no image library. Nothing runs
this at build or test time; the generated files are committed."""
import math
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
MAPS = os.path.join(ROOT, "content", "bundles", "maps")
SKELETONS = os.path.join(ROOT, "content", "skeletons")


class Image:
    """RGBA pixels, row 0 at the top as PNG stores them; drawing takes y up from the bottom."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[(0, 0, 0, 0)] * w for _ in range(h)]

    def put(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.px[self.h - 1 - y][x] = c

    def blend(self, x, y, c):
        if not (0 <= x < self.w and 0 <= y < self.h):
            return
        r, g, b, a = self.px[self.h - 1 - y][x]
        cr, cg, cb, ca = c
        out = ca + a * (1 - ca)
        if out <= 0:
            return
        mix = lambda s, d: (s * ca + d * a * (1 - ca)) / out
        self.px[self.h - 1 - y][x] = (mix(cr, r), mix(cg, g), mix(cb, b), out)

    def save(self, path):
        raw = bytearray()
        for row in self.px:
            raw.append(0)
            for r, g, b, a in row:
                raw += bytes(max(0, min(255, round(v * 255))) for v in (r, g, b, a))
        chunk = lambda tag, data: struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def shade(c, k):
    return (min(1, c[0] * k), min(1, c[1] * k), min(1, c[2] * k), c[3])


def diamond_uv(px, py, w, h):
    """Grid-space (u, v) of a pixel of a w x h diamond: bottom corner (0, 0), right (1, 0), top (1, 1), left (0, 1)."""
    X = (px + 0.5 - w / 2) / (w / 2)
    Y = (py + 0.5 - h / 2) / (h / 2)
    return (X + Y + 1) / 2, (Y - X + 1) / 2


def ground_tile(img, ox, oy, w, h, base, rng, water_sides=0, speckle=0.08):
    """A diamond of ground; sides whose bit is 0 in the land mask are wet along their edge."""
    for py in range(h):
        for px in range(w):
            u, v = diamond_uv(px, py, w, h)
            if not (0 <= u <= 1 and 0 <= v <= 1):
                continue
            c = base
            if rng.random() < speckle:
                c = shade(c, 0.9 + rng.random() * 0.2)
            # Distance to each water side, bits 1 (u = 0), 2 (v = 0), 4 (u = 1), 8 (v = 1).
            wet = 1.0
            for bit, d in ((1, u), (2, v), (4, 1 - u), (8, 1 - v)):
                if water_sides & bit:
                    wet = min(wet, d / 0.28)
            if wet < 1:
                c = shade(c, 0.72 + 0.28 * wet)
            edge = min(u, v, 1 - u, 1 - v)
            if edge < 0.035:
                c = shade(c, 0.85)
            img.put(ox + px, oy + py, c)


def make_ground():
    rng = random.Random(7)
    w, h = 96, 48
    # Sand: one diamond per pattern p (bit set = that side borders land), in a 4 x 4 atlas, p at column p % 4, row p / 4.
    sand = Image(4 * w, 4 * h)
    for p in range(16):
        ground_tile(sand, (p % 4) * w, (p // 4) * h, w, h, (0.93, 0.82, 0.55, 1), rng, water_sides=(~p) & 15)
    sand.save(os.path.join(MAPS, "sand.png"))
    grass = Image(2 * w, h)
    ground_tile(grass, 0, 0, w, h, (0.42, 0.70, 0.33, 1), rng, speckle=0.15)
    ground_tile(grass, w, 0, w, h, (0.40, 0.66, 0.30, 1), rng, speckle=0.3)
    # A few flowers on the second grass variant.
    for _ in range(9):
        x, y = rng.randrange(w + 20, 2 * w - 20), rng.randrange(12, h - 12)
        for dx, dy in ((0, 0), (1, 0), (0, 1), (1, 1)):
            grass.put(x + dx, y + dy, (1, 0.95, 0.6, 1))
    grass.save(os.path.join(MAPS, "grass.png"))


def make_foam():
    # 4 x 4 cells of 64 x 64 in grid space (u right, v up): foam along the sides whose land bit is 0.
    n = 64
    foam = Image(4 * n, 4 * n)
    for p in range(16):
        for y in range(n):
            for x in range(n):
                u, v = (x + 0.5) / n, (y + 0.5) / n
                d = 1.0
                for bit, e in ((1, u), (2, v), (4, 1 - u), (8, 1 - v)):
                    if not p & bit:
                        d = min(d, e)
                if d < 0.3:
                    # A bright line at the water's edge and a soft wash behind it.
                    a = 0.85 * (1 - d / 0.3) ** 1.6 + (0.35 if abs(d - 0.16) < 0.025 else 0)
                    foam.put((p % 4) * n + x, (p // 4) * n + y, (1, 1, 1, min(1, a)))
    foam.save(os.path.join(MAPS, "foam.png"))


def box(img, x0, y0, x1, y1, c):
    for y in range(y0, y1):
        for x in range(x0, x1):
            img.put(x, y, c)


def ellipse(img, cx, cy, rx, ry, c, soft=1.5):
    for y in range(int(cy - ry - 2), int(cy + ry + 3)):
        for x in range(int(cx - rx - 2), int(cx + rx + 3)):
            d = math.hypot((x + 0.5 - cx) / rx, (y + 0.5 - cy) / ry)
            a = max(0.0, min(1.0, (1 - d) * min(rx, ry) / soft))
            if a > 0:
                img.blend(x, y, (c[0], c[1], c[2], c[3] * a))


def make_house():
    img = Image(96, 112)
    ellipse(img, 48, 18, 40, 12, (0, 0, 0, 0.25))
    box(img, 18, 14, 78, 64, (0.94, 0.88, 0.78, 1))
    box(img, 18, 14, 24, 64, (0.80, 0.74, 0.64, 1))
    box(img, 42, 14, 56, 42, (0.55, 0.33, 0.2, 1))
    box(img, 26, 40, 38, 54, (0.55, 0.78, 0.95, 1))
    box(img, 60, 40, 72, 54, (0.55, 0.78, 0.95, 1))
    for y in range(64, 100):
        half = int((100 - y) * 1.3)
        for x in range(48 - half, 48 + half):
            img.put(x, y, (0.80, 0.28, 0.22, 1) if (x + y) % 7 else (0.70, 0.22, 0.18, 1))
    box(img, 62, 78, 70, 100, (0.5, 0.45, 0.45, 1))
    img.save(os.path.join(MAPS, "house_sprite.png"))


def make_tree():
    img = Image(64, 96)
    ellipse(img, 32, 12, 24, 7, (0, 0, 0, 0.25))
    box(img, 28, 10, 36, 44, (0.50, 0.33, 0.2, 1))
    for cx, cy, r, c in ((32, 58, 22, (0.22, 0.55, 0.25, 1)), (22, 50, 14, (0.20, 0.50, 0.22, 1)),
                         (42, 50, 14, (0.25, 0.58, 0.27, 1)), (32, 74, 15, (0.30, 0.64, 0.30, 1))):
        ellipse(img, cx, cy, r, r, c)
    img.save(os.path.join(MAPS, "tree_sprite.png"))
    stump = Image(64, 96)
    ellipse(stump, 32, 12, 20, 6, (0, 0, 0, 0.25))
    box(stump, 27, 10, 37, 22, (0.50, 0.33, 0.2, 1))
    ellipse(stump, 32, 22, 5, 2, (0.80, 0.65, 0.45, 1), soft=0.8)
    stump.save(os.path.join(MAPS, "tree_half_sprite.png"))


def make_cloud():
    rng = random.Random(3)
    img = Image(128, 96)
    puffs = [(64, 44, 34, 26), (36, 38, 24, 18), (92, 38, 24, 18), (52, 62, 22, 18), (78, 60, 22, 17)]
    for cx, cy, rx, ry in puffs:
        ellipse(img, cx, cy - 3, rx, ry, (0.78, 0.80, 0.88, 1), soft=3)
    for cx, cy, rx, ry in puffs:
        ellipse(img, cx + rng.uniform(-1, 1), cy + 2, rx * 0.9, ry * 0.9, (1, 1, 1, 1), soft=3)
    for size in (1, 2, 3):
        img.save(os.path.join(MAPS, "cloud%d_sprite.png" % size))
    merge = Image(64, 48)
    for cx, cy, rx, ry in ((32, 22, 20, 14), (18, 20, 12, 10), (46, 20, 12, 10), (30, 32, 12, 10)):
        ellipse(merge, cx, cy, rx, ry, (0.93, 0.95, 1, 1), soft=2)
    merge.save(os.path.join(MAPS, "mergecloud_sprite.png"))


def make_footprint():
    for name, c in (("tile_green", (0.3, 0.9, 0.4, 0.55)), ("tile_red", (0.95, 0.25, 0.2, 0.6))):
        img = Image(96, 48)
        for py in range(48):
            for px in range(96):
                u, v = diamond_uv(px, py, 96, 48)
                if 0 <= u <= 1 and 0 <= v <= 1:
                    edge = min(u, v, 1 - u, 1 - v)
                    img.put(px, py, c if edge > 0.06 else (c[0], c[1], c[2], 0.95))
        img.save(os.path.join(MAPS, name + ".png"))
    board = Image(64, 64)
    box(board, 0, 0, 64, 64, (0.55, 0.42, 0.28, 1))
    box(board, 3, 3, 61, 61, (0.78, 0.64, 0.44, 1))
    board.save(os.path.join(MAPS, "board.png"))


def make_windmill():
    # Regions of windmill.atlas.json: tower (0, 0, 64, 120), blade (64, 0, 16, 72), hub (80, 0, 24, 24), shadow (64, 96, 64, 24).
    img = Image(128, 128)
    for y in range(120):
        half = 30 - y * 0.12
        for x in range(64):
            if abs(x + 0.5 - 32) <= half:
                tone = 0.9 if x > 32 else 0.78
                img.put(x, y, (tone, tone * 0.92, tone * 0.82, 1))
    box(img, 24, 0, 40, 26, (0.45, 0.28, 0.18, 1))
    box(img, 28, 60, 36, 72, (0.40, 0.60, 0.80, 1))
    for y in range(100, 120):
        half = (120 - y) * 1.5
        for x in range(64):
            if abs(x + 0.5 - 32) <= half + 4:
                img.put(x, y, (0.72, 0.30, 0.22, 1))
    box(img, 70, 4, 74, 72, (0.45, 0.32, 0.22, 1))
    box(img, 66, 20, 78, 70, (0.95, 0.93, 0.88, 1))
    for i in range(6):
        box(img, 66, 22 + i * 8, 78, 23 + i * 8, (0.60, 0.55, 0.50, 1))
    ellipse(img, 92, 12, 10, 10, (0.35, 0.25, 0.2, 1), soft=1)
    ellipse(img, 96, 108, 30, 10, (0, 0, 0, 0.3))
    img.save(os.path.join(SKELETONS, "windmill.png"))
    # The maps bundle carries the same skeleton for the island's windmill tile view.
    img.save(os.path.join(MAPS, "windmill_skel_sprite.png"))


if __name__ == "__main__":
    os.makedirs(MAPS, exist_ok=True)
    make_ground()
    make_foam()
    make_house()
    make_tree()
    make_cloud()
    make_footprint()
    make_windmill()
