"""Chapter 10: its root object Level_10 in ZooEnv."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("ZooEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True


def build(scene):
    root = "Level_10"
    sx, _, sz = STARTS[9]
    herd = []
    # The herd grazes well ahead of the start: a hunt is seen coming, and the fight has room beside it.
    hx, hz = sx - 4, sz + 38
    herd_pos = ring((hx, 0, hz), 7, 6, 0, 0.5)
    for i, p in enumerate(herd_pos):
        prefab = "brontosaurus" if i < 2 else "herbivore"
        herd.append(dino(prefab, f"{'Brontosaurus' if i < 2 else 'Grazer'} {i + 1}", p, i * 50))
    hunters = []
    for i, p in enumerate(ring((sx, 0, sz + 4), 21, 7, 0, 0.1)):
        # Two raptors hunt members of the herd; the hunt ends in eating, and the herd is one smaller.
        wps = None
        if i in (2, 5):
            prey = 2 + i // 3
            wps = [{"targetDestination": ref(f"{root}/Herd/Grazer {prey + 1}"), "waitTime": 12,
                    "overrideAnimation": True, "animationRoutines": ["Attack"]}]
        hunters.append(dino("raptor", "Alpha Raptor" if i == 0 else f"Raptor {i + 1}", p, (i * 51 + 180) % 360,
                            ai={"Idle": True} if wps is None else None, waypoints=wps, held=True))
    hunters.append(dino("dilophosaurus", "Dilophosaurus 1", (sx - 16, 0, sz + 17), 150, ai={"Seeking": True}, held=True))
    hunters.append(dino("dilophosaurus", "Dilophosaurus 2", (sx + 17, 0, sz - 14), 210, ai={"Seeking": True}, held=True))
    # The alpha is marked for the bullet camera.
    hunters[0]["overrides"]["."]["components"]["Dino_AI"]["SlowMooBulletKill"] = True
    # On the player's side of the plain, between the start and the herd: the raptors come from every side.
    pickups = [pickup("health", "Health Pickup", (sx - 6, 0, sz - 3)), pickup("ammo", "Ammo Pickup", (sx + 6, 0, sz - 3)),
               pickup("health", "Health Pickup 2", (sx + 3, 0, sz + 16))]
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
        {"name": "Pickups", "children": pickups},
        objective_canvas([objective_line("Raptors", "obj_killraptors", "Kill the raptors", "EnemyLeft", 22),
                          objective_line("HerdLeft", "obj_herdleft", "Herd left", "HerbiLeft", -22)]),
        {"name": "Herd", "components": [{"type": "HerbiDinoLeft", "HerbiLeftText": ref(f"{line}/HerdLeft/HerbiLeft", "Label")}],
         "children": herd},
        {"name": "Raptors", "components": [{"type": "EnemyCount", "KillAllEnemies": True,
                                            "ObjectiveKillAllEnemies": ref(f"{line}/Raptors"),
                                            "EnemyLeft": ref(f"{line}/Raptors/EnemyLeft", "Label"),
                                            "AllObjectivesCompletes": [ref(f"{line}/Raptors/Tick")]}],
         "children": hunters},
    ]
    children += dialogue(10, root, keys=["levelteo", "leveltet"], release=[f"{root}/Raptors/{h['name']}" for h in hunters], positions=[
        [look((sx - 14, 6, sz + 14), (hx, 1, hz)), look((sx + 12, 5, sz + 16), (hx, 1, hz))],
        [look((sx, 4, sz - 6), (hx, 1.5, hz))],
    ])
    return {"name": root, "active": False, "children": children}
