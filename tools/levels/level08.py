"""Chapter 8 "Fuel Depot": its root object Level_8 in JungleEnv, the fenced depot where five fuel tankers wait
for the convoy. The player comes up the depot road from the south-west, finds the rocket launcher on the
approach, and has four minutes to blow every tanker."""
from .common import *  # noqa: F401,F403 (the scene-data builders)
from .cutscenes import vehicle

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_8"
LINE = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"

# The depot yard (see tools/gen_envs.py): fenced from x 68 to 110 and z 48 to 94, its gate a gap in the south
# fence (x 85 to 95) and a second one high on the west side (z 80 to 92).
GATE = (90, 0, 48)
FLAK = (90, 0, 72)
# Where the flak gun's shells fall short (they carry 50 m) but its gun shows through the gate.
FIRING_SPOT = (90, 0, 20)
LAUNCHER = (80, 0, 22)

# The tankers stand in the yard, apart enough that each blast is its own; (position, yaw).
TANKERS = [((80, 0, 64), 0), ((98, 0, 66), 180), ((78, 0, 78), 90), ((94, 0, 86), 90), ((84, 0, 56), 90)]
# The machine-gun nests cover the yard from its north corners; the flak gun faces the gate.
NESTS = [((76, 0, 88), 160), ((104, 0, 90), 200)]

# Soldiers: (name, start, patrol stops). Three walk the approach, the rest hold the yard.
PATROLS = [
    ("Road Guard", (66, 0, 40), [(66, 0, 40), (78, 0, 36)]),
    ("Road Guard 2", (100, 0, 36), [(100, 0, 36), (88, 0, 38)]),
    ("Fence Guard", (60, 0, 70), [(60, 0, 70), (60, 0, 52)]),
    ("Gate Guard", (86, 0, 52), [(86, 0, 52), (94, 0, 52)]),
    ("Yard Guard", (84, 0, 70), [(84, 0, 70), (90, 0, 78)]),
    ("Yard Guard 2", (92, 0, 62), [(92, 0, 62), (92, 0, 74)]),
    ("Pump Guard", (84, 0, 84), [(84, 0, 84), (96, 0, 82)]),
    ("Tank Guard", (96, 0, 56), [(96, 0, 56), (96, 0, 70)]),
    ("Container Guard", (74, 0, 70), [(74, 0, 70), (74, 0, 82)]),
    ("North Guard", (100, 0, 78), [(100, 0, 78), (88, 0, 90)]),
    ("West Guard", (72, 0, 60), [(72, 0, 60), (80, 0, 54)]),
]
# The drivers wait by their tankers; the end of the intro freezes them where they stand.
DRIVERS = [("Driver", (83, 0, 64), 270), ("Driver 2", (95, 0, 66), 90), ("Driver 3", (78, 0, 75), 0)]


def tanker(i, pos, yaw):
    """A fuel tanker: its body of primitives, two shootable parts on the tanker layer (26), its wreck and fire."""
    name = f"Tanker {i + 1}"
    body = vehicle("Body", (0, 0, 0), 0, "#5A5A44", "tanker")
    wreck = {"name": "Wreck", "active": False, "children": [
        shape("Burnt Chassis", (0, 0.5, 0), (2.3, 0.6, 7.2), "#1E1C1A"),
        shape("Burnt Tank", (0, 1.6, -0.9), (1.7, 2.0, 1.7), "#2A2622", "Cylinder", collider=False, rot=(90, 0, 0)),
        shape("Burnt Cab", (0, 1.2, 2.4), (2.0, 1.4, 1.6), "#24211E", collider=False),
        {"name": "Fire", "active": False, "position": [0, 2.2, -0.6], "components": [
            {"type": "ParticleSystem", "main": {"startLifetime": {"Constant": 1.4}, "startSpeed": {"Constant": 2.5},
                                                "startSize": {"Constant": 1.4}, "startColor": {"Color": "#FF7A2A"}},
             "emission": {"rateOverTime": {"Constant": 30}}, "shape": {"shapeType": "Cone", "radius": 1.2, "angle": 12}},
            {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FF7A2A", "name": "Fire"}]},
            {"type": "Light", "Type": "Point", "color": "#FF8A3A", "intensity": 2.5, "range": 14}]}]}
    shootable = [
        {"name": "Fuel Tank", "layer": 26, "position": [0, 2.0, -0.9],
         "components": [{"type": "BoxCollider", "size": [2.0, 2.0, 4.6]}]},
        {"name": "Cab", "layer": 26, "position": [0, 1.4, 2.4],
         "components": [{"type": "BoxCollider", "size": [2.2, 1.8, 1.8]}]},
    ]
    return {"name": name, "position": list(pos), "rotation": [0, yaw, 0],
            "components": [{"type": "ModelDestroy", "Tanker": True,
                            "DestroyBody": ref(f"{ROOT}/Tankers/{name}/Wreck"),
                            "Fire": ref(f"{ROOT}/Tankers/{name}/Wreck/Fire")}],
            "children": [body] + shootable + [wreck]}


def build(scene):
    sx, _, sz = STARTS[7]
    tankers = [tanker(i, p, y) for i, (p, y) in enumerate(TANKERS)]
    # One marker more than tankers: each blast moves the chain on and reads the next, the last one too. The
    # markers stand apart from the tankers so that the counter's child count stays the number of tankers.
    markers = {"name": "Tanker Marks", "children": [{"name": f"Mark {i}", "active": False} for i in range(len(TANKERS) + 1)]}
    depot = {"name": "Tankers", "components": [
        {"type": "TankerCount", "TankerLeft": ref(f"{LINE}/Tankers/TankerLeft", "Label")},
        {"type": "PointsCollection", "Points": [ref(f"{ROOT}/Tanker Marks/Mark {i}") for i in range(len(TANKERS) + 1)]}],
        "children": tankers}

    soldiers, routes = [], []
    for name, pos, route in PATROLS:
        o, stops = soldier(name, pos, route, ROOT)
        soldiers.append(o)
        routes.append(stops)
    drivers = [{"prefab": "prefabs/soldier", "name": n, "position": list(p), "rotation": [0, y, 0]} for n, p, y in DRIVERS]

    emplacements = [{"prefab": "prefabs/vehicles/mg_nest", "name": f"Nest {i + 1}", "position": list(p), "rotation": [0, y, 0]}
                    for i, (p, y) in enumerate(NESTS)]
    emplacements.append({"prefab": "prefabs/vehicles/flak88", "name": "Flak88", "position": list(FLAK), "rotation": [0, 180, 0]})

    # The Carnotaurus roams outside the east fence, round the depot's far corners.
    edge = [(118, 0, 100), (118, 0, 52), (104, 0, 40)]
    routes.append({"name": "Carnotaurus", "children": [{"name": str(i), "position": list(p)} for i, p in enumerate(edge)]})
    carno = dino("carnotaurus", "Carnotaurus", edge[0], 180, ai={"CanRoar": False}, held=True,
                 waypoints=[{"targetDestination": ref(f"{ROOT}/Routes/Carnotaurus/{i}"), "waitTime": 3} for i in range(len(edge))])
    carno["overrides"]["."]["components"]["Dino_CommonBehaviour"]["circularList"] = True

    pickups = [pickup("weapon", "Rocket Launcher", LAUNCHER, index=8),
               pickup("health", "Health Pickup", (sx + 4, 0, sz - 3)),
               pickup("ammo", "Ammo Pickup", (sx + 7, 0, sz - 2)),
               pickup("health", "Health Pickup 2", (GATE[0] - 3, 0, GATE[2] - 5)),
               pickup("ammo", "Ammo Pickup 2", (GATE[0] + 3, 0, GATE[2] - 5)),
               pickup("health", "Health Pickup 3", (88, 0, 76)),
               pickup("ammo", "Ammo Pickup 3", (74, 0, 86))]

    # The countdown starts when the intro ends: hidden until then, the dialogue shows it with the display.
    countdown = {"name": "Countdown", "active": False, "components": [
        {"type": "TimerClass", "time": 240, "txt": ref(f"{LINE}/Convoy/TimeLeft", "Label")}]}

    ocanvas = objective_canvas([objective_line("Tankers", "obj_destroytankers", "Destroy the fuel tankers", "TankerLeft", 22),
                                objective_line("Convoy", "obj_beforeconvoy", "Before the convoy leaves", "TimeLeft", -22)])
    # The countdown's text is wider than a count.
    for child in ocanvas["children"][0]["children"][1]["children"][1]["children"]:
        if child["name"] == "TimeLeft":
            child["components"][1]["text"] = "4:00"
    children = [
        ocanvas,
        markers,
        depot,
        {"name": "Routes", "children": routes},
        {"name": "Soldiers", "children": soldiers},
        {"name": "Drivers", "components": [{"type": "DisableEnemies"}], "children": drivers},
        {"name": "Emplacements", "children": emplacements},
        {"name": "Carnotaurus Edge", "children": [carno]},
        {"name": "Pickups", "children": pickups},
        countdown,
    ]
    yard = (GATE[0], 2, GATE[2] + 18)
    intro = dialogue(8, ROOT, keys=["leveleo", "levelet"], release=[f"{ROOT}/Carnotaurus Edge/Carnotaurus"], positions=[
        [look((sx - 10, 7, sz - 12), yard), look((sx + 14, 9, sz - 10), yard)],
        [look((sx + 6, 3, sz - 6), (LAUNCHER[0], 1, LAUNCHER[2]))],
    ])
    handling = intro[0]["children"][1]["children"][0]["components"][3]
    assert handling["type"] == "DialogueHandling"
    handling["ObjectWhichYouWantToDisable"].append(ref(f"{ROOT}/Countdown"))
    children += intro
    return {"name": ROOT, "active": False, "children": children}
