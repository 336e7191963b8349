#!/usr/bin/env python3
"""Writes the pick-up prefabs under data/prefabs/pickups: health, ammunition and weapon.

Run from the repository root: python3 tools/make_pickups.py. Each pick-up is a trigger box the player walks into,
with a model of primitives that turns and bobs and a coloured light that breathes (PickupSpin), so it shows from
afar. The item component on the root does the pick-up and plays the board's pick-up sound.
"""
import json
import os

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")


def part(name, pos, scale, color, mesh="Cube", glow=False, rot=None):
    material = {"shader": "Unlit", "color": color, "name": "Glow"} if glow else color
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshFilter", "mesh": mesh}, {"type": "MeshRenderer", "materials": [material]}]}
    if rot:
        o["rotation"] = list(rot)
    return o


def pickup(name, item, parts, light):
    # On the ignore-raycast layer: shots and sight lines pass through a pick-up; the player still walks into it.
    return {"objects": [{
        "name": name,
        "layer": 2,
        "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [1.3, 1.6, 1.3], "center": [0, 0.8, 0]},
            item,
            {"type": "PickupSpin", "Model": {"ref": "./Model"}, "Glow": {"ref": "./Glow", "component": "Light"}},
        ],
        "children": [
            {"name": "Model", "position": [0, 0.75, 0], "children": parts},
            {"name": "Glow", "position": [0, 1.1, 0],
             "components": [{"type": "Light", "Type": "Point", "color": light, "intensity": 1.2, "range": 4}]},
        ]}]}


def write(path, doc, comment):
    full = os.path.join(DATA, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + comment + "\n// Written by tools/make_pickups.py; edit the script, not this file.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")


def main():
    write("prefabs/pickups/health.prefab.json", pickup("HealthPickup", {"type": "HealthItem", "HealthFill": 0.5}, [
        part("Case", (0, 0, 0), (0.6, 0.45, 0.35), "#E8E8E2"),
        part("CrossUpright", (0, 0, -0.18), (0.12, 0.34, 0.02), "#FF3030", glow=True),
        part("CrossBar", (0, 0, -0.18), (0.34, 0.12, 0.02), "#FF3030", glow=True),
        part("CrossUprightBack", (0, 0, 0.18), (0.12, 0.34, 0.02), "#FF3030", glow=True),
        part("CrossBarBack", (0, 0, 0.18), (0.34, 0.12, 0.02), "#FF3030", glow=True),
        part("Handle", (0, 0.27, 0), (0.24, 0.06, 0.08), "#9A9A94"),
    ], "#FF5050"), "A health pick-up: restores half the health bar.")
    write("prefabs/pickups/ammo.prefab.json", pickup("AmmoPickup", {"type": "AmmoItem"}, [
        part("Crate", (0, 0, 0), (0.7, 0.4, 0.4), "#4E5A2E"),
        part("Band", (0, 0, 0), (0.72, 0.1, 0.42), "#FFD23A", glow=True),
        part("Round1", (-0.15, 0.3, 0), (0.08, 0.2, 0.08), "#D9A84A", mesh="Cylinder"),
        part("Round2", (0, 0.3, 0), (0.08, 0.2, 0.08), "#D9A84A", mesh="Cylinder"),
        part("Round3", (0.15, 0.3, 0), (0.08, 0.2, 0.08), "#D9A84A", mesh="Cylinder"),
    ], "#FFD060"), "An ammunition pick-up: refills every weapon of the loadout.")
    # The weapon pick-up defaults to the rocket launcher; a scene overrides WeaponIndex for another weapon.
    write("prefabs/pickups/weapon.prefab.json", pickup("WeaponPickup", {"type": "EquibWeapon", "WeaponIndex": 8}, [
        part("Tube", (0, 0, 0), (0.16, 0.55, 0.16), "#3E4A36", mesh="Cylinder", rot=(0, 0, 90)),
        part("Muzzle", (0.58, 0, 0), (0.2, 0.06, 0.2), "#222222", mesh="Cylinder", rot=(0, 0, 90)),
        part("Grip", (0.05, -0.18, 0), (0.07, 0.2, 0.09), "#2A2A2A"),
        part("Sight", (-0.1, 0.17, 0), (0.12, 0.08, 0.05), "#2A2A2A"),
        part("Ring", (0, 0, 0), (0.18, 0.02, 0.18), "#58C8FF", mesh="Cylinder", glow=True, rot=(0, 0, 90)),
    ], "#58C8FF"), "A weapon pick-up: adds Weapons[WeaponIndex] to the loadout and draws it.")


if __name__ == "__main__":
    main()
