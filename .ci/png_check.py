#!/usr/bin/env python3
"""Reads a game screenshot with nothing but zlib, as a check on the program's PNG writer.

Usage: png_check.py FILE WIDTH HEIGHT. Checks the signature, every chunk's CRC, the header,
the filters, and that the picture is the right way up with its channels in order: sky above
(blue over red), grass in the lower middle (green over blue and red).
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("no PNG signature")
    pos, idat, header = 8, b"", None
    while True:
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        (crc,) = struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])
        if zlib.crc32(kind + body) != crc:
            raise ValueError(f"bad CRC in {kind!r}")
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if (depth, colour, interlace) != (8, 2, 0):
        raise ValueError(f"expected 8-bit RGB, got depth {depth} colour type {colour}")
    raw, stride = zlib.decompress(idat), width * 3
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - 3] if i >= 3 else 0
            b = prev[i]
            c = prev[i - 3] if i >= 3 else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
            elif kind != 0:
                raise ValueError(f"unknown filter {kind}")
        rows.append(line)
        prev = line
    return width, height, rows


def mean(rows, start, end):
    total, count = [0, 0, 0], 0
    for line in rows[start:end]:
        for x in range(0, len(line), 3):
            for k in range(3):
                total[k] += line[x + k]
            count += 1
    return [t / count for t in total]


def main():
    path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    width, height, rows = read_png(path)
    if (width, height) != (want_w, want_h):
        raise ValueError(f"size {width}x{height}, expected {want_w}x{want_h}")
    sky = mean(rows, int(height * 0.18), int(height * 0.3))
    grass = mean(rows, int(height * 0.64), int(height * 0.7))
    if not sky[2] > sky[0] + 40:
        raise ValueError(f"the top is not sky blue: mean RGB {sky}")
    if not (grass[1] > grass[2] and grass[1] > grass[0]):
        raise ValueError(f"the lower middle is not grass green: mean RGB {grass}")
    print(f"png ok: {path} {width}x{height}, sky {[round(v) for v in sky]}, grass {[round(v) for v in grass]}")


if __name__ == "__main__":
    try:
        main()
    except (ValueError, OSError, struct.error, zlib.error, TypeError) as e:
        print(f"png check failed: {e}")
        sys.exit(1)
