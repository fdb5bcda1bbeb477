#!/usr/bin/env python3
"""Reads a screenshot of the game and says whether a board of tiles is on it.

Usage: board-shot.py FILE.png [MIN_CREAM]. Prints the counts; exits 1 when the picture is no board.
A board is many tiles: their light cream faces fill a good part of the picture's middle, under a sky.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG file")
    pos, idat, width = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB/RGBA, not interlaced (depth {depth}, colour {colour})")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    if width is None:
        raise ValueError(f"{path} has no header")
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                line[i] = (line[i] + line[i - channels]) & 0xFF
        elif kind == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 0xFF
        elif kind == 3:
            for i in range(stride):
                left = line[i - channels] if i >= channels else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 0xFF
        elif kind == 4:
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = prev[i]
                c = prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pred) & 0xFF
        elif kind != 0:
            raise ValueError(f"{path}: unknown filter {kind} in row {y}")
        rows.append(line)
        prev = line
    return width, height, channels, rows


def cream(r, g, b):
    # The light cream of a tile's face (as the window tests read it).
    return r > 235 and g > 225 and b > 195 and r - b > 12


def sky(r, g, b):
    return g > r + 20 and b > r and r > 90


def main():
    path = sys.argv[1]
    min_cream = int(sys.argv[2]) if len(sys.argv) > 2 else 20000
    width, height, channels, rows = read_png(path)
    creams = skies = 0
    for y in range(height // 5, height * 4 // 5):
        line = rows[y]
        for x in range(width):
            r, g, b = line[x * channels], line[x * channels + 1], line[x * channels + 2]
            if cream(r, g, b):
                creams += 1
            elif sky(r, g, b):
                skies += 1
    print(f"{path}: {width}x{height}, {creams} tile-face pixels and {skies} sky pixels in the middle band")
    band = width * (height * 4 // 5 - height // 5)
    if creams < min_cream:
        print(f"no board: fewer than {min_cream} tile-face pixels")
        return 1
    if skies < band // 50:
        print("no board: the sky is missing behind it")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
