#!/usr/bin/env python3
"""Lays the pavement paths of every driving city (the "pedestrianPaths" of Content/Driving/*.json).

Read from each city's junctions and roads:
  - a looped path round every block that roads close on all four sides, on its pavement;
  - an open path along each pavement that belongs to no such block (outer edges, missing roads);
  - an open path over every road end beside a junction: along the pavement, across the road just
    outside the junction, and on along the far pavement.
A road that bends (its "via" points) closes no block: its paths follow its pavements round the bend.
A path that ends on its first point is a loop. Run it again after the cities are regenerated:
  scripts/lay-pedestrian-paths.py [FILES]
"""
import glob
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from road_bends import bend_centreline, line_offset  # noqa: E402

HALF_ROAD = 4.0      # the road's half width, kerb to centre line
WALK = 5.0           # walkers keep this far from a road's centre line (the pavement is 4..7)
CROSS = 6.0          # crossings follow the zebras, this far from the junction's centre
LEAD = 12.0          # how far a crossing path runs along the pavement either side
STEP = 3.0           # waypoint spacing along a pavement


def r(v):
    return round(v, 2)


def segment(a, b, step=STEP):
    """Points from a to b (a included, b left out), about `step` apart."""
    n = max(1, math.ceil(math.dist(a, b) / step))
    return [[r(a[0] + (b[0] - a[0]) * i / n), r(a[1] + (b[1] - a[1]) * i / n)] for i in range(n)]


def polyline(corners, closed):
    pts = []
    ring = corners + [corners[0]] if closed else corners
    for a, b in zip(ring, ring[1:]):
        pts += segment(a, b)
    pts.append([r(ring[-1][0]), r(ring[-1][1])])
    return pts


def lay(level):
    J = {j["id"]: tuple(j["at"]) for j in level["junctions"]}
    roads = {frozenset((J[x["from"]], J[x["to"]])) for x in level["roads"] if not x.get("via")}
    xs = sorted({p[0] for p in J.values()})
    zs = sorted({p[1] for p in J.values()})

    def road(a, b):
        return frozenset((a, b)) in roads

    paths = []
    blocks = []  # (x0, x1, z0, z1) of the blocks a loop walks round
    for i in range(len(xs) - 1):
        for k in range(len(zs) - 1):
            x0, x1, z0, z1 = xs[i], xs[i + 1], zs[k], zs[k + 1]
            c = [(x0, z0), (x1, z0), (x1, z1), (x0, z1)]
            if not all(p in J.values() for p in c):
                continue
            sides = [(c[0], c[1]), (c[1], c[2]), (c[3], c[2]), (c[0], c[3])]
            if not all(road(a, b) for a, b in sides):
                continue
            blocks.append((x0, x1, z0, z1))
            corners = [(x0 + WALK, z0 + WALK), (x1 - WALK, z0 + WALK), (x1 - WALK, z1 - WALK), (x0 + WALK, z1 - WALK)]
            paths.append(polyline(corners, closed=True))

    for x in level["roads"]:
        a, b = J[x["from"]], J[x["to"]]
        if x.get("via"):
            paths += bend_paths(a, b, x["via"])
            continue
        d = unit(a, b)
        n = (d[1], -d[0])  # the road's right-hand side
        length = math.dist(a, b)
        for s in (1, -1):
            mid = along(a, d, n, length / 2, s * WALK)
            if not any(x0 < mid[0] < x1 and z0 < mid[1] < z1 for x0, x1, z0, z1 in blocks):
                start = along(a, d, n, WALK, s * WALK)
                end = along(a, d, n, length - WALK, s * WALK)
                paths.append(polyline([start, end], closed=False))

        # Over the road at each end: pavement, kerb, across, kerb, pavement.
        for (j, out, far) in ((a, d, length), (b, (-d[0], -d[1]), length)):
            m = (out[1], -out[0])
            lead = min(LEAD, far / 2 - CROSS)
            cross = [along(j, out, m, CROSS + lead, -WALK), along(j, out, m, CROSS, -WALK), along(j, out, m, CROSS, -HALF_ROAD + 0.3)]
            cross += [along(j, out, m, CROSS, t) for t in (-2.0, 0.0, 2.0)]
            cross += [along(j, out, m, CROSS, HALF_ROAD - 0.3), along(j, out, m, CROSS, WALK), along(j, out, m, CROSS + lead, WALK)]
            pts = []
            for p, q in zip(cross, cross[1:]):
                pts += segment(p, q)
            pts.append([r(cross[-1][0]), r(cross[-1][1])])
            paths.append(pts)
    return paths


def bend_paths(a, b, via):
    """Along both pavements of a bending road, and over it at each end (on its straight leg)."""
    line = bend_centreline(a, b, via)
    paths = []
    for s in (1, -1):
        side = line_offset(line, s * WALK)
        pts, t = [], 0.0
        total = sum(math.dist(side[i - 1], side[i]) for i in range(1, len(side)))
        for i in range(1, len(side)):
            step = math.dist(side[i - 1], side[i])
            if t + step > WALK and t < total - WALK:
                p0 = side[i - 1] if t >= WALK else lerp(side[i - 1], side[i], (WALK - t) / step)
                p1 = side[i] if t + step <= total - WALK else lerp(side[i - 1], side[i], (total - WALK - t) / step)
                pts += segment(p0, p1)
                last = p1
            t += step
        pts.append([r(last[0]), r(last[1])])
        paths.append(pts)
    for (j, nxt) in ((line[0], line[1]), (line[-1], line[-2])):
        out = unit(j, nxt)
        m = (out[1], -out[0])
        lead = max(1.0, min(LEAD, math.dist(j, nxt) - CROSS))
        cross = [along(j, out, m, CROSS + lead, -WALK), along(j, out, m, CROSS, -WALK), along(j, out, m, CROSS, -HALF_ROAD + 0.3)]
        cross += [along(j, out, m, CROSS, t) for t in (-2.0, 0.0, 2.0)]
        cross += [along(j, out, m, CROSS, HALF_ROAD - 0.3), along(j, out, m, CROSS, WALK), along(j, out, m, CROSS + lead, WALK)]
        pts = []
        for p, q in zip(cross, cross[1:]):
            pts += segment(p, q)
        pts.append([r(cross[-1][0]), r(cross[-1][1])])
        paths.append(pts)
    return paths


def lerp(p, q, t):
    return (p[0] + (q[0] - p[0]) * t, p[1] + (q[1] - p[1]) * t)


def unit(a, b):
    l = math.dist(a, b)
    return ((b[0] - a[0]) / l, (b[1] - a[1]) / l)


def along(a, d, n, t, side):
    return (a[0] + d[0] * t + n[0] * side, a[1] + d[1] * t + n[1] * side)


def write(file):
    with open(file) as f:
        lines = f.read().split("\n")
    level = json.loads("\n".join(lines))
    paths = lay(level)
    block = ['  "pedestrianPaths": [']
    block += ["    " + json.dumps(p, separators=(", ", ": ")) + ("," if i < len(paths) - 1 else "") for i, p in enumerate(paths)]
    start = next((i for i, l in enumerate(lines) if l.startswith('  "pedestrianPaths": [')), None)
    if start is None:
        raise SystemExit(f"{file}: no \"pedestrianPaths\" entry to fill")
    end = next(i for i in range(start, len(lines)) if lines[i].startswith("  ]"))
    block.append(lines[end])  # keeps the comma that follows, if any
    lines[start:end + 1] = block
    text = "\n".join(lines)
    json.loads(text)
    with open(file, "w") as f:
        f.write(text)
    loops = sum(1 for p in paths if p[0] == p[-1])
    print(f"{file}: {len(paths)} paths ({loops} looped), {sum(len(p) for p in paths)} points")


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    files = sys.argv[1:] or sorted(glob.glob(os.path.join(here, "..", "src", "Busway.Game", "Content", "Driving", "*.json")))
    for file in files:
        write(file)
