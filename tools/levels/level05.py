"""Chapter 5: its root object Level_5 in JungleEnv, the quarry camp where the park keepers are caged."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

# The quarry floor (see tools/gen_envs.py): the cages stand on it, at the height the hostage release puts keepers.
QX, QY, QZ = 115.0, -27.667, -105.0
CAGES = [(QX - 3, QY, QZ - 1), (QX, QY, QZ - 1), (QX + 3, QY, QZ - 1)]


def soldier(root, name, pos, yaw, patrol=None):
    o = {"prefab": "prefabs/soldier", "name": name, "position": list(pos), "rotation": [0, yaw, 0]}
    if patrol:
        o["overrides"] = {".": {"components": {"CommonBehavior": {
            "waypoints": [{"targetDestination": ref(f"{root}/Waypoints/{w}"), "waitTime": 2} for w in patrol],
            "circularList": False}}}}
    return o


def line(name, key, text, y, count=None):
    """An objective line whose children 0 and 1 are its two tick marks (0: a finished chain, 1: counters and the release)."""
    children = [label("Tick0", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
                label("Tick1", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
                objective_text(text, key, (-40, 0), (320, 40))]
    if count:
        children.append(label(count, "0", (150, 0), (70, 40), 24, color="#F2C14E", bold=True))
    return {"name": name, "components": [rect((0, y), (420, 40))], "children": children}


def cage(name, pos):
    x, y, z = pos
    bars = [shape(f"Bar {i}", (x + dx, y + 1.1, z + dz), (0.08, 2.2, 0.08), "#3A3A3A", "Cylinder", collider=False)
            for i, (dx, dz) in enumerate([(-0.9, -0.9), (0, -0.9), (0.9, -0.9), (-0.9, 0.9), (0, 0.9), (0.9, 0.9), (-0.9, 0), (0.9, 0)])]
    roof = shape("Roof", (x, y + 2.25, z), (2, 0.1, 2), "#4A4034", collider=False)
    keeper = {"prefab": "prefabs/keeper", "name": "Caged Keeper", "position": [x, y, z], "rotation": [0, 180, 0],
              "overrides": {".": {"components": {"HostageFollow": {"enabled": False}, "NavMeshAgent": {"enabled": False}}}}}
    return {"name": name, "children": bars + [roof, keeper]}


def build(scene):
    root = "Level_5"
    sx, _, sz = STARTS[4]
    lst = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    waypoints = {"R1a": (94, 0, -56), "R1b": (108, 0, -54), "R2a": (99, 0, -61), "R2b": (106, 0, -56),
                 "R3a": (81, 0, -66), "R3b": (84, 0, -79), "R4a": (88, -9.2, -99), "R4b": (91, -12.4, -108),
                 "F1a": (108, QY, -97), "F1b": (112, QY, -95), "F2a": (122, QY, -97), "F2b": (124, QY, -103)}
    guards = [
        soldier(root, "Sentry 1", waypoints["R1a"], 90, ["R1a", "R1b"]),
        soldier(root, "Sentry 2", waypoints["R2a"], 60, ["R2a", "R2b"]),
        soldier(root, "Sentry 3", waypoints["R3a"], 180, ["R3a", "R3b"]),
        soldier(root, "Road Guard", waypoints["R4a"], 160, ["R4a", "R4b"]),
        soldier(root, "Pit Guard 1", waypoints["F1a"], 0, ["F1a", "F1b"]),
        soldier(root, "Pit Guard 2", waypoints["F2a"], 0, ["F2a", "F2b"]),
        soldier(root, "Pit Guard 3", (123, QY, -110), 300),
        soldier(root, "Pit Guard 4", (109, QY, -111), 60),
        soldier(root, "Pit Guard 5", (116, QY, -96), 0),
        # The camp's commander: his name gives him 300 health.
        soldier(root, "Boss", (QX + 1, QY, QZ - 6), 0),
    ]
    raptors = [
        # The first one is marked for the bullet camera.
        dino("raptor", "Guard Raptor 1", (QX - 5, QY, QZ + 3), 20, ai={"Idle": True, "SlowMooBulletKill": True}, held=True),
        dino("raptor", "Guard Raptor 2", (QX + 5, QY, QZ + 2), 330, ai={"Idle": True}, held=True),
        dino("raptor", "Guard Raptor 3", (QX, QY, QZ + 7), 0, ai={"Idle": True}, held=True),
    ]
    cage_point = f"{root}/Cages/CagePoint"
    followers = [{"prefab": "prefabs/keeper", "name": f"Keeper {i + 1}", "position": list(p), "rotation": [0, 180, 0],
                  "overrides": {".": {"components": {"HostageFollow": {"Player": ref("Player"), "PlayerBack": ref("Player/PlayerBack")}}}}}
                 for i, p in enumerate(CAGES)]
    trigger = {"name": "Trigger", "position": [QX, QY, QZ - 1], "components": [
        {"type": "BoxCollider", "isTrigger": True, "center": [0, 1.2, 0], "size": [10, 2.4, 5]},
        {"type": "PointCollision", "Objective_Which_Is_Completed": ref(f"{lst}/Keepers"),
         "ActiveObjAfterCompletingthisObj": ref(f"{root}/Keepers"),
         "Hostage": [ref(f"{root}/Keepers/Keeper {i + 1}") for i in range(3)]}],
        "children": [
            # A beacon over the cages, seen from the rim once the guards are dead.
            {"name": "Beacon", "position": [0, 6, 0], "scale": [0.35, 6, 0.35], "components": [
                {"type": "MeshFilter", "mesh": "Cylinder"},
                {"type": "MeshRenderer", "materials": [{"shader": "Unlit", "color": "#F2C14E"}]}]},
        ] + [dict(cage(f"Cage {i + 1}", p), position=[-QX, -QY, -(QZ - 1)]) for i, p in enumerate(CAGES)]}
    children = [
        objective_canvas([line("Guards", "obj_killguards", "Eliminate the guards", 22, count="EnemyLeft"),
                          line("Keepers", "obj_freekeepers", "Free the keepers", -22)]),
        {"name": "Waypoints", "children": [{"name": n, "position": list(p)} for n, p in waypoints.items()]},
        {"name": "Guards", "components": [{"type": "EnemyCount", "KillAllEnemies": True,
                                           "ObjectiveKillAllEnemies": ref(f"{lst}/Guards"),
                                           "EnemyLeft": ref(f"{lst}/Guards/EnemyLeft", "Label"),
                                           "PointForComplete": ref(cage_point),
                                           # The release ticks child 1 of the keepers' line, never child 0: this
                                           # check never passes, so the release alone completes the level.
                                           "AllObjectivesCompletes": [ref(f"{lst}/Guards/Tick1"), ref(f"{lst}/Keepers/Tick0")]}],
         "children": guards + raptors},
        # A single-point chain: the cage point, shown once every guard is dead.
        {"name": "Cages", "components": [{"type": "PointsCollection", "Points": [ref(cage_point)]}],
         "children": [{"name": "CagePoint", "active": False, "children": [trigger]}]},
        # The caged figures stand in the cages until the point hides; these, at the same spots, follow once shown.
        {"name": "Keepers", "active": False, "children": followers},
    ]
    # After the rim's sentries, before the way down; and on the pit floor where the haul road comes in.
    children.append({"name": "Pickups", "children": [
        pickup("health", "Health Pickup", (88, 0, -58)), pickup("ammo", "Ammo Pickup", (88, 0, -63)),
        pickup("health", "Health Pickup 2", (QX - 6, QY, QZ - 7)), pickup("ammo", "Ammo Pickup 2", (QX - 4, QY, QZ - 9))]})
    camp = (QX, QY + 1.5, QZ)
    children += dialogue(5, root, keys=["levelfio", "levelfit", "levelfitt"],
                         release=[f"{root}/Guards/{r['name']}" for r in raptors], positions=[
        [look((sx + 4, 5, sz - 4), camp), look((QX - 24, -8, QZ + 22), camp)],
        [look((QX - 6, -20, QZ + 16), (QX, QY + 1, QZ + 4))],
        [look((QX + 1, -24.5, QZ + 6), (QX, QY + 1, QZ - 1))],
    ])
    return {"name": root, "active": False, "children": children}
