"""Chapter 7: its root object Level_7 in JungleEnv."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True


def build(scene):
    root = "Level_7"
    sx, _, sz = STARTS[6]
    nests = [(sx - 12, 0, sz + 14), (sx + 13, 0, sz + 15), (sx - 14, 0, sz - 11), (sx + 15, 0, sz - 13)]
    eggs = []
    props = []
    for n, c in enumerate(nests):
        props.append(shape(f"Nest {n + 1}", (c[0], 0.1, c[2]), (3.2, 0.2, 3.2), "#6B5A3A", "Cylinder", collider=False))
        for e, p in enumerate(ring(c, 0.8, 3, 0.45, n)):
            eggs.append({"prefab": "prefabs/dinos/dino_egg", "name": f"Egg {n + 1}.{e + 1}", "position": list(p),
                         "scale": [0.45, 0.6, 0.45]})
    guards = []
    # Beyond the ring of trees round the clearing (at 21 m it cuts small islands off the mesh): every guardian
    # can reach the player, and the first shots draw them in.
    for i, p in enumerate(ring((sx, 0, sz), 25, 6, 0, 0.3)):
        guards.append(dino("raptor", f"Raptor {i + 1}", p, (i * 60 + 180) % 360, ai={"Idle": True}, held=True))
    guards.append(dino("dilophosaurus", "Dilophosaurus 1", (sx - 4, 0, sz + 23), 180, ai={"Seeking": True}, held=True))
    guards.append(dino("dilophosaurus", "Dilophosaurus 2", (sx + 5, 0, sz - 23), 0, ai={"Seeking": True}, held=True))
    # Two guardians are marked for the bullet camera.
    for guard in guards[:2]:
        guard["overrides"]["."]["components"]["Dino_AI"]["SlowMooBulletKill"] = True
    # Between the nests, where the guardians close in on the player.
    pickups = [pickup("health", "Health Pickup", (sx - 5, 0, sz - 4)), pickup("ammo", "Ammo Pickup", (sx + 5, 0, sz - 4)),
               pickup("health", "Health Pickup 2", (sx + 2, 0, sz + 9))]
    ticks = [ref(f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList/Eggs/Tick"),
             ref(f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList/Guardians/Tick")]
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
        objective_canvas([objective_line("Eggs", "obj_destroyeggs", "Destroy the raptor eggs", "EggLeft", 22),
                          objective_line("Guardians", "obj_killguardians", "Kill the nest guardians", "EnemyLeft", -22)]),
        {"name": "Nests", "children": props},
        {"name": "Pickups", "children": pickups},
        {"name": "EggCounter", "components": [{"type": "EggCount", "DestroyAllEggs": True,
                                               "ObjectiveDestroyAllEggs": ref(f"{line}/Eggs"),
                                               "EggLeft": ref(f"{line}/Eggs/EggLeft", "Label"),
                                               "AllObjectivesCompletes": ticks}], "children": eggs},
        {"name": "Guardians", "components": [{"type": "EnemyCount", "KillAllEnemies": True,
                                              "ObjectiveKillAllEnemies": ref(f"{line}/Guardians"),
                                              "EnemyLeft": ref(f"{line}/Guardians/EnemyLeft", "Label"),
                                              "AllObjectivesCompletes": ticks}], "children": guards},
    ]
    children += dialogue(7, root, keys=["levelseo", "levelset"], release=[f"{root}/Guardians/{g['name']}" for g in guards], positions=[
        [look((sx - 16, 7, sz - 16), (sx - 12, 0, sz + 14)), look((sx + 17, 6, sz - 17), (sx + 13, 0, sz + 15))],
        [look((sx, 5, sz - 12), (sx, 1, sz + 6))],
    ])
    return {"name": root, "active": False, "children": children}
