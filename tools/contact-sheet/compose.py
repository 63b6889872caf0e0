#!/usr/bin/env python3
"""Lays the level screenshots out as one contact sheet PNG, standard library only.

usage: compose.py OUT.png COLUMNS IMAGE...   (images in reading order, each pair: as placed, then playing)
Every image is halved (2 x 2 box average) and separated by a thin gap; a wider gap parts the levels.
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB/RGBA, not interlaced")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1: line[i] = (line[i] + a) & 255
            elif kind == 2: line[i] = (line[i] + b) & 255
            elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line) if channels == 3 else bytes(v for j, v in enumerate(line) if j % 4 != 3))
        prev = line
    return width, height, rows


def halve(width, height, rows):
    w, h = width // 2, height // 2
    out = []
    for y in range(h):
        r0, r1 = rows[2 * y], rows[2 * y + 1]
        line = bytearray(w * 3)
        for x in range(w):
            for k in range(3):
                i = 6 * x + k
                line[3 * x + k] = (r0[i] + r0[i + 3] + r1[i] + r1[i + 3] + 2) // 4
        out.append(line)
    return w, h, out


def write_png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def main():
    out, columns, paths = sys.argv[1], int(sys.argv[2]), sys.argv[3:]
    tiles = [halve(*read_png(p)) for p in paths]
    tw, th = tiles[0][0], tiles[0][1]
    gap, level_gap = 4, 16
    pairs = (len(tiles) + 1) // 2
    rows_of_levels = (pairs + columns - 1) // columns
    width = columns * (2 * tw + gap) + (columns + 1) * level_gap
    height = rows_of_levels * th + (rows_of_levels + 1) * level_gap
    sheet = [bytearray(b"\x2b\x33\x40" * width) for _ in range(height)]
    for i, (w, h, rows) in enumerate(tiles):
        level, side = divmod(i, 2)
        col, row = level % columns, level // columns
        x0 = level_gap + col * (2 * tw + gap + level_gap) + side * (tw + gap)
        y0 = level_gap + row * (th + level_gap)
        for y in range(min(h, th)):
            sheet[y0 + y][3 * x0:3 * (x0 + min(w, tw))] = rows[y][:3 * min(w, tw)]
    write_png(out, width, height, sheet)


if __name__ == "__main__":
    main()
