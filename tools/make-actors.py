#!/usr/bin/env python3
"""Regenerates the committed meshes and images of the sample actors:
content/bundles/actor/quad.mesh, the 2D actor's quad (1 x 1, its origin 0.1875 above the bottom edge,
where the model's feet stand in its cell); content/bundles/actor/shadow.png, a soft dark blob under 3D
actors; and content/bundles/npc/box_<colour>.mesh, unit boxes centred on their origin whose faces are
shaded into their vertex colours (top lightest, the sides darker), from which the hero and the villager
are built as rigid parts. Nothing runs this at build or test time; the generated files are committed."""
import json, math, os, struct, zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "bundles")

def write(path, text):
    with open(os.path.join(ROOT, path), "w") as f:
        f.write(text + "\n")

def numbers(values):
    return ",".join(("%g" % round(v, 4)) for v in values)

quad = {"vertices": [-0.5, -0.1875, 0, -0.5, 0.8125, 0, 0.5, 0.8125, 0, 0.5, -0.1875, 0],
        "uv": [0, 0, 0, 1, 1, 1, 1, 0], "triangles": [0, 1, 2, 0, 2, 3]}
write("actor/quad.mesh", json.dumps(quad, separators=(",", ":")))

# Faces of the unit box: normal, the four corners counter-clockwise seen from outside, and a shade.
FACES = [
    ((0, 1, 0), [(-1, 1, -1), (-1, 1, 1), (1, 1, 1), (1, 1, -1)], 1.0),
    ((0, -1, 0), [(-1, -1, -1), (1, -1, -1), (1, -1, 1), (-1, -1, 1)], 0.45),
    ((1, 0, 0), [(1, -1, -1), (1, 1, -1), (1, 1, 1), (1, -1, 1)], 0.8),
    ((-1, 0, 0), [(-1, -1, -1), (-1, -1, 1), (-1, 1, 1), (-1, 1, -1)], 0.6),
    ((0, 0, 1), [(-1, -1, 1), (1, -1, 1), (1, 1, 1), (-1, 1, 1)], 0.7),
    ((0, 0, -1), [(-1, -1, -1), (-1, 1, -1), (1, 1, -1), (1, -1, -1)], 0.9),
]

COLOURS = {
    "red": (0.86, 0.26, 0.22), "blue": (0.2, 0.32, 0.66), "skin": (0.96, 0.78, 0.62),
    "brown": (0.5, 0.33, 0.18), "green": (0.32, 0.64, 0.3), "straw": (0.9, 0.8, 0.42),
    "grey": (0.45, 0.45, 0.5), "black": (0.12, 0.12, 0.14),
}

for name, (r, g, b) in COLOURS.items():
    vertices, normals, colours, triangles = [], [], [], []
    for normal, corners, shade in FACES:
        base = len(vertices) // 3
        for x, y, z in corners:
            vertices += [x * 0.5, y * 0.5, z * 0.5]
            normals += list(normal)
            colours += [r * shade, g * shade, b * shade, 1]
        triangles += [base, base + 1, base + 2, base, base + 2, base + 3]
    write("npc/box_%s.mesh" % name, '{"vertices":[%s],"normals":[%s],"colors":[%s],"triangles":[%s]}' % (
        numbers(vertices), numbers(normals), numbers(colours), ",".join(map(str, triangles))))

def png(path, w, h, pixel):
    rows = b"".join(b"\0" + b"".join(struct.pack("4B", *pixel(x, y)) for x in range(w)) for y in range(h))
    chunk = lambda kind, data: struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(os.path.join(ROOT, path), "wb") as f:
        f.write(data)

def blob(x, y):
    d = math.hypot((x + 0.5 - 32) / 32, (y + 0.5 - 32) / 32)
    return (0, 0, 0, int(max(0.0, 1 - d) ** 1.5 * 150))

png("actor/shadow.png", 64, 64, blob)
