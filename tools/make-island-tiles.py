#!/usr/bin/env python3
"""Regenerates the island's committed images (content/bundles/island/*.png, 32 x 32 pixels each),
drawn from fixed seeds so a rerun gives the same files. Python 3 standard library only; nothing runs
this at build or test time."""
import math, os, random, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "bundles", "island")
N = 32


def png(name, pixels):
    raw = b"".join(b"\0" + bytes(c for p in row for c in p) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(os.path.join(OUT, name + ".png"), "wb") as f:
        f.write(data)


def canvas(fill=(0, 0, 0, 0)):
    return [[fill for _ in range(N)] for _ in range(N)]


def noisy(base, spread, seed):
    rnd = random.Random(seed)
    img = canvas()
    for y in range(N):
        for x in range(N):
            d = rnd.randint(-spread, spread)
            img[y][x] = tuple(max(0, min(255, c + d)) for c in base) + (255,)
    return img


def disc(img, cx, cy, r, colour, shade=0.0):
    for y in range(N):
        for x in range(N):
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
            if d <= r:
                k = 1.0 - shade * (x + y - cx - cy + r) / (4 * r)
                img[y][x] = tuple(max(0, min(255, int(c * k))) for c in colour) + (255,)


def rect(img, x0, y0, x1, y1, colour):
    for y in range(max(0, y0), min(N, y1)):
        for x in range(max(0, x0), min(N, x1)):
            img[y][x] = colour + (255,)


os.makedirs(OUT, exist_ok=True)
# Rows run top to bottom in the file.
png("grass", noisy((92, 160, 74), 10, 1))
png("sand", noisy((222, 200, 140), 8, 2))
water = noisy((46, 110, 170), 6, 3)
for y in range(N):
    for x in range(N):
        if (y + int(3 * math.sin(x / 5.0))) % 11 == 0:
            water[y][x] = (120, 180, 225, 255)
png("water", water)
foam = canvas()
for y in range(N):
    for x in range(N):
        if (x + y) % 7 < 2 or (x * 3 + y) % 13 == 0:
            foam[y][x] = (240, 248, 255, 170)
png("foam", foam)
tree = canvas()
rect(tree, 14, 20, 18, 30, (110, 70, 40))
disc(tree, 16, 13, 11, (40, 120, 50), 0.5)
png("tree", tree)
rock = canvas()
disc(rock, 16, 19, 11, (140, 140, 150), 0.6)
disc(rock, 21, 14, 6, (165, 165, 175), 0.4)
png("rock", rock)
house = canvas()
rect(house, 6, 15, 26, 30, (230, 215, 180))
for y in range(3, 16):
    half = (y - 3) + 1
    rect(house, 16 - half, y, 16 + half, y + 1, (190, 70, 50))
rect(house, 13, 21, 19, 30, (120, 80, 50))
png("house", house)
camp = canvas()
for i in range(3):
    rect(camp, 8 + i * 2, 24 - i * 6, 24 - i * 2, 28 - i * 6, (200, 90 + i * 40, 30))
rect(camp, 6, 27, 26, 30, (100, 60, 30))
png("camp", camp)
hero = canvas()
disc(hero, 16, 8, 5, (250, 215, 180))
rect(hero, 11, 13, 21, 24, (40, 90, 200))
rect(hero, 11, 24, 15, 31, (60, 50, 40))
rect(hero, 17, 24, 21, 31, (60, 50, 40))
png("hero", hero)
fog = canvas()
rnd = random.Random(7)
for y in range(N):
    for x in range(N):
        fog[y][x] = (235, 238, 245, 235 + rnd.randint(-10, 10))
png("fog", fog)
