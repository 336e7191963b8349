"""Chapter 1 "Boot Camp": its root object Level_1 in JungleEnv, with the on-foot tutorial."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("JungleEnv",)

ROOT = "Level_1"

# Where the tutorial frames a button of the heads-up display: (anchor, position, size), as the HUD has them.
BUTTONS = {
    "Fire": ((1, 0), (-170, 190), (170, 170)),
    "TwoGun": ((1, 0), (-70, 375), (90, 90)),
    "Jump": ((1, 0), (-345, 90), (104, 104)),
    "Next": ((1, 1), (-50, -130), (64, 64)),
    "Time": ((0, 0), (360, 225), (100, 100)),
    "Run": ((0, 0), (360, 90), (92, 92)),
    "Zoom": ((1, 0), (-200, 375), (90, 90)),
    "Joystick": ((0, 0), (160, 170), (220, 220)),
    "Drag": ((0.75, 0.5), (0, 0), (200, 200)),
}

HAND = {"type": "Animator", "controller": {"asset": "animators/tutorial/hand"}}


def anchored(name, button, grow=18, sprite="tutorial/frame", color="#FFD23A", active=False, extra=(), offset=(0, 0), size=None):
    anchor, pos, dims = BUTTONS[button]
    w, h = size or (dims[0] + grow, dims[1] + grow)
    o = {"name": name, "components": [
        {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": [0.5, 0.5],
         "anchoredPosition": [pos[0] + offset[0], pos[1] + offset[1]], "sizeDelta": [w, h]},
        {"type": "Image", "color": color, "raycastTarget": False, "sprite": sprite, "ImageType": "Sliced"}] + list(extra)}
    if not active:
        o["active"] = False
    return o


def hand(name, button, state_anim=True):
    """A pointing hand below and left of the button, pointing up at it."""
    _, _, dims = BUTTONS[button]
    return anchored(name, button, sprite="tutorial/hand", color="#FFFFFF", size=(70, 70),
                    offset=(-dims[0] * 0.35, -dims[1] * 0.55 - 30), extra=[HAND] if state_anim else [])


def tutorial_canvas():
    base = f"{ROOT}/TutorialCanvas/Tutorial"
    # Under the display's top row (key hints, ammunition and weapon), so a hint never hides them.
    hint = image("HintPanel", (0, 148), (940, 90), "#0B1410D8", sprite="menu/button", active=False, children=[
        {"name": "Text", "components": [
            rect((0, 0), (900, 80)),
            {"type": "Label", "text": "", "fontSize": 30, "color": "#FFFFFF", "alignment": "MiddleCenter", "raycastTarget": False},
            {"type": "TypeWriterEffect", "delay": 0.03},
            {"type": "AudioSource", "playOnAwake": False, "loop": True, "volume": 0.2,
             "clip": {"asset": "sounds/ui/button_click"}, "enabled": False}]}])
    blink = {"type": "Animator", "controller": {"asset": "animators/tutorial/blink"}, "enabled": False}
    # Highlights that belong to a frame hide with it, so none is left behind once its step is over.
    inner = {
        3: [anchored("JumpGlow", "Jump", grow=34, color="#7FE0FF")],
        4: [anchored("SwitchBlink", "Next", grow=30, active=True, extra=[blink])],
        5: [anchored("SlowGlow", "Time", grow=34, color="#7FE0FF"),
            anchored("SlowBlink", "Time", grow=30, active=True, extra=[blink, {"type": "Button"}])],
        7: [anchored("DogBlink", "Run", active=True, extra=[blink])],
        8: [anchored("ZoomBlink", "Zoom", grow=30, active=True, extra=[blink])],
    }
    frames = [hint]
    for n, b in [(1, "Fire"), (2, "TwoGun"), (3, "Jump"), (4, "Next"), (5, "Time"), (6, "Run"), (7, "Run"), (8, "Zoom")]:
        frame = anchored(f"Frame{n}", b)
        # Children sit in the frame's own box: centred on it, whatever the button's anchor.
        for c in inner.get(n, []):
            c["components"][0].update({"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [0, 0]})
        frame["children"] = inner.get(n, [])
        frames.append(frame)
    hands = [hand(f"Hand{n}", b) for n, b in enumerate(["Fire", "TwoGun", "Jump", "Next", "Time", "Zoom"])]
    loose = [hand("JoystickHand", "Joystick"), hand("DragHand", "Drag")]
    children = frames + hands + loose
    names = [c["name"] for c in children]
    graphics = ["JoystickHand", "DragHand", "Frame5/SlowGlow", "Frame6", "Frame3/JumpGlow", "Frame4/SwitchBlink",
                "Frame7/DogBlink", "Frame6", "Frame5/SlowBlink", "Frame6", "Frame8/ZoomBlink"]
    tutorial = {"name": "Tutorial", "components": [rect(stretch=True), {
        "type": "TutorialHandling",
        "ParentTutorialObj": ref(base),
        "TextObj": ref(f"{base}/HintPanel/Text"),
        "AllObjs": [ref(f"{base}/{n}") for n in names[:9]],
        "HandsObj": [ref(f"{base}/{n}") for n in names[9:15]],
        "TutorialObjs": [ref(f"{base}/{n}") for n in graphics],
        "Clips": [{"asset": f"sounds/voice/{k}"} if k else None for k in
                  ["movethejoystick", "dragthefinger", "pressfirebutton", "presstwogunbutton", None,
                   "pressjumpbutton", "pressswitchbutton", "pressslowbutton", "presszoombutton"]],
        "Text": [""] * 11,
        "Automatic_GetUp": True, "Dog": False},
        {"type": "Localize", "localizationKey": ""}], "children": children}
    # Between the heads-up canvas (10), whose buttons it frames, and the dialogue (30); it takes no touches.
    return canvas("TutorialCanvas", [tutorial], order=20)


def build(scene):
    sx, _, sz = STARTS[0]
    boards = []
    for i, (dx, dz) in enumerate([(-6, 12), (0, 15), (6, 12), (-11, 18), (11, 18)]):
        x, z = sx + dx, sz + dz
        boards.append({"name": f"Target Board {i + 1}", "position": [x, 0, z], "rotation": [0, -dx * 3, 0], "children": [
            # Noise surfaces: a hit makes the grazers look up and run.
            dict(shape("Board", (0, 1.5, 0), (1.4, 1.4, 0.12), "#E8E0C8"), layer=24),
            shape("Ring", (0, 1.5, -0.07), (0.9, 0.9, 0.02), "#C83C2C", collider=False),
            shape("Bull", (0, 1.5, -0.09), (0.35, 0.35, 0.02), "#F2F2F2", collider=False),
            shape("Post L", (-0.5, 0.4, 0.05), (0.1, 0.8, 0.1), "#6B4E2E"),
            shape("Post R", (0.5, 0.4, 0.05), (0.1, 0.8, 0.1), "#6B4E2E")]})
    crates = [shape(f"Crate {i + 1}", (sx + x, 0.45, sz + z), (0.9, 0.9, 0.9), "#7A5A34", rot=(0, r, 0))
              for i, (x, z, r) in enumerate([(-4, 5, 10), (-4.6, 6, 35), (5, 6, -15), (8, 3, 5), (-9, 2, 40)])]
    crates.append(shape("Crate Stack", (sx - 4.3, 1.35, sz + 5.4), (0.9, 0.9, 0.9), "#7A5A34", rot=(0, 22, 0)))
    grazers = [dino("herbivore", f"Grazer {i + 1}", p, 40 * i + 100, ai={"Idle": True})
               for i, p in enumerate([(sx - 22, 0, sz + 24), (sx - 26, 0, sz + 20), (sx + 24, 0, sz + 26)])]
    # Shown at the drill, as every chapter on foot has them: beside the crates, off the walk and the line of fire.
    pickups = [pickup("health", "Health Pickup", (sx + 7, 0, sz + 1)), pickup("ammo", "Ammo Pickup", (sx - 7, 0, sz + 1))]
    children = [
        {"name": "Training Clearing", "children": boards + crates},
        {"name": "Pickups", "children": pickups},
        {"name": "Grazers", "children": grazers},
        tutorial_canvas(),
    ]
    children += dialogue(1, ROOT, keys=["leveloo", "levelot"], objectives=False, positions=[
        [look((sx - 10, 5, sz - 8), (sx, 1.5, sz + 12)), look((sx + 10, 4, sz - 6), (sx, 1.5, sz + 12))],
        [look((sx, 3, sz - 6), (sx, 1.5, sz + 4))],
    ])
    return {"name": ROOT, "active": False, "children": children}
