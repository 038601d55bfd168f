#!/usr/bin/env python3
"""Draws the app's white icons (shelf buttons, book view controls, the sample logo) as anti-aliased PNGs from simple shapes."""
import math, struct, zlib, os

SIZE = 96
SS = 4  # samples per pixel side

def capsule(x0, y0, x1, y1, r):
    def d(px, py):
        vx, vy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((px - x0) * vx + (py - y0) * vy) / (vx * vx + vy * vy or 1)))
        return math.hypot(px - (x0 + t * vx), py - (y0 + t * vy)) - r
    return d

def circle(cx, cy, r):
    return lambda px, py: math.hypot(px - cx, py - cy) - r

def polygon(*pts):
    def d(px, py):
        inside = False
        n = len(pts)
        for i in range(n):
            (x0, y0), (x1, y1) = pts[i], pts[(i + 1) % n]
            if (y0 > py) != (y1 > py) and px < x0 + (py - y0) * (x1 - x0) / (y1 - y0):
                inside = not inside
        return -1 if inside else 1
    return d

def ring(cx, cy, r, w, gap_from, gap_to):
    def d(px, py):
        a = math.degrees(math.atan2(py - cy, px - cx)) % 360
        if gap_from <= a <= gap_to:
            return 1
        return abs(math.hypot(px - cx, py - cy) - r) - w
    return d

def union(*shapes):
    return lambda px, py: min(s(px, py) for s in shapes)

ICONS = {
    # Coordinates in 0..1, y downward.
    "download": union(capsule(.5, .18, .5, .68, .07), capsule(.5, .72, .26, .48, .07), capsule(.5, .72, .74, .48, .07),
                      capsule(.22, .86, .78, .86, .05)),
    "cancel": union(capsule(.26, .26, .74, .74, .07), capsule(.74, .26, .26, .74, .07)),
    "info": union(circle(.5, .24, .09), capsule(.5, .46, .5, .8, .075)),
    "delete": union(capsule(.2, .24, .8, .24, .055), capsule(.4, .14, .6, .14, .05),
                    capsule(.28, .34, .33, .84, .05), capsule(.72, .34, .67, .84, .05), capsule(.33, .84, .67, .84, .05),
                    capsule(.5, .42, .5, .74, .04)),
    # The sample publisher's logo: an open book.
    "../Product/logo": union(capsule(.14, .3, .46, .36, .045), capsule(.14, .3, .14, .72, .045), capsule(.14, .72, .46, .78, .045),
                             capsule(.86, .3, .54, .36, .045), capsule(.86, .3, .86, .72, .045), capsule(.86, .72, .54, .78, .045),
                             capsule(.5, .36, .5, .8, .045)),
    "arrow-up": union(capsule(.5, .82, .5, .26, .07), capsule(.5, .2, .24, .46, .07), capsule(.5, .2, .76, .46, .07)),
    # The book view:
    # Coordinates in 0..1, y downward.
    "play": polygon((.3, .18), (.3, .82), (.82, .5)),
    "pause": union(capsule(.35, .22, .35, .78, .09), capsule(.65, .22, .65, .78, .09)),
    "loading": union(ring(.5, .5, .3, .07, 300, 360), polygon((.8, .5), (.92, .32), (.68, .32))),
    "previous": union(capsule(.62, .2, .34, .5, .07), capsule(.34, .5, .62, .8, .07)),
    "next": union(capsule(.38, .2, .66, .5, .07), capsule(.66, .5, .38, .8, .07)),
    "rotate": union(ring(.5, .54, .28, .065, 250, 330), polygon((.5, .1), (.5, .4), (.74, .25))),
}

def render(shape):
    rows = []
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            inside = 0
            for sy in range(SS):
                for sx in range(SS):
                    if shape((x + (sx + .5) / SS) / SIZE, (y + (sy + .5) / SS) / SIZE) <= 0:
                        inside += 1
            row += bytes([255, 255, 255, round(255 * inside / (SS * SS))])
        rows.append(bytes(row))
    raw = b"".join(rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

icons = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Readlet", "Resources", "Icons")
for name, shape in ICONS.items():
    with open(os.path.join(icons, name + ".png"), "wb") as f:
        f.write(render(shape))
