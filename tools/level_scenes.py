#!/usr/bin/env python3
"""Writes the four level scenes, their placeholder environments and HUD, the camera rig and the sky materials.

Run from the repository root: python3 tools/level_scenes.py. The files it writes are plain scene data; edit this
script rather than the output so the four scenes stay alike.
"""
import json
import math
import os

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")

# Start points by start index (world positions; each environment sits at the origin of its scene).
STARTS = [
    (0, 0, 0), (0, 0, 0), (0, 0, -80), (-80, 0, 60), (70, 0, -60), (0, 0, -150), (-60, 0, -90), (90, 0, 70),
    (-70, 0, 20), (60, 0, 30), (0, 0, 110), (0, 0, 80), (-110, 0, -10), (-40, 0, -30), (40, 0, -120), (0, 0, 150),
]

SKIES = [  # clear day, overcast, dusk, night or storm: top, horizon, bottom
    ("#3F78C8", "#BFD6E6", "#5A5A4E"),
    ("#6F7A84", "#A9ADB0", "#56544E"),
    ("#3A3660", "#E39A62", "#4A3A34"),
    ("#0C1020", "#2A3248", "#151515"),
]

BOARD = ["Alright", "AsYouWish", "YesSir", "Affirmative", "Attack", "EnemySpotted", "ArrowRelease", "Dead", "Victory",
         "GameOver", "No", "ClickSound", "ActionSound", "EnemySound_What", "ButtonClick", "RPGBlast", "CarIn", "CarOut",
         "HeadShoot", "Excelent", "Nice", "PlayerDieSound", "HealthPickupSound", "AmmoPickupSound", "GoGoSound",
         "DogBarkSound", "EnemyDogBiteSound", "Destroy1", "Destroy2", "StrangledSound", "Die1", "Die2", "Die3",
         "EnemyFire", "OpenFire", "GetDown", "GoThere", "CircleParameter"]


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def rect(pos=(0, 0), size=(100, 40), anchor=(0.5, 0.5), pivot=(0.5, 0.5), stretch=False):
    if stretch:
        return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}
    return {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def label(name, text, pos, size, font=28, color="#FFFFFF", key=None, align="MiddleCenter", active=True, bold=False):
    comps = [rect(pos, size), {"type": "Label", "text": text, "fontSize": font, "color": color, "alignment": align,
                              "raycastTarget": False}]
    if bold:
        comps[1]["fontStyle"] = "Bold"
    if key:
        comps.append({"type": "Localize", "localizationKey": key})
    o = {"name": name, "components": comps}
    if not active:
        o["active"] = False
    return o


def image(name, pos, size, color, children=(), active=True, stretch=False, sprite=None):
    img = {"type": "Image", "color": color, "raycastTarget": False}
    if sprite:
        img.update({"sprite": sprite, "ImageType": "Sliced"})
    o = {"name": name, "components": [rect(pos, size, stretch=stretch), img], "children": list(children)}
    if not active:
        o["active"] = False
    return o


def canvas(name, children, active=True, components=(), order=0):
    o = {"name": name, "components": [
        {"type": "Canvas", "sortingOrder": order},
        {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720],
         "matchWidthOrHeight": 0.5},
        {"type": "GraphicRaycaster"}] + list(components), "children": children}
    if not active:
        o["active"] = False
    return o


def shape(name, pos, scale, color, mesh="Cube", collider=True, rot=None):
    comps = [{"type": "MeshFilter", "mesh": mesh}, {"type": "MeshRenderer", "materials": [color]}]
    if collider:
        comps.append({"type": "BoxCollider"})
    o = {"name": name, "position": list(pos), "scale": list(scale), "components": comps}
    if rot:
        o["rotation"] = list(rot)
    return o


def write(path, doc, comment, keep=False):
    full = os.path.join(DATA, path)
    if keep and os.path.exists(full):
        return
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + comment + "\n// Written by tools/level_scenes.py.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")


# ------------------------------------------------------------------ placeholders, rig, skies

def placeholders():
    for name, color in (("JeepRoad", "#7A7060"), ("Zoo", "#6F8A55"), ("Jungle", "#4E6E38")):
        write(f"prefabs/env/{name}.prefab.json", {"objects": [{
            "name": name, "children": [shape("Ground", (0, -0.5, 0), (320, 1, 320), color)]}]},
            f"Placeholder ground of the {name} environment: a flat static box of 320 m by 320 m.", keep=True)
    write("prefabs/ui/HUDCanvas.prefab.json", {"objects": [canvas("HUDCanvas", [], components=[{"type": "CanvasGroup"}])]},
          "Placeholder heads-up canvas: a canvas with a canvas group and nothing else yet.", keep=True)
    for i, (top, horizon, bottom) in enumerate(SKIES):
        full = os.path.join(DATA, f"materials/sky_{i}.material.json")
        with open(full, "w", encoding="utf-8") as f:
            json.dump({"shader": "Skybox", "colors": {"_TopColor": top, "_HorizonColor": horizon, "_BottomColor": bottom},
                       "floats": {"_Exponent": 1}}, f, indent=1)
            f.write("\n")
    write("prefabs/camera_rig.prefab.json", {"objects": [{
        "name": "CameraSystem",
        "children": [
            {"name": "CameraRig", "position": [0.05, 0, 0], "children": [{
                "name": "Main Camera", "tag": "MainCamera", "position": [0, 2.2, -3.2], "rotation": [14, 0, 0],
                "components": [
                    {"type": "Camera", "farClipPlane": 200},
                    {"type": "AudioListener"},
                    {"type": "BloomEffect", "enabled": False},
                    {"type": "MultiCameraController", "switchDuration": 0.5,
                     "cameraControllers": [ref("CameraSystem/OrbitCamera"), ref("CameraSystem/LockCamera")]},
                    {"type": "MultiCameraSwitcher", "Camera": ref("CameraSystem/CameraRig/Main Camera"), "Swap": "C"},
                    {"type": "MultiCameraLockRotationAdjuster", "Switcher": ref("CameraSystem/CameraRig/Main Camera"),
                     "LockTarget": ref("CameraSystem/LockCamera"), "Basic": ref("CameraSystem/OrbitCamera")}]}]},
            {"name": "OrbitCamera", "components": [{
                "type": "BasicCameraController", "camera": ref("CameraSystem/CameraRig/Main Camera"),
                "DesiredDistance": 3.2, "MinZoomDistance": 1.5, "MaxZoomDistance": 6, "InitialVerticalRotation": 12,
                "Rotation": {"HorizontalSpeed": 2, "VerticalSpeed": 1.5, "VerticalMin": -30, "VerticalMax": 45}}]},
            {"name": "LockCamera", "components": [{
                "type": "LockTargetCameraController", "camera": ref("CameraSystem/CameraRig/Main Camera"), "Distance": 3.5}]},
        ]}]}, "The gameplay camera: orbit and lock-on cameras under a multi-camera; the scene points them at the player.")


# ------------------------------------------------------------------ level pieces

def objective_line(name, key, text, count_name, y):
    return {"name": name, "components": [rect((0, y), (420, 40))], "children": [
        label("Text", text, (-40, 0), (320, 40), 22, key=key, align="MiddleLeft"),
        label("Tick", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
        label(count_name, "0", (150, 0), (70, 40), 24, color="#F2C14E", bold=True),
    ]}


def objective_canvas(lines):
    panel = image("ObjectivePanel", (-410, 170), (460, 40 + 44 * len(lines)), "#0B141099", children=[
        label("Title", "OBJECTIVES", (0, 22 * len(lines)), (420, 30), 20, color="#F2A227", key="ui_objectives", bold=True),
        {"name": "ObjectiveList", "components": [rect((0, -14), (440, 44 * len(lines)))], "children": lines}])
    return canvas("ObjectiveCanvas", [panel])


def dialogue(level, root, positions, keys, release=(), objectives=True):
    """The intro dialogue of one level: a panel with typed text and next button, a camera and its positions."""
    base = f"{root}/DialogueCanvas/Holder/DialoguePanel"
    pos_names = []
    pos_objs = []
    for i, points in enumerate(positions):
        name = f"Pos{i}"
        pos_names.append(ref(f"{root}/DialogueCameraPositions/{name}"))
        pos_objs.append({"name": name, "children": [
            {"name": f"Point{j}", "position": list(p), "rotation": list(r)} for j, (p, r) in enumerate(points)]})
    cam = {"name": "DialogueCameraPositions", "components": [{
        "type": "CameraPositioningAccordingToDialogue", "DialoguePositions": pos_names,
        "CameraObj": ref(f"{root}/DialogueCanvas/DialogueCamera")}], "children": pos_objs}
    panel = {"name": "DialoguePanel", "components": [
        rect((0, -250), (1100, 170)),
        {"type": "AudioSource", "playOnAwake": False, "loop": True, "volume": 0.25,
         "clip": {"asset": "sounds/ui/button_click"}, "Enabled": False},
        {"type": "TypeWriterEffect", "delay": 0.04},
        {"type": "DialogueHandling",
         "TextObj": ref(f"{base}/Content/Text"),
         "NextButtonObj": ref(f"{base}/Content/NextButton"),
         "CameraObjPos": ref(f"{root}/DialogueCameraPositions"),
         "TouchControlsCanvas": ref("HUDCanvas"),
         "Clip": [{"asset": f"sounds/voice/{key}"} for key in keys],
         "Text": [""] * len(keys),
         "ObjectWhichYouWantToDisable": [ref(f"{root}/ObjectiveCanvas")] if objectives else [],
         "ObjectWhichYouWantToEnable": [ref(path) for path in release],
         "Loading": ref(f"{root}/DialogueCanvas/Loading")}],
        "children": [image("Content", (0, 0), (1100, 170), "#0B1410E0", sprite="menu/button", children=[
            label("Text", "", (-40, 0), (960, 130), 28, align="UpperLeft"),
            {"name": "NextButton", "active": False, "components": [
                rect((440, -58), (180, 52)),
                {"type": "Image", "color": "#F2A227", "raycastTarget": True, "sprite": "menu/button", "ImageType": "Sliced"},
                {"type": "Button", "targetGraphic": ref(".", "Image"),
                 "onClick": {"calls": [{"target": ref(base, "DialogueHandling"), "methodName": "NextButton", "argument": "None"}]}}],
             "children": [label("Label", "NEXT", (0, 0), (170, 48), 24, color="#0B1410", key="ui_next", bold=True)]}])]}
    # Above the heads-up canvas (10), whose drag pad would take the touches, and below the pause canvas (50).
    dcanvas = canvas("DialogueCanvas", order=30, children=[
        {"name": "DialogueCamera", "active": False, "components": [{"type": "Camera", "Depth": 5, "farClipPlane": 300}]},
        {"name": "Holder", "components": [rect(stretch=True)], "children": [panel]},
        image("Loading", (0, 0), (0, 0), "#0B1410", stretch=True, active=False, children=[
            label("Text", "LOADING...", (0, 0), (600, 60), 36, key="ui_loading", bold=True)]),
    ])
    return [dcanvas, cam]


def look(pos, target):
    """A camera point at pos looking at target: (position, Euler degrees)."""
    dx, dy, dz = (target[i] - pos[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    return (pos, (round(pitch, 1), round(yaw, 1), 0))


def ring(center, radius, n, y=0.0, phase=0.0):
    cx, cy, cz = center
    return [(round(cx + radius * math.cos(phase + 2 * math.pi * i / n), 2), y,
             round(cz + radius * math.sin(phase + 2 * math.pi * i / n), 2)) for i in range(n)]


def dino(prefab, name, pos, rot_y=0, ai=None, waypoints=None, held=False):
    """A dinosaur; a held one waits with its brain off until the intro dialogue releases it."""
    o = {"prefab": f"prefabs/dinos/{prefab}", "name": name, "position": list(pos), "rotation": [0, rot_y, 0]}
    comps = {}
    if ai or held:
        comps["Dino_AI"] = dict(ai or {})
    if held:
        comps["Dino_AI"]["enabled"] = False
    if waypoints is not None:
        comps["Dino_CommonBehaviour"] = {"waypoints": waypoints, "circularList": False}
    if comps:
        o["overrides"] = {".": {"components": comps}}
    return o


# Dialogue keys by level (line 0, line 1, lines 2 and later) and the number of lines each level's dialogue has.
KEYS = {1: ("leveloo", "levelot", "levelot"), 2: ("levelto", "leveltt", "leveltt"), 3: ("leveltro", "leveltrt", "levelttt"),
        4: ("levelfo", "levelfot", "levelfott"), 5: ("levelfio", "levelfit", "levelfitt"), 6: ("levelso", "levelst", "levelst"),
        8: ("leveleo", "levelet", "levelet"), 9: ("levelno", "levelnt", "levelnt"), 11: ("levelelo", "levelelt", "leveleltt"),
        12: ("leveltwo", "leveltwt", "leveltwt"), 13: ("leveltho", "leveltht", "leveltht")}
START_OF = {1: 0, 2: 2, 3: 0, 4: 3, 5: 4, 6: 5, 8: 7, 9: 8, 11: 10, 12: 11, 13: 12}


def intro_only(level):
    """A level root that holds only its intro dialogue, until its objectives are built."""
    def build():
        root = f"Level_{level}"
        sx, _, sz = STARTS[START_OF[level]]
        lines = 3 if level in (3, 4, 5, 11) else 2
        keys = list(KEYS[level][:lines])
        eye = (sx, 1.5, sz)
        positions = [[look((sx - 12, 6, sz - 10), eye), look((sx + 12, 5, sz - 8), eye)]]
        positions += [[look((sx + (4 if i % 2 else -4), 3.5, sz - 7), eye)] for i in range(1, lines)]
        return {"name": root, "active": False,
                "children": dialogue(level, root, keys=keys, positions=positions, objectives=False)}
    return build


def level7():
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
    for i, p in enumerate(ring((sx, 0, sz), 21, 6, 0, 0.3)):
        guards.append(dino("raptor", f"Raptor {i + 1}", p, (i * 60 + 180) % 360, ai={"Idle": True}, held=True))
    guards.append(dino("dilophosaurus", "Dilophosaurus 1", (sx - 4, 0, sz + 23), 180, ai={"Seeking": True}, held=True))
    guards.append(dino("dilophosaurus", "Dilophosaurus 2", (sx + 5, 0, sz - 23), 0, ai={"Seeking": True}, held=True))
    ticks = [ref(f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList/Eggs/Tick"),
             ref(f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList/Guardians/Tick")]
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
        objective_canvas([objective_line("Eggs", "obj_destroyeggs", "Destroy the raptor eggs", "EggLeft", 22),
                          objective_line("Guardians", "obj_killguardians", "Kill the nest guardians", "EnemyLeft", -22)]),
        {"name": "Nests", "children": props},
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


def level10():
    root = "Level_10"
    sx, _, sz = STARTS[9]
    herd = []
    herd_pos = ring((sx, 0, sz + 10), 6, 6, 0, 0.5)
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
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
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
        [look((sx - 14, 6, sz - 8), (sx, 1, sz + 10)), look((sx + 14, 5, sz - 6), (sx, 1, sz + 10))],
        [look((sx, 4, sz - 6), (sx, 1.5, sz + 10))],
    ])
    return {"name": root, "active": False, "children": children}


def end_canvas():
    def stats(prefix, names, y0):
        rows = []
        for i, (key, text, field) in enumerate(names):
            y = y0 - i * 44
            rows.append(label(f"{field}Caption", text, (-90, y), (300, 40), 24, key=key, align="MiddleLeft"))
            rows.append(label(f"{prefix}{field}", "0", (150, y), (120, 40), 26, color="#F2C14E", bold=True))
        return rows

    def buttons(names):
        out = []
        for i, (name, key, text, method) in enumerate(names):
            x = (i - (len(names) - 1) / 2) * 230
            out.append({"name": name, "components": [
                rect((x, -190), (210, 60)),
                {"type": "Image", "color": "#F2A227", "raycastTarget": True, "sprite": "menu/button", "ImageType": "Sliced"},
                {"type": "Button", "targetGraphic": ref(".", "Image"), "onClick": {"calls": [
                    {"target": ref("PauseCanvas", "ButtonScript"), "methodName": method, "argument": "None"}]}}],
                "children": [label("Label", text, (0, 0), (200, 56), 24, color="#0B1410", key=key, bold=True)]})
        return out

    complete_rows = stats("", [("ui_headshots", "HEAD SHOTS", "HeadShoots"), ("ui_chestshots", "CHEST SHOTS", "ChestShoots"),
                               ("ui_legshots", "LEG SHOTS", "LegShoots"), ("ui_armshots", "ARM SHOTS", "ArmShoots"),
                               ("ui_levelpoints", "LEVEL POINTS", "LevelPoints"), ("ui_totalpoints", "TOTAL POINTS", "TotalPoints")], 130)
    over_rows = stats("GameOver", [("ui_headshots", "HEAD SHOTS", "HeadShoots"), ("ui_chestshots", "CHEST SHOTS", "ChestShoots"),
                                   ("ui_legshots", "LEG SHOTS", "LegShoots"), ("ui_armshots", "ARM SHOTS", "ArmShoots")], 90)
    complete = image("GameComplete", (0, 0), (720, 520), "#0B1410E8", sprite="menu/button", active=False, children=[
        label("Title", "MISSION COMPLETE", (0, 215), (680, 60), 40, color="#6BE36B", key="ui_levelcomplete", bold=True),
        {"name": "Content", "active": False, "components": [rect((0, 0), (720, 520))],
         "children": complete_rows + [{"name": "Buttons", "components": [rect((0, 0), (720, 520))],
                                       "children": buttons([("Retry", "ui_retry", "RETRY", "Retry"), ("Menu", "ui_mainmenu", "MAIN MENU", "MainMenu"),
                                                            ("Next", "ui_next", "NEXT", "NextButton")])}]}])
    complete["components"].append({"type": "UIAnimationHandling", "LevelComplete": True,
                                   "GameCompleteObj": ref("EndCanvas/GameComplete/Content")})
    over = image("GameOver", (0, 0), (720, 520), "#1A0B0BE8", sprite="menu/button", active=False, children=[
        label("Title", "MISSION FAILED", (0, 215), (680, 60), 40, color="#E35B4B", key="ui_levelfailed", bold=True),
        {"name": "Content", "active": False, "components": [rect((0, 0), (720, 520))],
         "children": over_rows + buttons([("Retry", "ui_retry", "RETRY", "Retry"), ("Menu", "ui_mainmenu", "MAIN MENU", "MainMenu")])}])
    over["components"].append({"type": "UIAnimationHandling", "LevelOver": True,
                               "GameOverObj": ref("EndCanvas/GameOver/Content")})
    rate = image("RateUsPanel", (0, 0), (620, 320), "#0B1410F0", sprite="menu/button", active=False, children=[
        label("Title", "ENJOYING THE GAME?", (0, 100), (580, 50), 34, color="#F2A227", key="ui_rateustitle", bold=True),
        label("Text", "Please rate us in the store.", (0, 20), (580, 50), 24, key="ui_rateustext")]
        + buttons([("Rate", "ui_rate", "RATE", "RateUsButton"), ("Later", "ui_later", "LATER", "No_RateUs")]))
    return canvas("EndCanvas", [complete, over, rate], active=False, order=40)


def sound_board():
    helper = {"type": "SoundEffectsHelper", "audioSource": ref("Sound Board")}
    for clip in BOARD:
        helper[clip] = {"asset": f"sounds/board/{clip}"}
    return {"name": "Sound Board", "components": [{"type": "AudioSource", "playOnAwake": False}, helper]}


def scene(name, envs, hosted):
    env_objs = []
    env_refs = {}
    for field, prefab, offset in envs:
        env_objs.append({"prefab": f"prefabs/env/{prefab}", "name": prefab, "active": False, "position": list(offset)})
        env_refs[field] = ref(prefab)
    roots = []
    for n in range(1, 17):
        if n in hosted:
            roots.append(hosted[n]())
        else:
            roots.append({"name": f"Level_{n}", "active": False})
    manager = {"type": "TempGameManager",
               "Control": ref("Player"), "cameraObj": ref("CameraSystem/CameraRig"),
               "LoadingObj": ref("LoadingCanvas"),
               "Player_Positions_AcordToLevel": [list(p) for p in STARTS],
               "Skybox_According_To_Level": [{"asset": f"materials/sky_{i}"} for i in range(4)],
               "HeadShootPoints": 50, "ChestShootPoints": 30, "ArmShootPoints": 20, "LegShootPoints": 20, "TailShootPoints": 10,
               "CamObj": ref("CameraSystem/CameraRig/Main Camera"),
               "CanvasesObjs": [ref("HUDCanvas")],
               "HUDCanvas": ref("HUDCanvas", "CanvasGroup")}
    for n in range(1, 17):
        manager[f"Level_{n}"] = ref(f"Level_{n}")
    manager.update(env_refs)
    end = {"type": "GameOverAndCompleteHandler",
           "GameOver": ref("EndCanvas/GameOver"), "GameComplete": ref("EndCanvas/GameComplete"),
           # The complete panel itself waits behind the rate-us dialog; the dialog's buttons show it.
           "CompletePanelDeactivationDuringRateUsPanel": ref("EndCanvas/GameComplete"),
           "RateUsPanel": ref("EndCanvas/RateUsPanel"),
           "ObjectsWhichYouWantTo_Disable": [ref("HUDCanvas"), ref("PauseCanvas/PauseButton")]
           + [ref(f"Level_{n}/ObjectiveCanvas") for n in hosted if n in (7, 10)]}
    for field in ("LevelPoints", "HeadShoots", "ChestShoots", "LegShoots", "ArmShoots", "TotalPoints"):
        end[field] = ref(f"EndCanvas/GameComplete/Content/{field}", "Label")
    for field in ("HeadShoots", "ChestShoots", "LegShoots", "ArmShoots"):
        end[f"GameOver{field}"] = ref(f"EndCanvas/GameOver/Content/GameOver{field}", "Label")
    objects = [
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"type": "Light", "Type": "Directional", "Color": "#FFF4E0", "Intensity": 1.1}]},
        {"name": "GameManager", "components": [manager, end]},
        {"name": "Dino Manager", "components": [{"type": "DinoManager"}]},
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
        sound_board(),
    ] + env_objs + roots + [
        {"prefab": "prefabs/player", "name": "Player",
         "overrides": {".": {"components": {"BoundaryCollider": {"textObj": ref("HUDCanvas/BoundaryWarning")}}}}},
        {"prefab": "prefabs/camera_rig", "name": "CameraSystem",
         "overrides": {"OrbitCamera": {"components": {"BasicCameraController": {"Target": {"TargetTransform": ref("Player/CameraPivot")}}}},
                       "LockCamera": {"components": {"LockTargetCameraController": {"Target": {"TargetTransform": ref("Player/CameraLockPivot")}}}}}},
        {"prefab": "prefabs/ui/HUDCanvas", "name": "HUDCanvas",
         "overrides": {".": {"components": {"ButtonController": {"CameraObj": ref("CameraSystem/CameraRig/Main Camera"), "SlowTimeCharges": 3}}}}},
        # The pause canvas's button script also serves the end panels; its rate-us dialog is the end canvas's here.
        {"prefab": "prefabs/ui/PauseCanvas", "name": "PauseCanvas",
         "overrides": {".": {"components": {"ButtonScript": {"RateUsPanel": ref("EndCanvas/RateUsPanel")}}}}},
        end_canvas(),
        canvas("LoadingCanvas", [image("Cover", (0, 0), (0, 0), "#0B1410", stretch=True, children=[
            label("Text", "LOADING...", (0, 0), (600, 60), 36, key="ui_loading", bold=True)])], active=False, order=60),
    ]
    write(f"scenes/{name}.scene.json", {"objects": objects},
          f"The level scene {name}: the level manager turns it into the level saved in \"LevelSelected\".")


def main():
    placeholders()
    scene("JungleEnv", [("Env3", "Jungle", (0, 0, 0))],
          {1: intro_only(1), 4: intro_only(4), 5: intro_only(5), 7: level7, 8: intro_only(8), 11: intro_only(11), 13: intro_only(13)})
    scene("ZooEnv", [("Env2", "Zoo", (0, 0, 0)), ("Env1", "JeepRoad", (600, 0, 0))],
          {2: intro_only(2), 3: intro_only(3), 9: intro_only(9), 10: level10, 12: intro_only(12)})
    scene("JeepEnv", [("Env1", "JeepRoad", (0, 0, 0))], {3: intro_only(3), 6: intro_only(6)})
    scene("GamePlay", [("Env1", "JeepRoad", (0, 0, 0)), ("Env2", "Zoo", (0, 0, 0)), ("Env3", "Jungle", (0, 0, 0))], {})


if __name__ == "__main__":
    main()
