#!/usr/bin/env python3
"""Writes the three environment prefabs, their prop prefabs and materials under data/.

The ground and the scattered vegetation are grown at load time by TerrainGround and PropScatter from the
numbers written here; the hand-placed structures (camps, depot, lab, gates, paddocks, road furniture) are
written out object by object. Run from the repository root: python3 tools/gen_envs.py
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")

# Player start points by start index (environment-local, ground at 0 within 25 m).
JUNGLE_STARTS = {0: (0, 0), 3: (-80, 60), 4: (70, -60), 6: (-60, -90), 7: (70, 20), 10: (0, 110), 12: (-110, -10), 14: (40, -120)}
ZOO_STARTS = {2: (0, -80), 8: (-70, 20), 9: (60, 30), 11: (0, 80), 13: (-40, -30)}
JEEP_STARTS = {5: (0, -150), 15: (0, 150), 1: (0, 0)}

# The hostage cages stand on a quarry floor at this height.
QUARRY = (115.0, -27.667, -105.0)

MATERIALS = {
    "terrain": {"color": "#FFFFFF", "floats": {"_Glossiness": 0.02}},
    "bark": {"color": "#5A4330"},
    "bark_pale": {"color": "#8A7A62"},
    "palm_trunk": {"color": "#7A6444"},
    "leaf": {"color": "#2F5E25"},
    "leaf_dark": {"color": "#1F4420"},
    "leaf_light": {"color": "#4E7F2E"},
    "leaf_yellow": {"color": "#6F8A2C"},
    "fern": {"color": "#3D7A2A"},
    "fern_dark": {"color": "#2A5A22"},
    "reed": {"color": "#7E8A46"},
    "rock": {"color": "#6F6C66", "floats": {"_Glossiness": 0.1}},
    "rock_dark": {"color": "#4F4D49"},
    "moss_rock": {"color": "#55624A"},
    "water": {"shader": "Transparent", "color": "#2E5C6ECC", "floats": {"_Glossiness": 0.8}},
    "wood": {"color": "#7A5A3A"},
    "wood_dark": {"color": "#4E3A26"},
    "canvas": {"color": "#5E6A45"},
    "sandbag": {"color": "#A8976E"},
    "concrete": {"color": "#9C9A94"},
    "concrete_dark": {"color": "#6E6C68"},
    "metal": {"color": "#5C6166", "floats": {"_Glossiness": 0.5}},
    "rust": {"color": "#7A4A2E"},
    "tank_white": {"color": "#D8D6CE", "floats": {"_Glossiness": 0.4}},
    "red": {"color": "#A8322A"},
    "yellow": {"color": "#C9A43A"},
    "roof": {"color": "#6E3B2E"},
    "roof_green": {"color": "#3E5A48"},
    "plaster": {"color": "#D9CFB8"},
    "glass": {"shader": "Transparent", "color": "#9CC8D866"},
    "fence": {"color": "#3A3F3A", "floats": {"_Glossiness": 0.3}},
    "hedge": {"color": "#355E2B"},
    "paving": {"color": "#B5AA94"},
    "lamp": {"shader": "Unlit", "color": "#FFE6A8"},
    "sign": {"color": "#D7C27A"},
    "asphalt": {"color": "#3C3C3E"},
}


def mat(name):
    return {"asset": "materials/env/" + name}


def rnd(v):
    return round(v, 3)


def vec(v):
    return [rnd(x) for x in v]


def shape(name, mesh, material, pos, scale=(1, 1, 1), rot=(0, 0, 0), collider=True, children=None, tag=None):
    """A primitive object; the collider matches the primitive (static: no rigid body)."""
    # Scenery sits on the ground: no blob shadow (each costs a ray down every frame near the camera).
    comps = [{"type": "MeshFilter", "mesh": mesh}, {"type": "MeshRenderer", "materials": [mat(material)], "shadowCastingMode": "Off"}]
    if collider:
        if mesh == "Cube":
            comps.append({"type": "BoxCollider"})
        elif mesh == "Sphere":
            comps.append({"type": "SphereCollider"})
        elif mesh in ("Cylinder", "Capsule"):
            comps.append({"type": "CapsuleCollider", "radius": 0.5, "height": 2})
    o = {"name": name, "position": vec(pos)}
    if any(r != 0 for r in rot):
        o["rotation"] = vec(rot)
    if tuple(scale) != (1, 1, 1):
        o["scale"] = vec(scale)
    if tag:
        o["tag"] = tag
    o["components"] = comps
    if children:
        o["children"] = children
    return o


def box(name, material, pos, size, yaw=0.0, collider=True):
    return shape(name, "Cube", material, pos, size, (0, yaw, 0), collider)


def cyl(name, material, pos, radius, height, collider=True):
    """A cylinder standing on pos (pos is its foot)."""
    return shape(name, "Cylinder", material, (pos[0], pos[1] + height / 2, pos[2]), (radius * 2, height / 2, radius * 2), collider=collider)


def group(name, children, pos=(0, 0, 0), yaw=0.0):
    o = {"name": name, "position": vec(pos)}
    if yaw:
        o["rotation"] = [0, rnd(yaw), 0]
    o["children"] = children
    return o


def collider_only(name, pos, size, tag=None):
    o = {"name": name, "position": vec(pos), "components": [{"type": "BoxCollider", "size": vec(size)}]}
    if tag:
        o["tag"] = tag
    return o


# ---------------------------------------------------------------- props

def prop(name, children, root_components=None):
    o = {"name": name, "children": children}
    if root_components:
        o["components"] = root_components
    return {"objects": [o]}


def tree_broadleaf(name, trunk, leaves):
    return prop(name, [
        shape("Trunk", "Cylinder", trunk, (0, 3.5, 0), (0.7, 3.5, 0.7)),
        shape("Canopy", "Sphere", leaves, (0, 8.0, 0), (6.5, 4.2, 6.5), collider=False),
        shape("Canopy 2", "Sphere", leaves, (1.6, 6.8, 0.8), (4.2, 3.2, 4.2), collider=False),
        shape("Canopy 3", "Sphere", leaves, (-1.4, 7.2, -1.2), (4.0, 3.0, 4.0), collider=False),
    ])


def tree_palm():
    fronds = []
    for i in range(5):
        a = i * 72
        fronds.append(shape(f"Frond {i + 1}", "Cube", "leaf_light",
                            (math.sin(math.radians(a)) * 1.9, 8.6, math.cos(math.radians(a)) * 1.9),
                            (0.9, 0.12, 4.2), (18, a, 0), collider=False))
    return prop("Palm", [
        shape("Trunk", "Cylinder", "palm_trunk", (0, 4.2, 0), (0.45, 4.2, 0.45), children=None),
        shape("Crown", "Sphere", "leaf", (0, 8.8, 0), (1.3, 1.0, 1.3), collider=False),
    ] + fronds)


def tree_tall():
    return prop("Kapok", [
        shape("Trunk", "Cylinder", "bark_pale", (0, 7, 0), (1.1, 7, 1.1)),
        shape("Buttress", "Cube", "bark_pale", (0, 1.0, 0), (2.6, 2.0, 0.5), (0, 30, 0), collider=False),
        shape("Buttress 2", "Cube", "bark_pale", (0, 1.0, 0), (2.6, 2.0, 0.5), (0, 110, 0), collider=False),
        shape("Canopy", "Sphere", "leaf_dark", (0, 15.5, 0), (10, 4.0, 10), collider=False),
        shape("Canopy 2", "Sphere", "leaf", (2.5, 14.0, 1.5), (6, 3.0, 6), collider=False),
    ])


def tree_conifer():
    return prop("Pine", [
        shape("Trunk", "Cylinder", "bark", (0, 3, 0), (0.5, 3, 0.5)),
        shape("Cone", "Capsule", "leaf_dark", (0, 6.5, 0), (3.6, 3.6, 3.6), collider=False),
        shape("Top", "Capsule", "leaf_dark", (0, 9.5, 0), (2.2, 2.2, 2.2), collider=False),
    ])


def fern(name, material):
    leaves = []
    for i in range(4):
        a = i * 90 + 15
        leaves.append(shape(f"Leaf {i + 1}", "Cube", material,
                            (math.sin(math.radians(a)) * 0.55, 0.35, math.cos(math.radians(a)) * 0.55),
                            (0.35, 0.06, 1.4), (-28, a, 0), collider=False))
    return prop(name, leaves)


def bush(name, material):
    return prop(name, [
        shape("Body", "Sphere", material, (0, 0.6, 0), (2.2, 1.4, 2.0), collider=False),
        shape("Body 2", "Sphere", material, (0.7, 0.5, 0.4), (1.4, 1.0, 1.4), collider=False),
    ])


def rock(name, material, scale):
    sx, sy, sz = scale
    return prop(name, [
        shape("Stone", "Sphere", material, (0, sy * 0.35, 0), (sx, sy, sz), (8, 0, 5)),
        shape("Chip", "Sphere", material, (sx * 0.35, sy * 0.2, sz * 0.2), (sx * 0.45, sy * 0.5, sz * 0.5), collider=False),
    ])


def reed():
    stems = []
    for i in range(3):
        a = i * 120
        # A stem this thin shows no roundness: a box costs two thirds of a cylinder's vertices.
        stems.append(shape(f"Stem {i + 1}", "Cube", "reed",
                           (math.sin(math.radians(a)) * 0.3, 0.9, math.cos(math.radians(a)) * 0.3),
                           (0.06, 1.8, 0.06), (6, a, 0), collider=False))
    return prop("Reeds", stems)


def log():
    return prop("Log", [shape("Log", "Cylinder", "bark", (0, 0.45, 0), (0.9, 3.5, 0.9), (0, 0, 90))])


def lamp_post():
    return prop("Lamp Post", [
        shape("Pole", "Cylinder", "fence", (0, 2.0, 0), (0.16, 2.0, 0.16)),
        shape("Lamp", "Sphere", "lamp", (0, 4.1, 0), (0.45, 0.45, 0.45), collider=False),
    ])


def bench_prop():
    return prop("Bench", [
        shape("Seat", "Cube", "wood", (0, 0.45, 0), (1.8, 0.08, 0.5)),
        shape("Back", "Cube", "wood", (0, 0.8, -0.22), (1.8, 0.5, 0.06), collider=False),
        shape("Leg", "Cube", "fence", (-0.75, 0.22, 0), (0.08, 0.44, 0.45), collider=False),
        shape("Leg 2", "Cube", "fence", (0.75, 0.22, 0), (0.08, 0.44, 0.45), collider=False),
    ])


def telegraph_pole():
    return prop("Pole", [
        shape("Pole", "Cylinder", "wood_dark", (0, 4.0, 0), (0.25, 4.0, 0.25)),
        shape("Arm", "Cube", "wood_dark", (0, 7.4, 0), (1.8, 0.15, 0.15), collider=False),
    ])


PROPS = {
    "env/props/broadleaf": tree_broadleaf("Broadleaf", "bark", "leaf"),
    "env/props/broadleaf_dark": tree_broadleaf("Broadleaf Dark", "bark", "leaf_dark"),
    "env/props/broadleaf_yellow": tree_broadleaf("Broadleaf Yellow", "bark_pale", "leaf_yellow"),
    "env/props/palm": tree_palm(),
    "env/props/kapok": tree_tall(),
    "env/props/pine": tree_conifer(),
    "env/props/fern": fern("Fern", "fern"),
    "env/props/fern_dark": fern("Fern Dark", "fern_dark"),
    "env/props/bush": bush("Bush", "leaf"),
    "env/props/hedge_bush": bush("Hedge Bush", "hedge"),
    "env/props/rock": rock("Rock", "rock", (1.6, 1.2, 1.4)),
    "env/props/boulder": rock("Boulder", "moss_rock", (4.0, 3.0, 3.4)),
    "env/props/rock_dark": rock("Rock Dark", "rock_dark", (2.4, 1.6, 2.0)),
    "env/props/reeds": reed(),
    "env/props/log": log(),
    "env/props/lamp_post": lamp_post(),
    "env/props/bench": bench_prop(),
    "env/props/telegraph_pole": telegraph_pole(),
}


def scatter(name, prefabs, count, seed, clear, area=(0, 0, 280, 280), spacing=3.0, scale=(0.8, 1.25), margin=2.0, heights=(-1000, 1000), sink=0.1, flats=True):
    return {"name": name, "components": [{
        "type": "PropScatter",
        "prefabs": [{"asset": "prefabs/" + p} for p in prefabs],
        "count": count, "seed": seed,
        "areaCentre": [area[0], 0, area[1]], "areaSize": [area[2], area[3]],
        "minSpacing": spacing, "scaleRange": list(scale), "featureMargin": margin,
        "heightRange": list(heights), "sink": sink, "avoidFlats": flats,
        "clear": [{"centre": [c[0], 0, c[1]], "radius": c[2]} for c in clear],
    }]}


def terrain(seed, size, resolution, hill, hill_scale, rim, rim_width, flats, paths, colors):
    comp = {"type": "TerrainGround", "size": size, "resolution": resolution, "seed": seed,
            "hillHeight": hill, "hillScale": hill_scale, "rimHeight": rim, "rimWidth": rim_width,
            "material": mat("terrain"),
            "flats": [flat_entry(f) for f in flats],
            "paths": paths}
    comp.update(colors)
    return {"name": "Terrain", "components": [comp]}


def flat_entry(f):
    """(x, y, z, radius, blend[, levels the edge hills too])."""
    e = {"centre": [f[0], f[1], f[2]], "radius": f[3], "blend": f[4]}
    if len(f) > 5 and not f[5]:
        e["levelsRim"] = False
    return e


def path(name, points, width, blend, depth=0.0, loop=False, color="#76614A"):
    return {"name": name, "points": [vec(p) for p in points], "loop": loop, "width": width, "blend": blend, "depth": depth, "color": color}


def boundary(half, height=60.0):
    """Tall walls just inside the edge of the ground: nothing walks or drives off the world."""
    t = 2.0
    return group("Boundary", [
        collider_only("North", (0, height / 2 - 30, half - 1), (2 * half, height, t), "BoundaryCollider"),
        collider_only("South", (0, height / 2 - 30, -half + 1), (2 * half, height, t), "BoundaryCollider"),
        collider_only("East", (half - 1, height / 2 - 30, 0), (t, height, 2 * half), "BoundaryCollider"),
        collider_only("West", (-half + 1, height / 2 - 30, 0), (t, height, 2 * half), "BoundaryCollider"),
    ])


def water_along(name, points, width, level):
    """Flat water slabs along a polyline (no collider: one wades in the river)."""
    parts = []
    for i in range(len(points) - 1):
        a, b = points[i], points[i + 1]
        dx, dz = b[0] - a[0], b[2] - a[2]
        length = math.hypot(dx, dz)
        yaw = math.degrees(math.atan2(dx, dz))
        parts.append(shape(f"Water {i + 1}", "Cube", "water", ((a[0] + b[0]) / 2, level, (a[2] + b[2]) / 2),
                           (width, 0.05, length + width * 0.6), (0, yaw, 0), collider=False))
    return group(name, parts)


def starts_markers(starts):
    """Empty markers of the start points, for level builders and tests to find by name."""
    return group("Start Points", [{"name": f"Start {i}", "position": [x, 0, z]} for i, (x, z) in sorted(starts.items())])


def ring(center, radius, n, make, start_deg=0.0, skip=()):
    out = []
    for i in range(n):
        if i in skip:
            continue
        a = math.radians(start_deg + i * 360.0 / n)
        x = center[0] + math.sin(a) * radius
        z = center[1] + math.cos(a) * radius
        out.append(make(i, x, z, math.degrees(a)))
    return out


def fence_line(name, a, b, material="fence", height=2.2, post_every=4.0, gaps=()):
    """Posts and rails from a to b; one box collider per stretch so nothing slips through. gaps: (t0, t1) fractions left open."""
    dx, dz = b[0] - a[0], b[1] - a[1]
    length = math.hypot(dx, dz)
    yaw = math.degrees(math.atan2(dx, dz))
    spans = []
    t = 0.0
    cuts = sorted(gaps)
    pieces = []
    for g in cuts:
        pieces.append((t, g[0]))
        t = g[1]
    pieces.append((t, 1.0))
    for k, (t0, t1) in enumerate(pieces):
        if t1 - t0 <= 0.001:
            continue
        l = (t1 - t0) * length
        cx = a[0] + dx * (t0 + t1) / 2
        cz = a[1] + dz * (t0 + t1) / 2
        kids = [box("Rail", material, (0, height * 0.85, 0), (0.08, 0.12, l), collider=False),
                box("Rail 2", material, (0, height * 0.45, 0), (0.08, 0.12, l), collider=False),
                box("Mesh", material, (0, height * 0.5, 0), (0.03, height, l), collider=True)]
        posts = max(1, int(l / post_every))
        for p in range(posts + 1):
            kids.append(box(f"Post {p + 1}", material, (0, height / 2, -l / 2 + l * p / posts), (0.14, height, 0.14), collider=False))
        spans.append(group(f"Stretch {k + 1}", kids, (cx, 0, cz), yaw))
    return group(name, spans)


def wall_line(name, a, b, material="concrete", height=3.0, thick=0.6, gaps=()):
    dx, dz = b[0] - a[0], b[1] - a[1]
    length = math.hypot(dx, dz)
    yaw = math.degrees(math.atan2(dx, dz))
    t = 0.0
    pieces = []
    for g in sorted(gaps):
        pieces.append((t, g[0]))
        t = g[1]
    pieces.append((t, 1.0))
    out = []
    for k, (t0, t1) in enumerate(pieces):
        if t1 - t0 <= 0.001:
            continue
        l = (t1 - t0) * length
        cx = a[0] + dx * (t0 + t1) / 2
        cz = a[1] + dz * (t0 + t1) / 2
        out.append(box(f"{name} {k + 1}", material, (cx, height / 2, cz), (thick, height, l), yaw))
    return out


def polygon_fence(name, corners, gaps_by_side=None, **kw):
    gaps_by_side = gaps_by_side or {}
    sides = []
    for i in range(len(corners)):
        a, b = corners[i], corners[(i + 1) % len(corners)]
        sides.append(fence_line(f"Side {i + 1}", a, b, gaps=gaps_by_side.get(i, ()), **kw))
    return group(name, sides)


def hut(name, pos, size, yaw=0.0, wall="wood", roof="roof", door_side=True):
    w, h, d = size
    kids = [box("Walls", wall, (0, h / 2, 0), (w, h, d)),
            box("Roof", roof, (0, h + 0.25, 0), (w + 0.8, 0.5, d + 0.8), collider=False)]
    if door_side:
        kids.append(box("Door", "wood_dark", (0, 1.0, d / 2 + 0.02), (1.2, 2.0, 0.06), collider=False))
    return group(name, kids, pos, yaw)


def tent(name, pos, yaw=0.0):
    return group(name, [
        shape("Side", "Cube", "canvas", (-1.05, 1.05, 0), (0.12, 2.6, 4.5), (0, 0, 38)),
        shape("Side 2", "Cube", "canvas", (1.05, 1.05, 0), (0.12, 2.6, 4.5), (0, 0, -38)),
        box("Floor", "wood_dark", (0, 0.05, 0), (3.2, 0.1, 4.5), collider=False),
    ], pos, yaw)


def sandbag_wall(name, pos, length, yaw=0.0):
    return group(name, [box("Bags", "sandbag", (0, 0.5, 0), (length, 1.0, 0.8)),
                        box("Top", "sandbag", (0, 1.15, 0), (length * 0.92, 0.3, 0.6), collider=False)], pos, yaw)


def watchtower(name, pos, height=6.0):
    kids = []
    for i, (x, z) in enumerate([(-1.4, -1.4), (1.4, -1.4), (-1.4, 1.4), (1.4, 1.4)]):
        kids.append(box(f"Leg {i + 1}", "wood_dark", (x, height / 2, z), (0.3, height, 0.3)))
    kids.append(box("Platform", "wood", (0, height, 0), (3.6, 0.25, 3.6)))
    kids.append(box("Rail", "wood", (0, height + 0.6, 1.75), (3.6, 0.9, 0.1), collider=False))
    kids.append(box("Rail 2", "wood", (0, height + 0.6, -1.75), (3.6, 0.9, 0.1), collider=False))
    kids.append(box("Roof", "roof_green", (0, height + 2.4, 0), (4.0, 0.2, 4.0), collider=False))
    return group(name, kids, pos)


def crates(name, pos, n=3, yaw=0.0):
    kids = []
    for i in range(n):
        x = (i % 2) * 1.3 - 0.6
        z = (i // 2) * 1.3
        y = 0.55 if i < 2 or n < 4 else 1.65
        kids.append(box(f"Crate {i + 1}", "wood", (x, y, z), (1.1, 1.1, 1.1), yaw=(i * 13) % 30))
    return group(name, kids, pos, yaw)


def storage_tank(name, pos, radius=4.0, height=7.0):
    return group(name, [
        cyl("Tank", "tank_white", (0, 0, 0), radius, height),
        cyl("Roof", "metal", (0, height, 0), radius * 0.95, 0.4, collider=False),
        box("Ladder", "metal", (radius + 0.1, height / 2, 0), (0.1, height, 0.5), collider=False),
    ], pos)


def container(name, pos, yaw=0.0, material="rust"):
    return group(name, [box("Box", material, (0, 1.3, 0), (2.5, 2.6, 6.0))], pos, yaw)


# ---------------------------------------------------------------- jungle (Env3)

def jungle():
    starts = JUNGLE_STARTS
    river = [(-138, -1.0, -56), (-95, -0.6, -52), (-52, -0.4, -48), (-18, -0.3, -42), (28, -0.2, -30), (70, -0.1, -22), (112, 0, -30), (138, 0, -36)]
    depot_road = [(90, 0, 70), (60, 0, 52), (28, 0, 30), (0, 0, 14)]
    lab_road = [(-114, 0, 8), (-110, 0, -10), (-70, 0, -6), (-34, 0, -4), (-12, 0, 0)]
    outpost_trail = [(0, 0, 14), (-6, 0, 50), (0, 0, 90)]
    # Start points come last: a later patch wins, so each start stays level whatever lies near it.
    flats = [
        (90, 0, 70, 34, 10, False),                  # depot yard
        (-45, 0, 78, 22, 8, False),                  # militia camp
        (-50, 0, 25, 22, 8, False),                  # arena
        (-114, 0, 21, 21, 8, False),                 # lab compound beside the approach
        (QUARRY[0], QUARRY[1], QUARRY[2], 12, 40, False),   # cage quarry, under its haul road
        (-140, -2.2, -56, 9, 10, False),             # spring pool where the river rises
        (140, -2.2, -36, 9, 10, False),              # pool where it sinks away
        (-112, -1.4, 88, 12, 10, False),             # swamp pool
        (-70, -1.2, 96, 8, 8, False),                # swamp pool
    ] + [(x, 0, z, 25, 12) for (x, z) in starts.values()]
    paths = [
        path("River", river, 9, 8, depth=2.4),
        path("Depot road", depot_road, 7, 6),
        path("Lab road", lab_road, 6, 6),
        path("Outpost trail", outpost_trail, 4, 5, color="#6E5E45"),
        # The haul road winds down the quarry's west wall to the cage floor, so one can walk in and lead the freed out.
        path("Quarry road", [(96, 0, -60), (95, -4, -80), (89, -10, -98), (92, -16, -114), (103, -22, -121),
                             (QUARRY[0] - 3, QUARRY[1], QUARRY[2] - 7)], 7, 6),
    ]
    ground = terrain(3, 320, 129, 7.0, 60.0, 24.0, 30.0, flats, paths,
                     {"lowColor": "#2F5A22", "highColor": "#4A6A2A", "steepColor": "#5E5744", "bedColor": "#4C4430"})
    clear = [(x, z, 27) for (x, z) in starts.values()] + [(-114, 21, 20), (QUARRY[0], QUARRY[2], 16), (-45, 78, 23), (-50, 25, 22)]
    fern_clear = [(x, z, 20) for (x, z) in starts.values()] + [(-114, 21, 20), (QUARRY[0], QUARRY[2], 12), (-45, 78, 20), (-50, 25, 21)]
    vegetation = group("Vegetation", [
        scatter("Trees", ["env/props/broadleaf", "env/props/broadleaf_dark", "env/props/palm", "env/props/kapok", "env/props/broadleaf_yellow"],
                520, 11, clear, spacing=6.5, scale=(0.75, 1.3), heights=(-0.5, 40)),
        scatter("Palms by the water", ["env/props/palm"], 60, 12, clear, spacing=5, heights=(-1.2, 1.5), margin=-1),
        scatter("Undergrowth", ["env/props/fern", "env/props/fern_dark", "env/props/bush"], 700, 13, fern_clear, spacing=2.5, scale=(0.8, 1.6), margin=1, heights=(-0.8, 40)),
        scatter("Rocks", ["env/props/rock", "env/props/boulder", "env/props/rock_dark"], 110, 14, clear, spacing=8, scale=(0.6, 1.5), margin=3),
        scatter("Reeds", ["env/props/reeds"], 160, 15, fern_clear, spacing=1.8, margin=-1, heights=(-2.6, -0.3), sink=0.3),
        scatter("Fallen logs", ["env/props/log"], 30, 16, clear, spacing=12, margin=3, heights=(-0.5, 10)),
    ])
    water = group("Water", [
        water_along("River", river, 8.5, -1.35),
        shape("Spring Pool", "Cylinder", "water", (-140, -1.35, -56), (20, 0.02, 20), collider=False),
        shape("Sink Pool", "Cylinder", "water", (140, -1.35, -36), (20, 0.02, 20), collider=False),
        shape("Swamp Pool", "Cylinder", "water", (-112, -0.7, 88), (26, 0.02, 26), collider=False),
        shape("Swamp Pool 2", "Cylinder", "water", (-70, -0.6, 96), (17, 0.02, 17), collider=False),
    ])

    # Training camp around start 0: tents and sandbags on the rim of the clearing, the middle left open.
    camp = group("Training Camp", [
        tent("Tent", (-14, 0, 12), 90), tent("Tent 2", (-14, 0, 5), 90), tent("Tent 3", (-14, 0, -2), 90),
        hut("Mess Hut", (14, 0, 14), (7, 3, 5), 180),
        watchtower("Watchtower", (17, 0, -15)),
        sandbag_wall("Sandbags", (0, 0, -19), 10), sandbag_wall("Sandbags 2", (-10, 0, -17), 6, 30),
        crates("Crates", (9, 0, -10), 4), crates("Crates 2", (-8, 0, 17), 3),
        cyl("Flag Pole", "metal", (0, 0, 20), 0.08, 8),
        box("Flag", "red", (0.7, 7.4, 20), (1.4, 0.9, 0.04), collider=False),
        box("Firing Line", "wood", (0, 0.45, 6), (12, 0.9, 0.5)),
    ], (0, 0, 0))

    # Nest clearing at start 6: a ring of boulders and logs round a trampled hollow.
    nest = group("Nest Clearing", ring((0, 0), 21, 10, lambda i, x, z, a: (
        shape(f"Boulder {i + 1}", "Sphere", "moss_rock", (x, 0.8, z), (3.4, 2.6, 3.0), (0, a, 0)) if i % 2 == 0 else
        shape(f"Log {i + 1}", "Cylinder", "bark", (x, 0.45, z), (0.9, 2.8, 0.9), (0, a, 90))), skip=(3, 8)), (-60, 0, -90))

    # Fuel depot up the road from start 7: tanks, pipes, containers and a fence, the yard in the middle open.
    dx, dz = 90, 70
    depot = group("Fuel Depot", [
        storage_tank("Tank", (dx + 12, 0, dz + 14)), storage_tank("Tank 2", (dx + 12, 0, dz + 2)), storage_tank("Tank 3", (dx + 12, 0, dz - 10), 3.2, 6),
        box("Pipe Rack", "metal", (dx + 5, 2.2, dz + 2), (0.6, 0.6, 26), collider=False),
        box("Pipe Rack Leg", "metal", (dx + 5, 1.0, dz - 8), (0.3, 2.0, 0.3)), box("Pipe Rack Leg 2", "metal", (dx + 5, 1.0, dz + 12), (0.3, 2.0, 0.3)),
        container("Container", (dx - 12, 0, dz + 15), 90), container("Container 2", (dx - 12, 0, dz + 15), 90, "metal"),
        container("Container 3", (dx - 15, 0, dz - 12), 20, "roof_green"),
        hut("Pump House", (dx - 2, 0, dz + 19), (8, 3.5, 5), 0, "concrete", "metal"),
        crates("Barrels", (dx - 4, 0, dz - 16), 4),
    ] + [polygon_fence("Depot Fence", [(dx - 22, dz - 22), (dx - 22, dz + 24), (dx + 20, dz + 24), (dx + 20, dz - 22)],
                       {0: ((0.7, 0.95),), 3: ((0.35, 0.6),)})])
    # Containers 1 and 2 stacked: lift the second.
    depot["children"][7]["position"][1] = 2.6

    # The lab beside its approach (start 12): a walled compound whose gate faces the start point.
    lx, lz = -114, 21
    lab = group("Lab", [
        hut("Lab Block", (lx, 0, lz + 6), (20, 7, 9), 180, "plaster", "concrete_dark"),
        box("Lab Windows", "glass", (lx, 4.5, lz + 1.4), (16, 1.4, 0.1), collider=False),
        hut("Generator House", (lx - 9, 0, lz - 6), (5, 3, 4), 90, "concrete", "metal"),
        box("Antenna", "metal", (lx + 6, 11, lz + 8), (0.3, 8, 0.3), collider=False),
    ] + wall_line("Lab Wall", (lx - 14, lz - 13), (lx + 14, lz - 13), gaps=((0.38, 0.62),))
      + wall_line("Lab Wall North", (lx - 14, lz + 13), (lx + 14, lz + 13))
      + wall_line("Lab Wall West", (lx - 14, lz - 13), (lx - 14, lz + 13))
      + wall_line("Lab Wall East", (lx + 14, lz - 13), (lx + 14, lz + 13))
      + [box("Gate Post", "concrete_dark", (lx - 5, 2.5, lz - 13), (1.2, 5, 1.2)), box("Gate Post 2", "concrete_dark", (lx + 5, 2.5, lz - 13), (1.2, 5, 1.2)),
         box("Gate Beam", "yellow", (lx, 5.2, lz - 13), (11, 0.5, 1.0), collider=False)])

    # Outpost at start 10: a sandbag ring with four openings, a bunker and two towers.
    outpost = group("Outpost", ring((0, 0), 16, 8, lambda i, x, z, a: sandbag_wall(f"Sandbags {i + 1}", (x, 0, z), 9, a), start_deg=22.5, skip=())
                    + [hut("Bunker", (0, 0, 19), (8, 2.6, 4), 180, "concrete", "concrete_dark"),
                       watchtower("Tower", (14, 0, 14), 5), watchtower("Tower 2", (-14, 0, 14), 5),
                       crates("Ammo Crates", (4, 0, 8), 3)], (0, 0, 110))
    # Leave the four openings: drop every other bag line.
    outpost["children"] = [c for k, c in enumerate(outpost["children"]) if not (c["name"].startswith("Sandbags") and k % 2 == 1)]

    # The militia camp between the swamp and the outpost: huts, tents and sandbags round an open yard.
    mx, mz = -45, 78
    militia = group("Militia Camp", [
        hut("Barracks", (mx - 14, 0, mz + 8), (6, 3, 10), 90, "wood", "canvas"),
        hut("Command Hut", (mx + 13, 0, mz + 10), (7, 3.2, 6), -90, "wood", "roof"),
        tent("Tent", (mx - 12, 0, mz - 8), 90), tent("Tent 2", (mx - 6, 0, mz - 14), 0),
        watchtower("Tower", (mx + 15, 0, mz - 14)),
        sandbag_wall("Sandbags", (mx + 4, 0, mz - 18), 8), sandbag_wall("Sandbags 2", (mx + 18, 0, mz - 2), 6, 90),
        crates("Supplies", (mx + 6, 0, mz + 14), 4), crates("Supplies 2", (mx - 2, 0, mz - 6), 3, 40),
        container("Store", (mx + 2, 0, mz + 16), 90, "roof_green"),
    ])

    # The arena past the lab: a ring of log walls, its gate facing west towards the lab.
    ax, az, ar = -50, 25, 18
    seg = 2 * math.pi * ar / 24 + 0.4
    arena = group("Arena", ring((0, 0), ar, 24, lambda i, x, z, a: box(f"Log Wall {i + 1}", "wood_dark", (x, 2.0, z), (seg, 4.0, 0.8), a), start_deg=7.5, skip=(17, 18))
                  + [box("Arena Gate Post", "wood", (-ar + 0.6, 2.6, -4.0), (1, 5.2, 1)), box("Arena Gate Post 2", "wood", (-ar + 0.6, 2.6, 4.0), (1, 5.2, 1)),
                     box("Arena Gate Beam", "wood", (-ar + 0.6, 5.0, 0), (1, 0.6, 9.0), collider=False)], (ax, 0, az))

    # Swamp edge at start 3: a collapsed boardwalk and stilt huts.
    swamp = group("Swamp Huts", [
        hut("Stilt Hut", (-97, 1.2, 74), (4, 2.5, 4), 30, "wood", "canvas", False),
        box("Stilts", "wood_dark", (-97, 0.2, 74), (3.4, 2.4, 3.4), 30),
        box("Boardwalk", "wood", (-95, 0.1, 67), (2, 0.2, 14), 60),
    ])

    # Quarry: a worked pit whose floor is at the cage height.
    qx, qy, qz = QUARRY
    quarry = group("Cage Quarry", [
        box("Crane Base", "rust", (qx + 9, qy + 0.5, qz + 6), (2.5, 1, 2.5)),
        box("Crane Mast", "rust", (qx + 9, qy + 5, qz + 6), (0.5, 9, 0.5), collider=False),
        box("Spoil", "rock_dark", (qx - 8, qy + 0.8, qz - 6), (4, 1.6, 3), 20),
        crates("Quarry Crates", (qx - 6, qy, qz + 7), 3),
    ])

    root = {"name": "Jungle", "children": [ground, vegetation, water, camp, nest, depot, lab, outpost, militia, arena, swamp, quarry, boundary(160), starts_markers(starts)]}
    return {"objects": [root]}


# ---------------------------------------------------------------- zoo (Env2)

def zoo():
    starts = ZOO_STARTS
    avenue = [(0, 0, -112), (0, 0, -80), (0, 0, -40), (0, 0, 0), (0, 0, 40), (0, 0, 80)]
    ring_path = [(-40, 0, -30), (-70, 0, 20), (-40, 0, 60), (0, 0, 80), (50, 0, 70), (60, 0, 30), (40, 0, -30), (0, 0, -40)]
    paddock_path = [(0, 0, 0), (-30, 0, -10), (-40, 0, -30)]
    flats = [(0, 0, 0, 128, 14, False), (0, 0, -118, 25, 10, False), (95, 0, 100, 38, 10, False), (-100, 0, -75, 30, 10, False), (80, -1.6, -80, 12, 10)]
    flats += [(x, 0, z, 25, 15) for (x, z) in starts.values()]
    paths = [
        path("Avenue", avenue, 10, 4, color="#B5AA94"),
        path("Loop", ring_path, 6, 4, loop=True, color="#A89E88"),
        path("Paddock path", paddock_path, 5, 4, color="#A89E88"),
        path("Plaza", [(0, 0, 88)], 36, 4, color="#BDB29C"),
    ]
    ground = terrain(7, 320, 129, 2.0, 80.0, 26.0, 26.0, flats, paths,
                     {"lowColor": "#4F7A34", "highColor": "#668A3C", "steepColor": "#6A6450", "bedColor": "#5A5440"})

    # Outer wall with the main gate south of start 2; a car park outside.
    gz = -95
    gate = group("Main Gate", wall_line("Park Wall", (-150, gz), (150, gz), "plaster", 4, 0.8, gaps=((0.48, 0.52),)) + [
        box("Gate Pillar", "plaster", (-7, 4, gz), (2.4, 8, 2.4)), box("Gate Pillar 2", "plaster", (7, 4, gz), (2.4, 8, 2.4)),
        box("Gate Arch", "roof_green", (0, 8.6, gz), (17, 1.4, 2.8), collider=False),
        box("Gate Sign", "sign", (0, 8.6, gz - 1.45), (11, 1.0, 0.1), collider=False),
        hut("Ticket Booth", (-12, 0, gz + 6), (4, 3, 3), 90, "plaster", "roof_green"),
        hut("Ticket Booth 2", (12, 0, gz + 6), (4, 3, 3), -90, "plaster", "roof_green"),
    ])
    carpark = group("Car Park", [box(f"Kerb {i + 1}", "concrete", (-30 + i * 15, 0.15, -122), (0.4, 0.3, 12)) for i in range(5)]
                    + [container("Parked Van", (-22, 0, -118), 0, "tank_white"), container("Parked Truck", (24, 0, -125), 80, "metal")])

    # Buildings along the avenue and the plaza.
    buildings = group("Buildings", [
        hut("Control Room", (-30, 0, -66), (12, 5, 9), 90, "plaster", "roof"),
        hut("Visitor Centre", (32, 0, -62), (16, 6, 10), -90, "plaster", "roof_green"),
        hut("Gift Shop", (16, 0, 52), (8, 4, 6), -90, "plaster", "roof"),
        hut("Restaurant", (-18, 0, 52), (10, 4, 8), 90, "plaster", "roof"),
        hut("Service Block", (-28, 0, 104), (14, 5, 8), 180, "concrete", "concrete_dark"),
        # The service yard's back wall and its gate, the park's staff way out.
        group("Service Gate", wall_line("Service Wall", (-60, 118), (10, 118), "plaster", 4, 0.6, gaps=((0.72, 0.84),)) + [
            box("Service Gate Post", "concrete_dark", (-9.6, 2.5, 118), (1.0, 5, 1.0)), box("Service Gate Post 2", "concrete_dark", (-1.2, 2.5, 118), (1.0, 5, 1.0)),
            box("Service Sign", "sign", (-5.4, 4.6, 117.6), (6, 0.8, 0.1), collider=False)]),
        shape("Aviary", "Sphere", "glass", (40, 0, -2), (18, 14, 18)),
        cyl("Fountain", "concrete", (0, 0, 101), 4.0, 0.8),
        cyl("Fountain Jet", "water", (0, 0.8, 101), 0.6, 1.8, collider=False),
        hut("Keeper Lodge", (-90, 0, 58), (8, 3.5, 6), 120, "wood", "roof"),
    ])

    # Paddocks: the safari paddock round start 9, the raptor paddock, the T-Rex enclosure, small pens.
    paddocks = group("Paddocks", [
        polygon_fence("Safari Paddock", [(30, -5), (30, 62), (110, 62), (110, -5)], {0: ((0.4, 0.6),), 3: ((0.3, 0.45),)}, height=2.6, post_every=6),
        polygon_fence("Raptor Paddock", [(-120, -95), (-120, -55), (-80, -55), (-80, -95)], {2: ((0.4, 0.6),)}, height=4.5, post_every=3),
        group("T-Rex Enclosure", wall_line("Enclosure Wall", (65, 72), (65, 126), "concrete", 9, 1.2, gaps=((0.35, 0.55),))
              + wall_line("Enclosure Wall North", (65, 126), (122, 126), "concrete", 9, 1.2)
              # The service door at the south-east corner: the keepers' way out, and the player's once the T-Rex is in.
              + wall_line("Enclosure Wall South", (65, 72), (122, 72), "concrete", 9, 1.2, gaps=((0.82, 0.9),))
              # The gate corridor lines up with the opening of the west wall (z 90.9 to 101.7).
              + wall_line("Corridor Wall", (48, 90.4), (65, 90.4), "concrete", 6, 0.8)
              + wall_line("Corridor Wall 2", (48, 102.2), (65, 102.2), "concrete", 6, 0.8)),
        polygon_fence("Pen", [(-62, -70), (-62, -52), (-44, -52), (-44, -70)], {1: ((0.3, 0.7),)}),
        polygon_fence("Pen 2", [(-62, 85), (-62, 105), (-44, 105), (-44, 85)], {3: ((0.3, 0.7),)}),
        polygon_fence("Pond Fence", [(64, -96), (64, -64), (96, -64), (96, -96)], {0: ((0.4, 0.6),)}, height=1.2),
        shape("Pond", "Cylinder", "water", (80, -0.8, -80), (24, 0.02, 24), collider=False),
    ])

    # Lamps and benches along the avenue, hedges by the paths.
    furniture = []
    for i, z in enumerate(range(-70, 76, 14)):
        for side in (-1, 1):
            furniture.append({"prefab": "prefabs/env/props/lamp_post", "name": f"Lamp {i + 1}{'L' if side < 0 else 'R'}", "position": [side * 6.5, 0, z]})
        if i % 2 == 0 and abs(z - 0) > 20 and abs(z + 40) > 20 and abs(z - 40) > 16:
            furniture.append({"prefab": "prefabs/env/props/bench", "name": f"Bench {i + 1}", "position": [-8.6, 0, z + 7], "rotation": [0, 90, 0]})
    clear = [(x, z, 27) for (x, z) in starts.values()] + [(0, -120, 20), (95, 100, 34), (-100, -75, 22), (70, 28, 45), (80, -80, 18)]
    # The open safari plains west of the avenue, and the building sites.
    clear += [(-75, 15, 48), (-30, -66, 10), (32, -62, 12), (16, 52, 7), (-18, 52, 9), (-28, 104, 10), (40, -2, 12), (0, 101, 7), (-90, 58, 7), (-53, -61, 12), (-53, 95, 12)]
    vegetation = group("Vegetation", [
        scatter("Trees", ["env/props/broadleaf", "env/props/palm", "env/props/pine", "env/props/broadleaf_yellow"], 150, 21, clear, area=(0, 20, 270, 200), spacing=9, heights=(-0.5, 40), flats=False),
        scatter("Hedges", ["env/props/hedge_bush", "env/props/bush"], 220, 22, clear, area=(0, 20, 270, 200), spacing=4, margin=1.5, heights=(-0.5, 30), flats=False),
        scatter("Paddock Trees", ["env/props/palm", "env/props/broadleaf"], 14, 23, [(60, 30, 26), (70, 28, 8)], area=(70, 28, 70, 56), spacing=10, flats=False),
        scatter("Enclosure Jungle", ["env/props/kapok", "env/props/fern", "env/props/boulder"], 40, 24, [(80, 91, 10)], area=(95, 99, 50, 48), spacing=5, flats=False),
        scatter("Rim Trees", ["env/props/pine", "env/props/broadleaf_dark"], 160, 25, [(0, 0, 125)], area=(0, 0, 310, 310), spacing=7, heights=(3, 60)),
    ])
    root = {"name": "Zoo", "children": [ground, gate, carpark, buildings, paddocks, group("Furniture", furniture), vegetation, boundary(160), starts_markers(starts)]}
    return {"objects": [root]}


# ---------------------------------------------------------------- jeep road (Env1)

def jeep_road():
    starts = JEEP_STARTS
    # One loop: north along the west valley from start 5 to start 15, back south along the east valley.
    road = [(0, 0, -150), (-20, 0, -118), (-30, 0, -75), (-18, 0, -30), (-30, 0, 20), (-22, 0, 70), (-10, 0, 112), (0, 0, 150),
            (40, 0, 168), (95, 0, 150), (122, 0, 95), (110, 0, 35), (128, 0, -30), (115, 0, -100), (80, 0, -150), (40, 0, -168)]
    flats = [(x, 0, z, 25, 14) for (x, z) in starts.values()]
    paths = [path("Road", road, 11, 18, loop=True, color="#4A4744")]
    ground = terrain(5, 380, 153, 20.0, 85.0, 26.0, 32.0, flats, paths,
                     {"lowColor": "#6C7A3E", "highColor": "#8A8A52", "steepColor": "#7A6C56", "bedColor": "#5A5440"})

    # Road furniture: poles along the outside, barriers on the bends, signs.
    furniture = []
    n = len(road)
    k = 0
    for i in range(n):
        a, b = road[i], road[(i + 1) % n]
        dx, dz = b[0] - a[0], b[2] - a[2]
        length = math.hypot(dx, dz)
        ux, uz = dx / length, dz / length
        yaw = math.degrees(math.atan2(dx, dz))
        steps = int(length // 24)
        for s in range(1, steps + 1):
            t = s * 24 / length
            if t >= 0.95:
                break
            px, pz = a[0] + dx * t + uz * 7.5, a[2] + dz * t - ux * 7.5
            if min(math.hypot(px - x, pz - z) for (x, z) in starts.values()) < 22:
                continue
            k += 1
            furniture.append({"prefab": "prefabs/env/props/telegraph_pole", "name": f"Pole {k}", "position": [rnd(px), 0, rnd(pz)], "rotation": [0, rnd(yaw), 0]})
        # Centre-line dashes.
        for s_ in range(int(length // 12)):
            t = (s_ + 0.5) * 12 / length
            furniture.append(shape(f"Dash {i + 1}.{s_ + 1}", "Cube", "paving", (a[0] + dx * t, 0.015, a[2] + dz * t), (0.25, 0.03, 3.0), (0, yaw, 0), collider=False))
        if i % 2 == 1:
            mx, mz = a[0] + dx * 0.5 - uz * 6.2, a[2] + dz * 0.5 + ux * 6.2
            furniture.append(group(f"Barrier {i + 1}", [
                box("Rail", "concrete", (0, 0.45, 0), (0.5, 0.9, min(20, length * 0.5)))], (mx, 0, mz), yaw))
        if i % 4 == 0:
            sx, sz = a[0] + dx * 0.2 + uz * 7.0, a[2] + dz * 0.2 - ux * 7.0
            furniture.append(group(f"Sign {i + 1}", [
                box("Post", "metal", (0, 1.2, 0), (0.15, 2.4, 0.15)),
                box("Board", "sign", (0, 2.5, 0), (1.6, 0.9, 0.08), collider=False)], (sx, 0, sz), yaw))
    road_clear = [(x, z, 26) for (x, z) in starts.values()]
    # Shacks and a fuel stop by the road.
    buildings = group("Roadside", [
        hut("Fuel Stop", (42, 0, 88), (9, 3.5, 7), 80, "plaster", "roof"),
        box("Fuel Canopy", "red", (50, 4.2, 78), (8, 0.3, 6), 80, collider=False),
        cyl("Fuel Pump", "red", (50, 0, 78), 0.5, 1.6),
        hut("Shack", (-52, 0, -40), (5, 3, 4), 20, "wood", "canvas"),
        hut("Shack 2", (-48, 0, 56), (5, 3, 4), -30, "wood", "roof"),
        hut("Ranger Hut", (150, 0, 40), (6, 3, 5), -90, "wood", "roof_green"),
        container("Wreck", (90, 0, -30), 35, "rust"),
    ])
    bflats = [(42, 88), (-52, -40), (-48, 56), (150, 40), (90, -30)]
    flats += [(x, 0, z, 9, 8, False) for (x, z) in bflats]
    ground["components"][0]["flats"] = [flat_entry(f) for f in flats]
    clear = road_clear + [(x, z, 10) for (x, z) in bflats]
    vegetation = group("Vegetation", [
        scatter("Trees", ["env/props/pine", "env/props/broadleaf", "env/props/broadleaf_yellow"], 420, 31, clear, area=(0, 0, 350, 350), spacing=7, margin=5, heights=(-1, 60)),
        scatter("Bushes", ["env/props/bush", "env/props/fern"], 300, 32, clear, area=(0, 0, 350, 350), spacing=4, margin=3, heights=(-1, 60)),
        scatter("Rocks", ["env/props/rock", "env/props/boulder", "env/props/rock_dark"], 140, 33, clear, area=(0, 0, 350, 350), spacing=8, margin=4, scale=(0.7, 1.8)),
    ])
    root = {"name": "JeepRoad", "children": [ground, group("Road Furniture", furniture), buildings, vegetation, boundary(190), starts_markers(starts)]}
    return {"objects": [root]}


def write(rel, data, header):
    path_ = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path_), exist_ok=True)
    text = json.dumps(data, indent=1, separators=(",", ": "))
    with open(path_, "w", encoding="utf-8") as f:
        f.write("// " + header + " Written by tools/gen_envs.py; edit the script, not this file.\n" + text + "\n")


def main():
    for name, m in MATERIALS.items():
        body = {"shader": m.get("shader", "Lit"), "color": m["color"]}
        if "floats" in m:
            body["floats"] = m["floats"]
        write(f"materials/env/{name}.material.json", body, "Environment material.")
    for rel, data in PROPS.items():
        write(f"prefabs/{rel}.prefab.json", data, "Environment prop.")
    write("prefabs/env/Jungle.prefab.json", jungle(), "The jungle (Env3): hills, river, camps, depot, lab.")
    write("prefabs/env/Zoo.prefab.json", zoo(), "The zoo (Env2): paddocks, fences, paths, buildings.")
    write("prefabs/env/JeepRoad.prefab.json", jeep_road(), "The jeep road (Env1): a loop through the hills.")


if __name__ == "__main__":
    main()
