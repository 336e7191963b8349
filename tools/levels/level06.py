"""Chapter 6: its root Level_6 in JeepEnv. The game drives the gun jeep round the road loop; the player mans
the mounted gun, aiming by dragging and firing with the held button, and silences six machine-gun nests
(counted by EnemyCount1) past roadside soldiers and raptors crossing the road."""
from .common import *  # noqa: F401,F403 (the scene-data builders)
from .vehicles import ROAD, beside, checkpoint, heading, waypoints

SCENES = ("JeepEnv",)
OBJECTIVE_CANVAS = True
# The gun's display goes with the on-foot one when the level ends.
HIDDEN_AT_END = ("GunCanvas",)

ROOT = "Level_6"
START = (0, -150)
# The nests stand at the edge of the west valley's legs, where the road is still level, alternating sides and facing it.
NEST_LEGS = [(1, 5.5), (2, -5.5), (3, 5.5), (4, -5.5), (5, 5.5), (6, -5.5)]


def manager_fields(scene):
    # The gun jeep is the level's rig: the manager places it at the level's start point.
    return {"Control": ref(f"{ROOT}/Control")}


def build(scene):
    root = ROOT
    gun = f"{root}/Control/Gun"
    hud = f"{root}/GunCanvas"
    yaw = heading(START, ROAD[1])
    jeep = {"prefab": "prefabs/vehicles/gun_jeep", "name": "Control", "position": [START[0], 0, START[1]], "rotation": [0, yaw, 0],
            "overrides": {
                ".": {"components": {"AICarController": {"waypoints": ref(f"{root}/Road")}}},
                "Gun": {"components": {
                    "PlayerHealth": {"HealthBar": ref(f"{hud}/HealthBar/Fill", "Image"), "BloodEffect": ref(f"{hud}/BloodEffect")},
                    "PlayerControl": {"BloodEffect": ref(f"{hud}/BloodEffect")}}},
                "Gun/PainMarker": {"components": {"PainHud": {"targetTransform": ref(f"{root}/Nests/Nest 1")}}}}}
    nests = []
    for k, (leg, side) in enumerate(NEST_LEGS):
        pos, _ = beside(leg, side)
        road_point, _ = beside(leg, 0)
        nests.append({"prefab": "prefabs/vehicles/mg_nest", "name": f"Nest {k + 1}", "position": [pos[0], 0, pos[1]],
                      "rotation": [0, heading(pos, road_point), 0], "components": [{"type": "GroundSnap"}]})
    soldiers = []
    for k, (leg, side) in enumerate([(1, 7.5), (3, 7.5), (4, -7.5), (6, -7.5)]):
        pos, _ = beside(leg, side, 0.7)
        road_point, _ = beside(leg, 0, 0.7)
        soldiers.append({"prefab": "prefabs/soldier", "name": f"Soldier {k + 1}", "position": [pos[0], 0, pos[1]],
                         "rotation": [0, heading(pos, road_point), 0], "components": [{"type": "GroundSnap"}]})
    raptors = []
    paths = []
    for k, (leg, t) in enumerate([(2, 0.25), (5, 0.3)]):
        a, _ = beside(leg, 16, t)
        b, _ = beside(leg, -16, t)
        name = f"Crossing {k + 1}"
        paths.append({"name": name, "children": [{"name": "A", "position": [a[0], 0, a[1]]}, {"name": "B", "position": [b[0], 0, b[1]]}]})
        raptors.append(dino("raptor", f"Raptor {k + 1}", (a[0], 0, a[1]), heading(a, b),
                            waypoints=[{"targetDestination": ref(f"{ROOT}/Crossings/{name}/{end}")} for end in ("B", "A")]))
    loop_start, loop_yaw = beside(15, 0, 0.6)
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
        {"name": "GunLevel", "components": [{"type": "DeactiveObjWhenMountedMachineGun", "PlayerWithoutWeapon": True,
                                             "DeactiveObjs": [ref("Player"), ref("HUDCanvas"), ref("CameraSystem"), ref("CameraSystem/CameraRig")],
                                             "ActiveObjs": [ref(hud), ref(f"{root}/GunCamera")]}]},
        objective_canvas([objective_line("Nests", "obj_silencenests", "Silence the machine-gun nests", "EnemyLeft", 0)]),
        no_shot_rows(),
        jeep,
        waypoints("Road", 0, len(ROAD)),
        {"name": "GunCamera", "tag": "MainCamera", "position": [START[0], 3, START[1] - 4], "components": [
            {"type": "Camera", "farClipPlane": 200}, {"type": "AudioListener"},
            {"type": "TurretAimTester", "aimer": ref(f"{gun}/Post", "TurretAimer"), "enabled": False}]},
        {"name": "GunOrbit", "components": [{
            "type": "BasicCameraController", "camera": ref(f"{root}/GunCamera", "Camera"),
            "DesiredDistance": 3.2, "MinZoomDistance": 2, "MaxZoomDistance": 5, "InitialHorizontalRotation": yaw,
            "InitialVerticalRotation": 6, "Target": {"TargetTransform": ref(f"{gun}/CameraPivot")},
            "Rotation": {"HorizontalSpeed": 2, "VerticalSpeed": 1.5, "VerticalMin": -25, "VerticalMax": 30}}]},
        {"prefab": "prefabs/ui/GunCanvas", "name": "GunCanvas"},
        {"name": "Nests", "components": [{"type": "EnemyCount1", "KillAllEnemies": True,
                                          "ObjectiveKillAllEnemies": ref(f"{line}/Nests"),
                                          "EnemyLeft": ref(f"{line}/Nests/EnemyLeft", "Label"),
                                          "AllObjectivesCompletes": [ref(f"{line}/Nests/Tick")]}], "children": nests},
        {"name": "Roadside Soldiers", "children": soldiers},
        {"name": "Crossings", "children": paths},
        {"name": "Raptors", "children": raptors},
        # Coming round to the start again, the run is asserted afresh.
        checkpoint(root, "Loop Start", loop_start, loop_yaw, True, enable=[f"{root}/LoopStart"], beacons=False),
        {"name": "LoopStart", "active": False, "components": [{"type": "CarAttacked"}]},
    ]
    dialogue_objs = dialogue(6, root, keys=list(KEYS[6][:2]), positions=[
        [look((START[0] + 8, 4, START[1] + 6), (START[0], 1.5, START[1])), look((START[0] - 7, 3, START[1] - 6), (START[0], 2, START[1]))],
        [look((START[0] + 2, 6, START[1] - 9), (START[0] - 20, 1, START[1] + 32))],
    ])
    handler = dialogue_objs[0]["children"][1]["children"][0]["components"][3]
    handler["TouchControlsCanvas"] = ref(hud)
    # The marker over the gun comes up with the run, pointing the first nest out.
    handler["ObjectWhichYouWantToDisable"].append(ref(f"{gun}/PainMarker"))
    children += dialogue_objs
    return {"name": root, "active": False, "children": children}
