#!/usr/bin/env python3
"""Writes the surface textures of the level grids to content/textures/ as RGB PNG files.

Each texture is a light, mostly grey pattern: the renderer multiplies it by the material's colour, so one
picture serves every level's palette. One picture covers one grid cell (a wall block stretches it to the
block's height). Drawn here from noise and simple shapes, the same bytes on every run:
    python3 tools/make_textures.py
"""
import os
import random
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "textures")
SIZE = 64


def png(pixels):
    raw = bytearray()
    for y in range(SIZE):
        raw.append(0)
        for x in range(SIZE):
            raw += bytes(max(0, min(255, int(v))) for v in pixels[y][x])

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def grey(v):
    return (v, v, v)


def concrete(rng):
    # speckled slab with a darker seam round the edge (neighbouring tiles read as slabs)
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            v = 215 + rng.randint(-18, 12)
            if x in (0, SIZE - 1) or y in (0, SIZE - 1):
                v -= 60
            row.append(grey(v))
        rows.append(row)
    for _ in range(10):  # a few stains
        cx, cy, r = rng.randrange(SIZE), rng.randrange(SIZE), rng.randint(3, 8)
        for y in range(max(0, cy - r), min(SIZE, cy + r)):
            for x in range(max(0, cx - r), min(SIZE, cx + r)):
                if (x - cx) ** 2 + (y - cy) ** 2 < r * r:
                    rows[y][x] = grey(rows[y][x][0] - 14)
    return rows


def bricks(rng):
    # four courses of bricks per picture, offset by half a brick, light mortar
    rows = []
    course = SIZE // 8
    shades = {}
    for y in range(SIZE):
        row = []
        c = y // course
        for x in range(SIZE):
            shift = (SIZE // 4) if c % 2 else 0
            b = ((x + shift) % SIZE) // (SIZE // 2)
            if y % course == 0 or (x + shift) % (SIZE // 2) == 0:
                row.append(grey(240))
                continue
            key = (c, b)
            if key not in shades:
                shades[key] = rng.randint(150, 200)
            row.append(grey(shades[key] + rng.randint(-8, 8)))
        rows.append(row)
    return rows


def tiles(rng):
    # four square tiles per picture with dark grout
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            if x % 32 in (0, 31) or y % 32 in (0, 31):
                row.append(grey(120))
            else:
                row.append(grey(232 + rng.randint(-6, 6)))
        rows.append(row)
    return rows


def plates(rng):
    # a steel floor plate: raised diagonal dashes, a rivet in each corner
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            v = 200 + rng.randint(-6, 6)
            u, w = (x + y) % 16, (x - y) % 16
            if (y // 8) % 2 == 0 and 5 <= u <= 8 and 2 <= w <= 12:
                v = 240
            elif (y // 8) % 2 == 1 and 5 <= w <= 8 and 2 <= u <= 12:
                v = 240
            if x in (0, SIZE - 1) or y in (0, SIZE - 1):
                v = 130
            for cx, cy in ((5, 5), (58, 5), (5, 58), (58, 58)):
                if (x - cx) ** 2 + (y - cy) ** 2 <= 5:
                    v = 250
            row.append(grey(v))
        rows.append(row)
    return rows


def gravel(rng):
    # roof gravel: pebbles of many greys
    rows = [[grey(170 + rng.randint(-30, 30)) for _ in range(SIZE)] for _ in range(SIZE)]
    for _ in range(260):
        cx, cy, r = rng.randrange(SIZE), rng.randrange(SIZE), rng.randint(1, 3)
        v = rng.randint(140, 250)
        for y in range(cy - r, cy + r + 1):
            for x in range(cx - r, cx + r + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    rows[y % SIZE][x % SIZE] = grey(v)
    return rows


def planks(rng):
    # boards across the picture with dark gaps and a grain (crates, track sleepers)
    rows = []
    board = SIZE // 4
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            if y % board == 0:
                row.append(grey(90))
                continue
            grain = 200 + 18 * ((x * 7 + (y // board) * 13 + (y % 3) * 5) % 11 - 5) // 5
            row.append((grain + 10, grain - 5, grain - 25))
        rows.append(row)
    for y in range(SIZE):  # a frame so a crate reads as one
        for x in range(SIZE):
            if x < 3 or x >= SIZE - 3 or y < 3 or y >= SIZE - 3:
                rows[y][x] = (150, 120, 90)
    return rows


TEXTURES = {
    "concrete": concrete,
    "bricks": bricks,
    "tiles": tiles,
    "plates": plates,
    "gravel": gravel,
    "planks": planks,
}


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, draw in TEXTURES.items():
        data = png(draw(random.Random(name)))
        path = os.path.join(OUT, name + ".png")
        with open(path, "wb") as out:
            out.write(data)
        print(f"{path}: {len(data)} bytes")
