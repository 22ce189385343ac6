#!/usr/bin/env python3
"""Compares two screenshots of the same size, read with png_check's reader.

Usage: png_diff.py A B MAX_MEAN [MAX_FAR_SHARE]. Passes when the mean difference per channel
(0-255) is at most MAX_MEAN and the share of pixels with a channel more than 64 apart is at most
MAX_FAR_SHARE (default 0.02). With MAX_MEAN negative it passes only when the mean is above
-MAX_MEAN: the pictures must differ.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png_check import read_png  # noqa: E402


def main():
    a, b, max_mean = sys.argv[1], sys.argv[2], float(sys.argv[3])
    max_far = float(sys.argv[4]) if len(sys.argv) > 4 else 0.02
    wa, ha, ra = read_png(a)
    wb, hb, rb = read_png(b)
    if (wa, ha) != (wb, hb):
        raise ValueError(f"sizes differ: {wa}x{ha} and {wb}x{hb}")
    total, far = 0, 0
    for la, lb in zip(ra, rb):
        for x in range(0, len(la), 3):
            d = [abs(la[x + k] - lb[x + k]) for k in range(3)]
            total += sum(d)
            far += max(d) > 64
    mean, share = total / (wa * ha * 3), far / (wa * ha)
    print(f"png diff: mean {mean:.2f}, far pixels {share:.4f}")
    ok = mean > -max_mean if max_mean < 0 else mean <= max_mean and share <= max_far
    sys.exit(0 if ok else 1)


if __name__ == "__main__":
    main()
