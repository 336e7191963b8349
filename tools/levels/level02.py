"""Chapter 2 "Zoo Under Siege": its root object Level_2 in ZooEnv, the point chain from the park gate to the service gate."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("ZooEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_2"

# Patrol routes of the militia: (name, start, stops). They hold the avenue, the control room and the service yard.
PATROLS = [
    ("Gate Guard", (8, 0, -60), [(8, 0, -60), (8, 0, -40), (-8, 0, -40)]),
    ("Gate Guard 2", (-10, 0, -52), [(-10, 0, -52), (-14, 0, -30), (4, 0, -30)]),
    ("Control Guard", (-40, 0, -76), [(-40, 0, -76), (-44, 0, -56), (-36, 0, -50)]),
    ("Control Guard 2", (-20, 0, -80), [(-20, 0, -80), (-34, 0, -84)]),
    ("Avenue Patrol", (6, 0, -8), [(6, 0, -8), (6, 0, 24), (-6, 0, 24), (-6, 0, -8)]),
    ("Avenue Patrol 2", (-6, 0, 30), [(-6, 0, 30), (8, 0, 46)]),
    ("Loop Patrol", (-40, 0, 60), [(-40, 0, 60), (-64, 0, 22), (-40, 0, -28)]),
    ("Loop Patrol 2", (50, 0, 70), [(50, 0, 70), (60, 0, 30), (40, 0, -26)]),
    ("Plaza Guard", (12, 0, 84), [(12, 0, 84), (-12, 0, 92), (12, 0, 98)]),
    ("Plaza Guard 2", (-14, 0, 78), [(-14, 0, 78), (16, 0, 76)]),
    ("Yard Guard", (-16, 0, 110), [(-16, 0, 110), (4, 0, 108)]),
    ("Yard Guard 2", (-34, 0, 96), [(-34, 0, 96), (-20, 0, 92)]),
]
OFFICER = ("Officer", (-24, 0, -48), [(-24, 0, -48), (-30, 0, -40), (-18, 0, -38)])


def build(scene):
    line = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    lines = [chain_line("ControlRoom", "obj_reachcontrolroom", "Reach the control room", 44),
             chain_line("Officer", "obj_killofficer", "Eliminate the officer", 0),
             chain_line("Escape", "obj_escapegate", "Escape through the service gate", -44)]
    ocanvas = objective_canvas(lines)
    ocanvas["children"].append(distance_label(len(lines)))

    chain = f"{ROOT}/Chain"
    officer_mark = f"{chain}/Officer Post"
    holders = [
        {"name": "Park Gate", "children": [beacon("Point", (0, 0, -68))]},
        {"name": "Control Room", "active": False, "children": [beacon("Point", (-21, 0, -66), point={
            "ActiveObjAfterCompletingthisObj": ref(f"{line}/ControlRoom/Tick")})]},
        {"name": "Service Gate", "active": False, "children": [beacon("Point", (-5.4, 0, 113), color="#6BE36B", size=(6, 3, 3), point={
            "Objective_Which_Is_Completed": ref(f"{line}/Escape")})]},
    ]
    points = {"name": "Chain", "components": [{"type": "PointsCollection", "Points": [
        ref(f"{chain}/Park Gate"), ref(f"{chain}/Control Room"), ref(officer_mark), ref(f"{chain}/Service Gate")]}],
        "children": holders}

    soldiers, routes = [], []
    for name, pos, route in PATROLS + [OFFICER]:
        o, stops = soldier(name, pos, route, ROOT, main=name == "Officer")
        soldiers.append(o)
        routes.append(stops)
    # The officer takes his post when the control room is reached, so he cannot fall out of turn; his mark's
    # sparks go with his death, which reveals the service gate.
    officer = soldiers.pop()
    holders.insert(2, {"name": "Officer Post", "active": False, "children": [officer]})
    officer["children"] = [{"name": "ObjectiveMark", "position": [0, 2.6, 0], "components": [
        {"type": "PointCollision", "ForKillingMajor_RefofParent": ref(chain),
         "Objective_Which_Is_Completed": ref(f"{line}/Officer")},
        {"type": "ParticleSystem", "main": {"startLifetime": {"Constant": 1.2}, "startSpeed": {"Constant": 1.5},
                                            "startSize": {"Constant": 0.25}, "startColor": {"Color": "#FF5A3C"}},
         "emission": {"rateOverTime": {"Constant": 14}}, "shape": {"shapeType": "Cone", "radius": 0.2, "angle": 10}},
        {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FF5A3C", "name": "Mark"}]}]}]

    # Compsognathus packs roam the loop path; the raptors wait in their paddock, one marked for the bullet camera.
    comps = []
    for p, centre in enumerate([(-66, 0, 10), (58, 0, 40)]):
        for i, at in enumerate(ring(centre, 2.5, 3, 0, p)):
            comps.append(dino("compsognathus", f"Compy {p + 1}.{i + 1}", at, 90 * p, ai={"Patrol": True}))
    raptors = [dino("raptor", "Marked Raptor", (-100, 0, -78), 20, ai={"Idle": True, "SlowMooBulletKill": True})]
    spawn = {"name": "Raptor Spawn Area", "position": [-100, 0, -62], "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [24, 6, 12], "center": [0, 3, 0]},
        {"type": "CollissionDinoInstantiation", "DinoObj": {"asset": "prefabs/dinos/raptor"}, "Delay": 2,
         "dinosInstantiation": {"InstantiateDino": True, "DelayBetweenInstantation": 1.5,
                                "PositionsOfInstantiation": [ref(f"{ROOT}/Raptor Spawn Area/Spawn {i}") for i in range(3)]}}],
        "children": [{"name": f"Spawn {i}", "position": [x, 0, 16]} for i, x in enumerate((-6, 0, 6))]}
    pickups = [pickup("health", "Health Pickup", (-22, 0, -72)), pickup("ammo", "Ammo Pickup", (-22, 0, -60)),
               pickup("health", "Health Pickup 2", (6, 0, 60)), pickup("ammo", "Ammo Pickup 2", (-6, 0, 62)),
               pickup("ammo", "Ammo Pickup 3", (-20, 0, 104))]
    children = [
        ocanvas,
        points,
        {"name": "Routes", "children": routes},
        {"name": "Soldiers", "children": soldiers},
        {"name": "Compsognathus", "children": comps},
        {"name": "Raptors", "children": raptors},
        spawn,
        {"name": "Raptor Spawner", "components": [{"type": "InstantiatingDinos", "InstantiateDinoObj": {"asset": "prefabs/dinos/raptor"}}]},
        {"name": "Pickups", "children": pickups},
    ]
    sx, _, sz = STARTS[2]
    children += dialogue(2, ROOT, keys=["levelto", "leveltt"], positions=[
        [look((sx - 12, 6, sz - 10), (sx, 1.5, sz + 20)), look((sx + 12, 5, sz - 8), (-30, 2, -66))],
        [look((sx + 4, 3.5, sz - 7), (sx, 1.5, sz + 10))],
    ])
    return {"name": ROOT, "active": False, "children": children}
