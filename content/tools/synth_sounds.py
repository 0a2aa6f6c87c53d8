#!/usr/bin/env python3
"""Writes the sample game's sounds (content/BundledRes/sounds/clips/*.wav): 16-bit mono PCM at 22,050 Hz.

Plain Python (struct, math, random only), seeded, so the same bytes come out every time: run it from the
repository root. Each sound is a few lines of synthesis: tones with envelopes, filtered noise, a looped hum.
"""
import math
import random
import struct
from pathlib import Path

RATE = 22050
OUT = Path(__file__).resolve().parent.parent / "BundledRes" / "sounds" / "clips"


def write_wav(name, samples):
    data = b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples)
    header = struct.pack("<4sI4s4sIHHIIHH4sI", b"RIFF", 36 + len(data), b"WAVE", b"fmt ", 16, 1, 1, RATE, RATE * 2, 2, 16,
                         b"data", len(data))
    (OUT / (name + ".wav")).write_bytes(header + data)


def seconds(duration):
    return range(int(duration * RATE))


def button():
    # A short click: a 1.2 kHz blip that dies in 60 ms.
    return [0.6 * math.sin(2 * math.pi * 1200 * i / RATE) * math.exp(-i / (0.012 * RATE)) for i in seconds(0.06)]


def coin():
    # Two bright notes, the second a fourth above, each ringing down.
    out = []
    for i in seconds(0.35):
        t = i / RATE
        f = 988 if t < 0.08 else 1319
        start = 0 if t < 0.08 else 0.08
        out.append(0.45 * math.sin(2 * math.pi * f * t) * math.exp(-(t - start) / 0.09))
    return out


def sizzle(rng):
    # Crackling noise: high-passed white noise with random pops, fading in and out over a second.
    out, last = [], 0.0
    for i in seconds(1.2):
        t = i / RATE
        n = rng.uniform(-1, 1)
        high = n - last
        last = n
        pop = rng.uniform(-1, 1) if rng.random() < 0.002 else 0.0
        env = min(1.0, t / 0.1) * min(1.0, (1.2 - t) / 0.3)
        out.append(env * (0.18 * high + 0.5 * pop))
    return out


def shot(rng):
    # A noise burst over a falling tone.
    return [(0.5 * rng.uniform(-1, 1) + 0.5 * math.sin(2 * math.pi * (400 - 300 * i / (0.18 * RATE)) * i / RATE))
            * math.exp(-i / (0.04 * RATE)) for i in seconds(0.18)]


def hit(rng):
    # A low thump with a little grit.
    return [(0.8 * math.sin(2 * math.pi * 90 * i / RATE) + 0.2 * rng.uniform(-1, 1)) * math.exp(-i / (0.05 * RATE))
            for i in seconds(0.25)]


def ambient():
    # Two seconds of a soft chord that loops without a click (whole periods of every partial).
    return [0.12 * math.sin(2 * math.pi * 110 * i / RATE) + 0.08 * math.sin(2 * math.pi * 165 * i / RATE)
            + 0.05 * math.sin(2 * math.pi * 220 * i / RATE) for i in seconds(2.0)]


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    rng = random.Random(7)
    write_wav("button", button())
    write_wav("coin", coin())
    write_wav("sizzle", sizzle(rng))
    write_wav("shot", shot(rng))
    write_wav("hit", hit(rng))
    write_wav("ambient", ambient())


if __name__ == "__main__":
    main()
