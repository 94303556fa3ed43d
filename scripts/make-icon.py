#!/usr/bin/env python3
"""Draws the game's icon, a truck and trailer on a road-sign blue tile, as a 256 x 256 PNG.

Usage: scripts/make-icon.py OUT.png [SIZE]. Standard library only, so packaging needs nothing else.
"""
import struct
import sys
import zlib


def draw(size):
    s = size / 256.0
    px = [[(0, 0, 0, 0)] * size for _ in range(size)]

    def inside_rounded(x, y, x0, y0, x1, y1, r):
        if x < x0 or x >= x1 or y < y0 or y >= y1:
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

    def fill(shape, colour):
        for y in range(size):
            for x in range(size):
                if shape(x + 0.5, y + 0.5):
                    px[y][x] = colour

    def rect(x0, y0, x1, y1, r=0):
        return lambda x, y: inside_rounded(x, y, x0 * s, y0 * s, x1 * s, y1 * s, r * s)

    def circle(cx, cy, r):
        return lambda x, y: (x - cx * s) ** 2 + (y - cy * s) ** 2 <= (r * s) ** 2

    fill(rect(8, 8, 248, 248, 44), (30, 92, 170, 255))          # the tile
    fill(rect(8, 176, 248, 204), (52, 58, 66, 255))             # the road
    for x0 in range(24, 240, 48):
        fill(rect(x0, 188, x0 + 24, 192), (236, 236, 236, 255))  # its centre line
    fill(rect(28, 84, 150, 170, 6), (240, 240, 240, 255))      # the trailer
    fill(rect(36, 96, 142, 104, 2), (214, 60, 50, 255))        # its stripe
    fill(rect(154, 150, 172, 166), (60, 60, 60, 255))          # the hitch
    fill(rect(166, 96, 226, 170, 10), (246, 190, 40, 255))     # the cab
    fill(rect(188, 106, 218, 130, 4), (170, 214, 240, 255))    # its window
    for cx in (58, 92, 186, 210):
        fill(circle(cx, 172, 15), (28, 28, 30, 255))            # the wheels
        fill(circle(cx, 172, 6), (180, 180, 184, 255))
    return px


def png(pixels):
    raw = b"".join(b"\x00" + b"".join(struct.pack("BBBB", *p) for p in row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    h, w = len(pixels), len(pixels[0])
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


if __name__ == "__main__":
    if len(sys.argv) < 2:
        sys.exit("usage: make-icon.py OUT.png [SIZE]")
    size = int(sys.argv[2]) if len(sys.argv) > 2 else 256
    with open(sys.argv[1], "wb") as f:
        f.write(png(draw(size)))
