"""Chapter 4 "Night Raid": its root object Level_4 in JungleEnv, the militia supply camp across the swamp.

The chain runs camp edge, ammunition dump A, dump B, exit. Each dump point plants a bomb; the dump's destructible
model stands beside the point, inside the bomb's 5 m, so the player walks clear and blows it with the bomb button.
"""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_4"
CHAIN = f"{ROOT}/Chain"
LINES = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"

# The militia camp in the jungle environment (tools/gen_envs.py) is centred here; the swamp lies west of it.
CX, CZ = -45, 78

# The two ammunition dumps and, against the west side of each, the point where the bomb is planted: small enough
# that wherever the player steps in, the bomb a step ahead of him lies within the blast's 5 m of the dump.
DUMPS = {"Dump A": ((-52, 0, 80), (-54.4, 0, 80)), "Dump B": ((-37, 0, 76), (-39.4, 0, 76))}
# The bombs as the heads-up bomb button finds them (it blows every one that is armed).
BOMBS = [f"{CHAIN}/{name}/Point/Bomb" for name in DUMPS]
POINT_SIZE = (2, 3, 2)

# Soldiers by (name, start, patrol stops). The near half of the camp patrols; the far half is the frozen group.
NEAR = [
    ("Sentry", (-62, 0, 66), [(-62, 0, 66), (-62, 0, 80)]),
    ("Sentry 2", (-60, 0, 92), [(-60, 0, 92), (-52, 0, 96)]),
    ("Tent Guard", (-54, 0, 66), [(-54, 0, 66), (-48, 0, 70)]),
    ("Yard Guard", (-50, 0, 74), [(-50, 0, 74), (-46, 0, 84)]),
    ("Dump Guard", (-49, 0, 86), [(-49, 0, 86), (-55, 0, 90)]),
    ("Barracks Guard", (-65, 0, 86), [(-65, 0, 86), (-65, 0, 92)]),
    ("South Patrol", (-56, 0, 58), [(-56, 0, 58), (-46, 0, 57)]),
    ("Swamp Patrol", (-66, 0, 96), [(-66, 0, 100), (-58, 0, 100)]),
]
FAR = [
    ("Command Guard", (-34, 0, 82), [(-34, 0, 82), (-40, 0, 84)]),
    ("Tower Guard", (-33, 0, 67), [(-33, 0, 67), (-38, 0, 63)]),
    ("Store Guard", (-44, 0, 91), [(-44, 0, 91), (-38, 0, 95)]),
    ("Depot Guard", (-36, 0, 71), [(-36, 0, 71), (-42, 0, 70)]),
    ("East Patrol", (-27, 0, 84), [(-27, 0, 84), (-27, 0, 92)]),
    ("East Patrol 2", (-28, 0, 60), [(-28, 0, 60), (-36, 0, 57)]),
    ("Supply Guard", (-40, 0, 88), [(-40, 0, 88), (-44, 0, 86)]),
    ("Gate Guard", (-30, 0, 73), [(-30, 0, 73), (-30, 0, 68)]),
]
# Machine-gun nests (position, facing): the west entrance towards the swamp, the yard, the far dump.
NESTS = [((-64, 0, 78), -120), ((-45, 0, 64), -60), ((-31, 0, 79), -90)]
NEST_RANGE = 22
CAMP_EDGE = (-67, 0, 71)
EXIT = (-26, 0, 96)


def dump(name, pos, tick):
    """An ammunition dump: crates under a tarpaulin on one solid box (layer 18), its wreck and its fire beside it."""
    base = f"{ROOT}/Dumps/{name}"
    crates = [shape(f"Crate {i + 1}", (x, y, z), (1.1, 0.8, 0.8), "#5A5A32", collider=False)
              for i, (x, y, z) in enumerate([(-0.7, 0.4, -0.5), (0.6, 0.4, -0.5), (-0.7, 0.4, 0.5), (0.6, 0.4, 0.5), (0, 1.2, 0)])]
    crates.append(shape("Tarp", (0, 1.7, 0), (2.8, 0.08, 2.4), "#3E4A2E", collider=False))
    crates.append(shape("Stencil", (0, 0.8, -0.92), (0.6, 0.3, 0.02), {"shader": "Unlit", "color": "#E0B030"}, collider=False))
    destroy = {"type": "ModelDestroy", "DestroyBody": ref(f"{base}/Wreck"), "Fire": ref(f"{base}/Fire")}
    if tick:
        destroy["Objective_Which_Is_Completed"] = ref(f"{LINES}/Dumps")
    model = {"name": "Model", "layer": 18, "components": [
        {"type": "BoxCollider", "size": [2.8, 1.8, 2.4], "center": [0, 0.9, 0]}, destroy], "children": crates}
    wreck = {"name": "Wreck", "active": False, "children": [
        shape("Charred", (0, 0.25, 0), (2.6, 0.5, 2.2), "#1C1A18", collider=False),
        shape("Plank", (1.2, 0.15, -1.1), (1.6, 0.1, 0.3), "#2A2420", collider=False, rot=(0, 35, 0))]}
    fire = {"name": "Fire", "active": False, "position": [0, 0.4, 0], "components": [
        {"type": "ParticleSystem", "main": {"startLifetime": {"Constant": 1.1}, "startSpeed": {"Constant": 2.2},
                                            "startSize": {"Constant": 1.1}, "startColor": {"Color": "#FF8A30"}},
         "emission": {"rateOverTime": {"Constant": 26}}, "shape": {"shapeType": "Cone", "radius": 1.0, "angle": 12}},
        {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FF8A30", "name": "DumpFire"}]},
        {"type": "Light", "Type": "Point", "color": "#FF9A40", "intensity": 3, "range": 14}]}
    return {"name": name, "position": list(pos), "children": [model, wreck, fire]}


def bomb():
    """The remote bomb, hidden in its point until planted."""
    return {"name": "Bomb", "active": False, "position": [0, 0.3, 0], "children": [
        shape("Case", (0, 0, 0), (0.6, 0.3, 0.4), "#2A2A2A", collider=False),
        shape("Lamp", (0, 0.25, 0), (0.12, 0.12, 0.12), {"shader": "Unlit", "color": "#FF2020"}, "Sphere", collider=False)]}


def nest(i, pos, yaw):
    return {"prefab": "prefabs/vehicles/mg_nest", "name": f"Nest {i + 1}", "position": list(pos), "rotation": [0, yaw, 0],
            # In the camp a nest covers the camp, not the whole swamp.
            "overrides": {".": {"components": {"Turret": {"range": NEST_RANGE}}},
                          "TrackingZone": {"components": {"SphereCollider": {"radius": NEST_RANGE}}}}}


def build(scene):
    ocanvas = objective_canvas([chain_line("Dumps", "obj_blowdumps", "Blow up the ammunition dumps", 22),
                                chain_line("GetOut", "obj_getout", "Get out", -22)])
    ocanvas["children"].append(distance_label())

    holders = [{"name": "Camp Edge", "children": [beacon("Point", CAMP_EDGE)]}]
    for name, (_, at) in DUMPS.items():
        holders.append({"name": name, "active": False, "children": [
            beacon("Point", at, color="#FF5A3C", size=POINT_SIZE, children=[bomb()], point={"Bomb": ref(f"{CHAIN}/{name}/Point/Bomb")})]})
    holders.append({"name": "Exit", "active": False, "children": [
        beacon("Point", EXIT, color="#6BE36B", size=(5, 3, 5), point={"Objective_Which_Is_Completed": ref(f"{LINES}/GetOut")})]})
    chain = {"name": "Chain", "components": [{"type": "PointsCollection", "Points": [ref(f"{CHAIN}/{h['name']}") for h in holders]}],
             "children": holders}
    # Only the second dump's blast ticks the line: both dumps make the one objective.
    dumps = {"name": "Dumps", "children": [dump(name, pos, tick=k == len(DUMPS) - 1) for k, (name, (pos, _)) in enumerate(DUMPS.items())]}

    routes, near, far = [], [], []
    for group, out in ((NEAR, near), (FAR, far)):
        for name, pos, route in group:
            o, stops = soldier(name, pos, route, ROOT)
            out.append(o)
            routes.append(stops)

    # The swamp approach: two Dimetrodons in the reeds and a Dilophosaurus pair by the pool, woken by the dialogue's end.
    beasts = [dino("dimetrodon", "Dimetrodon", (-76, 0, 76), 150, ai={"Idle": True}, held=True),
              dino("dimetrodon", "Dimetrodon 2", (-86, 0, 80), 170, ai={"Idle": True}, held=True),
              dino("dilophosaurus", "Dilophosaurus", (-72, 0, 86), 190, ai={"Seeking": True}, held=True),
              dino("dilophosaurus", "Dilophosaurus 2", (-68, 0, 84), 200, ai={"Seeking": True}, held=True)]
    pickups = [pickup("health", "Health Pickup", (-64, 0, 68)), pickup("ammo", "Ammo Pickup", (-58, 0, 76)),
               pickup("health", "Health Pickup 2", (-46, 0, 78)), pickup("ammo", "Ammo Pickup 2", (-42, 0, 82)),
               pickup("health", "Health Pickup 3", (-33, 0, 88))]
    children = [
        ocanvas,
        chain,
        dumps,
        {"name": "Routes", "children": routes},
        {"name": "Soldiers", "children": near},
        # The far half of the camp stands still once the intro ends, until the player comes near.
        {"name": "Far Camp", "components": [{"type": "DisableEnemies"}], "children": far},
        {"name": "Nests", "children": [nest(i, p, yaw) for i, (p, yaw) in enumerate(NESTS)]},
        {"name": "Swamp", "children": beasts},
        {"name": "Pickups", "children": pickups},
    ]
    sx, _, sz = STARTS[3]
    camp = (CX, 1.5, CZ)
    children += dialogue(4, ROOT, keys=["levelfo", "levelfot", "levelfott"], release=[f"{ROOT}/Swamp/{b['name']}" for b in beasts], positions=[
        [look((sx - 10, 5, sz - 10), camp), look((sx + 10, 6, sz - 6), camp)],
        [look((-60, 5, 64), DUMPS["Dump A"][0])],
        [look((-54, 6, 60), NESTS[1][0])],
    ])
    return {"name": ROOT, "active": False, "children": children}
