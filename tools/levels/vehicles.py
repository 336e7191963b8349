"""Pieces the two jeep chapters share: the road loop, points along it and the jeep checkpoints."""
import math

from .common import *  # noqa: F401,F403 (the scene-data builders)

# The jeep road's loop in JeepEnv (tools/gen_envs.py lays the same road).
ROAD = [(0, -150), (-20, -118), (-30, -75), (-18, -30), (-30, 20), (-22, 70), (-10, 112), (0, 150),
        (40, 168), (95, 150), (122, 95), (110, 35), (128, -30), (115, -100), (80, -150), (40, -168)]


def heading(a, b):
    return round(math.degrees(math.atan2(b[0] - a[0], b[1] - a[1])), 1)


def beside(i, offset, t=0.5):
    """A point t of the way along road leg i, offset metres to its right (negative: left), and the leg's heading."""
    a, b = ROAD[i % len(ROAD)], ROAD[(i + 1) % len(ROAD)]
    dx, dz = b[0] - a[0], b[1] - a[1]
    length = math.hypot(dx, dz)
    ux, uz = dx / length, dz / length
    x, z = a[0] + dx * t + uz * offset, a[1] + dz * t - ux * offset
    return (round(x, 2), round(z, 2)), heading(a, b)


def waypoints(name, start, count, step=2):
    """The road's points from index start on, with a midpoint on each leg, for an AI car to follow."""
    out = []
    for k in range(count):
        i = (start + k) % len(ROAD)
        a, b = ROAD[i], ROAD[(i + 1) % len(ROAD)]
        for t in [j / step for j in range(step)]:
            out.append({"name": f"P{len(out)}", "position": [round(a[0] + (b[0] - a[0]) * t, 2), 0, round(a[1] + (b[1] - a[1]) * t, 2)]})
    return {"name": name, "children": out}


def checkpoint(root, name, pos, yaw, active, nxt=None, enable=(), release=(), last=False, color="#3FE06B", beacons=True):
    """A jeep checkpoint across the road: a tall trigger and a beacon on each side."""
    comp = {"type": "JeepCheckpoint", "LastPoint": last, "EnableObjs": [ref(p) for p in enable],
            "ReleaseDinos": [ref(p, "Dino_AI") for p in release]}
    if nxt:
        comp["NextPoint"] = ref(f"{root}/{nxt}")
    o = {"name": name, "position": [pos[0], 0, pos[1]], "rotation": [0, yaw, 0], "components": [
        {"type": "BoxCollider", "isTrigger": True, "center": [0, 2, 0], "size": [18, 24, 4]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False}, comp],
        "children": [] if not beacons else [shape("Beacon L", (-7.5, 3, 0), (0.35, 6, 0.35), {"shader": "Unlit", "color": color}, "Cylinder", collider=False),
                     shape("Beacon R", (7.5, 3, 0), (0.35, 6, 0.35), {"shader": "Unlit", "color": color}, "Cylinder", collider=False),
                     shape("Banner", (0, 6.2, 0), (15, 0.5, 0.1), {"shader": "Unlit", "color": color}, "Cube", collider=False)]}
    if not active:
        o["active"] = False
    return o
