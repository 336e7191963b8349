#!/usr/bin/env python3
"""Writes the desktop character's clips (data/clips/desktop_character/) and its animator controller
(data/animators/desktop_character.json).

Locomotion reuses the humanoid base set's leg cycles and adds root motion at exactly the input's speeds, so the
body covers 1.522809 m/s walking and 5.204679 m/s sprinting. The weapon, reload, knife and item clips play on an
upper-body layer; the animation events named here are the character's receivers.
"""
import json
import os
import re

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CLIPS = os.path.join(ROOT, "data", "clips", "desktop_character")
BASE = os.path.join(ROOT, "data", "clips", "humanoid")
WALK = 1.522809
SPRINT = 5.204679
P = "mixamorig:"


def fmt(v):
    s = f"{v:.6f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def base_tracks(name, reverse=False):
    """The track blocks of a humanoid base clip, optionally played backwards."""
    text = open(os.path.join(BASE, name + ".clip")).read()
    length = float(re.search(r"^length\s+(\S+)", text, re.M).group(1))
    blocks, current = [], None
    for line in text.splitlines():
        line = line.split("#", 1)[0].strip()
        if not line:
            continue
        if line.startswith("track "):
            current = [line, []]
            blocks.append(current)
        elif current is not None and re.match(r"^-?[\d.]", line):
            parts = line.split()
            t = float(parts[0])
            current[1].append((length - t if reverse else t, parts[1:]))
    out = []
    for head, keys in blocks:
        keys.sort(key=lambda k: k[0])
        out.append(head + "\n" + "\n".join(fmt(t) + "  " + " ".join(v) for t, v in keys))
    return length, out


def pose_tracks(keys):
    """keys: {bone: [(t, x, y, z), ...]} of rotations."""
    out = []
    for bone, ks in keys.items():
        lines = [f"track {P}{bone} rotation smooth"]
        lines += [f"{fmt(k[0])}  {fmt(k[1])} {fmt(k[2])} {fmt(k[3])}" for k in ks]
        out.append("\n".join(lines))
    return out


def write(name, comment, length, wrap, tracks, events=(), params=None, root=None):
    lines = [f"# {comment}", "# Written by tools/make_character_clips.py; edit the script, not this file.",
             f"clip {name}", f"length {fmt(length)}", f"wrap {wrap}", ""]
    for t in tracks:
        lines += [t, ""]
    if root is not None:
        lines += ["track . position", f"0  0 0 0", f"{fmt(length)}  {fmt(root[0])} 0 {fmt(root[1])}", ""]
    for pname, ks in (params or {}).items():
        lines.append(f"param {pname}")
        lines += [f"{fmt(t)}  {fmt(v)}" for t, v in ks]
        lines.append("")
    for t, method, *arg in events:
        lines.append(f"event {fmt(t)} {method}" + (f" {arg[0]}" if arg else ""))
    with open(os.path.join(CLIPS, name + ".clip"), "w") as f:
        f.write("\n".join(lines).rstrip() + "\n")


FEET_DOWN = {"leftFootWeight": [(0, 1)], "rightFootWeight": [(0, 1)]}
FEET_FREE = {"leftFootWeight": [(0, 0)], "rightFootWeight": [(0, 0)]}


def locomotion():
    length, tracks = base_tracks("idle")
    write("idle", "Standing: arms down, breathing; both feet placed on the ground.", length, "loop", tracks, params=FEET_DOWN)
    length, tracks = base_tracks("walk")
    write("walk", "Walking forward at the walk input's speed.", length, "loop", tracks,
          events=[(0.25, "PlayFootStepAudio"), (0.75, "PlayFootStepAudio")], params=FEET_FREE, root=(0, WALK * length))
    write("walk_back", "Walking backwards: the walk cycle played in reverse.", length, "loop", base_tracks("walk", True)[1],
          events=[(0.25, "PlayFootStepAudio"), (0.75, "PlayFootStepAudio")], params=FEET_FREE, root=(0, -WALK * length))
    length, tracks = base_tracks("run")
    write("sprint", "Sprinting at the sprint input's speed.", length, "loop", tracks,
          events=[(length / 4, "PlayFootStepAudio"), (3 * length / 4, "PlayFootStepAudio")], params=FEET_FREE,
          root=(0, SPRINT * length))
    for side, sign in (("right", 1), ("left", -1)):
        legs = {
            "LeftUpLeg": [(0, 0, 0, sign * 12), (0.5, 0, 0, -sign * 4), (1, 0, 0, sign * 12)],
            "RightUpLeg": [(0, 0, 0, -sign * 4), (0.5, 0, 0, sign * 12), (1, 0, 0, -sign * 4)],
            "LeftLeg": [(0, 8, 0, 0), (0.25, 30, 0, 0), (0.5, 8, 0, 0), (1, 8, 0, 0)],
            "RightLeg": [(0, 8, 0, 0), (0.5, 8, 0, 0), (0.75, 30, 0, 0), (1, 8, 0, 0)],
            "LeftArm": [(0, 0, 0, 76)],
            "RightArm": [(0, 0, 0, -76)],
        }
        write(f"strafe_{side}", f"Side-stepping to the {side} at the walk input's speed.", 1, "loop", pose_tracks(legs),
              events=[(0.25, "PlayFootStepAudio"), (0.75, "PlayFootStepAudio")], params=FEET_FREE,
              root=(sign * WALK, 0))


# Upper-body poses: right arm (upper, fore), left arm (upper, fore), upper chest. Rotations are Euler degrees.
DOWN = {"RightArm": (0, 0, -76), "RightForeArm": (0, -15, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}
RIFLE_CARRY = {"RightArm": (0, -45, -55), "RightForeArm": (0, -70, 0), "LeftArm": (0, 60, 45), "LeftForeArm": (0, 60, 0)}
RIFLE_AIM = {"RightArm": (0, -75, -12), "RightForeArm": (0, -20, 0), "LeftArm": (0, 75, 8), "LeftForeArm": (0, 25, 0)}
PISTOL_CARRY = {"RightArm": (0, -25, -70), "RightForeArm": (0, -35, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}
PISTOL_AIM = {"RightArm": (0, -85, -5), "RightForeArm": (0, -5, 0), "LeftArm": (0, 70, 5), "LeftForeArm": (0, 30, 0)}
KNIFE_CARRY = {"RightArm": (0, -30, -65), "RightForeArm": (0, -55, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}
KNIFE_READY = {"RightArm": (0, -55, -25), "RightForeArm": (0, -65, 0), "LeftArm": (0, 40, 50), "LeftForeArm": (0, 50, 0)}
KNIFE_STAB = {"RightArm": (0, -95, -5), "RightForeArm": (0, -5, 0), "LeftArm": (0, 20, 60), "LeftForeArm": (0, 40, 0)}
REACH_BACK = {"RightArm": (0, 20, 40), "RightForeArm": (0, -100, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}
REACH_HIP = {"RightArm": (0, 10, -80), "RightForeArm": (0, -20, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}
BELT = {"LeftArm": (0, -10, 70), "LeftForeArm": (0, 40, 0)}
MOUTH = {"RightArm": (0, -50, -55), "RightForeArm": (0, -150, 0), "LeftArm": (0, 0, 76), "LeftForeArm": (0, 15, 0)}


def sequence(frames):
    """frames: [(t, pose)]; returns tracks holding each pose's bones at its time."""
    bones = {}
    for t, pose in frames:
        for bone, (x, y, z) in pose.items():
            bones.setdefault(bone, []).append((t, x, y, z))
    return pose_tracks(bones)


def upper_body():
    write("rifle_carry", "The rifle held low across the body.", 1, "loop", sequence([(0, RIFLE_CARRY)]))
    write("pistol_carry", "The pistol held low at the side.", 1, "loop", sequence([(0, PISTOL_CARRY)]))
    write("knife_carry", "The knife held low at the side.", 1, "loop", sequence([(0, KNIFE_CARRY)]))
    write("knife_ready", "The knife raised, ready to strike.", 1, "loop", sequence([(0, KNIFE_READY)]))
    for weapon, aim in (("rifle", RIFLE_AIM), ("pistol", PISTOL_AIM)):
        for label, pitch in (("down", 40), ("level", 0), ("up", -40)):
            pose = dict(aim)
            pose["Spine2"] = (pitch, 0, 0)
            write(f"{weapon}_aim_{label}", f"Aiming the {weapon}, looking {label}.", 1, "loop", sequence([(0, pose)]))
    draws = (("rifle", 0, REACH_BACK, RIFLE_CARRY), ("pistol", 1, REACH_HIP, PISTOL_CARRY), ("knife", 2, REACH_HIP, KNIFE_CARRY))
    for weapon, index, reach, carry in draws:
        write(f"{weapon}_draw", f"Drawing the {weapon} from its holster.", 0.6, "once",
              sequence([(0, DOWN), (0.3, reach), (0.6, carry)]),
              events=[(0.3, "UnholsterWeapon", index), (0.58, "EngageArmPose")])
        write(f"{weapon}_holster", f"Putting the {weapon} away.", 0.6, "once",
              sequence([(0, carry), (0.3, reach), (0.6, DOWN)]),
              events=[(0.3, "HolsterWeapon", index), (0.58, "TakeNext")])
    for weapon, carry, length in (("rifle", RIFLE_CARRY, 2.0), ("pistol", PISTOL_CARRY, 1.6)):
        pose_belt = dict(carry, **BELT)
        write(f"{weapon}_reload", f"Changing the {weapon}'s magazine.", length, "once",
              sequence([(0, carry), (0.25 * length, pose_belt), (0.45 * length, carry), (0.7 * length, carry), (length, carry)]),
              events=[(0.1 * length, "ReloadClipDraw"), (0.25 * length, "ReloadClipOut"), (0.45 * length, "ReloadClipIn"),
                      (0.7 * length, "ReloadBreechMechanism"), (0.95 * length, "ReloadFinish")])
    write("knife_attack", "A forward stab with the knife.", 0.6, "once",
          sequence([(0, KNIFE_READY), (0.2, KNIFE_STAB), (0.6, KNIFE_READY)]),
          events=[(0.1, "SetMeleeTrue"), (0.2, "PlayMeleeSound"), (0.35, "SetMeleeFalse")])
    write("use_item", "Eating or drinking the selected item.", 2.0, "once",
          sequence([(0, DOWN), (0.5, MOUTH), (1.4, MOUTH), (2.0, DOWN)]),
          events=[(0.2, "ShowItem"), (1.6, "HideItem"), (1.9, "UseItemFinished")])
    write("recoil_none", "No kick: the additive recoil's rest.", 0.3, "once", sequence([(0, {"Spine2": (0, 0, 0)})]))
    write("recoil_shift", "The shot's kick backwards.", 0.3, "once",
          sequence([(0, {"Spine2": (0, 0, 0)}), (0.05, {"Spine2": (-4, 0, 0)}), (0.3, {"Spine2": (0, 0, 0)})]))
    write("recoil_rotate", "The shot's twist.", 0.3, "once",
          sequence([(0, {"Spine2": (0, 0, 0)}), (0.05, {"Spine2": (0, 6, 0)}), (0.3, {"Spine2": (0, 0, 0)})]))


def c(name):
    return "desktop_character/" + name


def controller():
    params = [("IsAim", "bool"), ("Vertical", "float"), ("Horizontal", "float"), ("IsMove", "bool"),
              ("Steering", "float"), ("AimAngle", "float"), ("IsArmed", "bool"), ("IsReloadWeapon", "bool"),
              ("WeaponIndex", "int"), ("Arm", "trigger"), ("Disarm", "trigger"), ("IsRoundInChamber", "bool"),
              ("ReloadWeapon", "trigger"), ("UseItem", "trigger"), ("ItemIndex", "int"), ("IsMelee", "bool"),
              ("leftFootWeight", "float"), ("rightFootWeight", "float"),
              ("Shoot", "trigger"), ("FirearmShift", "float"), ("FirearmRotate", "float")]
    locomotion_state = {
        "name": "Locomotion",
        "blend": {"type": "2d", "parameters": ["Horizontal", "Vertical"], "motions": [
            {"clip": c("idle"), "position": [0, 0]},
            {"clip": c("walk"), "position": [0, WALK]},
            {"clip": c("sprint"), "position": [0, SPRINT]},
            {"clip": c("walk_back"), "position": [0, -WALK]},
            {"clip": c("strafe_right"), "position": [WALK, 0]},
            {"clip": c("strafe_left"), "position": [-WALK, 0]},
        ]},
    }
    names = ["Rifle", "Pistol", "Knife"]
    states = [{"name": "Empty", "transitions": [
        {"to": f"Draw {n}", "when": ["Arm", f"WeaponIndex == {i}"], "duration": 0.1} for i, n in enumerate(names)
    ] + [{"to": "Use Item", "when": ["UseItem"], "duration": 0.15}]}]
    for i, n in enumerate(names):
        low = n.lower()
        carry = {"name": n, "clip": c(f"{low}_carry"), "transitions": [{"to": f"Aim {n}", "when": ["IsAim"], "duration": 0.15}]}
        if low == "knife":
            aim = {"name": "Aim Knife", "clip": c("knife_ready")}
        else:
            aim = {"name": f"Aim {n}", "blend": {"type": "1d", "parameter": "AimAngle", "motions": [
                {"clip": c(f"{low}_aim_down"), "threshold": 50},
                {"clip": c(f"{low}_aim_level"), "threshold": 90},
                {"clip": c(f"{low}_aim_up"), "threshold": 130}]}}
        aim["transitions"] = [{"to": n, "when": ["!IsAim"], "duration": 0.15}]
        if low == "knife":
            for s in (carry, aim):
                s["transitions"].insert(0, {"to": "Knife Attack", "when": ["Shoot"], "duration": 0.05})
        else:
            for s in (carry, aim):
                s["transitions"].insert(0, {"to": f"Reload {n}", "when": ["ReloadWeapon"], "duration": 0.1})
            states.append({"name": f"Reload {n}", "clip": c(f"{low}_reload"), "transitions": [
                {"to": f"Aim {n}", "when": ["IsAim"], "exitTime": 1, "duration": 0.1},
                {"to": n, "exitTime": 1, "duration": 0.1}]})
        states += [
            {"name": f"Draw {n}", "clip": c(f"{low}_draw"), "transitions": [{"to": n, "exitTime": 1, "duration": 0.05}]},
            carry, aim,
            {"name": f"Holster {n}", "clip": c(f"{low}_holster"), "transitions": [{"to": "Empty", "exitTime": 1, "duration": 0.1}]},
        ]
    states += [
        {"name": "Knife Attack", "clip": c("knife_attack"), "transitions": [
            {"to": "Aim Knife", "when": ["IsAim"], "exitTime": 1, "duration": 0.05},
            {"to": "Knife", "exitTime": 1, "duration": 0.05}]},
        {"name": "Use Item", "clip": c("use_item"), "transitions": [{"to": "Empty", "exitTime": 1, "duration": 0.2}]},
    ]
    holsters = [{"to": f"Holster {n}", "when": ["Disarm", f"WeaponIndex == {i}"], "duration": 0.1,
                 "canTransitionToSelf": False} for i, n in enumerate(names)]
    recoil = [
        {"name": "Still", "transitions": [{"to": "Kick", "when": ["Shoot", "WeaponIndex != 2"], "duration": 0.02}]},
        {"name": "Kick", "blend": {"type": "2d", "parameters": ["FirearmShift", "FirearmRotate"], "motions": [
            {"clip": c("recoil_none"), "position": [0, 0]},
            {"clip": c("recoil_shift"), "position": [2, 0]},
            {"clip": c("recoil_rotate"), "position": [0, 1]}]},
         "transitions": [
            {"to": "Kick", "when": ["Shoot", "WeaponIndex != 2"], "duration": 0.02},
            {"to": "Still", "exitTime": 1, "duration": 0.05}]},
    ]
    doc = {
        "name": "DesktopCharacter",
        "parameters": [{"name": n, "type": t} for n, t in params],
        "layers": [
            {"name": "Base Layer", "defaultState": "Locomotion", "states": [locomotion_state]},
            {"name": "Arms", "weight": 1, "mask": [P + "Spine1"], "defaultState": "Empty", "states": states,
             "anyState": holsters},
            {"name": "Recoil", "weight": 1, "blending": "additive", "mask": [P + "Spine1"], "defaultState": "Still",
             "states": recoil},
        ],
    }
    with open(os.path.join(ROOT, "data", "animators", "desktop_character.json"), "w") as f:
        f.write("// The desktop character: locomotion, the weapon hands and the recoil.\n")
        f.write("// Written by tools/make_character_clips.py; edit the script, not this file.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    os.makedirs(CLIPS, exist_ok=True)
    locomotion()
    upper_body()
    controller()
