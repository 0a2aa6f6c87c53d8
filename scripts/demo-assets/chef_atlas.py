#!/usr/bin/env python3
"""Draws the body parts of the skeleton demo's chef into one small PNG atlas and writes the atlas file beside it.

Run from the repository root: python3 scripts/demo-assets/chef_atlas.py
"""
import json, os, struct, zlib

W, H = 256, 128
OUT = "content/Resources/demos/skeleton"
px = [[(0, 0, 0, 0)] * W for _ in range(H)]  # top row first, as PNG stores them

def put(x, y, c):
    if 0 <= x < W and 0 <= y < H:
        px[y][x] = c

def ellipse(cx, cy, rx, ry, c):
    for y in range(int(cy - ry) - 1, int(cy + ry) + 2):
        for x in range(int(cx - rx) - 1, int(cx + rx) + 2):
            if ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2 <= 1:
                put(x, y, c)

def rect(x0, y0, w, h, c, r=0):
    for y in range(y0, y0 + h):
        for x in range(x0, x0 + w):
            dx = max(x0 + r - x - 0.5, 0, x + 0.5 - (x0 + w - r))
            dy = max(y0 + r - y - 0.5, 0, y + 0.5 - (y0 + h - r))
            if r == 0 or dx * dx + dy * dy <= r * r:
                put(x, y, c)

SKIN, WHITE, LINE, BLUE, SHOE, RED = (243, 196, 150, 255), (250, 250, 246, 255), (60, 40, 30, 255), (52, 78, 140, 255), (50, 35, 30, 255), (205, 60, 50, 255)
sprites = []

def sprite(name, x, y, w, h, pivot=(0.5, 0.5)):
    # Atlas rectangles count from the image's bottom left.
    sprites.append({"name": name, "rect": [x, H - y - h, w, h], "pivot": list(pivot)})

# Heads: eyes open and eyes shut (the blink swaps attachments).
for i, name in enumerate(["head", "head-blink"]):
    ox = i * 64
    ellipse(ox + 32, 34, 26, 27, LINE)
    ellipse(ox + 32, 34, 24, 25, SKIN)
    if i == 0:
        ellipse(ox + 42, 30, 3, 4, LINE)
    else:
        rect(ox + 38, 31, 9, 2, LINE)
    rect(ox + 38, 46, 12, 3, RED, 1)  # a smile
    ellipse(ox + 52, 38, 4, 5, SKIN)   # the nose, facing right
    sprite(name, ox, 0, 64, 64)
# Hat.
rect(140, 30, 44, 18, LINE, 4); rect(142, 32, 40, 14, WHITE, 3)
for cx in (148, 162, 176):
    ellipse(cx, 20, 11, 13, LINE); ellipse(cx, 20, 9.5, 11.5, WHITE)
sprite("hat", 128, 0, 64, 50)
# Jacket with buttons.
rect(196, 4, 56, 84, LINE, 12); rect(198, 6, 52, 80, WHITE, 11)
for by in (26, 42, 58):
    ellipse(232, by, 3, 3, LINE)
rect(198, 66, 52, 6, RED)  # the belt of the apron
sprite("jacket", 194, 2, 60, 88)
# Limbs drawn upright: trousers, sleeves, hands, shoes.
rect(2, 68, 22, 52, LINE, 10); rect(4, 70, 18, 48, BLUE, 8)
sprite("leg", 0, 66, 26, 56)
rect(30, 68, 20, 46, LINE, 9); rect(32, 70, 16, 42, WHITE, 7)
sprite("sleeve", 28, 66, 24, 50)
ellipse(66, 78, 9, 9, LINE); ellipse(66, 78, 7.5, 7.5, SKIN)
sprite("hand", 56, 68, 20, 20)
rect(82, 72, 40, 18, LINE, 7); rect(84, 74, 36, 14, SHOE, 6)
sprite("shoe", 80, 70, 44, 22, (0.3, 0.5))

def png(path):
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in px)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)

os.makedirs(OUT, exist_ok=True)
png(os.path.join(OUT, "chef_parts.png"))
with open(os.path.join(OUT, "chef_parts.spriteatlas"), "w") as f:
    json.dump({"texture": "chef_parts.png", "pixelsPerUnit": 100, "sprites": sprites}, f, indent=1)
    f.write("\n")
