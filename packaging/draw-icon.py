#!/usr/bin/env python3
"""Draws Ringway's icon (a green ring over a road running into a blue sky, an orange car in it) at the sizes
desktops ask for, as PNGs in src/Ringway.Desktop/Assets/Icons. Plain Python: run it again after changing a shape."""
import math, os, struct, zlib

SIZES = (16, 24, 32, 48, 64, 128, 256, 512)
SAMPLES = 4  # per axis, per pixel
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Ringway.Desktop", "Assets", "Icons")

def hex_colour(h):
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))

SKY_TOP, SKY_LOW = hex_colour("2F7FE8"), hex_colour("A8DAFF")
GRASS, ROAD, KERB = hex_colour("55BE42"), hex_colour("5A6272"), hex_colour("FF8A1E")
RING, RING_EDGE = hex_colour("33D65C"), hex_colour("167A33")
BODY, CABIN, GLASS, TYRE = hex_colour("FF8A1E"), hex_colour("B8520A"), hex_colour("9ED8FF"), hex_colour("1E2128")
HORIZON = 0.64

def rounded_box(x, y, cx, cy, hw, hh, r):
    """True inside a box centred on (cx, cy) with half sizes hw, hh and corner radius r."""
    dx, dy = max(abs(x - cx) - (hw - r), 0), max(abs(y - cy) - (hh - r), 0)
    return abs(x - cx) <= hw and abs(y - cy) <= hh and dx * dx + dy * dy <= r * r

def colour_at(x, y):
    """The icon's colour at (x, y) in the unit square (y down), or None outside its rounded tile."""
    if not rounded_box(x, y, 0.5, 0.5, 0.46, 0.46, 0.17):
        return None
    if y < HORIZON:
        t = y / HORIZON
        c = tuple(a + (b - a) * t for a, b in zip(SKY_TOP, SKY_LOW))
    else:
        # The road narrows to a point on the horizon, with orange kerbs along it.
        t = (y - HORIZON) / (1 - HORIZON)
        half = 0.03 + 0.25 * t
        off = abs(x - 0.5)
        c = GRASS if off > half + 0.03 * t else KERB if off > half else ROAD
    d = math.hypot(x - 0.5, y - 0.44)
    if 0.19 <= d <= 0.31:
        c = RING_EDGE if d < 0.21 or d > 0.29 else RING
    # The car, seen from behind, in the ring.
    if rounded_box(x, y, 0.5, 0.515, 0.13, 0.05, 0.02):
        c = BODY
    elif rounded_box(x, y, 0.5, 0.445, 0.085, 0.035, 0.02):
        c = GLASS if rounded_box(x, y, 0.5, 0.45, 0.065, 0.022, 0.01) else CABIN
    for wx in (0.395, 0.605):
        if rounded_box(x, y, wx, 0.575, 0.03, 0.03, 0.012):
            c = TYRE
    return c

def draw(size):
    rows = []
    for py in range(size):
        row = bytearray([0])  # filter: none
        for px in range(size):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / size, (py + (sy + 0.5) / SAMPLES) / size)
                    if c is not None:
                        r, g, b, a = r + c[0], g + c[1], b + c[2], a + 1
            n = SAMPLES * SAMPLES
            row += bytes((round(255 * r / a) if a else 0, round(255 * g / a) if a else 0, round(255 * b / a) if a else 0, round(255 * a / n)))
        rows.append(bytes(row))
    return png(size, size, b"".join(rows))

def png(width, height, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for s in SIZES:
        with open(os.path.join(OUT, f"ringway-{s}.png"), "wb") as f:
            f.write(draw(s))
        print(f"ringway-{s}.png")
