#!/usr/bin/env python3
"""Writes the game's 2-D art to content/sprites/ as RGBA PNG files.

Every picture is drawn here from simple shapes (signed distance functions, anti-aliased by their
distance), so the files are ours and come out byte for byte the same on every run:
    python3 tools/make_sprites.py

- icons/<Item>.png: 128x128 item icons (dark outline, flat fill, a shaded rim at the lower right and a
  highlight at the upper left), on a transparent background.
- ui/icon_sheet.png: the same icons in a 4 x 3 grid of 128-pixel cells for <sprite=N> in labels,
  numbered row by row from the top-left (see SHEET below; empty cells stay transparent), and
  ui/icon_sheet.json, the sheet document labels point at: {"$asset": "sprites/ui/icon_sheet"}.
- ui/*.png: joystick, button, panel, bars, radial ring, marker, heart, coin counter, and the screens'
  pieces: shop cards, price badges, HUD panels, the shop window, the close and next-weapon buttons, the
  lock, the rage flame and the health bar's hit fill. Each is drawn at the proportions it is shown at
  (images stretch their sprite), and the ones meant to be tinted by an image's colour are drawn white
  and grey.
- icons/<Gun>.png and icons/Armor.png: 256x128 pictures of the four guns (side view, muzzle to the
  right) and the armor vest, with "<Name> Locked.png" beside each: the same picture greyed out, shown
  while the upgrade is locked.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sprites")
ICON = 128
OUTLINE = (34, 30, 42)
STROKE = 5.0


# ---------------------------------------------------------------- distance functions (y down, pixels)

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, half_width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - half_width


def box(cx, cy, hw, hh, radius=0.0, angle=0.0):
    """A rectangle of half sizes hw x hh with rounded corners, its x axis turned by angle degrees."""
    c = math.cos(math.radians(angle))
    s = math.sin(math.radians(angle))
    bw = hw - radius
    bh = hh - radius

    def f(x, y):
        dx = x - cx
        dy = y - cy
        lx = abs(dx * c + dy * s) - bw
        ly = abs(-dx * s + dy * c) - bh
        outside = math.hypot(max(lx, 0.0), max(ly, 0.0))
        return outside + min(max(lx, ly), 0.0) - radius
    return f


def segment(ax, ay, bx, by, r):
    """A capsule: every point within r of the segment a-b."""
    ex = bx - ax
    ey = by - ay
    length2 = ex * ex + ey * ey

    def f(x, y):
        px = x - ax
        py = y - ay
        t = max(0.0, min(1.0, (px * ex + py * ey) / length2)) if length2 > 0 else 0.0
        return math.hypot(px - ex * t, py - ey * t) - r
    return f


def polyline(points, r):
    return union(*[segment(*points[i], *points[i + 1], r) for i in range(len(points) - 1)])


def polygon(points):
    """Exact distance to a closed polygon, negative inside (even-odd rule)."""
    n = len(points)

    def f(x, y):
        d = float("inf")
        inside = False
        j = n - 1
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[j]
            ex = bx - ax
            ey = by - ay
            wx = x - ax
            wy = y - ay
            length2 = ex * ex + ey * ey
            t = max(0.0, min(1.0, (wx * ex + wy * ey) / length2)) if length2 > 0 else 0.0
            d = min(d, math.hypot(wx - ex * t, wy - ey * t))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
            j = i
        return -d if inside else d
    return f


def star(cx, cy, outer, inner, points=5, turn=-90.0):
    corners = []
    for k in range(points * 2):
        a = math.radians(turn + k * 180.0 / points)
        r = outer if k % 2 == 0 else inner
        corners.append((cx + math.cos(a) * r, cy + math.sin(a) * r))
    return polygon(corners)


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def intersect(*fs):
    return lambda x, y: max(f(x, y) for f in fs)


def subtract(f, *holes):
    return lambda x, y: max(f(x, y), max(-h(x, y) for h in holes))


def moved(f, dx, dy):
    return lambda x, y: f(x - dx, y - dy)


def turned(f, cx, cy, angle):
    """The shape turned by angle degrees (clockwise on screen, since y points down) about (cx, cy)."""
    c = math.cos(math.radians(-angle))
    s = math.sin(math.radians(-angle))

    def g(x, y):
        dx = x - cx
        dy = y - cy
        return f(cx + dx * c - dy * s, cy + dx * s + dy * c)
    return g


def grown(f, amount):
    return lambda x, y: f(x, y) - amount


# ---------------------------------------------------------------- colours and painting

def darker(colour, k=0.75):
    return tuple(int(round(c * k)) for c in colour[:3]) + tuple(colour[3:])


def lighter(colour, k=0.5):
    return tuple(int(round(c + (255 - c) * k)) for c in colour[:3]) + tuple(colour[3:])


class Canvas:
    """Premultiplied RGBA floats; shapes are painted over what is there."""

    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = [0.0] * (width * height * 4)

    def paint(self, shape, colour, alpha=1.0):
        """Covers each pixel by the part of it inside the shape (distance 0 at the edge, half a pixel of ramp)."""
        a = (colour[3] / 255.0 if len(colour) > 3 else 1.0) * alpha
        r, g, b = colour[0] / 255.0, colour[1] / 255.0, colour[2] / 255.0
        px = self.pixels
        i = 0
        for y in range(self.height):
            fy = y + 0.5
            for x in range(self.width):
                d = shape(x + 0.5, fy)
                if d < 0.5:
                    cover = a if d <= -0.5 else a * (0.5 - d)
                    keep = 1.0 - cover
                    px[i] = r * cover + px[i] * keep
                    px[i + 1] = g * cover + px[i + 1] * keep
                    px[i + 2] = b * cover + px[i + 2] * keep
                    px[i + 3] = cover + px[i + 3] * keep
                i += 4

    def part(self, shape, colour, stroke=STROKE, shade=True, shine=True):
        """One outlined piece: the outline, the flat fill, a darker rim at the lower right and a light one at the upper left."""
        if stroke > 0:
            self.paint(grown(shape, stroke), OUTLINE)
        self.paint(shape, colour)
        if shade:
            self.paint(intersect(shape, lambda x, y: -shape(x + 7, y + 7)), darker(colour))
        if shine:
            self.paint(intersect(grown(shape, -3.5), lambda x, y: -shape(x - 6, y - 6)), lighter(colour, 0.55))

    def blit(self, other, left, top):
        for y in range(other.height):
            src = y * other.width * 4
            dst = ((top + y) * self.width + left) * 4
            self.pixels[dst:dst + other.width * 4] = other.pixels[src:src + other.width * 4]

    def png(self):
        raw = bytearray()
        px = self.pixels
        for y in range(self.height):
            raw.append(0)  # no filter: the bytes are the pixels
            for x in range(self.width):
                i = (y * self.width + x) * 4
                a = px[i + 3]
                if a <= 0.0:
                    raw += b"\0\0\0\0"
                    continue
                raw += bytes((to_byte(px[i] / a), to_byte(px[i + 1] / a), to_byte(px[i + 2] / a), to_byte(a)))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", self.width, self.height, 8, 6, 0, 0, 0)  # 8-bit RGBA
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def to_byte(v):
    return max(0, min(255, int(v * 255.0 + 0.5)))


# ---------------------------------------------------------------- item icons

def wrench(c):
    # open jaw at the upper right, a ring at the lower left, along the diagonal
    head = subtract(circle(86, 42, 22), box(98, 30, 16, 8, 2, -45), circle(86, 42, 8))
    tail = subtract(circle(32, 96, 15), circle(32, 96, 6))
    c.part(union(head, segment(34, 94, 84, 44, 9), tail), (176, 188, 200))


def blue_pipe(c):
    colour = (62, 142, 222)
    c.part(box(64, 64, 40, 15, 3, -25), colour)
    for along in (-38, 38):
        cx = 64 + math.cos(math.radians(-25)) * along
        cy = 64 + math.sin(math.radians(-25)) * along
        c.part(box(cx, cy, 7, 22, 3, -25), lighter(colour, 0.15))
    # the open end of the right flange
    ex = 64 + math.cos(math.radians(-25)) * 45
    ey = 64 + math.sin(math.radians(-25)) * 45
    c.paint(box(ex, ey, 2.5, 12, 2.5, -25), darker(colour, 0.45))


def block(c, colour, holes=False):
    # a brick seen from above and to the right: front, top and side faces
    front = [(16, 58), (90, 58), (90, 104), (16, 104)]
    top = [(16, 58), (38, 36), (112, 36), (90, 58)]
    side = [(90, 58), (112, 36), (112, 82), (90, 104)]
    c.paint(grown(polygon([(16, 58), (38, 36), (112, 36), (112, 82), (90, 104), (16, 104)]), STROKE), OUTLINE)
    c.paint(polygon(front), colour)
    c.paint(polygon(top), lighter(colour, 0.3))
    c.paint(polygon(side), darker(colour, 0.7))
    c.paint(intersect(grown(polygon(front), -4), lambda x, y: -(y - 64)), lighter(colour, 0.15))
    # the edges between the faces
    c.paint(polyline([(16, 58), (90, 58), (112, 36)], 1.5), OUTLINE)
    c.paint(segment(90, 58, 90, 104, 1.5), OUTLINE)
    if holes:
        for hx in (38, 60, 82):
            c.paint(box(hx - 2, 47, 7, 4, 4, -8), darker(colour, 0.45))
    else:
        c.paint(segment(24, 92, 58, 92, 2), darker(colour, 0.8))


def orange_brick(c):
    block(c, (236, 134, 44))


def red_brick(c):
    block(c, (196, 56, 46), holes=True)


def canister(c):
    colour = (78, 172, 82)
    c.part(subtract(box(52, 30, 22, 12, 6), box(52, 30, 13, 4, 3)), darker(colour, 0.8), shine=False)
    c.part(box(94, 28, 9, 10, 3, 35), (210, 170, 60), shade=False)
    body = box(64, 74, 34, 40, 10)
    c.part(body, colour)
    # the pressed X of a fuel can
    c.paint(intersect(grown(body, -10), union(segment(44, 52, 84, 98, 4), segment(84, 52, 44, 98, 4))), darker(colour, 0.78))


def yellow_gear(c):
    teeth = [box(64 + math.cos(math.radians(a)) * 44, 64 + math.sin(math.radians(a)) * 44, 10, 9, 2.5, a)
             for a in range(0, 360, 45)]
    gear = subtract(union(circle(64, 64, 40), *teeth), circle(64, 64, 14))
    c.part(gear, (244, 196, 48))
    c.paint(ring(64, 64, 27, 2), darker((244, 196, 48), 0.72))


def tnt(c):
    red = (216, 58, 50)
    for x in (42, 86, 64):
        c.part(box(x, 74, 12, 34, 4), red)
    c.part(box(64, 78, 37, 9, 2), (236, 214, 160), shade=False)
    c.paint(polyline([(64, 40), (66, 30), (72, 24), (80, 22)], 2.5), OUTLINE)
    c.part(star(88, 20, 13, 6, 6), (255, 196, 40), stroke=3, shade=False, shine=False)
    c.paint(star(88, 20, 6, 3, 6), (255, 246, 200))


def key(c):
    bow = subtract(circle(34, 64, 22), circle(34, 64, 9))
    shaft = box(80, 64, 32, 7, 2)
    teeth = union(box(100, 77, 5, 9, 1.5), box(86, 75, 4, 7, 1.5))
    c.part(turned(union(bow, shaft, teeth), 64, 64, -35), (226, 170, 62))


def coin(c):
    gold = (255, 200, 60)
    c.part(circle(64, 70, 46), darker(gold, 0.7), shade=False, shine=False)
    c.part(circle(64, 62, 46), gold)
    c.paint(ring(64, 62, 34, 2.5), darker(gold, 0.72))
    c.paint(star(64, 64, 20, 8.5), darker(gold, 0.72))
    c.paint(star(62, 62, 20, 8.5), lighter(gold, 0.45))


def teardrop(cx, cy, r, length, angle):
    """A flame: round at (cx, cy), drawn out to a point length away along angle degrees."""
    points = []
    for k in range(40):
        t = math.pi * 2 * k / 40
        # round at the back, pinched to the tip at the front
        along = math.cos(t)
        across = math.sin(t) * (1 - along) ** 0.6 if along > 0 else math.sin(t)
        reach = along * (length if along > 0 else r)
        points.append((reach, across * r))
    a = math.radians(angle)
    return polygon([(cx + px * math.cos(a) - py * math.sin(a), cy + px * math.sin(a) + py * math.cos(a)) for px, py in points])


def gas_cutter(c):
    c.part(teardrop(98, 32, 15, 36, -45), (255, 160, 48), stroke=3, shade=False, shine=False)
    c.paint(teardrop(97, 33, 9, 24, -45), (90, 176, 255))
    c.paint(teardrop(96, 34, 4, 12, -45), (236, 248, 255))
    c.part(polyline([(66, 62), (84, 44), (90, 40)], 6), (190, 198, 208), shade=False)
    c.part(segment(26, 102, 66, 62, 13), (84, 92, 106))
    c.part(box(54, 88, 12, 6, 3, 45), (214, 60, 52), stroke=4, shade=False)
    c.paint(segment(34, 94, 46, 82, 2.5), darker((84, 92, 106), 0.7))


ITEMS = [
    ("Wrench", wrench),
    ("Blue Pipe", blue_pipe),
    ("Orange Brick", orange_brick),
    ("Canister", canister),
    ("Yellow Gear", yellow_gear),
    ("TNT", tnt),
    ("Key", key),
    ("Coin", coin),
    ("Red Brick", red_brick),
    ("Gas Cutter", gas_cutter),
]

# Labels write <sprite=N>: N is fixed by the texts that use it, so cell 4 stays empty.
SHEET = ["Wrench", "Blue Pipe", "Orange Brick", "Canister", None, "Yellow Gear", "TNT", "Key", "Coin", "Red Brick", "Gas Cutter"]
SHEET_COLUMNS = 4
SHEET_ROWS = 3


# ---------------------------------------------------------------- guns and armor (256x128, muzzle right)

METAL = (78, 86, 102)
WOOD = (164, 104, 58)


def pistol(c):
    c.part(polygon([(92, 62), (124, 62), (112, 112), (82, 112)]), darker(METAL, 0.8))
    c.part(subtract(ring(124, 72, 14, 3.5), box(124, 56, 20, 10)), darker(METAL, 0.7), stroke=3, shade=False, shine=False)
    c.part(box(126, 46, 66, 16, 4), METAL)
    c.paint(box(196, 44, 8, 5, 2), darker(METAL, 0.5))
    for x in (90, 100, 110):
        c.paint(box(x, 46, 2, 9, 1), darker(METAL, 0.6))


def smg(c):
    c.part(box(58, 56, 22, 9, 3), darker(METAL, 0.7))
    c.part(box(112, 92, 10, 30, 3, 8), darker(METAL, 0.6))
    c.part(polygon([(140, 62), (166, 62), (158, 108), (136, 108)]), darker(METAL, 0.8))
    c.part(box(132, 54, 58, 18, 5), METAL)
    c.part(box(212, 52, 28, 6, 2), darker(METAL, 0.75))
    c.paint(box(150, 40, 26, 4, 2), lighter(METAL, 0.3))


def auto_rifle(c):
    c.part(polygon([(8, 48), (56, 52), (56, 74), (14, 88)]), WOOD)
    c.part(polygon([(110, 66), (136, 66), (128, 114), (96, 110)]), darker(METAL, 0.6))
    c.part(polygon([(150, 66), (168, 66), (160, 104), (142, 104)]), darker(METAL, 0.8))
    c.part(box(112, 58, 58, 15, 4), METAL)
    c.part(box(202, 60, 34, 9, 3), WOOD, stroke=4)
    c.part(box(238, 56, 16, 4, 2), darker(METAL, 0.75), stroke=4)
    c.paint(box(118, 40, 26, 5, 2), darker(METAL, 0.6))


def shotgun(c):
    c.part(polygon([(6, 50), (60, 56), (60, 76), (10, 94)]), WOOD)
    c.part(box(98, 64, 40, 13, 4), METAL)
    c.part(box(178, 56, 70, 6, 3), darker(METAL, 0.8))
    c.part(box(166, 72, 58, 6, 3), darker(METAL, 0.65))
    c.part(box(170, 72, 22, 10, 4), WOOD)
    c.part(polygon([(88, 74), (110, 74), (104, 102), (84, 102)]), darker(WOOD, 0.85))


def armor(c):
    blue = (70, 118, 170)
    vest = polygon([(96, 14), (112, 14), (128, 30), (144, 14), (160, 14), (184, 32), (178, 70), (182, 116),
                    (74, 116), (78, 70), (72, 32)])
    c.part(vest, blue)
    c.paint(segment(128, 32, 128, 112, 2.5), darker(blue, 0.6))
    for y in (56, 80, 102):
        c.paint(box(104, y, 16, 7, 3), darker(blue, 0.75))
        c.paint(box(152, y, 16, 7, 3), darker(blue, 0.75))


def greyed(canvas):
    """The same picture washed out to a pale grey, half see-through: what a locked upgrade shows."""
    out = Canvas(canvas.width, canvas.height)
    src, dst = canvas.pixels, out.pixels
    for i in range(0, len(src), 4):
        a = src[i + 3] * 0.6
        # premultiplied: a light grey keeping a trace of the drawing's shading
        grey = ((src[i] * 0.3 + src[i + 1] * 0.59 + src[i + 2] * 0.11) * 0.3 + src[i + 3] * 0.5) * 0.6
        dst[i] = dst[i + 1] = grey
        dst[i + 2] = grey + a * 0.03
        dst[i + 3] = a
    return out


GEAR = [
    ("Pistol", pistol),
    ("SMG", smg),
    ("Auto Rifle", auto_rifle),
    ("Shotgun", shotgun),
    ("Armor", armor),
]


# ---------------------------------------------------------------- UI pieces

WHITE = (255, 255, 255)
GREY = (200, 204, 212)


def joystick_base(c):
    c.paint(circle(128, 128, 118), WHITE, 0.18)
    c.paint(ring(128, 128, 112, 7), WHITE, 0.85)


def joystick_knob(c):
    c.paint(circle(64, 64, 58), GREY)
    c.paint(circle(64, 60, 54), WHITE)
    c.paint(intersect(circle(64, 60, 46), lambda x, y: -circle(70, 70, 46)(x, y)), (240, 242, 246))


def button(c):
    shape = box(128, 48, 124, 44, 28)
    c.paint(shape, (150, 154, 164))
    c.paint(box(128, 44, 122, 38, 26), WHITE)
    c.paint(box(128, 36, 108, 22, 18), (246, 247, 250))


def panel(c):
    c.paint(box(128, 128, 126, 126, 30), GREY)
    c.paint(box(128, 128, 120, 120, 25), WHITE)


def bar_background(c):
    c.paint(box(128, 16, 127, 15, 15), (24, 26, 34), 0.85)
    c.paint(box(128, 16, 123, 11, 11), (52, 56, 68), 0.9)


def bar_fill(c):
    c.paint(box(128, 16, 123, 11, 11), (214, 218, 226))
    c.paint(box(128, 13, 121, 7, 7), WHITE)
    c.paint(box(128, 10, 112, 2, 2), WHITE)


def health_bar_fill(c):
    red = (224, 56, 60)
    c.paint(box(128, 16, 123, 11, 11), darker(red, 0.8))
    c.paint(box(128, 13, 121, 7, 7), red)
    c.paint(box(128, 10, 112, 2, 2), lighter(red, 0.5))


def radial_ring(c):
    c.paint(ring(128, 128, 108, 16), WHITE)


def marker_arrow(c):
    arrow = polygon([(40, 12), (88, 12), (88, 60), (112, 60), (64, 116), (16, 60), (40, 60)])
    c.paint(grown(arrow, STROKE), OUTLINE)
    c.paint(arrow, WHITE)
    c.paint(intersect(grown(arrow, -4), lambda x, y: -arrow(x - 6, y - 6)), GREY)


def heart_shape(cx, cy, scale):
    points = []
    for k in range(72):
        t = math.pi * 2 * k / 72
        x = 16 * math.sin(t) ** 3
        y = 13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t)
        points.append((cx + x * scale, cy - y * scale))
    return polygon(points)


def heart(c):
    c.part(heart_shape(64, 62, 3.3), (226, 52, 64))


def coin_counter(c):
    c.paint(box(128, 40, 126, 38, 38), (18, 22, 30), 0.72)
    c.paint(circle(40, 40, 30), WHITE, 0.12)


def rounded(width, height, radius, inset=0.0):
    return box(width / 2, height / 2, width / 2 - 2 - inset, height / 2 - 2 - inset, max(radius - inset, 0))


def card(c):
    # a shop card, 880x240 on screen: a white face on a grey lip, tinted by the image
    c.paint(box(220, 62, 216, 56, 22), (150, 154, 164))
    c.paint(box(220, 58, 214, 54, 20), WHITE)


def badge(c):
    c.paint(box(120, 42, 116, 38, 38), (150, 154, 164))
    c.paint(box(120, 40, 114, 36, 36), WHITE)
    c.paint(box(120, 30, 100, 16, 16), (246, 247, 250))


def hud_panel(c):
    c.paint(rounded(c.width, c.height, 34), (14, 18, 26), 0.78)
    c.paint(rounded(c.width, c.height, 34, 3), (40, 46, 60), 0.55)


def window(c):
    c.paint(rounded(c.width, c.height, 40), (150, 154, 164))
    c.paint(rounded(c.width, c.height, 40, 5), WHITE)


def header(c):
    c.paint(rounded(c.width, c.height, 34), WHITE)
    c.paint(box(c.width / 2, c.height * 0.34, c.width / 2 - 16, c.height * 0.14, 12), (255, 255, 255), 0.35)


def close_button(c):
    c.paint(circle(64, 66, 58), (120, 30, 32))
    c.paint(circle(64, 62, 56), (222, 64, 60))
    c.paint(union(segment(44, 42, 84, 82, 7), segment(84, 42, 44, 82, 7)), WHITE)


def lock(c):
    gold = (244, 196, 72)
    c.part(subtract(box(64, 46, 30, 34, 30), box(64, 52, 17, 30, 17), box(64, 82, 40, 16)), (196, 200, 210), stroke=4, shade=False)
    c.part(box(64, 84, 40, 32, 9), gold)
    c.paint(union(circle(64, 78, 8), box(64, 92, 3.5, 10, 2)), darker(gold, 0.45))


def next_weapon(c):
    c.paint(circle(64, 66, 60), (20, 80, 46))
    c.paint(circle(64, 62, 58), (52, 168, 92))
    # two arrows chasing each other round the middle
    for turn in (0, 180):
        arc = subtract(ring(64, 62, 30, 7), box(64, 62, 64, 10))
        half = intersect(arc, (lambda x, y: y - 62) if turn == 0 else (lambda x, y: 62 - y))
        c.paint(half, WHITE)
    c.paint(polygon([(80, 66), (108, 66), (94, 84)]), WHITE)
    c.paint(polygon([(48, 58), (20, 58), (34, 40)]), WHITE)


def rage_flame(c):
    c.part(teardrop(64, 84, 30, 64, -90), (255, 112, 40), stroke=4, shade=False)
    c.paint(teardrop(64, 92, 18, 40, -90), (255, 196, 64))
    c.paint(teardrop(64, 100, 8, 18, -90), (255, 244, 200))


def health_bar_hit(c):
    c.paint(box(128, 16, 123, 11, 11), (255, 232, 232))
    c.paint(box(128, 13, 121, 7, 7), WHITE)


def hud_bar_background(c):
    c.paint(box(c.width / 2, c.height / 2, c.width / 2 - 1, c.height / 2 - 1, c.height / 2 - 1), (14, 16, 22), 0.9)
    c.paint(box(c.width / 2, c.height / 2, c.width / 2 - 5, c.height / 2 - 5, c.height / 2 - 5), (54, 58, 72), 0.9)


def hud_bar_fill(c):
    c.paint(box(c.width / 2, c.height / 2, c.width / 2 - 5, c.height / 2 - 5, c.height / 2 - 5), (214, 218, 226))
    c.paint(box(c.width / 2, c.height / 2 - 3, c.width / 2 - 8, c.height / 2 - 10, c.height / 2 - 10), WHITE)


UI = [
    ("joystick_base", 256, 256, joystick_base),
    ("joystick_knob", 128, 128, joystick_knob),
    ("button", 256, 96, button),
    ("panel", 256, 256, panel),
    ("bar_background", 256, 32, bar_background),
    ("bar_fill", 256, 32, bar_fill),
    ("health_bar_fill", 256, 32, health_bar_fill),
    ("radial_ring", 256, 256, radial_ring),
    ("marker_arrow", 128, 128, marker_arrow),
    ("heart", 128, 128, heart),
    ("coin_counter", 256, 80, coin_counter),
    ("card", 440, 120, card),
    ("badge", 240, 84, badge),
    ("hud_panel", 300, 100, hud_panel),
    ("hud_panel_tall", 200, 240, hud_panel),
    ("window", 320, 480, window),
    ("window_wide", 480, 240, window),
    ("header", 320, 64, header),
    ("close", 128, 128, close_button),
    ("lock", 128, 128, lock),
    ("next_weapon", 128, 128, next_weapon),
    ("rage_flame", 128, 128, rage_flame),
    ("health_bar_hit", 256, 32, health_bar_hit),
    ("hud_bar_background", 400, 40, hud_bar_background),
    ("hud_bar_fill", 400, 40, hud_bar_fill),
]


def write(relative, canvas):
    path = os.path.join(OUT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as out:
        out.write(canvas.png())
    print(f"{os.path.normpath(path)}: {canvas.width}x{canvas.height}")


if __name__ == "__main__":
    icons = {}
    for name, draw in ITEMS:
        canvas = Canvas(ICON, ICON)
        draw(canvas)
        icons[name] = canvas
        write(os.path.join("icons", name + ".png"), canvas)
    for name, draw in GEAR:
        canvas = Canvas(ICON * 2, ICON)
        draw(canvas)
        write(os.path.join("icons", name + ".png"), canvas)
        write(os.path.join("icons", name + " Locked.png"), greyed(canvas))
    sheet = Canvas(ICON * SHEET_COLUMNS, ICON * SHEET_ROWS)
    for index, name in enumerate(SHEET):
        if name is not None:
            sheet.blit(icons[name], index % SHEET_COLUMNS * ICON, index // SHEET_COLUMNS * ICON)
    write(os.path.join("ui", "icon_sheet.png"), sheet)
    with open(os.path.join(OUT, "ui", "icon_sheet.json"), "w") as out:
        out.write('{\n  "$type": "UiSpriteSheet",\n  "TextureKey": "ui/icon_sheet",\n'
                  f'  "Columns": {SHEET_COLUMNS},\n  "Rows": {SHEET_ROWS}\n}}\n')
    for name, width, height, draw in UI:
        canvas = Canvas(width, height)
        draw(canvas)
        write(os.path.join("ui", name + ".png"), canvas)
    # the window's icon: a crosshair over a salvaged gear, readable at 16 px too
    window_icon = Canvas(64, 64)
    window_icon.paint(box(32, 32, 31, 31, 12), (28, 36, 52))
    window_icon.paint(star(32, 32, 24, 17, points=8, turn=-90.0), (232, 160, 48))
    window_icon.paint(circle(32, 32, 10), (28, 36, 52))
    window_icon.paint(ring(32, 32, 20, 2.2), (242, 237, 228))
    window_icon.paint(box(32, 32, 2.2, 27), (242, 237, 228))
    window_icon.paint(box(32, 32, 27, 2.2), (242, 237, 228))
    write("window_icon.png", window_icon)
