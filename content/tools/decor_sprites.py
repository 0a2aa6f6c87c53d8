#!/usr/bin/env python3
"""Writes the decoration pictures of the optional "decor" package (content/BundledRes/decor/*.png).

Plain Python (zlib and struct only), so the pictures can be remade anywhere: run it from the repository root.
The decor pack is not shipped with the player: the game fetches it by the deferred download when the shop
first needs it (content/bundles/BundleExtraPackageInfo.txt, content/scripts/game/decor_download.lua).
"""
import math
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "BundledRes" / "decor"
SIZE = 96


def write_png(path, size, colour_at):
    rows = bytearray()
    for y in range(size):
        rows.append(0)  # no filter
        for x in range(size):
            r, g, b, a = colour_at((x + 0.5) / size, (y + 0.5) / size)
            rows += bytes(int(max(0.0, min(1.0, c)) * 255 + 0.5) for c in (r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


CLEAR = (0, 0, 0, 0)


def in_ellipse(u, v, cu, cv, ru, rv):
    return ((u - cu) / ru) ** 2 + ((v - cv) / rv) ** 2 <= 1


def plant(u, v):
    """A potted plant: three round leaves over a terracotta pot (v grows downwards)."""
    if 0.62 <= v <= 0.92 and abs(u - 0.5) <= 0.18 + (0.92 - v) * 0.15:
        return (0.78, 0.42, 0.25, 1)
    for cu, cv, r in ((0.5, 0.3, 0.17), (0.32, 0.45, 0.15), (0.68, 0.45, 0.15)):
        if in_ellipse(u, v, cu, cv, r, r):
            shade = 0.55 + 0.25 * (cv - v) / r
            return (0.2, shade, 0.25, 1)
    if abs(u - 0.5) < 0.025 and 0.3 < v < 0.62:
        return (0.3, 0.5, 0.2, 1)
    return CLEAR


def lamp(u, v):
    """A standing lamp: a warm shade on a thin pole and a round foot."""
    if 0.1 <= v <= 0.38 and abs(u - 0.5) <= 0.12 + (v - 0.1) * 0.6:
        return (1.0, 0.85, 0.45, 1)
    if abs(u - 0.5) < 0.03 and 0.38 < v < 0.86:
        return (0.35, 0.3, 0.28, 1)
    if in_ellipse(u, v, 0.5, 0.88, 0.2, 0.05):
        return (0.35, 0.3, 0.28, 1)
    return CLEAR


def painting(u, v):
    """A framed landscape: sky, sun and a green hill inside a wooden frame."""
    if not (0.1 <= u <= 0.9 and 0.18 <= v <= 0.82):
        return CLEAR
    if u < 0.17 or u > 0.83 or v < 0.25 or v > 0.75:
        return (0.55, 0.35, 0.15, 1)
    if in_ellipse(u, v, 0.68, 0.38, 0.06, 0.06):
        return (1.0, 0.9, 0.3, 1)
    hill = 0.62 - 0.08 * math.sin((u - 0.17) * math.pi / 0.66)
    if v > hill:
        return (0.3, 0.62, 0.3, 1)
    return (0.55, 0.78, 0.95, 1)


def rug(u, v):
    """A round rug with red and cream rings."""
    d = math.hypot((u - 0.5) / 0.45, (v - 0.5) / 0.3)
    if d > 1:
        return CLEAR
    ring = int(d * 5) % 2
    return (0.75, 0.22, 0.2, 1) if ring == 0 else (0.96, 0.9, 0.78, 1)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, shape in (("plant", plant), ("lamp", lamp), ("painting", painting), ("rug", rug)):
        write_png(OUT / (name + ".png"), SIZE, shape)


if __name__ == "__main__":
    main()
