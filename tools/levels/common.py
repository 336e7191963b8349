"""Pieces shared by the level scenes' generator and the chapter modules beside it: scene-data builders for
objects, canvases and labels, the start points, the intro dialogue and the objective panel."""
import json
import math
import os

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "data")

# Start points by start index (world positions; each environment sits at the origin of its scene).
STARTS = [
    (0, 0, 0), (0, 0, 0), (0, 0, -80), (-80, 0, 60), (70, 0, -60), (0, 0, -150), (-60, 0, -90), (70, 0, 20),
    (-70, 0, 20), (60, 0, 30), (0, 0, 110), (0, 0, 80), (-110, 0, -10), (-40, 0, -30), (40, 0, -120), (0, 0, 150),
]

SKIES = [  # clear day, overcast, dusk, night or storm: top, horizon, bottom
    ("#3F78C8", "#BFD6E6", "#5A5A4E"),
    ("#6F7A84", "#A9ADB0", "#56544E"),
    ("#3A3660", "#E39A62", "#4A3A34"),
    ("#0C1020", "#2A3248", "#151515"),
]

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


def write(path, doc, comment):
    full = os.path.join(DATA, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + comment + "\n// Written by tools/level_scenes.py; edit the script, not this file.\n")
        json.dump(doc, f, indent=1)
        f.write("\n")


# ------------------------------------------------------------------ level pieces

def objective_text(text, key, pos, size, name="Text"):
    """The words of an objective line; longer languages shrink into the box rather than lose their last words."""
    o = label(name, text, pos, size, 22, key=key, align="MiddleLeft")
    o["components"][1].update({"resizeTextForBestFit": True, "resizeTextMinSize": 11, "resizeTextMaxSize": 22})
    return o


def objective_line(name, key, text, count_name, y):
    return {"name": name, "components": [rect((0, y), (420, 40))], "children": [
        objective_text(text, key, (-40, 0), (320, 40)),
        label("Tick", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
        label(count_name, "0", (150, 0), (70, 40), 24, color="#F2C14E", bold=True),
    ]}


def objective_panel_y(count):
    """Where a panel of count lines is centred: past two lines it hangs down from where a two-line panel's top is,
    clear of the health bar and the key hints above it."""
    return min(170, 170 + (20 + 22 * 2) - (20 + 22 * count))


def objective_canvas(lines):
    panel = image("ObjectivePanel", (-410, objective_panel_y(len(lines))), (460, 40 + 44 * len(lines)), "#0B141099", children=[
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
         "clip": {"asset": "sounds/ui/button_click"}, "enabled": False},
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
         "Loading": ref(f"{root}/LoadingCanvas/Loading")}],
        "children": [image("Content", (0, 0), (1100, 170), "#0B1410E0", sprite="menu/button", children=[
            label("Text", "", (-40, 0), (960, 130), 28, align="UpperLeft"),
            {"name": "NextButton", "active": False, "components": [
                rect((440, -58), (180, 52)),
                {"type": "Button", "targetGraphic": ref("./Face", "Image"),
                 "onClick": {"calls": [{"target": ref(base, "DialogueHandling"), "methodName": "NextButton", "argument": "None"}]}},
                # Its pop-in and press clips play in real time, so they run while the game is paused.
                ui_clips("next_on", "next_off")],
             "children": [{"name": "Face", "components": [
                 rect(stretch=True),
                 {"type": "Image", "color": "#F2A227", "raycastTarget": True, "sprite": "menu/button", "ImageType": "Sliced"}],
                 "children": [label("Label", "NEXT", (0, 0), (170, 48), 24, color="#0B1410", key="ui_next", bold=True)]}]}])]}
    from .cutscenes import director_of  # noqa: E402 (the cut-scenes build on these builders)
    if director_of(level):
        # The intro timeline plays first; the dialogue stops its director when it starts.
        next(c for c in panel["components"] if c["type"] == "DialogueHandling")["Cutscene"] = ref(director_of(level), "TimelineDirector")
    # Above the heads-up canvas (10), whose drag pad would take the touches, and below the pause canvas (50).
    dcanvas = canvas("DialogueCanvas", order=30, children=[
        {"name": "DialogueCamera", "active": False, "components": [{"type": "Camera", "depth": 5, "farClipPlane": 300}]},
        {"name": "Holder", "components": [rect(stretch=True)], "children": [panel]},
    ])
    # The loading screen covers everything, the pause button (pause canvas, 50) included, and takes its presses.
    loading = image("Loading", (0, 0), (0, 0), "#0B1410", stretch=True, active=False, children=[
        label("Text", "LOADING...", (0, 0), (600, 60), 36, key="ui_loading", bold=True)])
    loading["components"][1]["raycastTarget"] = True
    return [dcanvas, canvas("LoadingCanvas", order=60, children=[loading]), cam]


def ui_clips(first, *others):
    """A clip player of interface clips (data/clips/ui) in real time; the first plays when it is first shown."""
    return {"type": "Animation", "updateMode": "UnscaledTime", "clip": {"asset": f"clips/ui/{first}"},
            "clips": [{"asset": f"clips/ui/{name}"} for name in (first,) + others]}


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


# Dialogue keys by level (line 0, line 1, lines 2 and later).
KEYS = {1: ("leveloo", "levelot", "levelot"), 2: ("levelto", "leveltt", "leveltt"), 3: ("leveltro", "leveltrt", "levelttt"),
        4: ("levelfo", "levelfot", "levelfott"), 5: ("levelfio", "levelfit", "levelfitt"), 6: ("levelso", "levelst", "levelst"),
        8: ("leveleo", "levelet", "levelet"), 9: ("levelno", "levelnt", "levelnt"), 11: ("levelelo", "levelelt", "leveleltt"),
        12: ("leveltwo", "leveltwt", "leveltwt"), 13: ("leveltho", "leveltht", "leveltht")}


# ------------------------------------------------------------------ objective points and pick-ups

def chain_line(name, key, text, y):
    """An objective line of a point chain: child 0 and child 1 are its tick marks, then its text."""
    return {"name": name, "components": [rect((0, y), (420, 40))], "children": [
        label("Tick", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
        label("Tick2", "\u2713", (200, 0), (30, 40), 26, color="#6BE36B", active=False),
        objective_text(text, key, (-20, 0), (360, 40)),
    ]}


def no_shot_rows():
    """Hides the end panels' body-part rows on a level whose guns hit no body part (the vehicles')."""
    return {"name": "NoShotRows", "components": [{"type": "HandlingObjectsInLevel", "OnAwake": True, "DisableObjects": [
        ref("EndCanvas/GameOver/Content/Shots"), ref("EndCanvas/GameComplete/Content/Shots")]}]}


def distance_label(count=2):
    """The heads-up distance to the chain's current point, under the objective panel of count lines."""
    y = objective_panel_y(count) - (20 + 22 * count) - 46
    return {"name": "Distance", "components": [rect((-410, y), (200, 40)), {"type": "PointDistanceLabel",
            "Text": ref("./Frame/Metres", "Label"), "Holder": ref("./Frame")}], "children": [
        image("Frame", (0, 0), (200, 40), "#0B141099", active=False, children=[
            label("Metres", "", (0, 0), (190, 38), 24, color="#F2C14E", bold=True)])]}


def beacon(name, pos, color="#F2C14E", size=(4, 3, 4), point=None, children=()):
    """A chain point the player walks into: its trigger, a column of light over it and a ring on the ground."""
    comps = [{"type": "BoxCollider", "isTrigger": True, "size": list(size), "center": [0, size[1] / 2, 0]},
             {"type": "PointCollision", **(point or {})}]
    return {"name": name, "position": list(pos), "components": comps, "children": [
        {"name": "Column", "position": [0, 6, 0], "scale": [0.8, 6, 0.8], "components": [
            {"type": "MeshFilter", "mesh": "Cylinder"},
            {"type": "MeshRenderer", "materials": [{"shader": "Unlit", "color": color, "name": "Beacon"}]}]},
        {"name": "Ring", "position": [0, 0.05, 0], "scale": [size[0], 0.04, size[2]], "components": [
            {"type": "MeshFilter", "mesh": "Cylinder"},
            {"type": "MeshRenderer", "materials": [{"shader": "Unlit", "color": color, "name": "Beacon"}]}]},
        {"name": "Glow", "position": [0, 2, 0], "components": [
            {"type": "Light", "Type": "Point", "color": color, "intensity": 2, "range": 10}]},
    ] + list(children)}


def pickup(kind, name, pos, index=None):
    o = {"prefab": f"prefabs/pickups/{kind}", "name": name, "position": list(pos)}
    if index is not None:
        o["overrides"] = {".": {"components": {"EquibWeapon": {"WeaponIndex": index}}}}
    return o


def soldier(name, pos, route, root, yaw=0, wait=2.0, main=False):
    """A soldier of the level on a patrol route (the route's stops are made beside him, under the level's Routes)."""
    comps = {"CommonBehavior": {"circularList": True, "waypoints": [
        {"targetDestination": ref(f"{root}/Routes/{name}/{i}"), "waitTime": wait} for i in range(len(route))]}}
    if main:
        comps["CharacterStats"] = {"MainObjective": True}
    o = {"prefab": "prefabs/soldier", "name": name, "position": list(pos), "rotation": [0, yaw, 0],
         "overrides": {".": {"components": comps}}}
    stops = {"name": name, "children": [{"name": str(i), "position": list(p)} for i, p in enumerate(route)]}
    return o, stops
