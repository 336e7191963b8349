"""Chapter 9 "Steel in the Park": its root object Level_9 in ZooEnv, and the tank prefabs it uses (shells, smoke)."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("ZooEnv",)
OBJECTIVE_CANVAS = True
# The level's own heads-up display goes with the on-foot one when the level ends.
HIDDEN_AT_END = ("TankHUDCanvas",)

ROOT = "Level_9"
PLAYER_MODELS = [("RussianTank", "#4E5A34"), ("RussianTank2", "#5A5E3A"), ("AmericanTank", "#8A7A55"), ("AmericanTank2", "#6B6F66")]
# Enemy tanks: model tag, paint, route centre, radius, points, phase, stops when it spots the player.
ENEMIES = [
    ("EnemyRussianTank", "#6E3A2E", (-62, 0, 58), 16, 6, 0.0, True),
    ("EnemyAmericanTank", "#7A6A4A", (-40, 0, 2), 20, 6, 1.0, False),
    ("EnemyRussianTank2", "#5E4636", (-100, 0, 0), 18, 6, 2.0, True),
    ("EnemyAmericanTank2", "#5A5A5A", (-80, 0, -40), 20, 6, 3.0, False),
    ("EnemyRussianTank", "#6A4A3A", (-40, 0, -40), 16, 6, 4.0, False),
]
# Layer of the props a tank crushes (the enemy tanks' hit zones keep 17).
CRUSHABLE = 19


def sound(name, clip, loop, volume=0.0):
    return {"name": name, "components": [{"type": "AudioSource", "clip": {"asset": clip}, "loop": loop, "playOnAwake": loop,
                                          "volume": volume, "spatialBlend": 1, "minDistance": 6, "maxDistance": 160}]}


def sound_board(path, turret=True):
    board = {"type": "AudioHandlingScript",
             "IdleEngine": ref(f"{path}/Sounds/Idle", "AudioSource"), "RunningEngine": ref(f"{path}/Sounds/Running", "AudioSource"),
             "Shoot": ref(f"{path}/Sounds/Shoot", "AudioSource"), "Brakes": ref(f"{path}/Sounds/Brakes", "AudioSource")}
    children = [sound("Idle", "sounds/vehicles/tank_idle_loop", True), sound("Running", "sounds/vehicles/tank_running_loop", True),
                sound("Shoot", "sounds/vehicles/tank_cannon", False), sound("Brakes", "sounds/vehicles/tank_brake", True)]
    if turret:
        board["Turret"] = ref(f"{path}/Sounds/Turret", "AudioSource")
        children.append(sound("Turret", "sounds/vehicles/turret_motor_loop", True))
    return board, {"name": "Sounds", "children": children}


def particles(name, color, size, lifetime, speed, count, gravity=0.0, loop=False, radius=0.6, rate=0.0):
    def curve(v):
        return {"Mode": "Constant", "Constant": v, "ConstantMin": v, "ConstantMax": v}
    return {"type": "ParticleSystem",
            "main": {"duration": 1.0, "loop": loop, "stopAction": "None" if loop else "Destroy", "startLifetime": curve(lifetime), "startSpeed": curve(speed), "startSize": curve(size),
                     "startColor": {"Mode": "Constant", "Color": color, "ColorMax": color, "ColorMin": color}, "gravityModifier": gravity,
                     "simulationSpace": "World", "playOnAwake": True},
            "emission": {"rateOverTime": curve(rate), "bursts": [{"Time": 0, "MinCount": count, "MaxCount": count, "CycleCount": 1, "RepeatInterval": 0.01}]},
            "shape": {"shapeType": "Sphere", "radius": radius}}


def prefabs():
    """The shells and the effects the cannons spawn."""
    def shell(name, script, color):
        return {"objects": [{"name": name, "components": [
            {"type": "BoxCollider", "size": [0.4, 0.4, 1.0]},
            {"type": "Rigidbody", "mass": 1, "angularDrag": 0, "collisionDetectionMode": "ContinuousDynamic"},
            {"type": "AudioSource", "playOnAwake": False, "spatialBlend": 1, "minDistance": 8, "maxDistance": 250},
            {"type": script, "ExplosionParticle": {"asset": "prefabs/vehicles/shell_explosion"},
             "ShellExplosion": {"asset": "sounds/explosions/shell_explosion"}, "TankExplosion": {"asset": "sounds/explosions/tank_explosion"},
             "Lifetime": 5}],
            "children": [{"name": "Model", "rotation": [90, 0, 0], "scale": [0.22, 0.5, 0.22],
                          "components": [{"type": "MeshFilter", "mesh": "Capsule"}, {"type": "MeshRenderer", "materials": [color]}]}]}]}
    write("prefabs/vehicles/tank_shell.prefab.json", shell("TankShell", "ShellScript", "#E8C060"), "The player tank's shell.")
    write("prefabs/vehicles/enemy_tank_shell.prefab.json", shell("EnemyTankShell", "EnemyShellScript", "#E86A40"), "An enemy tank's shell.")
    write("prefabs/vehicles/shell_explosion.prefab.json", {"objects": [{"name": "ShellExplosion", "components": [
        particles("Fire", "#FFA040E6", 2.2, 0.7, 7, 28, gravity=-0.1, radius=0.5),
        {"type": "ParticleSystemRenderer", "materials": [{"shader": "Additive", "color": "#FFFFFF"}]},
        {"type": "Light", "Type": "Point", "color": "#FFB060", "intensity": 3, "range": 14}]}]},
        "A shell's blast: a flash of fire; it goes with its lifetime.")
    write("prefabs/vehicles/ground_smoke.prefab.json", {"objects": [{"name": "GroundSmoke", "components": [
        particles("Dust", "#A89A80B0", 3.0, 1.6, 3, 18, gravity=-0.02, radius=2.0),
        {"type": "ParticleSystemRenderer", "materials": [{"shader": "Transparent", "color": "#FFFFFF"}]}]}]},
        "The dust a cannon's blast raises round the tank.")


def tank_shell_fields(enemy):
    return {"projectile": {"asset": "prefabs/vehicles/enemy_tank_shell" if enemy else "prefabs/vehicles/tank_shell"},
            "groundSmoke": {"asset": "prefabs/vehicles/ground_smoke"}}


def player_tank(model, paint):
    path = f"{ROOT}/Tanks/{model}"
    board, sounds = sound_board(path)
    cannon = {"type": "FireScript", "force": 160, "RecoilForce": 0.4, "TempRecoilForce": 0.4}
    cannon.update(tank_shell_fields(False))
    return {"name": model, "tag": model, "layer": 11, "active": False, "components": [
        {"type": "Rigidbody", "mass": 3000, "drag": 0.05, "angularDrag": 2},
        {"type": "TankController", "MaxSpeed": 34, "AccelerationSpeed": 1.2, "maxAccel": 1400, "trackTextureSpeed": 2},
        {"type": "TankTurret", "ClickMovement": True, "Target": ref(f"{ROOT}/Tanks/AimPoint"), "CameraObj": ref(f"{ROOT}/TankCamera"),
         "tankCamera": ref(f"{ROOT}/TankCamera"), "CameraRay": -2053, "minElevation": -6, "maxElevation": 16, "turnSpeed": 40,
         "AimTurnSpeed": 14},
        cannon,
        board,
        {"type": "TankModel", "paint": paint}],
        "children": [
            sounds,
            # The crew: the player as enemies see and hurt him. Its trigger wraps the tank, so a shell meets it first.
            {"name": "Crew", "tag": "Player", "layer": 11, "components": [
                {"type": "BoxCollider", "isTrigger": True, "center": [0, 1.5, 0], "size": [4.0, 3.0, 7.6]},
                {"type": "PlayerControl", "Car": True, "BloodEffect": ref(f"{ROOT}/TankHUDCanvas/Blood")},
                {"type": "CharacterStats"},
                {"type": "PlayerHealth", "HealthBar": ref(f"{ROOT}/TankHUDCanvas/Status/HealthBar/Fill", "Image"),
                 "BloodEffect": ref(f"{ROOT}/TankHUDCanvas/Blood"), "Controlpanel": ref(f"{ROOT}/TankHUDCanvas/Controls")}]},
        ]}


def route(i, centre, radius, n, phase):
    cx, _, cz = centre
    points = ring((cx, 0, cz), radius, n, 0, phase)
    return {"name": f"Route {i + 1}", "children": [{"name": f"Point {j + 1}", "position": list(p)} for j, p in enumerate(points)]}


def enemy_tank(i, tag, paint, centre, radius, n, phase, stops):
    path = f"{ROOT}/EnemyTanks/Enemy Tank {i + 1}"
    # Start on the route, heading for its second point.
    cx, _, cz = centre
    start = ring((cx, 0, cz), radius, n, 0, phase)[0]
    nxt = ring((cx, 0, cz), radius, n, 0, phase)[1]
    yaw = round(math.degrees(math.atan2(nxt[0] - start[0], nxt[2] - start[2])), 1)
    board, sounds = sound_board(path, turret=(i % 2 == 0))
    cannon = {"type": "EnemyFireScript", "force": 110, "cooldownCounter": 10, "RecoilForce": 0.3}
    cannon.update(tank_shell_fields(True))
    return {"name": f"Enemy Tank {i + 1}", "tag": tag, "position": [start[0], 0.4, start[2]], "rotation": [0, yaw, 0], "components": [
        {"type": "Rigidbody", "mass": 3000, "drag": 0.05, "angularDrag": 2},
        {"type": "EnemyTankController", "MaxSpeed": 16, "AccelerationSpeed": 1.0, "maxAccel": 1100, "trackTextureSpeed": 2},
        {"type": "EnemyTankMovement", "pathGroup": ref(f"{ROOT}/Routes/Route {i + 1}"), "currentPathObj": 1, "distFromPath": 8},
        cannon,
        {"type": "EnemyHealth"},
        {"type": "DestroyTank"},
        board,
        {"type": "TankModel", "paint": paint, "enemy": True}],
        # The gunner waits for the end of the intro (the dialogue hides it meanwhile): the tanks roll, but hold their fire.
        "children": [sounds, {"name": "Gunner", "active": False, "components": [
            {"type": "EnemyTankTurret", "Target": ref(f"{ROOT}/Tanks/EnemyTarget"), "StopWhenEnemySpotted": stops,
             "minElevation": -6, "maxElevation": 14, "turnSpeed": 9}]}]}


def crates(sx, sz):
    out = []
    for i, (dx, dz) in enumerate([(10, 14), (12, 15.5), (11, 17), (-14, 22), (-12.5, 23.5), (22, -6)]):
        out.append({"name": f"Crate {i + 1}", "layer": CRUSHABLE, "position": [sx + dx, 0.6, sz + dz], "rotation": [0, i * 23, 0],
                    "scale": [1.2, 1.2, 1.2], "components": [
                        {"type": "MeshFilter", "mesh": "Cube"}, {"type": "MeshRenderer", "materials": ["#8A6A3A"]},
                        {"type": "BoxCollider"}, {"type": "Rigidbody", "mass": 60, "isKinematic": True}]})
    return out


def build(scene):
    prefabs()
    sx, _, sz = STARTS[8]
    tanks = {"name": "Tanks", "position": [sx, 0.4, sz], "rotation": [0, 40, 0], "components": [{
        "type": "TanksManager", "EnemyTarget": ref(f"{ROOT}/Tanks/EnemyTarget"), "CameraObj": ref(f"{ROOT}/TankCamera"),
        **{model: ref(f"{ROOT}/Tanks/{model}") for model, _ in PLAYER_MODELS}}],
        "children": [player_tank(m, p) for m, p in PLAYER_MODELS] + [{"name": "EnemyTarget"}, {"name": "AimPoint"}]}
    camera = {"name": "TankCamera", "tag": "MainCamera", "position": [sx, 5, sz - 11], "components": [
        {"type": "Camera", "farClipPlane": 300},
        {"type": "AudioListener"},
        {"type": "TankFollowCamera", "Distance": 12, "Height": 5, "LookHeight": 2.2}]}
    hud = {"prefab": "prefabs/ui/TankHUDCanvas", "name": "TankHUDCanvas", "overrides": {".": {"components": {
        "TankButtonHandler": {"aimButtoninfo": {"AimImage": ref(f"{ROOT}/TankHUDCanvas/GunSight"), "Cursor": ref(f"{ROOT}/TankHUDCanvas/Crosshair"),
                                                "CameraObj": ref(f"{ROOT}/TankCamera"), "AimFOV": 22},
                              "AimActiveAndDeactiveObjs": [ref(f"{ROOT}/TankHUDCanvas/KeyHints"), ref(f"{ROOT}/ObjectiveCanvas")]}}}}}
    line = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    enemies = [enemy_tank(i, *e) for i, e in enumerate(ENEMIES)]
    routes = {"name": "Routes", "children": [route(i, e[2], e[3], e[4], e[5]) for i, e in enumerate(ENEMIES)]}
    herd = [dino("brontosaurus", f"Brontosaurus {i + 1}", p, 200 + i * 40, ai={"Idle": True})
            for i, p in enumerate(ring((-120, 0, 60), 7, 4, 0, 0.3))]
    children = [
        {"name": "HideOnFoot", "components": [{"type": "HandlingObjectsInLevel", "OnAwake": True,
                                               "DisableObjects": [ref("Player"), ref("CameraSystem"), ref("CameraSystem/CameraRig"), ref("HUDCanvas")]}]},
        objective_canvas([objective_line("Tanks", "obj_destroytanks", "Destroy the enemy tanks", "TanksLeft", 0)]),
        no_shot_rows(),
        tanks, camera, hud,
        {"name": "EnemyTanks", "components": [{"type": "EnemyTankCount", "TextObj": ref(f"{line}/Tanks/TanksLeft")}], "children": enemies},
        routes,
        {"name": "Herd", "children": herd},
        {"name": "Crates", "children": crates(sx, sz)},
    ]
    talk = dialogue(9, ROOT, keys=["levelno", "levelnt"], positions=[
        [look((sx - 20, 9, sz - 16), (sx, 1, sz)), look((sx + 24, 8, sz - 6), (-62, 1, 50))],
        [look((sx - 8, 5, sz - 12), (sx, 1.5, sz + 10))],
    ])
    # The tank HUD, not the hidden on-foot one, comes back at the dialogue's end.
    for o in talk:
        for child in o.get("children", []):
            for grand in child.get("children", []):
                for comp in grand.get("components", []):
                    if comp.get("type") == "DialogueHandling":
                        comp["TouchControlsCanvas"] = ref(f"{ROOT}/TankHUDCanvas")
                        comp["ObjectWhichYouWantToDisable"] += [ref(f"{ROOT}/EnemyTanks/Enemy Tank {i + 1}/Gunner") for i in range(len(ENEMIES))]
    children += talk
    return {"name": ROOT, "active": False, "children": children}
