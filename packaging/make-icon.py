#!/usr/bin/env python3
"""Draws the game's icon: a crowd of little figures flung along an arc towards a hole.

Plain Python, no libraries. release.sh runs it for each archive (python3 packaging/make-icon.py OUT.png); the
picture is made from this script every time, so only the script is kept in the repository.
"""
import math
import struct
import sys
import zlib

SIZE = 256
SKY_TOP, SKY_BOTTOM = (92, 170, 235), (190, 228, 250)
GROUND, HOLE, RIM = (104, 178, 76), (36, 40, 48), (70, 120, 52)
FIGURES = [(224, 82, 70), (250, 196, 62), (84, 120, 220), (236, 128, 180), (250, 250, 250)]


def inside_rounded_square(x, y, radius=44):
    cx = min(max(x, radius), SIZE - 1 - radius)
    cy = min(max(y, radius), SIZE - 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def mix(a, b, t):
    return tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(3))


def figure_at(t):
    """A point on the throw's arc, from the lower left up and over to the hole on the right."""
    x = 40 + 170 * t
    y = 190 - 150 * math.sin(math.pi * t * 0.92)
    return x, y


def pixel(x, y):
    if not inside_rounded_square(x, y):
        return (0, 0, 0, 0)
    colour = mix(SKY_TOP, SKY_BOTTOM, y / SIZE)
    ground_top = 196 + 10 * math.cos((x - 128) / 90)
    if y >= ground_top:
        colour = GROUND
        if (x - 210) ** 2 / 26 ** 2 + (y - 206) ** 2 / 9 ** 2 <= 1:
            colour = HOLE
        elif (x - 210) ** 2 / 30 ** 2 + (y - 206) ** 2 / 12 ** 2 <= 1:
            colour = RIM
    # Five figures along the arc, each a head over a rounded body, larger towards the viewer.
    for i, body in enumerate(FIGURES):
        fx, fy = figure_at(0.12 + 0.17 * i)
        scale = 0.8 + 0.1 * i
        head, trunk = 9 * scale, 13 * scale
        if (x - fx) ** 2 + (y - (fy - trunk)) ** 2 <= head ** 2:
            colour = (250, 224, 196)
        elif (x - fx) ** 2 / (8 * scale) ** 2 + (y - fy) ** 2 / trunk ** 2 <= 1:
            colour = body
    return colour + (255,)


def png(width, height, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(channel for p in row for channel in p) for row in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "flingfolk.png"
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, rows))


if __name__ == "__main__":
    main()
