#!/usr/bin/env python3
"""Does a screenshot of the game (8-bit RGB or RGBA PNG, as the game writes them) show the board?

  board_picture.py SHOT.png

The board is a grid of tile faces: cream squares, lit or dimmed by the first-start hint. Counted along the
rows and columns of the picture, face pixels must come in runs of a tile's width, several to a row, over
several rows in the middle of the window, and the animal pictures on them must bring many colours. Exits 1 with the reason otherwise.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack_from(">I4s", data, pos)
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace != 0 or colour not in (2, 6):
                raise ValueError("only 8-bit RGB/RGBA, non-interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[x * channels:x * channels + 3]) for x in range(width)])
        prev = line
    return width, height, rows


def face(rgb):
    r, g, b = rgb
    return r >= 225 and g >= 210 and b >= 170 and r - b >= 12


def bands(counts, least):
    """Runs of consecutive indexes whose count is at least `least`."""
    runs, inside = 0, False
    for c in counts:
        if c >= least and not inside:
            runs += 1
        inside = c >= least
    return runs


def main():
    width, full_height, rows = read_png(sys.argv[1])
    # The board fills the middle of a portrait window; the HUD above it and the boosters below are left out.
    rows = rows[full_height // 5:full_height * 4 // 5]
    height = len(rows)
    faces = [[face(p) for p in row] for row in rows]
    per_row = [sum(row) for row in faces]
    per_column = [sum(faces[y][x] for y in range(height)) for x in range(width)]
    total = sum(per_row)
    tile_rows = bands(per_row, width * 0.03)
    tile_columns = bands(per_column, height * 0.03)
    ys = [y for y in range(height) if per_row[y]]
    xs = [x for x in range(width) if per_column[x]]
    colours = set()
    if xs and ys:
        for y in range(ys[0], ys[-1] + 1, 2):
            for x in range(xs[0], xs[-1] + 1, 2):
                colours.add(rows[y][x])
    print(f"{width}x{full_height}: tile-face pixels {100 * total / (width * height):.1f} %, "
          f"{tile_rows} rows and {tile_columns} columns of tiles, {len(colours)} colours over them")
    reasons = []
    if not 0.05 <= total / (width * height) <= 0.6:
        reasons.append("tile faces do not cover 5 to 60 % of the picture")
    if tile_rows < 4 or tile_columns < 4:
        reasons.append("fewer than 4 rows or columns of tiles")
    if len(colours) < 300:
        reasons.append("the tiles carry no animal pictures")
    for reason in reasons:
        print("not the board: " + reason)
    sys.exit(1 if reasons else 0)


if __name__ == "__main__":
    main()
