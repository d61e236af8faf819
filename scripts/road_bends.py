"""How a bending road's centre line runs: the shared shape of scripts/make-driving-levels.py
(which writes the roads and the route along them) and scripts/lay-pedestrian-paths.py (which
lays the walkers' paths beside them). The game rounds the corners the same way (CityRoadShape).
"""
import math

HALF = 4.0          # half road width
PAVE = 3.0          # pavement width


def right_of(d):
    # Ground plane (x, z) with headings clockwise from +z: right of (dx, dz) is (dz, -dx).
    return (d[1], -d[0])


def unit(a, b):
    dx, dz = b[0] - a[0], b[1] - a[1]
    l = math.hypot(dx, dz)
    return (dx / l, dz / l)


# A road may run through a road may run through `via` points, each corner rounded by an arc as wide as
# the straights round it allow (the game rounds them the same way, CityRoadShape). A bend is
# level; the straights next to its junctions keep the junction's square (LEVEL) clear.
LEVEL = HALF + PAVE
MAX_RADIUS = 40.0
ARC_STEP = 0.12


def bend_centreline(a, b, via):
    """The centre line from a through the via points to b, its corners rounded, in short steps."""
    pts = [tuple(a)] + [tuple(v) for v in via] + [tuple(b)]
    line = [tuple(a)]
    for i in range(1, len(pts) - 1):
        p0, p1, p2 = pts[i - 1], pts[i], pts[i + 1]
        lin, lout = math.dist(p0, p1), math.dist(p1, p2)
        din = ((p1[0] - p0[0]) / lin, (p1[1] - p0[1]) / lin)
        dout = ((p2[0] - p1[0]) / lout, (p2[1] - p1[1]) / lout)
        angle = math.acos(max(-1.0, min(1.0, din[0] * dout[0] + din[1] * dout[1])))
        if angle < 1e-3:
            line.append(p1)
            continue
        room_in = lin - LEVEL if i - 1 == 0 else lin / 2
        room_out = lout - LEVEL if i + 1 == len(pts) - 1 else lout / 2
        half = math.tan(angle / 2)
        radius = min(MAX_RADIUS, max(0.0, min(room_in, room_out)) / half)
        t = radius * half
        start = (p1[0] - din[0] * t, p1[1] - din[1] * t)
        ccw = din[0] * dout[1] - din[1] * dout[0] > 0
        side = (-din[1], din[0]) if ccw else (din[1], -din[0])
        c = (start[0] + side[0] * radius, start[1] + side[1] * radius)
        steps = max(1, math.ceil(angle / ARC_STEP))
        f = (start[0] - c[0], start[1] - c[1])
        for k in range(steps + 1):
            ang = (1 if ccw else -1) * angle * k / steps
            line.append((c[0] + f[0] * math.cos(ang) - f[1] * math.sin(ang), c[1] + f[0] * math.sin(ang) + f[1] * math.cos(ang)))
    line.append(tuple(b))
    out = [line[0]]
    for p in line[1:]:
        if math.dist(p, out[-1]) > 0.01:
            out.append(p)
    return out


def line_offset(line, off):
    """The line moved `off` metres to the right of its way, each point along the mean of its steps."""
    out = []
    for i, p in enumerate(line):
        d = [0.0, 0.0]
        if i > 0:
            u = unit(line[i - 1], p)
            d = [d[0] + u[0], d[1] + u[1]]
        if i + 1 < len(line):
            u = unit(p, line[i + 1])
            d = [d[0] + u[0], d[1] + u[1]]
        l = math.hypot(*d)
        d = (d[0] / l, d[1] / l)
        r = right_of(d)
        out.append((p[0] + r[0] * off, p[1] + r[1] * off))
    return out


def line_trim(line, s0, s1):
    """The points of a line strictly between s0 and s1 metres along it."""
    out, s = [], 0.0
    for i in range(1, len(line)):
        s += math.dist(line[i - 1], line[i])
        if s0 + 0.01 < s < s1 - 0.01:
            out.append(line[i])
    return out
