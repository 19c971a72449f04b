#!/usr/bin/env python3
"""Fails unless raw s16le mono audio has a loud enough stretch. Standard library only."""
import array
import math
import sys

path, threshold = sys.argv[1], float(sys.argv[2])
data = open(path, "rb").read()
samples = array.array("h")
samples.frombytes(data[: len(data) // 2 * 2])
if sys.byteorder == "big":
    samples.byteswap()
rate, window = 44100, 44100 // 4
loudest = 0.0
for start in range(0, max(len(samples) - window, 1), window):
    part = samples[start:start + window]
    if part:
        loudest = max(loudest, math.sqrt(sum(s * s for s in part) / len(part)) / 32768)
print(f"{path}: {len(samples) / rate:.1f} s recorded, loudest quarter second RMS {loudest:.4f}")
if loudest < threshold:
    raise SystemExit(f"nothing was heard (RMS {loudest:.4f} below {threshold})")
