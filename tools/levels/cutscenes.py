"""The chapters' cut-scenes: the intro timelines of chapters 2, 4, 5, 6, 7, 8, 9 and 11, the video of chapter 3 in
ZooEnv that leads to JeepEnv, and the mid-level timelines of chapters 12 and 13.

Each cut-scene is a group under its level root: a director playing data/timelines/levelNN.timeline on the set,
actors, cameras and sounds below it, a letterboxed canvas with the skip button, and a black cover that fades
play in. The generator calls attach() on every level root it builds; the dialogue builder asks director_of().
"""
import json
import math
import os

from .common import DATA, STARTS, canvas, image, label, look, rect, ref, shape

# The intro timelines, by level, and the scene each plays in.
INTROS = {2: "ZooEnv", 4: "JungleEnv", 5: "JungleEnv", 6: "JeepEnv", 7: "JungleEnv", 8: "JungleEnv", 9: "ZooEnv",
          11: "JungleEnv"}
# Above the main camera and the dialogue camera (5); the video screen goes above all (the engine's 100).
CAMERA_DEPTH = 8
CHAPTER_KEYS = {2: "chaptertwo", 3: "chapterthree", 4: "chapterfour", 5: "chapterfive", 6: "chaptersix",
                7: "chapterseven", 8: "chaptereight", 9: "chapternine", 11: "chaptereleven", 12: "chaptertwelve",
                13: "chapterthirteen"}
CHAPTER_TITLES = {2: "Zoo Under Siege", 3: "Breakout", 4: "Night Raid", 5: "Hostages", 6: "Road Gunner",
                  7: "Nest Hunt", 8: "Fuel Depot", 9: "Steel in the Park", 11: "Last Stand", 12: "Back in the Cage",
                  13: "The Lab"}


def director_of(level):
    """The path of a level's intro director, for the dialogue's Cutscene field, or None."""
    return f"Level_{level}/Cutscene/Timeline" if level in INTROS else None


# ------------------------------------------------------------------ timeline text

def num(v):
    return f"{round(v, 3):g}"


class Timeline:
    """Collects tracks and writes data/timelines/NAME.timeline."""

    def __init__(self, name, duration, title):
        self.name = name
        self.duration = duration
        self.lines = [f"# {title}", "# Written by tools/level_scenes.py (tools/levels/cutscenes.py); edit the script, not this file.",
                      f"timeline {name}", f"duration {num(duration)}", "wrap none", ""]

    def add(self, header, items):
        self.lines.append(header)
        self.lines += items
        self.lines.append("")

    def show(self, path, *ranges):
        self.add(f"track activation {path}", [f"range {num(a)} {num(b)}" for a, b in ranges])

    def move(self, path, keys, ease="linear", plays=(), sets=()):
        """keys: (time, (x, y, z), yaw) or (time, (x, y, z), (pitch, yaw, roll))."""
        items = []
        for t, p, r in keys:
            r = (0, r, 0) if isinstance(r, (int, float)) else r
            items.append(" ".join(num(v) for v in (t, *p, *r)))
        items += [f"play {num(t)} {name}" + (f" {num(fade)}" if fade else "") for t, name, fade in plays]
        items += [f"set {num(t)} {param} {value}" for t, param, value in sets]
        self.add(f"track animation {path} {ease}", items)

    def camera(self, path, keys, ease="smooth"):
        """keys: (time, position, look-at target, field of view)."""
        items = []
        for t, p, target, fov in keys:
            pos, (pitch, yaw, roll) = look(p, target)
            items.append(" ".join(num(v) for v in (t, *pos, pitch, yaw, roll, fov)))
        self.add(f"track camera {path} {ease}", items)

    def cut(self, cuts):
        self.add("track cut", [f"cut {num(t)} {path}" for t, path in cuts])

    def sound(self, path, clips):
        self.add(f"track audio {path}", [f"clip {num(t)} {clip} {num(vol)}" for t, clip, vol in clips])

    def fade(self, path, keys):
        self.add(f"track fade {path}", [f"{num(t)} {num(a)}" for t, a in keys])

    def signal(self, t, receiver, method):
        self.lines.append(f"signal {num(t)} {receiver} {method}")

    def frame(self, hud="/HUDCanvas", title=True, canvas_path="../CutsceneCanvas"):
        """The common frame: fade in from black and out again, the chapter title, the heads-up display (the
        canvas at the path hud, none when it is empty) hidden."""
        d = self.duration
        self.fade(f"{canvas_path}/Fade", [(0, 1), (1.2, 0), (d - 1.2, 0), (d, 1)])
        if title:
            self.show(f"{canvas_path}/Title", (1.0, 5.0))
        if hud:
            # Hidden while it plays; the last instant gives it back (the dialogue that follows hides it again).
            self.fade(hud, [(0, 0), (d - 0.05, 0), (d, 1)])

    def write(self):
        full = os.path.join(DATA, "timelines", f"{self.name}.timeline")
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w", encoding="utf-8") as f:
            f.write("\n".join(self.lines).rstrip() + "\n")


# ------------------------------------------------------------------ set pieces (no colliders: they go with the cut-scene)

def prop(name, pos, scale, color, mesh="Cube", rot=None):
    return shape(name, pos, scale, color, mesh, collider=False, rot=rot)


def person(name, pos, yaw=0, look_of=None):
    """A person on the soldier's locomotion clips; the timeline sets "Forward" (0.5 walk, 1 run)."""
    o = {"name": name, "position": list(pos), "rotation": [0, yaw, 0], "components": [
        {"type": "Animator", "controller": {"asset": "animators/soldier"}},
        {"type": "CutsceneActor"}]}
    if look_of:
        o["children"] = look_of
    return o


def helmet(color="#4A5A3A"):
    return [prop("Helmet", (0, 1.83, 0), (0.26, 0.13, 0.28), color, "Sphere")]


def beast(kind, name, pos, yaw=0, scale=None):
    """A dinosaur's body and clips without its brain, sight or hit zones."""
    body = DINOS[kind].copy()
    body.update({"type": "DinoBody", "hitZones": False})
    if scale:
        body["scale"] = scale
    # On its species' layer: a body on the default one would switch off default-on-default contacts for the level.
    return {"name": name, "layer": DINO_LAYERS[kind], "position": list(pos), "rotation": [0, yaw, 0], "components": [body]}


def strip_comments(text):
    """Scene files allow // comments; drops them outside strings."""
    out, i, quoted = [], 0, False
    while i < len(text):
        c = text[i]
        if quoted:
            out.append(c)
            if c == "\\":
                out.append(text[i + 1])
                i += 1
            elif c == '"':
                quoted = False
        elif c == '"':
            quoted = True
            out.append(c)
        elif text.startswith("//", i):
            while i < len(text) and text[i] != "\n":
                i += 1
            continue
        else:
            out.append(c)
        i += 1
    return "".join(out)


def prefab_root(prefab):
    with open(os.path.join(DATA, "prefabs", "dinos", f"{prefab}.prefab.json"), encoding="utf-8") as f:
        return json.loads(strip_comments(f.read()))["objects"][0]


def body_of(prefab):
    """The DinoBody entry of a dinosaur prefab, as the species' look and clips."""
    for c in prefab_root(prefab)["components"]:
        if c["type"] == "DinoBody":
            body = {k: v for k, v in c.items() if k not in ("clipPlayerOnModel", "modelName", "zoneBulk")}
            return body
    raise ValueError(f"prefabs/dinos/{prefab} has no DinoBody")


DINOS = {k: body_of(k) for k in ("trex", "raptor", "dimetrodon", "brontosaurus")}
DINO_LAYERS = {k: prefab_root(k).get("layer", 0) for k in DINOS}


def vehicle(name, pos, yaw, body="#4E5A3A", kind="jeep"):
    """Stand-in vehicles of primitives: a jeep, a truck, a fuel tanker or a tank."""
    parts = []
    if kind == "jeep":
        parts = [prop("Body", (0, 0.8, 0), (1.8, 0.7, 3.6), body), prop("Bonnet", (0, 1.25, 0.9), (1.7, 0.2, 1.4), body),
                 prop("Screen", (0, 1.6, 0.2), (1.6, 0.5, 0.06), "#9CC8D8")]
        wheels = [(-0.95, 0.45, 1.2), (0.95, 0.45, 1.2), (-0.95, 0.45, -1.2), (0.95, 0.45, -1.2)]
    elif kind in ("truck", "tanker"):
        parts = [prop("Cab", (0, 1.4, 2.4), (2.2, 1.8, 1.8), body), prop("Bed", (0, 0.9, -0.9), (2.3, 0.4, 4.6), "#3A3A36")]
        if kind == "tanker":
            parts.append(prop("Tank", (0, 2.0, -0.9), (1.9, 2.2, 1.9), "#D8D6CE", "Cylinder", rot=(90, 0, 0)))
            parts.append(prop("Stripe", (0, 2.0, -0.9), (1.95, 0.4, 1.95), "#A8322A", "Cylinder", rot=(90, 0, 0)))
        else:
            parts.append(prop("Canvas", (0, 2.0, -0.9), (2.3, 1.8, 4.4), "#5E6A45"))
        wheels = [(-1.1, 0.55, 2.2), (1.1, 0.55, 2.2), (-1.1, 0.55, -1.6), (1.1, 0.55, -1.6), (-1.1, 0.55, -2.8), (1.1, 0.55, -2.8)]
    else:  # tank
        parts = [prop("Hull", (0, 1.0, 0), (3.4, 1.2, 6.2), body), prop("Turret", (0, 2.0, -0.3), (2.2, 0.9, 2.6), body),
                 prop("Barrel", (0, 2.05, 2.6), (0.26, 2.4, 0.26), "#2E3330", "Cylinder", rot=(90, 0, 0)),
                 prop("TrackL", (-1.8, 0.6, 0), (0.5, 1.0, 6.4), "#2A2A28"), prop("TrackR", (1.8, 0.6, 0), (0.5, 1.0, 6.4), "#2A2A28")]
        wheels = []
    parts += [prop(f"Wheel{i}", w, (0.9, 0.3, 0.9), "#1E1E1E", "Cylinder", rot=(0, 0, 90)) for i, w in enumerate(wheels)]
    return {"name": name, "position": list(pos), "rotation": [0, yaw, 0], "children": parts}


def cameras(n, fov=50):
    return {"name": "Cameras", "children": [
        {"name": f"Cam{i}", "components": [{"type": "Camera", "depth": CAMERA_DEPTH, "farClipPlane": 400,
                                            "fieldOfView": fov, "enabled": False}]} for i in range(n)]}


def sounds(*names):
    return {"name": "Sound", "children": [
        {"name": n, "components": [{"type": "AudioSource", "playOnAwake": False, "spatialBlend": 0, "loop": n == "Music"}]}
        for n in names]}


def strip(name, pos, size):
    return image(name, pos, size, "#000000")


def cut_canvas(level, skip_target=None, title=True):
    """Letterbox bars, the black fade, the chapter title and the skip button (hidden until a replay)."""
    children = [
        {"name": "TopBar", "components": [rect((0, 0), (0, 80), anchor=(0.5, 1), pivot=(0.5, 1)),
                                          {"type": "Image", "color": "#000000", "raycastTarget": False}]},
        {"name": "BottomBar", "components": [rect((0, 0), (0, 80), anchor=(0.5, 0), pivot=(0.5, 0)),
                                             {"type": "Image", "color": "#000000", "raycastTarget": False}]},
    ]
    for bar in children:
        bar["components"][0].update({"anchorMin": [0, bar["components"][0]["anchorMin"][1]],
                                     "anchorMax": [1, bar["components"][0]["anchorMax"][1]]})
    if title:
        children.append({"name": "Title", "active": False, "components": [rect((0, -250), (900, 70))], "children": [
            label("Text", CHAPTER_TITLES[level].upper(), (0, 0), (900, 70), 44, color="#F2A227",
                  key=CHAPTER_KEYS[level], bold=True)]})
    # A white flash for lightning and blasts, then the black fade over everything.
    children.append(image("Flash", (0, 0), (0, 0), "#FFFFFF00", stretch=True))
    children.append(image("Fade", (0, 0), (0, 0), "#000000", stretch=True))
    if skip_target:
        children.append({"name": "SkipButton", "active": False, "components": [
            rect((-110, -120), (170, 54), anchor=(1, 1), pivot=(0.5, 0.5)),
            {"type": "Image", "color": "#F2A227", "raycastTarget": True, "sprite": "menu/button", "ImageType": "Sliced"},
            {"type": "Button", "targetGraphic": ref(".", "Image"),
             "onClick": {"calls": [{"target": ref(skip_target, "SkipCutscene"), "methodName": "SkipCutsceneFunc",
                                    "argument": "None"}]}}],
            "children": [label("Label", "SKIP", (0, 0), (160, 50), 24, color="#0B1410", key="ui_skip", bold=True)]})
    # Above the heads-up canvas (10) and the dialogue (30), below the pause canvas (50).
    return canvas("CutsceneCanvas", children, order=35)


def cover(root):
    """The black cover shown when a timeline stops; it fades play in and hides itself."""
    c = canvas("CutsceneCover", [image("Black", (0, 0), (0, 0), "#000000", stretch=True)], active=False, order=45,
               components=[{"type": "TimelineDirector", "Timeline": {"asset": "timelines/cover_fade"}}])
    return c


def cover_timeline():
    t = Timeline("cover_fade", 0.9, "The black cover after a cut-scene: fades out and hides itself.")
    t.fade("Black", [(0, 1), (0.8, 0)])
    t.show(".", (0, 0.8))
    t.write()


# ------------------------------------------------------------------ the chapters

def anchor(level):
    return STARTS[{2: 2, 4: 3, 5: 4, 6: 5, 7: 6, 8: 7, 9: 8, 11: 10, 12: 11, 13: 12}[level]]


def walk(t0, t1, a, b, yaw=None):
    """Two keys walking from a to b, facing along the way."""
    if yaw is None:
        yaw = math.degrees(math.atan2(b[0] - a[0], b[2] - a[2]))
    return [(t0, a, yaw), (t1, b, yaw)]


def level02():
    """Insertion at the park gate: a ranger jeep pulls up outside, the team jumps out and slips through the gate."""
    t = Timeline("level02", 16, "Chapter 2: the insertion at the park gate.")
    t.frame()
    # Local to start 2; the park's main gate stands 15 m south of it, the car park beyond.
    t.move("Actors/Jeep", [(0, (-2, 0, -60), 0), (5, (-2, 0, -24), 0), (16, (-2, 0, -24), 0)], ease="smooth")
    team = []
    for i, x in enumerate((-3.4, -1.8, -0.2)):
        keys = [(0, (x, -5, -24), 0), (5.4, (x, -5, -24), 0), (5.5, (x - 1.2, 0, -23), 0)] + walk(6.5, 14.5, (x - 1.2, 0, -23), (x * 0.4, 0, -4))
        t.move(f"Actors/Ranger{i}", keys, sets=[(6.3 + i * 0.2, "Forward", 0.6)])
        team.append(f"Ranger{i}")
    t.move("Actors/Guard", walk(0, 16, (9, 0, 4), (-9, 0, 4)), sets=[(0, "Forward", 0.5)])
    t.camera("Cameras/Cam0", [(0, (16, 9, -56), (-2, 1, -42), 50), (5, (9, 4, -34), (-2, 1, -24), 45)])
    t.camera("Cameras/Cam1", [(5, (2.5, 1.6, -9), (-2, 1.3, -22), 40), (10, (3, 1.8, -6), (-1, 1.3, -15), 45)])
    t.camera("Cameras/Cam2", [(10, (0, 4, -26), (0, 1.5, -6), 50), (16, (0, 6, -20), (0, 1.5, 2), 50)])
    t.cut([(0, "Cameras/Cam0"), (5.2, "Cameras/Cam1"), (10.2, "Cameras/Cam2")])
    t.sound("Sound/Music", [(0, "sounds/music/level_loop", 0.45)])
    t.sound("Sound/Fx", [(4.6, "sounds/board/CarOut", 0.8), (6.2, "sounds/board/GoGoSound", 0.9), (12.5, "sounds/board/YesSir", 0.8)])
    t.signal(15.7, ".", "IntroTimelineComplete")
    actors = [vehicle("Jeep", (-2, 0, -60), 0, "#4E5A3A")] + [person(n, (0, -5, 0), 0, helmet()) for n in team] + [
        person("Guard", (9, 0, 4), -90, helmet("#5A4A3A"))]
    return t, actors, [], cameras(3), sounds("Music", "Fx")


def level04():
    """Crossing the swamp at night: the team wades through black water while something with a sail watches."""
    t = Timeline("level04", 17, "Chapter 4: crossing the swamp at night.")
    t.frame()
    for i, x in enumerate((-1.5, 0, 1.5)):
        t.move(f"Actors/Commando{i}", walk(0, 17, (x, -0.45, -24 - i * 1.5), (x * 0.6, -0.45, 8 - i * 1.5)),
               sets=[(0, "Forward", 0.45)])
    t.move("Actors/Dimetrodon", [(0, (9, -0.2, -4), -90), (9, (9, -0.2, -4), -90), (14, (4, -0.2, -2), -110)],
           plays=[(0, "Idle", 0), (9, "Walk", 0.3)])
    t.camera("Cameras/Cam0", [(0, (-8, 0.6, -30), (0, 0.8, -22), 45), (7, (-6, 0.8, -16), (0, 0.8, -10), 45)])
    t.camera("Cameras/Cam1", [(7, (12, 1.0, -8), (8, 0.6, -4), 35), (12, (13, 1.3, -6), (4, 0.6, -3), 40)])
    t.camera("Cameras/Cam2", [(12, (2, 6, 12), (0, 0, -2), 55), (17, (3, 9, 18), (0, 0, -2), 55)])
    t.cut([(0, "Cameras/Cam0"), (7, "Cameras/Cam1"), (12, "Cameras/Cam2")])
    t.sound("Sound/Music", [(0, "sounds/ambience/jungle_loop", 0.6)])
    t.sound("Sound/Fx", [(9.3, "sounds/creatures/dino_growl", 0.9), (13, "sounds/board/GetDown", 0.8)])
    t.signal(16.7, ".", "IntroTimelineComplete")
    actors = [person(f"Commando{i}", (0, -0.45, -24), 0, helmet("#2A3328")) for i in range(3)] + [beast("dimetrodon", "Dimetrodon", (9, -0.2, -4), -90)]
    water = [prop("Water", (0, -0.05, -8), (4, 1, 4.4), "#1E3A40", "Plane")]
    water += [prop(f"Reed{i}", (x, 0.6, z), (0.08, 0.7, 0.08), "#7E8A46", "Cylinder")
              for i, (x, z) in enumerate([(-4, -20), (-5, -12), (4, -16), (6, -9), (-3, -2), (5, 2), (-6, 4), (3, -25)])]
    return t, actors, water, cameras(3, 45), sounds("Music", "Fx")


def level05():
    """Keepers marched into cages: three keepers in front of two guards, the commander waiting at the cages."""
    t = Timeline("level05", 15, "Chapter 5: the keepers marched into their cages.")
    t.frame()
    for i in range(3):
        t.move(f"Actors/Keeper{i}", walk(0, 11, (-3 + i * 1.4, 0, -20 - i), (-3 + i * 1.4, 0, 1)) + [(15, (-3 + i * 1.4, 0, 1), 0)],
               sets=[(0, "Forward", 0.45), (11, "Forward", 0)])
    for i in range(2):
        t.move(f"Actors/Guard{i}", walk(0, 11, (-4 + i * 5, 0, -25), (-4 + i * 5, 0, -4)) + [(15, (-4 + i * 5, 0, -4), 0)],
               sets=[(0, "Forward", 0.45), (11, "Forward", 0)])
    t.move("Actors/Boss", [(0, (4, 0, 3), -120), (15, (4, 0, 3), -140)])
    t.move("Actors/Raptor", [(0, (7, 0, -2), -90), (15, (7, 0, -2), -90)], plays=[(0, "Idle", 0), (8, "Roar", 0.2), (10.6, "Idle", 0.3)])
    # The first cage's door swings shut behind the keepers.
    t.move("Set/Door", [(0, (-4.9, 1.5, 2.1), 90), (11.5, (-4.9, 1.5, 2.1), 90), (12.5, (-3.9, 1.5, 2.9), 0)], ease="smooth")
    t.camera("Cameras/Cam0", [(0, (-10, 2, -10), (-2, 1.4, -18), 45), (6, (-9, 2.4, -2), (-1, 1.4, -8), 45)])
    t.camera("Cameras/Cam1", [(6, (6, 1.6, -6), (-2, 1.6, 1), 40), (11, (4, 2.5, -8), (-2, 1.4, 2), 45)])
    t.cut([(0, "Cameras/Cam0"), (6.5, "Cameras/Cam1")])
    t.sound("Sound/Music", [(0, "sounds/music/level_loop", 0.4)])
    t.sound("Sound/Fx", [(2, "sounds/board/GoThere", 0.9), (8.1, "sounds/creatures/raptor_roar", 0.9), (12, "sounds/board/No", 0.7)])
    t.signal(14.7, ".", "IntroTimelineComplete")
    actors = [person(f"Keeper{i}", (0, 0, -20), 0, [prop("Cap", (0, 1.79, 0.05), (0.24, 0.08, 0.3), "#C9A43A", "Sphere")]) for i in range(3)]
    actors += [person(f"Guard{i}", (0, 0, -25), 0, helmet("#5A4A3A")) for i in range(2)]
    actors += [person("Boss", (4, 0, 3), -120, [prop("Beret", (0, 1.79, 0), (0.28, 0.08, 0.28), "#A8322A", "Sphere")]),
               beast("raptor", "Raptor", (7, 0, -2), -90)]
    cages = []
    for c, cx in enumerate((-3, 2)):
        cages.append(prop(f"Cage{c}Roof", (cx, 3.05, 4.5), (4.2, 0.1, 3.2), "#3A3F3A"))
        cages += [prop(f"Cage{c}Bar{b}", (cx - 2 + b * 0.5, 1.5, 3), (0.07, 1.5, 0.07), "#3A3F3A", "Cylinder") for b in range(9)]
        cages.append(prop(f"Cage{c}Back", (cx, 1.5, 6), (4.2, 3, 0.1), "#3A3F3A"))
    cages.append({"name": "Door", "position": [-4.9, 1.5, 2.1], "rotation": [0, 90, 0], "children": [
        prop(f"DoorBar{b}", (0.25 + b * 0.4, 0, 0), (0.06, 1.5, 0.06), "#2E3330", "Cylinder") for b in range(5)]})
    return t, actors, cages, cameras(2, 45), sounds("Music", "Fx")


def level06():
    """The convoy on the road: the gun jeep falls in behind two trucks and the column rolls out."""
    t = Timeline("level06", 15, "Chapter 6: the convoy on the road.")
    # The gunner's chapter has its own display; the on-foot one is off.
    t.frame(hud="/Level_6/GunCanvas")
    road = [(0, 0, 0), (-20, 0, 32), (-30, 0, 75)]

    def along(gap, t0, t1):
        """The road's three points, the vehicle gap metres behind each along the road's heading there."""
        keys = []
        for i, (t, p) in enumerate(((t0, road[0]), ((t0 + t1) / 2, road[1]), (t1, road[2]))):
            a, b = (road[i], road[i + 1]) if i < 2 else (road[1], road[2])
            dx, dz = b[0] - a[0], b[2] - a[2]
            length = math.hypot(dx, dz)
            keys.append((t, (p[0] - dx / length * gap, 0, p[2] - dz / length * gap), math.degrees(math.atan2(dx, dz))))
        return keys

    t.move("Actors/Truck0", along(0, 0, 15))
    t.move("Actors/Truck1", along(11, 0, 15))
    t.move("Actors/GunJeep", along(21, 0, 15))
    t.camera("Cameras/Cam0", [(0, (8, 3, -14), (0, 1.5, 2), 50), (6, (6, 4, 4), (-10, 1.5, 18), 50)])
    t.camera("Cameras/Cam1", [(6, (-4, 1.2, 24), (-16, 1.5, 28), 40), (11, (-30, 2, 40), (-22, 1.5, 44), 45)])
    t.camera("Cameras/Cam2", [(11, (-18, 14, 50), (-26, 0, 62), 55), (15, (-14, 18, 46), (-30, 0, 75), 55)])
    t.cut([(0, "Cameras/Cam0"), (6, "Cameras/Cam1"), (11, "Cameras/Cam2")])
    t.sound("Sound/Music", [(0, "sounds/ambience/road_wind_loop", 0.6), ])
    t.sound("Sound/Fx", [(0.5, "sounds/board/CarIn", 0.8), (5.5, "sounds/board/OpenFire", 0.8)])
    t.signal(14.7, ".", "IntroTimelineComplete")
    actors = [vehicle("Truck0", (0, 0, 12), -32, "#5A5A44", "truck"), vehicle("Truck1", (0, 0, 4), -32, "#5A5A44", "truck"),
              vehicle("GunJeep", (0, 0, -6), -32, "#4E5A3A")]
    actors[2]["children"] += [prop("Gun", (0, 2.1, -0.6), (0.18, 0.18, 1.6), "#2E3330", "Cube"),
                              person("Gunner", (0, 1.0, -1.1), 0, helmet())]
    return t, actors, [], cameras(3), sounds("Music", "Fx")


def level07():
    """The nesting valley at dusk: raptors pace round their nests; one lifts its head and calls."""
    t = Timeline("level07", 14, "Chapter 7: the raptor nesting valley at dusk.")
    t.frame()
    for i, (a, b) in enumerate([((-18, 0, 6), (-6, 0, 12)), ((14, 0, -4), (4, 0, 8)), ((-4, 0, -16), (8, 0, -8))]):
        t.move(f"Actors/Raptor{i}", walk(0, 9, a, b) + [(14, b, math.degrees(math.atan2(b[0] - a[0], b[2] - a[2])))],
               plays=[(0, "Walk", 0), (9, "Idle", 0.3)] + ([(10, "Roar", 0.2)] if i == 0 else []))
    t.camera("Cameras/Cam0", [(0, (-30, 14, -30), (0, 0, 0), 55), (8, (-20, 9, -22), (0, 0, 4), 50)])
    t.camera("Cameras/Cam1", [(8, (-3, 1.5, 16), (-6, 1.2, 12), 40), (14, (-1, 2, 18), (-6, 1.6, 12), 35)])
    t.cut([(0, "Cameras/Cam0"), (9.5, "Cameras/Cam1")])
    t.sound("Sound/Music", [(0, "sounds/ambience/jungle_loop", 0.5)])
    t.sound("Sound/Fx", [(3, "sounds/creatures/dino_call_1", 0.7), (10.2, "sounds/creatures/raptor_roar", 1)])
    t.signal(13.7, ".", "IntroTimelineComplete")
    actors = [beast("raptor", f"Raptor{i}", (0, 0, 0)) for i in range(3)]
    nests = [prop(f"Nest{i}", (x, 0.1, z), (2.6, 0.2, 2.6), "#6B5A3A", "Cylinder") for i, (x, z) in enumerate([(-8, 14), (6, 10), (10, -10)])]
    return t, actors, nests, cameras(2, 50), sounds("Music", "Fx")


def level08():
    """The convoy gathering in the storm: tankers line up at the depot while soldiers run between them."""
    t = Timeline("level08", 15, "Chapter 8: the convoy gathering in the storm.")
    t.frame()
    for i in range(3):
        t.move(f"Actors/Tanker{i}", [(0, (-30 - i * 9, 0, i * 1.0), 90), (8 + i, (-4 - i * 9, 0, i * 1.0), 90), (15, (-4 - i * 9, 0, i * 1.0), 90)],
               ease="smooth")
    for i in range(3):
        t.move(f"Actors/Soldier{i}", walk(0, 15, (4 + i * 2, 0, 10), (-12 + i * 3, 0, 6)), sets=[(0, "Forward", 1)])
    t.fade("../CutsceneCanvas/Flash", [(0, 0), (3.0, 0), (3.1, 0.8), (3.3, 0), (9.0, 0), (9.1, 0.9), (9.25, 0.2), (9.4, 0.7), (9.7, 0)])
    t.camera("Cameras/Cam0", [(0, (10, 6, -14), (-16, 1, 0), 55), (8, (6, 4, -10), (-10, 1.5, 2), 50)])
    t.camera("Cameras/Cam1", [(8, (-8, 1.5, 12), (-14, 1.8, 2), 40), (15, (-4, 2.2, 14), (-16, 1.8, 1), 45)])
    t.cut([(0, "Cameras/Cam0"), (8.5, "Cameras/Cam1")])
    t.sound("Sound/Music", [(0, "sounds/ambience/road_wind_loop", 0.8)])
    t.sound("Sound/Fx", [(3.05, "sounds/explosions/explosion_large", 0.35), (9.05, "sounds/explosions/explosion_large", 0.45),
                         (6, "sounds/board/GoGoSound", 0.8)])
    t.signal(14.7, ".", "IntroTimelineComplete")
    actors = [vehicle(f"Tanker{i}", (-30, 0, 0), 90, "#5A5A44", "tanker") for i in range(3)]
    actors += [person(f"Soldier{i}", (0, 0, 10), -90, helmet("#5A4A3A")) for i in range(3)]
    yard = [prop("Pad", (-10, 0.02, 0), (4, 1, 2), "#6E6C68", "Plane"), prop("Shed", (-10, 2.5, 12), (12, 5, 6), "#5C6166")]
    return t, actors, yard, cameras(2), sounds("Music", "Fx")


def level09():
    """Enemy armour rolling through the safari plains, past a grazing herd that lifts its heads."""
    t = Timeline("level09", 16, "Chapter 9: enemy armour rolling through the safari plains.")
    # The tank chapter drives with its own display; the on-foot one is off.
    t.frame(hud="/Level_9/TankHUDCanvas")
    for i in range(3):
        t.move(f"Actors/Tank{i}", [(0, (-40 + i * 6, 0, -30 - i * 10), 45), (16, (-8 + i * 6, 0, 2 - i * 10), 45)])
    for i in range(2):
        t.move(f"Actors/Bronto{i}", [(0, (18 + i * 8, 0, 10 + i * 4), -100), (16, (18 + i * 8, 0, 10 + i * 4), -100)],
               plays=[(0, "Idle", 0), (11 + i, "Walk", 0.4)])
    t.move("Actors/Tank0/Turret", [(0, (0, 2.0, -0.3), 0), (9, (0, 2.0, -0.3), 0), (12, (0, 2.0, -0.3), 50), (16, (0, 2.0, -0.3), 50)],
           ease="smooth")
    t.camera("Cameras/Cam0", [(0, (-20, 1.2, -10), (-36, 1.5, -28), 40), (8, (-14, 1.4, -8), (-26, 1.5, -18), 45)])
    t.camera("Cameras/Cam1", [(8, (10, 14, -30), (-16, 0, -12), 55), (16, (16, 18, -20), (-10, 0, -4), 55)])
    t.cut([(0, "Cameras/Cam0"), (8, "Cameras/Cam1")])
    t.sound("Sound/Music", [(0, "sounds/music/level_loop", 0.45)])
    t.sound("Sound/Fx", [(0, "sounds/explosions/fire_loop", 0.3), (12.5, "sounds/explosions/shell_explosion", 0.8),
                         (13, "sounds/creatures/herbivore_call", 0.9)])
    t.signal(15.7, ".", "IntroTimelineComplete")
    actors = [vehicle(f"Tank{i}", (-40, 0, -30), 45, "#5E5A3E", "tank") for i in range(3)]
    actors += [beast("brontosaurus", f"Bronto{i}", (18, 0, 10), -100) for i in range(2)]
    return t, actors, [], cameras(2), sounds("Music", "Fx")


def level11():
    """The outpost under attack: rangers behind the sandbags, militia pouring out of the trees, blasts."""
    t = Timeline("level11", 15, "Chapter 11: the outpost under attack.")
    t.frame()
    for i in range(4):
        x = -9 + i * 6
        t.move(f"Actors/Militia{i}", walk(1 + i * 0.5, 15, (x, 0, 34), (x * 0.6, 0, 12)), sets=[(1 + i * 0.5, "Forward", 1)])
    for i in range(3):
        t.move(f"Actors/Ranger{i}", [(0, (-4 + i * 4, 0, 5), 0), (15, (-4 + i * 4, 0, 5), 0)], sets=[(0, "Forward", 0)])
    t.fade("../CutsceneCanvas/Flash", [(0, 0), (5.0, 0), (5.1, 0.6), (5.5, 0), (10.0, 0), (10.1, 0.7), (10.6, 0)])
    t.move("Set/Blast", [(0, (6, -3, 18), 0), (5.0, (6, -3, 18), 0), (5.1, (6, 1.5, 18), 0), (6.5, (6, 2.5, 18), 0), (6.6, (6, -3, 18), 0),
                         (10.0, (-5, -3, 20), 0), (10.1, (-5, 1.5, 20), 0), (11.5, (-5, 2.5, 20), 0), (11.6, (-5, -3, 20), 0)])
    t.camera("Cameras/Cam0", [(0, (0, 9, -10), (0, 1, 14), 55), (6, (2, 6, -4), (0, 1, 18), 50)])
    t.camera("Cameras/Cam1", [(6, (-2, 1.6, 3), (0, 1.5, 24), 45), (15, (1, 1.8, 2), (0, 1.5, 16), 40)])
    t.cut([(0, "Cameras/Cam0"), (6.5, "Cameras/Cam1")])
    t.sound("Sound/Music", [(0, "sounds/music/level_loop", 0.5)])
    t.sound("Sound/Fx", [(1, "sounds/board/EnemySpotted", 0.9), (5.05, "sounds/explosions/grenade_explosion", 0.8),
                         (7, "sounds/board/OpenFire", 0.9), (10.05, "sounds/explosions/explosion_large", 0.8)])
    t.signal(14.7, ".", "IntroTimelineComplete")
    actors = [person(f"Militia{i}", (0, 0, 34), 180, helmet("#5A4A3A")) for i in range(4)]
    actors += [person(f"Ranger{i}", (0, 0, 5), 0, helmet()) for i in range(3)]
    walls = [prop(f"Sandbags{i}", (-8 + i * 5.5, 0.5, 7), (5, 1, 1), "#A8976E") for i in range(4)]
    walls += [prop("TowerLegs", (10, 3, 2), (2.4, 6, 2.4), "#7A5A3A"), prop("TowerHut", (10, 6.8, 2), (3.2, 1.6, 3.2), "#4E3A26"),
              prop("Blast", (6, -3, 18), (2.5, 2.5, 2.5), {"shader": "Unlit", "color": "#FFB347"}, "Sphere")]
    return t, actors, walls, cameras(2), sounds("Music", "Fx")


INTRO_BUILDERS = {2: level02, 4: level04, 5: level05, 6: level06, 7: level07, 8: level08, 9: level09, 11: level11}


def video03():
    """The T-Rex smashes out of its pen: a keeper walks past, the fence gives, the roar, the run for the road."""
    t = Timeline("level03_video", 15, "Chapter 3's video: the T-Rex breaking out of its pen.")
    t.frame(hud="", canvas_path="../VideoCanvas")
    t.move("Actors/Rex", [(0, (0, 0, 10), 180), (4, (0, 0, 9), 180), (6, (0, 0, 2), 180), (8, (0, 0, -2), 180),
                          (11, (0, 0, -2), 180), (15, (-12, 0, -24), 205)],
           plays=[(0, "Idle", 0), (4, "Run", 0.2), (7.6, "Roar", 0.2), (11, "Run", 0.3)])
    for i, (x, tilt) in enumerate([(-3, -80), (0, 85), (3, -75)]):
        p = (x, 1.4, 0)
        t.move(f"Set/Fence{i}", [(0, p, (0, 0, 0)), (6.1, p, (0, 0, 0)), (6.8, (x * 2.2, 0.3, -4 - i), (tilt, 20 * i, 0)),
                                 (15, (x * 2.2, 0.3, -4 - i), (tilt, 20 * i, 0))])
    t.move("Actors/Keeper", walk(0, 6, (-9, 0, -5), (-2, 0, -5)) + walk(6.4, 12, (-2, 0, -5), (-14, 0, -18)),
           sets=[(0, "Forward", 0.45), (6.4, "Forward", 1)])
    t.camera("Cameras/Screen", [(0, (10, 4, -14), (0, 2, 6), 45), (4, (7, 3, -10), (0, 2.5, 4), 45), (4.05, (-2, 1.2, -8), (0, 3, 2), 55),
                                (7.5, (-3, 1.0, -9), (0, 5, -1), 60), (7.55, (-12, 3, -20), (-2, 3, -4), 40), (15, (-18, 4, -34), (-12, 2, -24), 50)])
    t.sound("Sound/Music", [(0, "sounds/music/menu_bed", 0.5)])
    t.sound("Sound/Fx", [(1, "sounds/creatures/dino_growl", 0.8), (6.1, "sounds/explosions/grenade_explosion", 0.7),
                         (7.7, "sounds/creatures/trex_roar", 1), (9, "sounds/board/GetDown", 0.9)])
    actors = [beast("trex", "Rex", (0, 0, 10), 180), person("Keeper", (-9, 0, -5), 90,
                                                           [prop("Cap", (0, 1.79, 0.05), (0.24, 0.08, 0.3), "#C9A43A", "Sphere")])]
    pen = [prop(f"Fence{i}", (x, 1.4, 0), (2.9, 2.8, 0.2), "#3A3F3A") for i, x in enumerate((-3, 0, 3))]
    pen += [prop("PenWallL", (-5, 1.4, 8), (0.3, 2.8, 16), "#6E6C68"), prop("PenWallR", (5, 1.4, 8), (0.3, 2.8, 16), "#6E6C68"),
            prop("PenBack", (0, 1.4, 16), (10, 2.8, 0.3), "#6E6C68"), prop("Sign", (-7, 2.2, -1), (2.6, 1.2, 0.12), "#D7C27A")]
    return t, actors, pen, {"name": "Cameras", "children": [{"name": "Screen", "components": [
        {"type": "Camera", "depth": CAMERA_DEPTH, "farClipPlane": 400, "enabled": False}]}]}, sounds("Music", "Fx")


def boss13():
    """Mid-level in chapter 13: the "Boss" T-Rex bursts from its cage in the arena."""
    t = Timeline("level13_boss", 10, "Chapter 13's mid-level cut-scene: the Boss T-Rex breaks out.")
    t.frame(title=False)
    t.fade("/Level_13/ObjectiveCanvas", [(0, 0), (9.95, 0), (10, 1)])
    t.move("Actors/Rex", [(0, (0, 0, 8), 180), (3, (0, 0, 8), 180), (5, (0, 0, 0), 180), (10, (0, 0, -3), 180)],
           plays=[(0, "Idle", 0), (3, "Run", 0.2), (5.5, "Roar", 0.2)])
    for i, x in enumerate((-2.5, 2.5)):
        t.move(f"Set/Door{i}", [(0, (x, 2, 3), (0, 0, 0)), (4.2, (x, 2, 3), (0, 0, 0)), (4.8, (x * 3, 0.3, -2), (-85, 30 * (1 - 2 * i), 0)),
                                (10, (x * 3, 0.3, -2), (-85, 30 * (1 - 2 * i), 0))])
    t.camera("Cameras/Cam0", [(0, (6, 2, -12), (0, 3, 4), 50), (5, (3, 1.4, -8), (0, 4, 0), 55), (10, (2, 1.2, -9), (0, 5, -1), 60)])
    t.cut([(0, "Cameras/Cam0")])
    t.sound("Sound/Fx", [(1, "sounds/creatures/dino_growl", 0.9), (4.3, "sounds/explosions/explosion_large", 0.7),
                         (5.6, "sounds/creatures/trex_roar", 1)])
    actors = [beast("trex", "Rex", (0, 0, 8), 180)]
    cage = [prop(f"Door{i}", (x, 2, 3), (2.5, 4, 0.3), "#5C6166") for i, x in enumerate((-2.5, 2.5))]
    cage += [prop("CageL", (-5, 2, 8), (0.4, 4, 10), "#6E6C68"), prop("CageR", (5, 2, 8), (0.4, 4, 10), "#6E6C68"),
             prop("CageRoof", (0, 4.1, 8), (10.4, 0.3, 10), "#6E6C68")]
    return t, actors, cage, cameras(1, 50), sounds("Fx")


# The heading of the waking T-Rex in its timeline; the timeline is turned to the sleeper's own.
WAKE12_YAW = 200


def wake12():
    """Optional in chapter 12: the T-Rex on the plaza wakes, rises and roars."""
    t = Timeline("level12_wake", 9, "Chapter 12's optional cut-scene: the T-Rex wakes.")
    t.frame(title=False)
    for play in ("/Level_12/ObjectiveCanvas", "/Level_12/HintCanvas"):
        t.fade(play, [(0, 0), (8.95, 0), (9, 1)])
    t.move("Actors/Rex", [(0, (0, 0, 0), WAKE12_YAW), (9, (0, 0, 0), WAKE12_YAW)],
           plays=[(0, "Sleeping", 0), (2, "GetUp", 0.3), (4.5, "Roar", 0.3), (7.2, "Idle", 0.3)])
    t.camera("Cameras/Cam0", [(0, (-6, 1.2, -9), (0, 1, 0), 45), (4.5, (-4, 1.4, -7), (0, 4, 0), 50), (9, (-3, 1.2, -6), (0, 5, 0), 55)])
    t.cut([(0, "Cameras/Cam0")])
    t.sound("Sound/Fx", [(2, "sounds/creatures/dino_getting_up", 0.9), (4.6, "sounds/creatures/trex_roar", 1)])
    return t, [beast("trex", "Rex", (0, 0, 0), WAKE12_YAW)], [], cameras(1, 45), sounds("Fx")


# ------------------------------------------------------------------ the groups under the level roots

def group(level, builder, pos, active=True, director_enabled=True, skip=None, hud_back=None, swap=None):
    """A cut-scene group: Cutscene (or its own name) / Timeline with the set, and the letterboxed canvas."""
    t, actors, props, cams, snd = builder()
    t.write()
    name = "Cutscene" if skip is not None or level in INTROS else "MidCutscene"
    base = f"Level_{level}/{name}"
    director = {"type": "TimelineDirector", "Timeline": {"asset": f"timelines/{t.name}"}}
    if not director_enabled:
        director["enabled"] = False
    swap = swap or {}
    complete = {"type": "Timeline_Complete", "director": ref(f"{base}/Timeline", "TimelineDirector"),
                "ObjectsYouWantToDisableAtAwake": swap.get("awake", []), "ObjectsYouWantToDisable": swap.get("hide", []),
                "ObjectsYouWantToEnable": swap.get("show", []), "BlackScreen": ref(f"Level_{level}/CutsceneCover")}
    timeline = {"name": "Timeline", "position": list(pos), "components": [director, complete],
                "children": [{"name": "Set", "children": props}, {"name": "Actors", "children": actors}, cams, snd]}
    g = {"name": name, "children": [timeline, cut_canvas(level, skip, title=level in INTROS)]}
    if not active:
        g["active"] = False
    return g


def names(root):
    return {c.get("name") for c in root.get("children", [])}


def attach(level, scene, root):
    """Adds the level's cut-scene objects to its root (built by the chapter's own module or as an intro only)."""
    if level in INTROS and INTROS[level] == scene:
        have = names(root)
        play = [ref(f"Level_{level}/{n}") for n in ("DialogueCanvas", "DialogueCameraPositions", "ObjectiveCanvas") if n in have]
        for child in root.get("children", []):
            if child.get("name") in ("DialogueCanvas", "DialogueCameraPositions"):
                # The dialogue wakes when the cut-scene hands over: its start stops the director and removes the group;
                # its camera takes its first point only then, once the canvas holding it has been laid out.
                child["active"] = False
        skipper = {"name": "CutsceneSkip", "components": [{
            "type": "SkipCutscene",
            "LevelsCutsceneSkipButtons": [ref(f"Level_{level}/Cutscene/CutsceneCanvas/SkipButton") if i == SKIP_INDEX[level] else None
                                          for i in range(9)],
            "ObjectWhichYouWantToDeactive": [ref(f"Level_{level}/Cutscene")],
            "ObjectWhichYouWantToActive": play}]}
        cut = group(level, INTRO_BUILDERS[level], anchor(level), skip=f"Level_{level}/CutsceneSkip",
                    swap={"awake": [p for p in play if p["ref"].endswith("ObjectiveCanvas")], "show": play})
        root.setdefault("children", [])
        root["children"] = [cut, skipper, cover(root)] + root["children"]
    elif level == 3 and scene == "ZooEnv":
        # There is no dialogue in ZooEnv: the video plays and the jeep scene follows.
        root["children"] = video(root) + root["children"]
    elif level == 12 and scene == "ZooEnv":
        # Shown by the chapter when the T-Rex wakes; it cannot be skipped. It plays where the T-Rex sleeps, turned to
        # its heading, standing in for it.
        rex = next(c for c in root["children"] if c.get("name") == "T-Rex")
        cut = mid(12, wake12, rex["position"])
        cut["children"][0]["rotation"] = [0, rex["rotation"][1] - WAKE12_YAW, 0]
        root["children"].append(cut)
        root["children"].append(cover(root))
    elif level == 13 and scene == "JungleEnv":
        # Shown by the arena gate of the chain with the "Boss" T-Rex.
        # The arena past the lab, where the "Boss" waits in its cage.
        # The fight holds while it plays; the arena's rules start counting once the view is back.
        cut = mid(13, boss13, (-50, 0, 25), show=[ref(f"Level_13/Arena Fight/{n}") for n in ("Arena Cleared", "Arena Tick", "Arena Panel")])
        cut["components"].append({"type": "CutsceneHold"})
        root.setdefault("children", []).append(cut)
        root["children"].append(cover(root))


SKIP_INDEX = {2: 0, 3: 1, 4: 2, 5: 3, 6: 4, 7: 5, 8: 6, 9: 7, 11: 8}


def mid(level, builder, pos, show=()):
    """A mid-level cut-scene: inactive until the chapter shows it; then it enables its director and plays; show is
    what its end shows."""
    g = group(level, builder, pos, active=False, director_enabled=False,
              swap={"hide": [ref(f"Level_{level}/MidCutscene")], "show": list(show)})
    g["components"] = [{"type": "PlayerOtherCutscene", "timeline": ref(f"Level_{level}/MidCutscene/Timeline")}]
    return g


def video(root):
    """Level 3's video in ZooEnv: a film shot through its screen camera, full screen, then the jeep scene."""
    t, actors, props, cams, snd = video03()
    t.write()
    base = "Level_3/Video"
    sx, _, sz = (40, 0, -40)
    film = {"name": "Film", "position": [sx, 0, sz], "components": [
        {"type": "TimelineDirector", "Timeline": {"asset": f"timelines/{t.name}"}, "PlayOnAwake": False},
        # The on-foot rig and its display have no part in this scene's level 3.
        {"type": "Timeline_Complete", "director": ref(f"{base}/Film", "TimelineDirector"),
         "ObjectsYouWantToDisableAtAwake": [ref("Player"), ref("HUDCanvas")]}],
        "children": [{"name": "Set", "children": props}, {"name": "Actors", "children": actors}, cams, snd]}
    vcanvas = cut_canvas(3, "Level_3/VideoSkip")
    vcanvas["name"] = "VideoCanvas"
    holder = {"name": "Video", "components": [
        {"type": "VideoPlayer", "Film": ref(f"{base}/Film", "TimelineDirector"),
         "TargetCamera": ref(f"{base}/Film/Cameras/Screen", "Camera")},
        {"type": "VideoEndFind", "videoPlayer": ref(base, "VideoPlayer"), "SceneName": "JeepEnv"}],
        "children": [film, vcanvas]}
    skipper = {"name": "VideoSkip", "components": [{
        "type": "SkipCutscene",
        "LevelsCutsceneSkipButtons": [ref(f"{base}/VideoCanvas/SkipButton") if i == 1 else None for i in range(9)],
        "ObjectWhichYouWantToDeactive": [ref(base)], "ObjectWhichYouWantToActive": []}]}
    return [holder, skipper]


def write_shared():
    cover_timeline()
