#!/usr/bin/env python3
"""Writes the vehicle and emplacement prefabs under data/prefabs/vehicles/: the player's jeep, the gun jeep
with its mounted gun, gunner and driver, the machine-gun nest and the heavy flak gun. All are built from
primitives, nose along +Z. Run from the repository root: python3 tools/make_vehicle_prefabs.py
"""
import json
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data", "prefabs", "vehicles")

OLIVE, OLIVE_DARK, TYRE, RIM, STEEL, GLASS, SEAT, LAMP = ("#5B6B3A", "#46532C", "#1C1C1C", "#8A8A80", "#3A3D40",
                                                         "#9FC3D6", "#3B2E22", "#F4E9B0")
SAND, SAND_DARK, GREY = "#B8A57A", "#9C8A60", "#6A6E66"

# Wheel placement: (name, x, z); the front pair steers.
WHEELS = [("Wheel FL", -0.82, 1.25), ("Wheel FR", 0.82, 1.25), ("Wheel RL", -0.82, -1.25), ("Wheel RR", 0.82, -1.25)]
WHEEL_RADIUS = 0.42


def flash(size, color, count, lifetime=0.08, speed=1.0, play=False):
    """A short burst of particles: muzzle flashes and the flak gun's blasts."""
    return {"type": "ParticleSystem",
            "main": {"duration": 0.1, "loop": False, "startLifetime": {"Constant": lifetime}, "startSpeed": {"Constant": speed},
                     "startSize": {"Constant": size}, "startColor": {"Color": color}, "maxParticles": count * 2, "playOnAwake": play},
            "emission": {"rateOverTime": {"Constant": 0}, "bursts": [{"Time": 0, "MinCount": count, "MaxCount": count, "CycleCount": 1}]}}


def part(name, mesh, color, pos, scale, rot=None, collider=False, layer=None, children=None):
    comps = [{"type": "MeshFilter", "mesh": mesh}, {"type": "MeshRenderer", "materials": [color]}]
    if collider:
        comps.append({"type": "BoxCollider"})
    o = {"name": name, "position": list(pos), "scale": list(scale), "components": comps}
    if rot:
        o["rotation"] = list(rot)
    if layer is not None:
        o["layer"] = layer
    if children:
        o["children"] = children
    return o


def jeep_body(chassis_layer):
    """The jeep's shell: tub, hood, grille and lamps, windscreen, seats, roll bar, fenders and the spare."""
    shell = [
        part("Tub", "Cube", OLIVE, (0, 0.95, -0.15), (1.7, 0.62, 3.3)),
        part("Hood", "Cube", OLIVE, (0, 1.12, 1.35), (1.6, 0.3, 1.2)),
        part("Grille", "Cube", OLIVE_DARK, (0, 0.95, 1.97), (1.45, 0.55, 0.08)),
        part("Bumper", "Cube", STEEL, (0, 0.62, 2.05), (1.9, 0.16, 0.16)),
        part("Lamp L", "Cylinder", LAMP, (-0.52, 1.05, 2.02), (0.2, 0.03, 0.2), (90, 0, 0)),
        part("Lamp R", "Cylinder", LAMP, (0.52, 1.05, 2.02), (0.2, 0.03, 0.2), (90, 0, 0)),
        part("Windscreen Frame", "Cube", OLIVE_DARK, (0, 1.62, 0.68), (1.62, 0.06, 0.06)),
        part("Windscreen", "Cube", GLASS, (0, 1.5, 0.7), (1.5, 0.55, 0.03), (-12, 0, 0)),
        part("Seat L", "Cube", SEAT, (-0.42, 1.35, -0.15), (0.55, 0.16, 0.55)),
        part("Seat R", "Cube", SEAT, (0.42, 1.35, -0.15), (0.55, 0.16, 0.55)),
        part("Seat Back L", "Cube", SEAT, (-0.42, 1.62, -0.45), (0.55, 0.55, 0.12)),
        part("Seat Back R", "Cube", SEAT, (0.42, 1.62, -0.45), (0.55, 0.55, 0.12)),
        part("Roll Bar L", "Cube", STEEL, (-0.8, 1.75, -0.85), (0.08, 0.9, 0.08)),
        part("Roll Bar R", "Cube", STEEL, (0.8, 1.75, -0.85), (0.08, 0.9, 0.08)),
        part("Roll Bar Top", "Cube", STEEL, (0, 2.2, -0.85), (1.68, 0.08, 0.08)),
        part("Spare", "Cylinder", TYRE, (0, 1.05, -1.9), (0.7, 0.12, 0.7), (90, 0, 0)),
        part("Step L", "Cube", STEEL, (-0.92, 0.6, 0), (0.14, 0.06, 1.3)),
        part("Step R", "Cube", STEEL, (0.92, 0.6, 0), (0.14, 0.06, 1.3)),
    ]
    for name, x, z in WHEELS:
        shell.append(part(f"Fender {name[-2:]}", "Cube", OLIVE_DARK, (x * 1.04, 1.0, z), (0.42, 0.08, 1.05)))
    return {"name": "Body", "layer": chassis_layer,
            "components": [{"type": "BoxCollider", "center": [0, 1.0, 0.05], "size": [1.8, 0.9, 4.0]}], "children": shell}


def wheels():
    out = []
    for name, x, z in WHEELS:
        model = {"name": "Model", "children": [
            part("Tyre", "Cylinder", TYRE, (0, 0, 0), (WHEEL_RADIUS * 2, 0.16, WHEEL_RADIUS * 2), (0, 0, 90)),
            part("Hub", "Cylinder", RIM, (0, 0, 0), (0.42, 0.17, 0.42), (0, 0, 90))]}
        out.append({"name": name, "position": [x, 0.75, z], "components": [
            {"type": "WheelCollider", "radius": WHEEL_RADIUS, "suspensionDistance": 0.3}], "children": [model]})
    return out


def crew(name, pos, rot_y, animator, extra=()):
    return {"name": name, "position": list(pos), "rotation": [0, rot_y, 0], "scale": [0.9, 0.9, 0.9], "components": [
        {"type": "HumanoidModel"},
        {"type": "Animator", "controller": {"asset": f"animators/{animator}"}}] + list(extra)}


def car(name, drive, chassis_layer, extra_children=(), root_extra=()):
    wheel_refs = {f: {"ref": f"./{w}"} for f, w in zip(("frontLeft", "frontRight", "rearLeft", "rearRight"), [w[0] for w in WHEELS])}
    drive = dict(drive, **wheel_refs)
    drive["wheelModels"] = [{"ref": f"./{w[0]}/Model"} for w in WHEELS]
    drive["engineSound"] = {"ref": ".", "component": "AudioSource"}
    drive["tyreSound"] = {"ref": "./TyreSound", "component": "AudioSource"}
    return {"objects": [{
        "name": name,
        "components": [
            {"type": "Rigidbody", "mass": 1200, "centerOfMass": [0, 0.55, 0.1], "angularDrag": 0.5},
            {"type": "AudioSource", "clip": {"asset": "sounds/vehicles/jeep_engine_loop"}, "loop": True, "playOnAwake": True,
             "volume": 0.5, "spatialBlend": 1, "minDistance": 4, "maxDistance": 60},
            drive] + list(root_extra),
        "children": [jeep_body(chassis_layer)] + wheels() + [
            {"name": "TyreSound", "components": [{"type": "AudioSource", "clip": {"asset": "sounds/vehicles/tyre_skid_loop"},
                                                  "loop": True, "playOnAwake": False, "volume": 0.6, "spatialBlend": 1}]},
        ] + list(extra_children)}]}


def jeep():
    driver = crew("Driver", (-0.42, 1.05, -0.15), 0, "vehicle_crew", [{"type": "DriverAnimationAccordingToSteerInput"}])
    return car("Jeep", {"type": "CarController"}, 0, [driver])


def gun_jeep():
    """The gun jeep: an AI car with a driver, and the mounted gun behind the seats with its gunner."""
    casings = [part(f"Casing {i}", "Cylinder", "#C8A040", (0, 0, 0), (0.04, 0.05, 0.04)) for i in range(10)]
    for c in casings:
        c["active"] = False
        c["layer"] = 2
        c["components"] += [{"type": "CapsuleCollider", "radius": 0.5, "height": 2},
                            {"type": "Rigidbody", "mass": 0.02}, {"type": "BulletCasing_Destroyer"}]
    barrels = {"name": "Barrels", "position": [0, 0.25, 0], "children": [
        part("Receiver", "Cube", STEEL, (0, 0, 0.1), (0.22, 0.24, 0.7)),
        part("Barrel", "Cylinder", STEEL, (0, 0.02, 0.95), (0.07, 0.55, 0.07), (90, 0, 0)),
        part("Shroud", "Cylinder", "#2A2C2E", (0, 0.02, 0.6), (0.12, 0.25, 0.12), (90, 0, 0)),
        part("Ammo Box", "Cube", OLIVE_DARK, (-0.2, -0.05, 0.1), (0.18, 0.2, 0.3)),
        part("Grips", "Cube", STEEL, (0, -0.02, -0.32), (0.3, 0.12, 0.08)),
        {"name": "Muzzle", "position": [0, 0.02, 1.5], "components": [
            flash(0.45, "#FFD27A", 3)]},
        {"name": "CaseSpawn", "position": [0.15, 0.05, 0.05]},
        # Where the gunner's hands hold the grips; they swing with the gun.
        {"name": "GripL", "position": [-0.14, -0.02, -0.34], "rotation": [0, 0, 90]},
        {"name": "GripR", "position": [0.14, -0.02, -0.34], "rotation": [0, 0, -90]},
    ], "components": [{"type": "Animator", "controller": {"asset": "animators/mg_recoil"}}]}
    gun = {"name": "Gun", "tag": "Player", "layer": 11, "position": [0, 1.45, -1.05], "components": [
        # What soldiers and emplacements aim at: the gun and its gunner.
        {"type": "BoxCollider", "center": [0, 0.5, -0.3], "size": [1.2, 1.6, 1.4]},
        {"type": "CharacterStats", "team": 0},
        {"type": "PlayerControl", "Car": True},
        {"type": "PlayerHealth", "IfCarMachineGunner": {"ref": "./Gunner"}},
        {"type": "AudioSource", "clip": {"asset": "sounds/weapons/machinegun_shot"}, "playOnAwake": False, "volume": 0.8},
        {"type": "TurretFiring", "fireRate": 0.1, "bulletSpawnPoint": {"ref": "./Post/GunBase/Barrels/Muzzle"},
         "muzzle": [{"ref": "./Post/GunBase/Barrels/Muzzle", "component": "ParticleSystem"}],
         # Not the gun jeep itself (9), the gun (11) or ignore-raycast (2).
         "layerMask": ~((1 << 2) | (1 << 9) | (1 << 11)),
         "GunSound": {"ref": ".", "component": "AudioSource"}, "RecoilAnimationObj": {"ref": "./Post/GunBase/Barrels"},
         "caseSpawn": {"ref": "./Post/GunBase/Barrels/CaseSpawn"},
         "BulletCasing": [{"ref": f"./Casings/Casing {i}"} for i in range(10)],
         "Aimer": {"ref": "./Post", "component": "TurretAimer"}},
    ], "children": [
        {"name": "Post", "components": [
            {"type": "TurretAimer", "turretBase": {"ref": "./GunBase"}, "barrels": {"ref": "./GunBase/Barrels"},
             "turnRate": 240, "elevationLimit": 35, "depressionLimit": 25, "drawDebugRay": True,
             "rayMask": ~((1 << 2) | (1 << 9) | (1 << 11))}],
         "children": [part("Column", "Cylinder", STEEL, (0, 0.1, 0), (0.12, 0.3, 0.12)),
                      {"name": "GunBase", "position": [0, 0.4, 0], "children": [
                          part("Swivel", "Cylinder", STEEL, (0, 0, 0), (0.3, 0.06, 0.3)), barrels]}]},
        # Higher than the gunner's head, so the view and its crosshair pass over him however the gun is aimed.
        {"name": "CameraPivot", "position": [0, 2.0, 0]},
        # A dark arrow over the gun that swings to the threat the chapter names and shows for a moment once shown.
        {"name": "PainMarker", "active": False, "position": [0, 2.1, 0], "components": [
            {"type": "PainHud", "Child": [{"ref": "./Arrow"}]}], "children": [
            {"name": "Arrow", "children": [
                part("Shaft", "Cube", {"shader": "Transparent", "color": "#000000"}, (0, 0, 0.1), (0.08, 0.04, 0.5)),
                part("Head L", "Cube", {"shader": "Transparent", "color": "#000000"}, (-0.08, 0, 0.32), (0.06, 0.04, 0.26), (0, -40, 0)),
                part("Head R", "Cube", {"shader": "Transparent", "color": "#000000"}, (0.08, 0, 0.32), (0.06, 0.04, 0.26), (0, 40, 0))]}]},
        {"name": "Casings", "children": casings},
        crew("Gunner", (0, -0.2, -0.75), 0, "vehicle_crew", [
            {"type": "MachineGunCharacterAnimationHandling"},
            {"type": "ChildTheMachineGunnerToCar", "Car": {"ref": "../../Body"}},
            # Hands on the grips and eyes down the barrel wherever the gun points.
            {"type": "IKControlS", "ikActive": True, "rightHandObj": {"ref": "../Post/GunBase/Barrels/GripR"},
             "leftHandObj": {"ref": "../Post/GunBase/Barrels/GripL"}, "lookObj": {"ref": "../Post/GunBase/Barrels/Muzzle"}}]),
    ]}
    driver = crew("Driver", (-0.42, 1.05, -0.15), 0, "vehicle_crew", [{"type": "DriverAnimationAccordingToSteerInput"}])
    return car("GunJeep", {"type": "AICarController", "cruiseSpeed": 6, "bendSpeed": 4, "reachDistance": 10}, 9, [driver, gun])


def sandbags(name, radius, height, gap_deg, color=SAND):
    import math
    bags = []
    n = 9
    for i in range(n):
        a = math.radians(-90 + gap_deg / 2 + (360 - gap_deg) * i / (n - 1))
        x, z = radius * math.sin(a), radius * math.cos(a)
        bags.append(part(f"Bag {i + 1}", "Cube", color if i % 2 else SAND_DARK, (round(x, 2), height / 2, round(z, 2)),
                         (1.1, height, 0.55), (0, round(math.degrees(a), 1), 0), collider=True))
    return {"name": name, "children": bags}


def emplacement(name, tag, gun_parts, gunner_z, extra_turret=None, turret_range=60, view=90):
    """An emplacement: sandbags, the gun (layer 29) and its gunner (layer 28) on a swivel, both two levels under the
    emplacement as the shot rules expect."""
    turret = {"type": "Turret", "partToRotate": {"ref": "./Swivel"}, "FireParticle": {"ref": "./Swivel/Flash"},
              "range": turret_range, "viewAngleLimit": view, "layer": 1 | (1 << 11)}
    turret.update(extra_turret or {})
    gunner = {"name": "Gunner", "layer": 28, "position": [0, 0, gunner_z], "components": [
        {"type": "CapsuleCollider", "center": [0, 0.9, 0], "radius": 0.35, "height": 1.8},
        {"type": "CharacterStats", "team": 1},
        {"type": "HumanoidModel"},
        {"type": "Animator", "controller": {"asset": "animators/vehicle_crew"}},
        {"type": "RagdollEnable"}]}
    # The root's own collider is the nest's floor, which shots and alerts find; the tracking zone is a
    # child on the ignore-raycast layer, so that it stops no shot.
    return {"objects": [{
        "name": name, "tag": tag,
        "components": [
            {"type": "BoxCollider", "center": [0, 0.1, 0], "size": [3.6, 0.2, 3.6]},
            {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
            {"type": "AudioSource", "clip": {"asset": "sounds/weapons/turret_shot"}, "playOnAwake": False,
             "spatialBlend": 1, "minDistance": 5, "maxDistance": 120},
            turret],
        "children": [
            {"name": "TrackingZone", "layer": 2, "components": [{"type": "SphereCollider", "isTrigger": True, "radius": turret_range}]},
            sandbags("Sandbags", 2.0, 0.8, 70),
            {"name": "Swivel", "position": [0, 1.0, 0],
             "children": [{"name": "Gun", "layer": 29, "components": [
                 {"type": "BoxCollider", "center": [0, 0.15, 0.4], "size": [0.5, 0.5, 1.6]}], "children": gun_parts}] + [
                 {"name": "Flash", "position": [0, 0.2, 1.6], "children": [{"name": "Burst", "components": [
                     flash(0.6, "#FFC46A", 3)]}]},
                 gunner]},
        ]}]}


def mg_nest():
    gun = [part("Tripod", "Cylinder", STEEL, (0, -0.4, 0), (0.1, 0.45, 0.1)),
           part("Receiver", "Cube", STEEL, (0, 0.15, 0.2), (0.22, 0.22, 0.7)),
           part("Barrel", "Cylinder", STEEL, (0, 0.17, 0.95), (0.07, 0.5, 0.07), (90, 0, 0))]
    return emplacement("MGNest", "Untagged", gun, -0.8)


def flak88():
    gun = [part("Carriage", "Cube", GREY, (0, -0.45, 0), (1.6, 0.35, 2.2)),
           part("Shield", "Cube", GREY, (0, 0.35, 0.7), (1.5, 1.0, 0.08)),
           part("Cradle", "Cube", GREY, (0, 0.25, 0.3), (0.45, 0.4, 1.4)),
           part("Barrel", "Cylinder", GREY, (0, 0.3, 2.2), (0.16, 1.9, 0.16), (90, 0, 0)),
           part("Muzzle Brake", "Cylinder", STEEL, (0, 0.3, 4.05), (0.24, 0.12, 0.24), (90, 0, 0))]
    return emplacement("Flak88", "Flak88", gun, -1.4, {"attackRate": 2.5, "shootRate": 0.9, "baseOffset": 0.6,
                                                       "ExplosionParticle": {"asset": "prefabs/vehicles/flak_burst"}}, 70, 70)


def flak_burst():
    return {"objects": [{"name": "FlakBurst", "components": [
        flash(1.2, "#FF9A40", 16, 0.5, 4.0, play=True)]}]}


def write(name, doc, comment):
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, f"{name}.prefab.json"), "w", encoding="utf-8") as f:
        f.write(f"// {comment}\n// Written by tools/make_vehicle_prefabs.py; edit the script, not this file.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")


def main():
    write("jeep", jeep(), "The player's jeep: a car-kit player car on four wheel colliders, with its driver.")
    write("gun_jeep", gun_jeep(), "The gun jeep: a car-kit AI car with its driver, the mounted gun and its gunner.")
    write("mg_nest", mg_nest(), "A machine-gun nest: sandbags, a gun on a swivel (layer 29) and its gunner (layer 28).")
    write("flak88", flak88(), "The heavy flak gun: 0.3 of the player's health a hit, a burst at every hit.")
    write("flak_burst", flak_burst(), "The flak gun's burst at a hit.")


if __name__ == "__main__":
    main()
