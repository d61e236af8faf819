#!/usr/bin/env python3
"""Writes the shipped driving cities (src/Busway.Game/Content/Driving/*.json).

With `--large FILE` it writes only a city of 16 times Summit's area to FILE instead, for the
draw benchmark (`busway --draw-bench`): Summit's streets, route and stops in its south-west
corner, the grid carried on four times as far each way, blocks and props laid by the same rules.

Each city is a grid of junctions joined by two-lane roads. Blocks between the roads get a ring
of buildings (or a park with a hedge round it), the pavements get lamps, trees and benches, and the route follows the
right-hand lane from the start to the pick-up stop and on to the drop-off. The output is fixed
for a given city (seeded), so rerunning it changes nothing unless this script changes.
"""
import json, math, os, random, sys

HALF = 4.0          # half road width
PAVE = 3.0          # pavement width
LANE = 1.9          # lane centre from the road centre
STOP = HALF + 4.2   # stop line distance from a junction centre (the zebra lies between)
PALETTE = ["#eeb88c", "#9ec7db", "#f2dc98", "#c79ec7", "#b3d6a8", "#f2998a", "#dcdce0", "#a8b3d1", "#e0c4a0", "#b8d8d0"]


def right_of(d):
    # Ground plane (x, z) with headings clockwise from +z: right of (dx, dz) is (dz, -dx).
    return (d[1], -d[0])


def unit(a, b):
    dx, dz = b[0] - a[0], b[1] - a[1]
    l = math.hypot(dx, dz)
    return (dx / l, dz / l)


def lane_point(a, b, s):
    """Point s metres along the right-hand lane from junction a toward b."""
    d = unit(a, b)
    r = right_of(d)
    return [round(a[0] + d[0] * s + r[0] * LANE, 2), round(a[1] + d[1] * s + r[1] * LANE, 2)]


def heading(d):
    return round(math.degrees(math.atan2(d[0], d[1])) % 360, 1)


def route(J, path, start_s, end_s, bends=None):
    """Waypoints along the lanes through the junctions of `path`, from start_s along the first leg to end_s along the last."""
    bends = bends or {}
    pts = [lane_point(J[path[0]], J[path[1]], start_s)]
    for i in range(1, len(path) - 1):
        a, j, b = J[path[i - 1]], J[path[i]], J[path[i + 1]]
        din, dout = arriving(J, bends, path[i - 1], path[i]), leaving(J, bends, path[i], path[i + 1])
        rin, rout = right_of(din), right_of(dout)
        pts.append([round(j[0] - din[0] * STOP + rin[0] * LANE, 2), round(j[1] - din[1] * STOP + rin[1] * LANE, 2)])
        if abs(din[0] * dout[0] + din[1] * dout[1]) < 0.5:  # a turn: pass the corner where the two lanes meet
            # A bus swings wide: aim for a point between the lanes' corner and the junction's middle.
            cx = j[0] + (rin[0] + rout[0]) * LANE * 0.35
            cz = j[1] + (rin[1] + rout[1]) * LANE * 0.35
            pts.append([round(cx, 2), round(cz, 2)])
        pts.append([round(j[0] + dout[0] * STOP + rout[0] * LANE, 2), round(j[1] + dout[1] * STOP + rout[1] * LANE, 2)])
        if i + 2 < len(path):
            pts += bend_lane(J, bends, path[i], path[i + 1])
    last_a, last_b = J[path[-2]], J[path[-1]]
    pts.append(lane_point(last_a, last_b, end_s))
    return pts


# Bending roads: a road may run through `via` points (see road_bends.py for the shape).
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from road_bends import bend_centreline, line_offset, line_trim  # noqa: E402


def bend_of(J, bends, a, b):
    """The centre line of the road a-b driven from a to b, or None for a straight road."""
    if (a, b) in bends:
        return bend_centreline(J[a], J[b], bends[(a, b)])
    if (b, a) in bends:
        return list(reversed(bend_centreline(J[b], J[a], bends[(b, a)])))
    return None


def leaving(J, bends, a, b):
    line = bend_of(J, bends, a, b)
    return unit(J[a], J[b]) if line is None else unit(line[0], line[1])


def arriving(J, bends, a, b):
    line = bend_of(J, bends, a, b)
    return unit(J[a], J[b]) if line is None else unit(line[-2], line[-1])


def bend_lane(J, bends, a, b):
    """Route waypoints along the right-hand lane of a bending road from a to b, between its stop lines."""
    line = bend_of(J, bends, a, b)
    if line is None:
        return []
    lane = line_offset(line, LANE)
    total = sum(math.dist(lane[i - 1], lane[i]) for i in range(1, len(lane)))
    return [[round(p[0], 2), round(p[1], 2)] for p in line_trim(lane, STOP, total - STOP)]


def clear_of_bends(J, bends, items, reach):
    """The items (buildings or props) whose footprint stays `reach` metres off every bend's centre line."""
    lines = [bend_centreline(J[a], J[b], via) for (a, b), via in bends.items()]
    pts = []
    for line in lines:
        for i in range(1, len(line)):
            n = max(1, math.ceil(math.dist(line[i - 1], line[i])))
            pts += [(line[i - 1][0] + (line[i][0] - line[i - 1][0]) * k / n, line[i - 1][1] + (line[i][1] - line[i - 1][1]) * k / n) for k in range(n + 1)]
    def clear(item):
        hx, hz = (item["size"][0] / 2, item["size"][1] / 2) if "size" in item else (0.5, 0.5)
        x, z = item["at"]
        for p in pts:
            nx, nz = min(max(p[0], x - hx), x + hx), min(max(p[1], z - hz), z + hz)
            if math.hypot(p[0] - nx, p[1] - nz) < reach:
                return False
        return True
    return [it for it in items if clear(it)]


def stop_at(J, a, b, s, sid, name):
    """A bus stop on the right-hand pavement s metres from a toward b, and its trigger in the lane beside it."""
    d = unit(J[a], J[b])
    r = right_of(d)
    ax, az = J[a]
    at = [round(ax + d[0] * s + r[0] * (HALF + PAVE / 2), 2), round(az + d[1] * s + r[1] * (HALF + PAVE / 2), 2)]
    stop = {"id": sid, "name": name, "at": at, "heading": heading(d)}
    return stop, lane_point(J[a], J[b], s), heading(d)


def blocks(xs, zs, rnd, parks, skip=()):
    buildings, trees, greens = [], [], []
    for i in range(len(xs) - 1):
        for k in range(len(zs) - 1):
            if (i, k) in skip:
                continue
            x0, x1 = xs[i] + HALF + PAVE + 1, xs[i + 1] - HALF - PAVE - 1
            z0, z1 = zs[k] + HALF + PAVE + 1, zs[k + 1] - HALF - PAVE - 1
            if (i, k) in parks:
                for n in range(int((x1 - x0) * (z1 - z0) / 90)):
                    trees.append([round(rnd.uniform(x0 + 2, x1 - 2), 1), round(rnd.uniform(z0 + 2, z1 - 2), 1)])
                # The park's edge is the back of the pavements round it; a hedge runs along it.
                px0, px1 = xs[i] + HALF + PAVE, xs[i + 1] - HALF - PAVE
                pz0, pz1 = zs[k] + HALF + PAVE, zs[k + 1] - HALF - PAVE
                greens.append({"at": [round((px0 + px1) / 2, 2), round((pz0 + pz1) / 2, 2)], "size": [round(px1 - px0, 2), round(pz1 - pz0, 2)]})
                continue
            depth = rnd.uniform(11, 15)
            # South and north rows run the block's full width; east and west rows fill between them.
            for (za, zb, facing) in ((z0, z0 + depth, 1), (z1 - depth, z1, -1)):
                x = x0
                while x1 - x > 8:
                    w = min(rnd.uniform(10, 18), x1 - x)
                    buildings.append(b(x + w / 2, (za + zb) / 2, w - 0.6, zb - za, rnd))
                    x += w
            for (xa, xb) in ((x0, x0 + depth), (x1 - depth, x1)):
                z = z0 + depth + 0.6
                while (z1 - depth - 0.6) - z > 8:
                    w = min(rnd.uniform(10, 18), (z1 - depth - 0.6) - z)
                    buildings.append(b((xa + xb) / 2, z + w / 2, xb - xa, w - 0.6, rnd))
                    z += w
    return buildings, trees, greens


def b(cx, cz, w, d, rnd):
    return {"at": [round(cx, 2), round(cz, 2)], "size": [round(w, 2), round(d, 2)], "height": round(rnd.uniform(7, 28), 1), "color": rnd.choice(PALETTE)}


def outer_ring(xs, zs, rnd):
    """A row of buildings outside the outermost roads, so the city has an edge."""
    out = []
    off = HALF + PAVE + 1
    for z, sgn in ((zs[0], -1), (zs[-1], 1)):
        x = xs[0] - off - 14
        while x < xs[-1] + off + 14:
            w = rnd.uniform(12, 20)
            out.append(b(x + w / 2, z + sgn * (off + 7), w - 0.6, 14, rnd))
            x += w
    for x, sgn in ((xs[0], -1), (xs[-1], 1)):
        z = zs[0] - off
        while z < zs[-1] + off:
            w = min(rnd.uniform(12, 20), zs[-1] + off - z)
            if w > 4:
                out.append(b(x + sgn * (off + 7), z + w / 2, 14, w - 0.6, rnd))
            z += w
    return out


def street_props(J, roads, rnd, stops):
    props = []
    for a, bb in roads:
        pa, pb = J[a], J[bb]
        d = unit(pa, pb)
        r = right_of(d)
        length = math.hypot(pb[0] - pa[0], pb[1] - pa[1])
        for side in (1, -1):
            s = STOP + 6
            n = 0
            while s < length - STOP - 6:
                off = side * (HALF + PAVE - 0.5)
                at = [round(pa[0] + d[0] * s + r[0] * off, 2), round(pa[1] + d[1] * s + r[1] * off, 2)]
                near_stop = any(math.hypot(at[0] - st["at"][0], at[1] - st["at"][1]) < 9 for st in stops)
                if not near_stop:
                    kind = "lamp" if n % 2 == 0 else ("tree" if rnd.random() < 0.7 else ("bin" if rnd.random() < 0.5 else "bench"))
                    props.append({"kind": kind, "at": at, "heading": heading(d) + (90 if side > 0 else -90)})
                s += 13
                n += 1
    # Signs at some junction corners.
    for jid, (x, z) in J.items():
        if rnd.random() < 0.5:
            # Set back along the pavement, clear of the corner a bus's tail sweeps.
            props.append({"kind": "sign", "at": [x + HALF + PAVE - 0.4, z + HALF + 9], "heading": 0})
    return props


def along(pts, frac):
    """The point `frac` of the way along a polyline, on a straight piece, with its heading; nudged off corners."""
    segs = [(pts[i], pts[i + 1]) for i in range(len(pts) - 1)]
    total = sum(math.hypot(b[0] - a[0], b[1] - a[1]) for a, b in segs)
    want = total * frac
    for a, b in segs:
        l = math.hypot(b[0] - a[0], b[1] - a[1])
        if want <= l and l > 24:
            t = min(max(want, 12), l - 12) / l
            return [round(a[0] + (b[0] - a[0]) * t, 2), round(a[1] + (b[1] - a[1]) * t, 2)], heading(unit(a, b))
        want -= l
    a, b = max(segs, key=lambda s: math.hypot(s[1][0] - s[0][0], s[1][1] - s[0][1]))
    return [round((a[0] + b[0]) / 2, 2), round((a[1] + b[1]) / 2, 2)], heading(unit(a, b))


# Where the camera watches each road event's scene from while the bus is out of sight, in the
# frame of the event's spot (x to the kerb, z the way on); events that keep the bus in sight have none.
EVENT_VIEWS = {
    "accident": {"eye": [-3.2, 3.6, 0.5], "focus": [0.2, 0.8, 14]},
    "Licencee": {"eye": [-1.2, 2.6, -1], "focus": [1.6, 1, 10]},
    "TyrePUnchetr": {"eye": [-2.5, 3, -3], "focus": [0.5, 0.6, 8]},
}

# The follow camera 2 s into the stop and into the drop-off: round to the right-hand side, where
# the door and the pavement are.
PICKUP_ORBIT = [-55, 12]
DROPOFF_ORBIT = [-65, 15]


# Each city's hour and weather (the file's "sky"): morning, noon, dusk or night, and rain from the
# start. Hillcrest's rain comes after its mission, as the game has it, so its file says none.
SKIES = {
    "Riverside": {"time": "morning", "rain": False},
    "Hillcrest": {"time": "noon", "rain": False},
    "Old Town": {"time": "dusk", "rain": False},
    "Harbour": {"time": "night", "rain": False},
    "Greenfield": {"time": "morning", "rain": True},
    "Summit": {"time": "dusk", "rain": False},
}


def with_sky(level, name):
    """The city's sky, put right after its ground colour; a city not in SKIES keeps noon under a clear sky."""
    if name not in SKIES:
        return level
    out = {}
    for k, v in level.items():
        out[k] = v
        if k == "ground":
            out["sky"] = SKIES[name]
    return out


def city(name, file, xs, zs, seed, parks, drop_roads, start_leg, stage0_path, pick, stage1_path, drop, boarding, events=(), lights=(), hills=None, bends=None, dress=None):
    rnd = random.Random(seed)
    J = {}
    for i, x in enumerate(xs):
        for k, z in enumerate(zs):
            J[f"{chr(65 + i)}{k + 1}"] = (x, z)
    roads = []
    for i in range(len(xs)):
        for k in range(len(zs)):
            here = f"{chr(65 + i)}{k + 1}"
            if i + 1 < len(xs):
                roads.append((here, f"{chr(66 + i)}{k + 1}"))
            if k + 1 < len(zs):
                roads.append((here, f"{chr(65 + i)}{k + 2}"))
    roads = [r for r in roads if r not in drop_roads]

    pick_stop, pick_at, pick_heading = stop_at(J, *pick)
    drop_stop, drop_at, drop_heading = stop_at(J, *drop)
    stops = [pick_stop, drop_stop]
    buildings, park_trees, greens = blocks(xs, zs, rnd, parks)
    buildings += outer_ring(xs, zs, rnd)
    bends = bends or {}
    if bends:
        buildings = clear_of_bends(J, bends, buildings, HALF + PAVE + 1)
    props = street_props(J, [r for r in roads if r not in bends], rnd, stops) + [{"kind": "tree", "at": t, "heading": 0} for t in park_trees]
    if bends:
        props = clear_of_bends(J, bends, props, HALF + PAVE)
    props += [{"kind": "bench", "at": [s["at"][0], s["at"][1]], "heading": s["heading"] + 90} for s in stops]

    a, bb, s0 = start_leg
    start = lane_point(J[a], J[bb], s0)
    stage0 = route(J, stage0_path, s0, pick[2], bends)
    stage1 = route(J, stage1_path, pick[2], drop[2], bends)
    level = {
        "name": name,
        "ground": "#7aa866",
        "start": {"at": start, "heading": heading(unit(J[a], J[bb]))},
        "mission": {"boarding": boarding, "pickupOrbit": PICKUP_ORBIT, "dropoffOrbit": DROPOFF_ORBIT},
        "junctions": junctions_on(J, hills),
        "roads": [road_entry(a, b2, bends) for a, b2 in roads],
        "stops": stops,
        "route": [
            {"name": "To the stop", "waypoints": stage0,
             "trigger": {"tag": "pickpasnger", "at": pick_at, "heading": pick_heading, "size": [3.5, 3, 9], "stop": pick_stop["id"]}},
            {"name": "To the drop-off", "waypoints": stage1,
             "trigger": {"tag": "Droppassenger", "at": drop_at, "heading": drop_heading, "size": [3.5, 3, 9], "stop": drop_stop["id"]}},
        ],
        "events": [],
        "lights": [],
        "pedestrianPaths": [
            [[xs[0] + HALF + 1.5, zs[0] + HALF + 1.5], [xs[1] - HALF - 1.5, zs[0] + HALF + 1.5], [xs[1] - HALF - 1.5, zs[1] - HALF - 1.5], [xs[0] + HALF + 1.5, zs[1] - HALF - 1.5]],
            [[xs[-2] + HALF + 1.5, zs[-2] + HALF + 1.5], [xs[-1] - HALF - 1.5, zs[-2] + HALF + 1.5], [xs[-1] - HALF - 1.5, zs[-1] - HALF - 1.5]],
        ],
        "buildings": buildings,
        "parks": greens,
        "props": props,
    }
    # Road events on the way to the drop-off: (tag, fraction of the stage); triggers span the lane.
    for tag, frac in events:
        at, hd = along(stage1, frac)
        event = {"tag": tag, "at": at, "heading": hd, "size": [4.5, 3, 6]}
        if tag in EVENT_VIEWS:
            event["view"] = EVENT_VIEWS[tag]
        level["events"].append(event)
    for frac in lights:
        at, hd = along(stage1, frac)
        level["lights"].append({"at": at, "heading": hd})
    if dress:
        # The place's own look, drawn from a generator of its own so the streets, props and
        # route above come out as they always have.
        dress(level, xs, zs, random.Random(seed * 31 + 7))
    level = with_sky(level, name)
    with open(file, "w") as f:
        f.write(dump(level))
    print(f"{file}: {len(level['buildings'])} buildings, {len(level['props'])} props, {len(roads)} roads")


# ---- The places: what makes each city its own (style, water, bridges, landmarks, fields). ----

SETBACK = HALF + PAVE + 1   # a block's buildings stand this far from the road's centre line


def inside(p, at, size, margin=0.0):
    return abs(p[0] - at[0]) < size[0] / 2 + margin and abs(p[1] - at[1]) < size[1] / 2 + margin


def overlaps(at, size, at2, size2, margin=0.0):
    return abs(at[0] - at2[0]) < (size[0] + size2[0]) / 2 + margin and abs(at[1] - at2[1]) < (size[1] + size2[1]) / 2 + margin


def clear_area(level, at, size, margin=0.0):
    """Takes the buildings, props and parks out of a rectangle (water, a dock, a square)."""
    level["buildings"] = [b for b in level["buildings"] if not overlaps(b["at"], b["size"], at, size, margin)]
    level["props"] = [p for p in level["props"] if not inside(p["at"], at, size, margin + 1.5)]
    level["parks"] = [g for g in level["parks"] if not overlaps(g["at"], g["size"], at, size, margin)]


def in_block(p, xs, zs, i, k):
    return xs[i] < p[0] < xs[i + 1] and zs[k] < p[1] < zs[k + 1]


def block_rect(xs, zs, i, k, setback=SETBACK):
    x0, x1, z0, z1 = xs[i] + setback, xs[i + 1] - setback, zs[k] + setback, zs[k + 1] - setback
    return [round((x0 + x1) / 2, 2), round((z0 + z1) / 2, 2)], [round(x1 - x0, 2), round(z1 - z0, 2)]


def restyle(level, rnd, styles, heights, colours, shrink=None, where=lambda b: True):
    """Gives buildings a style (chosen by weight), a height range and colours; shrinks their footprint about its centre."""
    names = [s for s, _ in styles]
    weights = [w for _, w in styles]
    for b in level["buildings"]:
        if not where(b):
            continue
        b["style"] = rnd.choices(names, weights)[0]
        b["height"] = round(rnd.uniform(*heights[b["style"]]), 1)
        b["color"] = rnd.choice(colours)
        if shrink:
            mw, md = shrink
            b["size"] = [round(min(b["size"][0], mw), 2), round(min(b["size"][1], md), 2)]


def river_town(level, xs, zs, rnd):
    """Riverside: a river across the middle row of blocks, walled, with a bridge for every road over it and trees along its banks."""
    level["style"] = "river"
    lo, hi = xs[0] - 34, xs[-1] + 34
    zc = (zs[1] + zs[2]) / 2
    water_at, water_size = [round((lo + hi) / 2, 2), zc], [hi - lo, 20]
    split_parks(level, water_at, water_size, 2)
    clear_area(level, water_at, water_size, 2)
    level["water"] = [{"at": water_at, "size": water_size}]
    level["bridges"] = [{"at": [x, zc], "size": [2 * (HALF + PAVE), 21.2], "heading": 0} for x in xs]
    for side in (-1, 1):
        z = zc + side * 12.4
        x = lo + 6
        while x < hi - 6:
            if all(abs(x - rx) > HALF + PAVE + 3 for rx in xs):
                level["props"].append({"kind": "tree", "at": [round(x, 2), round(z, 2)], "heading": 0})
            x += 9
    restyle(level, rnd, [("block", 3), ("townhouse", 1)], {"block": (8, 24), "townhouse": (10, 16)},
            ["#e8d8c0", "#c9d6df", "#f0e2b6", "#d8c4d8", "#e4b8a0", "#b8c8b0", "#f2f0ea", "#a8b8cc"])


def split_parks(level, water_at, water_size, gap):
    """Parks the water runs through become one park on each bank."""
    out = []
    for g in level["parks"]:
        if not overlaps(g["at"], g["size"], water_at, water_size, gap):
            out.append(g)
            continue
        z0, z1 = g["at"][1] - g["size"][1] / 2, g["at"][1] + g["size"][1] / 2
        w0, w1 = water_at[1] - water_size[1] / 2 - gap, water_at[1] + water_size[1] / 2 + gap
        for a, b2 in ((z0, w0), (w1, z1)):
            if b2 - a > 4:
                out.append({"at": [g["at"][0], round((a + b2) / 2, 2)], "size": [g["size"][0], round(b2 - a, 2)]})
    level["parks"] = out


def suburb(level, xs, zs, rnd):
    """Hillcrest: detached houses, each in a garden with a hedge round it and a tree."""
    level["style"] = "suburb"
    level["ground"] = "#6fae58"
    gardens = []
    for b in level["buildings"]:
        gardens.append({"at": list(b["at"]), "size": [round(b["size"][0] - 0.4, 2), round(b["size"][1] - 0.4, 2)]})
    restyle(level, rnd, [("house", 1)], {"house": (5.6, 6.8)},
            ["#f4efe4", "#e8d6b8", "#d9a88a", "#c8d4dc", "#f2e6c2", "#b9a48e", "#e0e6d8"], shrink=(10, 8.5))
    for g, b in zip(gardens, level["buildings"]):
        level["parks"].append(g)
        # A tree in a corner of the garden, clear of the house.
        cx = g["at"][0] + (g["size"][0] / 2 - 1.6) * rnd.choice((-1, 1))
        cz = g["at"][1] + (g["size"][1] / 2 - 1.6) * rnd.choice((-1, 1))
        if not inside([cx, cz], b["at"], b["size"], 1.2):
            level["props"].append({"kind": "tree", "at": [round(cx, 2), round(cz, 2)], "heading": 0})


def old_town(level, xs, zs, rnd):
    """Old Town: tall close-set town houses in warm stone, and a paved square with a fountain, market stalls, a monument and the church."""
    level["style"] = "oldtown"
    level["ground"] = "#8aa366"
    restyle(level, rnd, [("townhouse", 4), ("block", 1)], {"townhouse": (12, 20), "block": (12, 18)},
            ["#d9c29a", "#c9a77c", "#e3d3b0", "#b88b66", "#d7b48a", "#e8dcc4", "#c07f5a", "#cdb89a"])
    # Narrow streets: the facades come forward to the back of the pavement.
    edge = HALF + PAVE
    for b in level["buildings"]:
        (x, z), (w, d) = b["at"], b["size"]
        lo, hi = [x - w / 2, z - d / 2], [x + w / 2, z + d / 2]
        for axis, lines in ((0, xs), (1, zs)):
            for r in lines:
                if 0.3 < lo[axis] - (r + edge) < 1.5:
                    lo[axis] = r + edge + 0.2
                if 0.3 < (r - edge) - hi[axis] < 1.5:
                    hi[axis] = r - edge - 0.2
        b["at"] = [round((lo[0] + hi[0]) / 2, 2), round((lo[1] + hi[1]) / 2, 2)]
        b["size"] = [round(hi[0] - lo[0], 2), round(hi[1] - lo[1], 2)]
    for g in level["parks"]:
        g["paved"] = True
        clear_area_props(level, g["at"], g["size"])
        cx, cz = g["at"]
        hx, hz = g["size"][0] / 2, g["size"][1] / 2
        marks = [{"kind": "fountain", "at": [cx + 4, cz + 4], "heading": 0, "scale": 1.2},
                 {"kind": "tower", "at": [round(cx + hx - 10, 2), round(cz - hz + 8, 2)], "heading": 0, "scale": 1},
                 {"kind": "monument", "at": [round(cx - hx + 9, 2), round(cz - hz + 9, 2)], "heading": 0, "scale": 1}]
        for n in range(6):
            a = n * math.pi / 3 + 0.3
            marks.append({"kind": "stall", "at": [round(cx + 4 + math.cos(a) * 13, 2), round(cz + 4 + math.sin(a) * 13, 2)],
                          "heading": round(math.degrees(-a) % 360, 1), "scale": 1})
        level.setdefault("landmarks", []).extend(marks)


def clear_area_props(level, at, size):
    level["props"] = [p for p in level["props"] if not inside(p["at"], at, size)]


def harbour(level, xs, zs, rnd):
    """Harbour: the sea along the south, a dock basin in each block of the first row with cranes, containers and bollards on its quays, warehouses behind."""
    level["style"] = "harbour"
    level["ground"] = "#8a9a78"
    sea_edge = zs[0] - HALF - PAVE - 6
    sea_at, sea_size = [round((xs[0] + xs[-1]) / 2, 2), round(sea_edge - 300, 2)], [1400, 600]
    clear_area(level, sea_at, sea_size, 3)
    water = [{"at": sea_at, "size": sea_size}]
    marks = []
    props = []
    for i in range(len(xs) - 1):
        at, size = block_rect(xs, zs, i, 0)
        clear_area(level, at, size)
        x0, x1 = at[0] - size[0] / 2, at[0] + size[0] / 2
        z0, z1 = at[1] - size[1] / 2, at[1] + size[1] / 2
        basin = [round((x0 + x1) / 2, 2), round((z0 + 4 + z1 - 15) / 2, 2)], [round(x1 - x0 - 22, 2), round(z1 - 15 - z0 - 4, 2)]
        water.append({"at": basin[0], "size": basin[1]})
        bx0, bx1 = basin[0][0] - basin[1][0] / 2, basin[0][0] + basin[1][0] / 2
        bz1 = basin[0][1] + basin[1][1] / 2
        for cx in (basin[0][0] - 11, basin[0][0] + 11):
            marks.append({"kind": "crane", "at": [round(cx, 2), round(bz1 + 5, 2)], "heading": 180, "scale": 1})
        for side, x in ((-1, (x0 + bx0) / 2), (1, (x1 + bx1) / 2)):
            z = z0 + 8
            while z < bz1 - 4:
                marks.append({"kind": "containers", "at": [round(x, 2), round(z, 2)], "heading": 0, "scale": 1})
                z += 9
        x = bx0 + 3
        while x < bx1 - 2:
            props.append({"kind": "bollard", "at": [round(x, 2), round(bz1 + 1.2, 2)], "heading": 0})
            x += 8
    level["water"] = water
    level["props"] += props
    level.setdefault("landmarks", []).extend(marks)
    restyle(level, rnd, [("warehouse", 3), ("block", 2)], {"warehouse": (8, 12), "block": (9, 18)},
            ["#9aa5ad", "#b35a48", "#7f8f9c", "#c4b59a", "#5d7388", "#a0786a", "#d0d0c8"])


def country(level, xs, zs, rnd):
    """Greenfield: fields of crops with hedgerows and fences, a farm with a barn and silos, a village of low houses."""
    level["style"] = "country"
    level["ground"] = "#86ad5c"
    crops = [["#d9c25a", "#c2a948"], ["#6f9a3c", "#82ad48"], ["#8d6b48", "#a07c52"], ["#b7c75a", "#cfd36a"], ["#c9a24a", "#8fb04a"]]
    fields, marks, houses = [], [], []
    nb = (len(xs) - 1) * (len(zs) - 1)
    for i in range(len(xs) - 1):
        for k in range(len(zs) - 1):
            at, size = block_rect(xs, zs, i, k, SETBACK - 0.5)
            if any(overlaps(g["at"], g["size"], at, size) for g in level["parks"]):
                continue
            n = i * (len(zs) - 1) + k
            if n % 3 == 1:
                continue  # a village block: its houses stay
            clear_area(level, at, size)
            if n % 4 == 0:
                # The farm: a barn, two silos and a farmhouse, a field behind them.
                x0, z0 = at[0] - size[0] / 2, at[1] - size[1] / 2
                level["buildings"] += [
                    {"at": [round(x0 + 12, 2), round(z0 + 9, 2)], "size": [16, 10], "height": 6, "color": "#a8402e", "style": "barn"},
                    {"at": [round(x0 + 12, 2), round(z0 + 28, 2)], "size": [10, 8], "height": 6, "color": "#efe6d2", "style": "house"},
                ]
                marks += [{"kind": "silo", "at": [round(x0 + 27, 2), round(z0 + 7, 2)], "heading": 0, "scale": 1},
                          {"kind": "silo", "at": [round(x0 + 32.5, 2), round(z0 + 7, 2)], "heading": 0, "scale": 0.8}]
                fields.append({"at": [round(at[0] + 10, 2), round(at[1] + 12, 2)], "size": [round(size[0] - 22, 2), round(size[1] - 26, 2)],
                               "heading": 90, "crops": rnd.choice(crops), "edge": "fence"})
                continue
            half = size[0] / 2
            for j, edge in ((0, "hedge"), (1, "fence")):
                fields.append({"at": [round(at[0] - half / 2 + j * half, 2), at[1]], "size": [round(half - 1, 2), size[1]],
                               "heading": rnd.choice((0, 90)), "crops": rnd.choice(crops), "edge": edge})
    # Outside the outer roads: long fields instead of the town's edge.
    out = SETBACK + 12
    level["buildings"] = [b for b in level["buildings"] if xs[0] < b["at"][0] < xs[-1] and zs[0] < b["at"][1] < zs[-1]]
    for z in (zs[0] - out, zs[-1] + out):
        for a, b2 in zip(xs, xs[1:]):
            fields.append({"at": [round((a + b2) / 2, 2), z], "size": [round(b2 - a - 2 * SETBACK, 2), 20], "heading": 90, "crops": rnd.choice(crops), "edge": "hedge"})
    for x in (xs[0] - out, xs[-1] + out):
        for a, b2 in zip(zs, zs[1:]):
            fields.append({"at": [x, round((a + b2) / 2, 2)], "size": [20, round(b2 - a - 2 * SETBACK, 2)], "heading": 0, "crops": rnd.choice(crops), "edge": "hedge"})
    level["props"] = [p for p in level["props"] if not any(inside(p["at"], f["at"], f["size"], 1.5) for f in fields)]
    restyle(level, rnd, [("house", 1)], {"house": (5.4, 6.6)}, ["#f1e9d8", "#e6d2ae", "#d8b9a0", "#efe0c0", "#cfc6b4"], shrink=(11, 8),
            where=lambda b: b.get("style") not in ("barn",) and b["color"] != "#efe6d2")
    level["fields"] = fields
    level.setdefault("landmarks", []).extend(marks)


def alpine(level, xs, zs, rnd):
    """Summit: chalets and a hotel or two, pines and rocks, mountains on the skyline all round."""
    level["style"] = "alpine"
    level["ground"] = "#6e8f5a"
    restyle(level, rnd, [("chalet", 5), ("block", 1)], {"chalet": (6.2, 8.6), "block": (10, 16)},
            ["#9a6a44", "#a8784e", "#8a5a3a", "#b48a60", "#f0ece2", "#d8d0c0"], shrink=(13, 11))
    for p in level["props"]:
        if p["kind"] == "tree":
            p["kind"] = "pine"
    # The town's edge: a forest of pines and rocks instead of a ring of buildings.
    level["buildings"] = [b for b in level["buildings"] if xs[0] < b["at"][0] < xs[-1] and zs[0] < b["at"][1] < zs[-1]]
    edge = []
    lo, hi = (xs[0] - SETBACK - 24, zs[0] - SETBACK - 24), (xs[-1] + SETBACK + 24, zs[-1] + SETBACK + 24)
    for n in range(int((hi[0] - lo[0] + hi[1] - lo[1]) / 5)):
        side = rnd.randrange(4)
        t = rnd.random()
        d = rnd.uniform(0, 22)
        if side < 2:
            at = [lo[0] + t * (hi[0] - lo[0]), (zs[0] - SETBACK - d) if side == 0 else (zs[-1] + SETBACK + d)]
        else:
            at = [(xs[0] - SETBACK - d) if side == 2 else (xs[-1] + SETBACK + d), lo[1] + t * (hi[1] - lo[1])]
        kind = "rock" if rnd.random() < 0.25 else "pine"
        edge.append({"kind": kind, "at": [round(at[0], 2), round(at[1], 2)], "heading": round(rnd.uniform(0, 360), 1)})
    level["props"] += edge
    cx, cz = (xs[0] + xs[-1]) / 2, (zs[0] + zs[-1]) / 2
    reach = max(xs[-1] - xs[0], zs[-1] - zs[0]) / 2 + 130
    marks = []
    for n in range(14):
        a = n * math.tau / 14 + rnd.uniform(-0.1, 0.1)
        r = reach + rnd.uniform(0, 60)
        marks.append({"kind": "mountain", "at": [round(cx + math.cos(a) * r, 1), round(cz + math.sin(a) * r, 1)], "heading": 0, "scale": round(rnd.uniform(1.4, 2.4), 2)})
    level.setdefault("landmarks", []).extend(marks)


# Terrain: a city on hills gives each street line a height, x-lines and z-lines added, so the
# ground of every block is a plane. The roads with the stops on them are kept level.
HILLCREST_HILLS = ({-150: 0, -60: 0, 30: 8, 110: 3}, {-100: 0, -10: 6, 90: 6})
# Summit's east edge climbs on to a hairpin, level at its top, and back west over the ridge.
SUMMIT_HILLS = ({-160: 0, -80: 4, 0: 4, 80: 10, 160: 10}, {-120: 0, -40: 0, 40: 6.5, 120: 13}, {"E2": 14, "E3": 21, "E4": 21})


# Old Town's streets wind: three of them swing out round a corner of the block beside them,
# straight for a good way from the junction where the route turns into one.
OLD_TOWN_BENDS = {
    ("C2", "C3"): [(30, 8), (34, 22), (30, 36)],
    ("B3", "B4"): [(-50, 88), (-45, 102), (-50, 116)],
    ("D2", "D3"): [(110, 8), (115, 22), (110, 36)],
}
# Summit's hairpin: out east from E3, round and back into E4 (a 23 m radius on the centre line,
# so the 13.5 m bus turns it on its own side).
SUMMIT_BENDS = {("E3", "E4"): [(190, 40), (190, 120)]}


def road_entry(a, b, bends):
    road = {"from": a, "to": b}
    if (a, b) in bends:
        road["via"] = [list(v) for v in bends[(a, b)]]
    return road


def junctions_on(J, hills):
    """The junction entries, each with its height when the city has hills."""
    out = []
    for k, v in J.items():
        j = {"id": k, "at": [v[0], v[1]]}
        if hills:
            h = hills[2].get(k) if len(hills) > 2 and k in hills[2] else hills[0][v[0]] + hills[1][v[1]]
            if h:
                j["height"] = h
        out.append(j)
    return out


def dump(level):
    """One entry per line, so a diff of a city shows which building or prop changed."""
    lines = ["{"]
    keys = list(level.keys())
    for n, k in enumerate(keys):
        v = level[k]
        end = "," if n < len(keys) - 1 else ""
        if isinstance(v, list):
            lines.append(f'  "{k}": [')
            for i, item in enumerate(v):
                lines.append("    " + json.dumps(item) + ("," if i < len(v) - 1 else ""))
            lines.append("  ]" + end)
        else:
            lines.append(f'  "{k}": {json.dumps(v)}{end}')
    lines.append("}")
    return "\n".join(lines) + "\n"


if len(sys.argv) == 3 and sys.argv[1] == "--large":
    # Summit's 5 x 4 junctions 80 m apart become 17 x 13, so Summit's junction names (and with
    # them its route, stops and start) stand where they do in Summit; parks recur every 4 x 3 blocks.
    city("Summit 16x", sys.argv[2],
         xs=[-160 + 80 * i for i in range(17)], zs=[-120 + 80 * k for k in range(13)], seed=606,
         parks={(i, k) for i in range(16) for k in range(12) if i % 4 == 3 and k % 3 == 0}, drop_roads=[("B2", "B3")],
         start_leg=("A1", "B1", 14), stage0_path=["A1", "B1", "C1", "C2"], pick=("C1", "C2", 45, "airport", "Summit Airport"),
         stage1_path=["C1", "C2", "D2", "D3", "C3", "C4", "B4"], drop=("C4", "B4", 40, "tower", "Summit Tower"),
         boarding=6, events=[("accident", 0.55)], lights=[0.3], dress=alpine)
    sys.exit(0)
elif len(sys.argv) > 1:
    sys.exit("usage: make-driving-levels.py [--large FILE]")

out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Busway.Game", "Content", "Driving")
os.makedirs(out, exist_ok=True)
city("Riverside", os.path.join(out, "level-01-riverside.json"),
     xs=[-120, -40, 40, 120], zs=[-120, -40, 40, 120], seed=101, parks={(1, 1)}, drop_roads=[],
     start_leg=("B1", "B2", 14), stage0_path=["B1", "B2", "C2"], pick=("B2", "C2", 40, "market", "Market Square"),
     stage1_path=["B2", "C2", "C3", "B3", "B4"], drop=("B3", "B4", 45, "station", "Riverside Station"),
     boarding=3, events=[("TyrePUnchetr", 0.5)], lights=[0.22], dress=river_town)
city("Hillcrest", os.path.join(out, "level-02-hillcrest.json"),
     xs=[-150, -60, 30, 110], zs=[-100, -10, 90], seed=202, parks={(2, 0)}, drop_roads=[("B2", "C2")],
     start_leg=("A1", "B1", 16), stage0_path=["A1", "B1", "B2", "B3"], pick=("B2", "B3", 50, "school", "Hillcrest School"),
     stage1_path=["B2", "B3", "C3", "D3", "D2"], drop=("D3", "D2", 40, "hospital", "Hillcrest Hospital"),
     boarding=4, events=[("accident", 0.45)], hills=HILLCREST_HILLS, dress=suburb)
city("Old Town", os.path.join(out, "level-03-old-town.json"),
     xs=[-130, -50, 30, 110], zs=[-110, -30, 50, 130], seed=303, parks={(1, 1)}, drop_roads=[],
     start_leg=("A1", "B1", 14), stage0_path=["A1", "B1", "B2"], pick=("B1", "B2", 45, "library", "Old Town Library"),
     stage1_path=["B1", "B2", "C2", "C3", "C4"], drop=("C3", "C4", 40, "theatre", "Old Town Theatre"),
     boarding=5, events=[("trafficjammasge", 0.3), ("trafficjam", 0.5)], bends=OLD_TOWN_BENDS, dress=old_town)
city("Harbour", os.path.join(out, "level-04-harbour.json"),
     xs=[-140, -60, 20, 100], zs=[-100, -20, 60, 140], seed=404, parks={(2, 1)}, drop_roads=[],
     start_leg=("A2", "B2", 14), stage0_path=["A2", "B2", "C2"], pick=("B2", "C2", 40, "ferry", "Ferry Terminal"),
     stage1_path=["B2", "C2", "C3", "B3", "A3", "A4"], drop=("A3", "A4", 45, "fishmarket", "Fish Market"),
     boarding=4, events=[("Licencee", 0.35)], lights=[0.15, 0.6], dress=harbour)
city("Greenfield", os.path.join(out, "level-05-greenfield.json"),
     xs=[-150, -70, 10, 90], zs=[-120, -40, 40, 120], seed=505, parks={(1, 2)}, drop_roads=[("C3", "D3")],
     start_leg=("B1", "C1", 14), stage0_path=["B1", "C1", "C2"], pick=("C1", "C2", 40, "college", "Greenfield College"),
     stage1_path=["C1", "C2", "C3", "C4", "B4"], drop=("C4", "B4", 45, "stadium", "Greenfield Stadium"),
     boarding=5, events=[("RAining", 0.4), ("TyrePUnchetr", 0.4)], lights=[0.2], dress=country)
city("Summit", os.path.join(out, "level-06-summit.json"),
     xs=[-160, -80, 0, 80, 160], zs=[-120, -40, 40, 120], seed=606, parks={(3, 0)}, drop_roads=[("B2", "B3")],
     start_leg=("A1", "B1", 14), stage0_path=["A1", "B1", "C1", "C2"], pick=("C1", "C2", 45, "airport", "Summit Airport"),
     stage1_path=["C1", "C2", "D2", "D3", "E3", "E4", "D4", "C4", "B4"], drop=("C4", "B4", 40, "tower", "Summit Tower"),
     boarding=6, events=[("accident", 0.55)], lights=[0.3], hills=SUMMIT_HILLS, bends=SUMMIT_BENDS, dress=alpine)
