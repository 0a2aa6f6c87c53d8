#!/usr/bin/env python3
"""Writes the particle pictures of the effects demo (content/Resources/demos/effects/*.png).

Plain Python (zlib and struct only), so the pictures can be remade anywhere: run it from the repository root.
Every picture is white with an alpha shape; the particle colours come from the effect settings.
"""
import math
import random
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "Resources" / "demos" / "effects"


def write_png(path, size, alpha_at):
    rows = bytearray()
    for y in range(size):
        rows.append(0)  # no filter
        for x in range(size):
            a = max(0.0, min(1.0, alpha_at(x, y)))
            rows += bytes((255, 255, 255, int(a * 255 + 0.5)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


def centred(size, x, y):
    """Coordinates from -1 to 1 across the picture."""
    return (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1


def soft_dot(size):
    def alpha(x, y):
        dx, dy = centred(size, x, y)
        d = math.hypot(dx, dy)
        return (1 - d) ** 1.5 if d < 1 else 0
    return alpha


def smoke_puff(size):
    rng = random.Random(5)
    blobs = [(rng.uniform(-0.4, 0.4), rng.uniform(-0.4, 0.4), rng.uniform(0.3, 0.55)) for _ in range(7)]

    def alpha(x, y):
        dx, dy = centred(size, x, y)
        a = 0.0
        for bx, by, r in blobs:
            d = math.hypot(dx - bx, dy - by) / r
            if d < 1:
                a += (1 - d * d) * 0.45
        return a * max(0.0, 1 - math.hypot(dx, dy))
    return alpha


def sparkle_sheet(size):
    """A 2 x 2 sheet of four-pointed stars, thin to full, for a twinkle over each particle's life."""
    half = size // 2

    def star(dx, dy, arm):
        core = max(0.0, 1 - math.hypot(dx, dy) * 3)
        rays = max(0.0, 1 - abs(dx) / arm) * max(0.0, 1 - abs(dy)) + max(0.0, 1 - abs(dy) / arm) * max(0.0, 1 - abs(dx))
        return min(1.0, core + rays ** 2)

    arms = [0.05, 0.09, 0.14, 0.09]

    def alpha(x, y):
        cell = (y // half) * 2 + (x // half)
        dx, dy = centred(half, x % half, y % half)
        return star(dx, dy, arms[cell])
    return alpha


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    write_png(OUT / "soft_dot.png", 64, soft_dot(64))
    write_png(OUT / "smoke.png", 64, smoke_puff(64))
    write_png(OUT / "sparkle_sheet.png", 128, sparkle_sheet(128))
    print("wrote", ", ".join(p.name for p in sorted(OUT.glob("*.png"))))
