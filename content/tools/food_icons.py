#!/usr/bin/env python3
"""Writes the shop's pictures of dishes and upgrades (content/BundledRes/food/*.png) and of decorations
(content/BundledRes/decor/, the optional package the shop downloads on demand).

Plain Python (zlib and struct only), so the pictures can be remade anywhere: run it from the repository root.
Each picture is a few flat shapes drawn back to front; the `icon` of a dish or decoration in
content/scripts/game/data/ names its file.
"""
import struct
import sys
import zlib
from pathlib import Path

RES = Path(__file__).resolve().parent.parent / "BundledRes"
DECORATIONS = {"plants", "neon"}
SIZE = 96


def write_png(path, pixels):
    rows = bytearray()
    for y in range(SIZE):
        rows.append(0)  # no filter
        for x in range(SIZE):
            rows += bytes(pixels[y * SIZE + x])

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def draw(shapes):
    """`shapes`: (inside(x, y) in 0..1 coordinates, (r, g, b)) back to front; the rest is transparent."""
    pixels = []
    for y in range(SIZE):
        for x in range(SIZE):
            u, v = (x + 0.5) / SIZE, (y + 0.5) / SIZE
            colour = (0, 0, 0, 0)
            for inside, rgb in shapes:
                if inside(u, v):
                    colour = (*rgb, 255)
            pixels.append(colour)
    return pixels


PICTURES = {
    "burger": [(ellipse(0.5, 0.4, 0.4, 0.22), (214, 150, 70)), (box(0.1, 0.5, 0.9, 0.58), (90, 160, 60)),
               (box(0.12, 0.58, 0.88, 0.68), (120, 60, 30)), (ellipse(0.5, 0.74, 0.4, 0.1), (214, 150, 70))],
    "noodles": [(ellipse(0.5, 0.62, 0.42, 0.26), (235, 235, 235)), (ellipse(0.5, 0.5, 0.36, 0.12), (240, 200, 90)),
                (box(0.58, 0.1, 0.62, 0.5), (140, 90, 50)), (box(0.66, 0.12, 0.7, 0.5), (140, 90, 50))],
    "cake": [(box(0.2, 0.45, 0.8, 0.85), (245, 220, 180)), (box(0.2, 0.4, 0.8, 0.52), (230, 120, 160)),
             (box(0.48, 0.2, 0.52, 0.4), (250, 250, 250)), (ellipse(0.5, 0.17, 0.04, 0.06), (255, 170, 40))],
    "stove": [(box(0.15, 0.35, 0.85, 0.9), (120, 120, 130)), (box(0.2, 0.42, 0.8, 0.6), (60, 60, 70)),
              (ellipse(0.35, 0.3, 0.12, 0.06), (255, 120, 30)), (ellipse(0.65, 0.3, 0.12, 0.06), (255, 120, 30)),
              (box(0.25, 0.7, 0.75, 0.8), (40, 40, 45))],
    "belt": [(box(0.05, 0.45, 0.95, 0.7), (45, 45, 55)), (ellipse(0.15, 0.575, 0.1, 0.125), (90, 90, 100)),
             (ellipse(0.85, 0.575, 0.1, 0.125), (90, 90, 100)), (box(0.3, 0.3, 0.45, 0.45), (230, 170, 70)),
             (box(0.55, 0.32, 0.7, 0.45), (200, 90, 60))],
    "waiter": [(box(0.3, 0.5, 0.7, 0.95), (40, 40, 60)), (box(0.42, 0.5, 0.58, 0.7), (245, 245, 245)),
               (ellipse(0.5, 0.32, 0.17, 0.17), (240, 195, 160)), (box(0.62, 0.55, 0.92, 0.6), (200, 200, 210))],
    "chef": [(box(0.3, 0.55, 0.7, 0.95), (245, 245, 245)), (ellipse(0.5, 0.42, 0.17, 0.16), (240, 195, 160)),
             (box(0.34, 0.12, 0.66, 0.28), (250, 250, 250)), (ellipse(0.5, 0.12, 0.2, 0.1), (250, 250, 250)),
             (box(0.46, 0.62, 0.54, 0.9), (220, 60, 50))],
    "plants": [(box(0.3, 0.6, 0.7, 0.9), (190, 100, 60)), (ellipse(0.5, 0.4, 0.3, 0.25), (70, 150, 70)),
               (ellipse(0.35, 0.3, 0.14, 0.16), (90, 180, 80))],
    "neon": [(box(0.1, 0.3, 0.9, 0.7), (40, 30, 60)), (box(0.18, 0.45, 0.82, 0.55), (255, 80, 200)),
             (ellipse(0.3, 0.5, 0.06, 0.12), (120, 240, 255)), (ellipse(0.7, 0.5, 0.06, 0.12), (120, 240, 255))],
}


def main(names):
    for name in names or PICTURES:
        out = RES / ("decor" if name in DECORATIONS else "food")
        out.mkdir(parents=True, exist_ok=True)
        write_png(out / f"{name}.png", draw(PICTURES[name]))


if __name__ == "__main__":
    main(sys.argv[1:])
