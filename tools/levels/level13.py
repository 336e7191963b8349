"""Chapter 13 "The Lab": its root object Level_13 in JungleEnv. The chain runs from the lab gate (an enemy tank
guards it: a rocket stops it) to the generator (a bomb point), the scientist and the arena gate; there the "Boss"
T-Rex breaks out, and once every dinosaur is dead the extraction shows."""
from .common import *  # noqa: F401,F403 (the scene-data builders)
from .level09 import sound_board, tank_shell_fields

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_13"
LINES = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
CHAIN = f"{ROOT}/Chain"
ARENA = f"{ROOT}/Arena Fight"
# The walled compound (tools/gen_envs.py): its gate in the south wall faces the start point; the arena's gate
# faces west towards it along the road.
LAB = (-114.0, 21.0)
GATE = (LAB[0], LAB[1] - 13)
ARENA_CENTRE = (-50.0, 25.0)
ARENA_GATE = (ARENA_CENTRE[0] - 18, ARENA_CENTRE[1])
# The generator stands against the generator house, inside the compound's west half.
GENERATOR = (-119.0, 14.5)
TANK = (GATE[0] + 1, 3.0)
SCIENTIST = (LAB[0], LAB[1] - 1)

# The compound's guards, frozen where they stand at the end of the intro, and the road's.
GUARDS = [("Gate Guard", (-108, 0, 11), 200), ("Gate Guard 2", (-121, 0, 11), 160), ("Yard Guard", (-106, 0, 16), 210),
          ("Yard Guard 2", (-124, 0, 20), 150), ("Yard Guard 3", (-103, 0, 21), 220), ("Wall Guard", (-126, 0, 12), 150),
          ("Road Guard", (-82, 0, -7), 250), ("Road Guard 2", (-76, 0, 4), 250), ("Arena Guard", (-76, 0, 33), 220)]
BODYGUARD = [("Bodyguard", (SCIENTIST[0] + 3, 0, SCIENTIST[1] - 1), 180), ("Bodyguard 2", (SCIENTIST[0] - 3, 0, SCIENTIST[1] - 1), 180),
             ("Bodyguard 3", (SCIENTIST[0], 0, SCIENTIST[1] - 4), 180)]


# The bombs as the heads-up bomb button finds them (the generator's charge).
BOMBS = [f"{CHAIN}/Generator/Point/Bomb"]


def lines():
    names = [("Lab", "obj_breakinlab", "Break into the lab"), ("Generator", "obj_generator", "Destroy the generator"),
             ("Scientist", "obj_killscientist", "Eliminate the scientist"), ("Arena", "obj_survivearena", "Survive the arena"),
             ("Extraction", "obj_extraction", "Reach the extraction")]
    return [chain_line(n, key, text, 88 - 44 * i) for i, (n, key, text) in enumerate(names)]


def bomb():
    return {"name": "Bomb", "active": False, "children": [
        shape("Case", (0, 0.15, 0), (0.5, 0.3, 0.35), "#3A3A30", collider=False),
        shape("Lamp", (0, 0.34, 0), (0.1, 0.08, 0.1), {"shader": "Unlit", "color": "#FF3A2A"}, "Sphere", collider=False),
        {"name": "Glow", "position": [0, 0.5, 0], "components": [{"type": "Light", "Type": "Point", "color": "#FF3A2A", "intensity": 1.5, "range": 3}]}]}


def generator():
    """The lab's generator: a destructible model (layer 18) whose wreck and fire stay after it goes."""
    gx, gz = GENERATOR
    wreck = {"name": "Wreck", "active": False, "children": [
        shape("Burnt Block", (0, 0.6, 0), (2.6, 1.2, 1.6), "#222020"),
        shape("Burnt Drum", (0.4, 1.3, 0), (0.9, 0.6, 0.9), "#1A1816", "Cylinder", collider=False, rot=(0, 0, 70))]}
    unit = {"name": "Generator Unit", "layer": 18, "position": [gx, 0, gz], "components": [
        {"type": "BoxCollider", "center": [0, 1.0, 0], "size": [2.8, 2.0, 1.8]},
        {"type": "ModelDestroy", "DestroyBody": ref(f"{ROOT}/Generator/Generator Unit/Wreck"),
         "Fire": ref(f"{ROOT}/Generator/Fire"), "Objective_Which_Is_Completed": ref(f"{LINES}/Generator")}],
        "children": [
            shape("Block", (0, 0.8, 0), (2.6, 1.6, 1.6), "#6E7560", collider=False),
            shape("Drum", (-0.5, 1.9, 0), (1.0, 0.5, 1.0), "#5A6050", "Cylinder", collider=False),
            shape("Exhaust", (0.9, 2.2, 0.4), (0.2, 0.8, 0.2), "#3A3A36", "Cylinder", collider=False),
            shape("Warning", (0, 1.0, -0.82), (1.2, 0.4, 0.04), "#F2C14E", collider=False),
            wreck]}
    fire = {"name": "Fire", "active": False, "position": [gx, 1.4, gz], "components": [
        {"type": "ParticleSystem", "main": {"loop": True, "startLifetime": {"Constant": 1.4}, "startSpeed": {"Constant": 2.2},
                                            "startSize": {"Constant": 1.1}, "startColor": {"Color": "#FF8A30D8"}, "gravityModifier": -0.2},
         "emission": {"rateOverTime": {"Constant": 16}}, "shape": {"shapeType": "Sphere", "radius": 0.8}},
        {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FFFFFF", "name": "Fire"}]},
        {"type": "Light", "Type": "Point", "color": "#FF9A40", "intensity": 2.5, "range": 9}]}
    return {"name": "Generator", "children": [unit, fire]}


def scientist():
    """The scientist in his white coat by the lab door: a shootable main target, not a soldier."""
    return {"name": "Scientist", "position": [SCIENTIST[0], 0, SCIENTIST[1]], "rotation": [0, 180, 0], "components": [
        {"type": "CapsuleCollider", "center": [0, 0.9, 0], "radius": 0.35, "height": 1.8},
        {"type": "Animator", "controller": {"asset": "animators/scientist"}},
        {"type": "HumanoidModel", "dressed": True, "shirt": "#ECEFF0", "trousers": "#3A3F48", "ownAnimator": True}],
        "children": [{"name": "ObjectiveMark", "position": [0, 2.6, 0], "components": [
            {"type": "PointCollision", "ForKillingMajor_RefofParent": ref(CHAIN), "Objective_Which_Is_Completed": ref(f"{LINES}/Scientist")},
            {"type": "ParticleSystem", "main": {"startLifetime": {"Constant": 1.2}, "startSpeed": {"Constant": 1.5},
                                                "startSize": {"Constant": 0.25}, "startColor": {"Color": "#FF5A3C"}},
             "emission": {"rateOverTime": {"Constant": 14}}, "shape": {"shapeType": "Cone", "radius": 0.2, "angle": 10}},
            {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FF5A3C", "name": "Mark"}]}]}]}


def chain():
    gx, gz = GENERATOR
    holders = [
        {"name": "Lab Gate", "children": [beacon("Point", (GATE[0], 0, GATE[1] + 3), size=(6, 3, 3), point={
            "ActiveObjAfterCompletingthisObj": ref(f"{LINES}/Lab/Tick")})]},
        # The charge goes down beside the generator: the bomb lies within 5 m of it.
        {"name": "Generator", "active": False, "children": [beacon("Point", (gx + 2.5, 0, gz - 2.5), color="#FF7A3A", size=(3, 3, 3),
                                                                  point={"Bomb": ref(f"{CHAIN}/Generator/Point/Bomb")}, children=[bomb()])]},
        # He steps out of the lab once its power is gone, so he cannot be shot out of turn.
        {"name": "Scientist Post", "active": False, "children": [scientist()]},
        {"name": "Arena Gate", "active": False, "children": [beacon("Point", (ARENA_GATE[0] - 3, 0, ARENA_GATE[1]), size=(4, 3, 8), point={
            "ActiveObjAfterCompletingthisObj": ref(f"{ROOT}/MidCutscene")})]},
    ]
    # The arena fight is the chain's last step: the gate reveals it (with the Boss's cut-scene), and the level goes on.
    points = [ref(f"{CHAIN}/{h['name']}") for h in holders] + [ref(ARENA)]
    return {"name": "Chain", "components": [{"type": "PointsCollection", "Points": points}], "children": holders}


def enemy_tank():
    path = f"{ROOT}/Enemy Tank"
    board, sounds = sound_board(path)
    cannon = {"type": "EnemyFireScript", "force": 110, "cooldownCounter": 10, "RecoilForce": 0.3}
    cannon.update(tank_shell_fields(True))
    tx, tz = TANK
    route = {"name": "Tank Route", "children": [{"name": "Point 1", "position": [tx + 4, 0, tz]}, {"name": "Point 2", "position": [tx - 4, 0, tz]}]}
    tank = {"name": "Enemy Tank", "tag": "EnemyRussianTank", "position": [tx, 0.4, tz], "rotation": [0, 270, 0], "components": [
        {"type": "Rigidbody", "mass": 3000, "drag": 0.05, "angularDrag": 2},
        {"type": "EnemyTankController", "MaxSpeed": 8, "AccelerationSpeed": 1.0, "maxAccel": 1100, "trackTextureSpeed": 2},
        {"type": "EnemyTankMovement", "pathGroup": ref(f"{ROOT}/Tank Route"), "currentPathObj": 1, "distFromPath": 3},
        cannon,
        {"type": "EnemyHealth"},
        {"type": "DestroyTank"},
        board,
        {"type": "TankModel", "paint": "#5E5A44", "enemy": True}],
        # The gunner waits for the end of the intro; it aims at the player, who has no tank here.
        "children": [sounds, {"name": "Gunner", "active": False, "components": [
            {"type": "EnemyTankTurret", "Target": ref("Player/CameraLockPivot"), "StopWhenEnemySpotted": True,
             "minElevation": -8, "maxElevation": 14, "turnSpeed": 9}]}]}
    return tank, route


def guards():
    soldiers, routes = [], []
    for name, pos, yaw in GUARDS:
        o, stops = soldier(name, pos, [pos], ROOT, yaw=yaw)
        soldiers.append(o)
        routes.append(stops)
    body = []
    for name, pos, yaw in BODYGUARD:
        o, stops = soldier(name, pos, [pos], ROOT, yaw=yaw)
        body.append(o)
        routes.append(stops)
    return ({"name": "Compound Guards", "components": [{"type": "DisableEnemies"}], "children": soldiers},
            {"name": "Bodyguard", "components": [{"type": "EnemyAI_Optimization"}], "children": body},
            {"name": "Routes", "children": routes})


def defences():
    def placed(prefab, name, pos, yaw):
        return {"prefab": f"prefabs/vehicles/{prefab}", "name": name, "position": list(pos), "rotation": [0, yaw, 0],
                "components": [{"type": "GroundSnap"}]}
    # One nest covers the compound's yard from the lab's corner, one the road; the flak gun the way to the arena.
    return {"name": "Defences", "children": [
        placed("mg_nest", "Yard Nest", (-104, 0, 16), 200),
        placed("mg_nest", "Road Nest", (-72, 0, 8), 350),
        placed("flak88", "Flak88", (-54, 0, 50), 225)]}


def arena():
    """Shown by the arena gate: the Boss, the Carnotaurus, the raptor areas and the rule that reveals the way out."""
    ax, az = ARENA_CENTRE
    # The Boss and the Carnotaurus wait in the arena's far half, facing away from the gate, out of the cut-scene's shots.
    boss = dino("trex", "Boss", (ax + 14, 0, az - 5), 90, ai={"Idle": True, "SlowMooBulletKill": True})
    carno = dino("carnotaurus", "Carnotaurus", (ax + 10, 0, az - 11), 120, ai={"Idle": True, "CanRoar": False})
    areas = []
    for i, (cz, spawn_z) in enumerate([(az - 6, az - 12), (az + 6, az + 12)]):
        name = f"Raptor Area {i + 1}"
        areas.append({"name": name, "position": [ax - 8, 0, cz], "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [14, 6, 10], "center": [0, 3, 0]},
            {"type": "CollissionDinoInstantiation", "DinoObj": {"asset": "prefabs/dinos/raptor"}, "Delay": 2,
             "dinosInstantiation": {"InstantiateDino": True, "DelayBetweenInstantation": 1.5,
                                    "PositionsOfInstantiation": [ref(f"{ARENA}/{name}/Spawn {k}") for k in range(2)]}}],
            "children": [{"name": f"Spawn {k}", "position": [20 + 3 * k, 0, spawn_z - cz]} for k in range(2)]})
    pad = beacon("Point", (ax, 0, az), color="#6BE36B", size=(5, 3, 5), point={"Objective_Which_Is_Completed": ref(f"{LINES}/Extraction")})
    extraction = {"name": "Extraction", "active": False, "components": [{"type": "PointsCollection", "Points": [ref(f"{ARENA}/Extraction/Pad")]}],
                  "children": [{"name": "Pad", "children": [pad]}]}

    # Hidden until the Boss's cut-scene hands the view back, so that their delay counts from there.
    def cleared(name, shows):
        return {"name": name, "active": False, "components": [{"type": "PointHandling", "ObjectiveName": "KillAllEnemies", "DelayStart": 3,
                                                               "Points": ref(shows)}]}
    return {"name": "Arena Fight", "active": False, "children": [
        boss, carno] + areas + [
        cleared("Arena Cleared", f"{ARENA}/Extraction"),
        # The same rule ticks the arena's line and shows the objectives, so the player sees what comes next.
        cleared("Arena Tick", f"{LINES}/Arena/Tick"),
        cleared("Arena Panel", f"{ROOT}/ObjectiveCanvas/ObjectivePanel"),
        extraction]}


def build(scene):
    sx, _, sz = STARTS[12]
    ocanvas = objective_canvas(lines())
    ocanvas["children"].append(distance_label(5))
    # Under five lines the distance keeps close to the panel, clear of the joystick below.
    distance_rect = next(c for c in ocanvas["children"][-1]["components"] if c["type"] == "RectTransform")
    distance_rect["anchoredPosition"][1] += 20
    # It fades out with the display while the Boss's cut-scene plays.
    ocanvas["components"].append({"type": "CanvasGroup"})
    tank, route = enemy_tank()
    compound, bodyguard, routes = guards()
    # The rocket launcher lies by the start, the first thing the player reaches; health and ammunition where the fights are.
    pickups = [pickup("weapon", "Rocket Launcher", (sx + 2, 0, sz - 1), index=8),
               pickup("ammo", "Ammo Pickup", (sx - 3, 0, sz - 2)),
               pickup("health", "Health Pickup", (sx + 5, 0, sz + 2)),
               pickup("health", "Health Pickup 2", (LAB[0] + 6, 0, LAB[1] - 9)),
               pickup("ammo", "Ammo Pickup 2", (LAB[0] - 6, 0, LAB[1] - 9)),
               pickup("health", "Health Pickup 3", (ARENA_GATE[0] - 8, 0, ARENA_GATE[1] - 4)),
               pickup("ammo", "Ammo Pickup 3", (ARENA_GATE[0] - 8, 0, ARENA_GATE[1] + 4)),
               pickup("health", "Health Pickup 4", (ARENA_CENTRE[0] - 6, 0, ARENA_CENTRE[1] + 10))]
    children = [ocanvas, chain(), generator(), tank, route, compound, bodyguard, routes, defences(), arena(),
                {"name": "Raptor Spawner", "components": [{"type": "InstantiatingDinos", "InstantiateDinoObj": {"asset": "prefabs/dinos/raptor"}}]},
                {"name": "Pickups", "children": pickups}]
    talk = dialogue(13, ROOT, keys=["leveltho", "leveltht"], positions=[
        [look((sx - 10, 6, sz - 8), (GATE[0], 2, GATE[1] + 6)), look((sx + 12, 7, sz - 4), (TANK[0], 1.5, TANK[1]))],
        [look((sx + 6, 5, sz - 10), (GENERATOR[0], 1.5, GENERATOR[1]))],
    ])
    handler = talk[0]["children"][1]["children"][0]["components"][3]
    assert handler["type"] == "DialogueHandling"
    handler["ObjectWhichYouWantToDisable"].append(ref(f"{ROOT}/Enemy Tank/Gunner"))
    children += talk
    return {"name": ROOT, "active": False, "children": children}
