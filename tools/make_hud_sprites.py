#!/usr/bin/env python3
"""Paints the heads-up display's button faces and icons into data/sprites/hud/*.png.

Each face is a dark see-through disc with a light rim and a white glyph, so it reads on sky and grass
alike. Shapes are distance fields (capsules, boxes, polygons, rings) anti-aliased over one pixel.
Run from the repository root: python3 tools/make_hud_sprites.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "data", "sprites", "hud")
S = 128  # face size in pixels


def png(path, w, h, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * w * 4:(y + 1) * w * 4]) for y in range(h))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


# Distance functions in face units: the face spans -1..1, y up.
def seg(px, py, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy or 1e-9)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def box(px, py, cx, cy, hw, hh):
    qx, qy = abs(px - cx) - hw, abs(py - cy) - hh
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0)


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def ring(px, py, cx, cy, r, w):
    return abs(math.hypot(px - cx, py - cy) - r) - w


def poly(px, py, pts):
    d = min(seg(px, py, *pts[i], *pts[(i + 1) % len(pts)], 0) for i in range(len(pts)))
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return -d if inside else d


def arrow(px, py, angle):
    # An arrow pointing along +y, turned by angle degrees (counter-clockwise).
    a = math.radians(-angle)
    x = px * math.cos(a) - py * math.sin(a)
    y = px * math.sin(a) + py * math.cos(a)
    return min(seg(x, y, 0, -0.45, 0, 0.15, 0.09), poly(x, y, [(-0.38, 0.05), (0.38, 0.05), (0, 0.55)]))


def chevron(px, py, direction, dx=0.0):
    s = direction
    return min(seg(px, py, -0.15 * s + dx, 0.35, 0.2 * s + dx, 0, 0.09), seg(px, py, 0.2 * s + dx, 0, -0.15 * s + dx, -0.35, 0.09))


def magnifier(px, py, plus):
    d = min(ring(px, py, -0.1, 0.1, 0.32, 0.07), seg(px, py, 0.14, -0.14, 0.45, -0.45, 0.1))
    d = min(d, seg(px, py, -0.26, 0.1, 0.06, 0.1, 0.055))
    if plus:
        d = min(d, seg(px, py, -0.1, -0.06, -0.1, 0.26, 0.055))
    return d


def pistol(px, py, ox, oy, k):
    x, y = (px - ox) / k, (py - oy) / k
    grip = poly(x, y, [(0.12, 0.12), (0.5, 0.12), (0.58, -0.5), (0.22, -0.5)])
    guard = ring(x, y, 0.0, 0.02, 0.12, 0.035)
    return min(box(x, y, 0.0, 0.22, 0.55, 0.12), grip, guard) * k


def rifle(px, py):
    return min(box(px, py, 0.05, 0.08, 0.62, 0.08), box(px, py, 0.75, 0.1, 0.15, 0.03),
               poly(px, py, [(-0.55, 0.16), (-0.95, 0.1), (-0.95, -0.22), (-0.55, 0.0)]),
               poly(px, py, [(0.1, 0.0), (0.28, 0.0), (0.34, -0.4), (0.18, -0.42)]),
               poly(px, py, [(-0.3, 0.0), (-0.12, 0.0), (-0.2, -0.3), (-0.36, -0.3)]))


def launcher(px, py):
    return min(box(px, py, 0.0, 0.1, 0.85, 0.13), box(px, py, 0.92, 0.1, 0.08, 0.18),
               box(px, py, -0.1, -0.15, 0.07, 0.16), box(px, py, 0.3, -0.12, 0.06, 0.12))


def reload(px, py):
    r = math.hypot(px, py)
    ang = math.degrees(math.atan2(py, px)) % 360
    d = abs(r - 0.42) - 0.08
    if 20 < ang < 70:  # the gap the head fills
        d = max(d, 0.05)
    head = poly(px, py, [(0.22, 0.22), (0.62, 0.36), (0.44, -0.02)])
    return min(d, head)


def hourglass(px, py):
    return min(poly(px, py, [(-0.35, 0.45), (0.35, 0.45), (0.0, 0.0)]), poly(px, py, [(-0.35, -0.45), (0.35, -0.45), (0.0, 0.0)]),
               box(px, py, 0, 0.5, 0.42, 0.05), box(px, py, 0, -0.5, 0.42, 0.05))


def bullets(px, py):
    d = 1e9
    for x in (-0.32, 0.0, 0.32):
        d = min(d, box(px, py, x, -0.12, 0.1, 0.3), seg(px, py, x, 0.18, x, 0.3, 0.1))
    return d


def cross(px, py):
    return min(box(px, py, 0, 0, 0.14, 0.45), box(px, py, 0, 0, 0.45, 0.14))


def crosshair(px, py):
    d = min(ring(px, py, 0, 0, 0.4, 0.05), circle(px, py, 0, 0, 0.08))
    for ax, ay, bx, by in ((0, 0.25, 0, 0.6), (0, -0.25, 0, -0.6), (0.25, 0, 0.6, 0), (-0.25, 0, -0.6, 0)):
        d = min(d, seg(px, py, ax, ay, bx, by, 0.05))
    return d


def runner(px, py):
    return min(chevron(px, py, 1, -0.18), chevron(px, py, 1, 0.18))


def getup(px, py):
    return min(arrow(px, py * 1.1 - 0.1, 0), box(px, py, 0, -0.52, 0.42, 0.06))


def grenade(px, py):
    return min(circle(px, py, 0, -0.1, 0.36), box(px, py, 0.05, 0.32, 0.12, 0.1), seg(px, py, 0.17, 0.32, 0.38, 0.45, 0.04))


def paw(px, py):
    d = circle(px, py, 0, -0.22, 0.3)
    for x, y in ((-0.42, 0.12), (-0.15, 0.34), (0.15, 0.34), (0.42, 0.12)):
        d = min(d, circle(px, py, x, y, 0.13))
    return d


def knife(px, py):
    blade = poly(px, py, [(-0.5, -0.12), (0.2, -0.12), (0.62, 0.1), (-0.5, 0.12)])
    return min(blade, box(px, py, -0.58, 0, 0.06, 0.2), box(px, py, -0.78, 0, 0.16, 0.08))


def coverage(d, px_size):
    return max(0.0, min(1.0, 0.5 - d / px_size))


def face(glyph, disc=(0, 0, 0, 0.45), rim=(1, 1, 1, 0.85), ink=(1, 1, 1, 1), size=S, window=None):
    """A square face; with window (x0, x1, y0, y1) only that part of the square, as wide as size."""
    x0, x1, y0, y1 = window or (-1, 1, -1, 1)
    px_size = (x1 - x0) / size
    width, height = size, round((y1 - y0) / px_size)
    out = bytearray(width * height * 4)
    for j in range(height):
        for i in range(width):
            x = x0 + (i + 0.5) * px_size
            y = y1 - (j + 0.5) * px_size
            r = math.hypot(x, y)
            layers = []
            if disc:
                layers.append((disc, coverage(r - 0.96, px_size)))
            if rim:
                layers.append((rim, coverage(abs(r - 0.93) - 0.035, px_size)))
            if glyph:
                layers.append((ink, coverage(glyph(x * 1.15, y * 1.15), px_size)))
            cr = cg = cb = ca = 0.0
            for (lr, lg, lb, la), cov in layers:
                a = la * cov
                # "over" with straight alpha
                na = a + ca * (1 - a)
                if na > 0:
                    cr = (lr * a + cr * ca * (1 - a)) / na
                    cg = (lg * a + cg * ca * (1 - a)) / na
                    cb = (lb * a + cb * ca * (1 - a)) / na
                ca = na
            k = (j * width + i) * 4
            out[k:k + 4] = bytes((round(cr * 255), round(cg * 255), round(cb * 255), round(ca * 255)))
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    red = (0.78, 0.12, 0.1, 0.75)
    faces = {
        "jump-forward": (lambda x, y: arrow(x, y, 0), {}),
        "jump-back": (lambda x, y: arrow(x, y, 180), {}),
        "jump-left": (lambda x, y: arrow(x, y, 90), {}),
        "jump-right": (lambda x, y: arrow(x, y, -90), {}),
        "getup": (getup, {}),
        "run": (runner, {}),
        "walk": (lambda x, y: chevron(x, y, 1), {}),
        "zoom-in": (lambda x, y: magnifier(x, y, True), {}),
        "zoom-out": (lambda x, y: magnifier(x, y, False), {}),
        "fire": (crosshair, {"disc": red}),
        "reload": (reload, {}),
        "next": (lambda x, y: chevron(x, y, 1), {}),
        "previous": (lambda x, y: chevron(x, y, -1), {}),
        "second-gun": (lambda x, y: min(pistol(x, y, -0.08, 0.2, 0.55), pistol(x, y, 0.12, -0.2, 0.55)), {}),
        "slow-time": (hourglass, {}),
        "earn-bullets": (bullets, {"disc": (0.55, 0.42, 0.05, 0.8)}),
        "earn-health": (cross, {"disc": (0.1, 0.45, 0.15, 0.8)}),
        "bomb": (grenade, {}),
        "dog-attack": (paw, {"disc": (0.45, 0.3, 0.12, 0.8)}),
        "stealth-kill": (knife, {"disc": (0.2, 0.2, 0.25, 0.8)}),
        "stick-base": (None, {"disc": (0, 0, 0, 0.3)}),
        "stick-knob": (None, {"disc": (1, 1, 1, 0.8), "rim": (0, 0, 0, 0.25)}),
        "charge": (None, {"disc": (0.3, 0.75, 1.0, 0.55), "rim": None}),
        # The weapon pictures are cut to their glyphs, so that a wide, low picture slot shows them whole and large.
        "pistol": (lambda x, y: pistol(x, y, 0, 0, 1.1), {"disc": None, "rim": None, "size": 96, "window": (-0.62, 0.62, -0.52, 0.38)}),
        "rifle": (rifle, {"disc": None, "rim": None, "window": (-0.88, 0.86, -0.4, 0.18)}),
        "launcher": (launcher, {"disc": None, "rim": None, "window": (-0.8, 0.92, -0.32, 0.3)}),
        "damage-arrow": (lambda x, y: poly(x, y, [(-0.5, 0.55), (0.5, 0.55), (0, -0.7)]), {"disc": None, "rim": None, "ink": (0.9, 0.12, 0.1, 0.9)}),
    }
    for name, (glyph, style) in faces.items():
        pixels = face(glyph, **style)
        width = style.get("size", S)
        png(os.path.join(OUT, name + ".png"), width, len(pixels) // (4 * width), pixels)
        print("hud/" + name)


if __name__ == "__main__":
    main()
