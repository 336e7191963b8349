#!/usr/bin/env python3
"""Writes data/prefabs/ui/HUDCanvas.prefab.json, the on-foot heads-up canvas, and TankHUDCanvas.prefab.json, the tank's.

Laid out for 1280x720 and scaled with the screen (width and height matched half and half), so it reads at
1280x720 and 1920x1080 alike. The faces come from tools/make_hud_sprites.py.
Run from the repository root: python3 tools/make_hud_prefab.py
"""
import json
import os

ROOT = "HUDCanvas"
OUT = os.path.join(os.path.dirname(__file__), "..", "data", "prefabs", "ui", "HUDCanvas.prefab.json")

PISTOLS = {"Colt", "UZI", "Skorpion", "DesertEagle", "FiveSen", "Berreta", "Sig", "M92", "Eagle"}

WEAPONS = ["Colt", "UZI", "Skorpion", "DesertEagle", "FiveSen", "Berreta", "Sig", "M92", "Eagle",
           "G36", "Ak47", "Mp5", "FNScar", "HMG", "Bozoka", "RPK", "AR15"]

CORNERS = {
    "bl": (0, 0), "bc": (0.5, 0), "br": (1, 0), "ml": (0, 0.5), "mc": (0.5, 0.5), "mr": (1, 0.5),
    "tl": (0, 1), "tc": (0.5, 1), "tr": (1, 1),
}


def rect(corner="mc", pos=(0, 0), size=(100, 100), pivot=None, stretch=None):
    if stretch:
        lo, hi = stretch
        return {"type": "RectTransform", "anchorMin": list(lo), "anchorMax": list(hi), "pivot": [0.5, 0.5],
                "anchoredPosition": [0, 0], "sizeDelta": list(size)}
    a = list(CORNERS[corner])
    return {"type": "RectTransform", "anchorMin": a, "anchorMax": a, "pivot": list(pivot or (0.5, 0.5)),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def image(sprite=None, color="#FFFFFF", hit=False, **more):
    c = {"type": "Image", "color": color, "raycastTarget": hit}
    if sprite:
        c["sprite"] = sprite
    c.update(more)
    return c


def label(text, size, color="#FFFFFF", align="MiddleCenter", bold=True, key=None):
    # Lines may spill over their box: a real font's line is taller than its size, and a truncated line vanishes.
    c = [{"type": "Label", "text": text, "fontSize": size, "color": color, "alignment": align,
          "fontStyle": "Bold" if bold else "Normal", "raycastTarget": False, "verticalOverflow": "Overflow"}]
    if key:
        c.append({"type": "Localize", "localizationKey": key})
    return c


def call(target_path, component, method, arg=None):
    c = {"target": {"ref": target_path, "component": component}, "methodName": method, "argument": "None"}
    if arg is not None:
        c["argument"] = "String"
        c["stringArgument"] = arg
    return c


def controller(method, arg=None):
    return call(ROOT, "ButtonController", method, arg)


def button(calls, **events):
    c = {"type": "Button", "targetGraphic": {"ref": ".", "component": "Image"}, "onClick": {"calls": calls}}
    for name, value in events.items():
        c[name] = {"calls": value}
    return c


def obj(name, components, children=None, active=True):
    o = {"name": name}
    if not active:
        o["active"] = False
    o["components"] = components
    if children:
        o["children"] = children
    return o


def text_obj(name, text, size, corner="mc", pos=(0, 0), box=(200, 40), color="#FFFFFF", align="MiddleCenter", key=None, active=True):
    return obj(name, [rect(corner, pos, box)] + label(text, size, color, align, key=key), active=active)


def bar_caption(text, key):
    """The word under a bar, from its left end: wide enough for the longest language's word on one line."""
    return text_obj("Label", text, 16, "bl", (126, -14), (240, 20), "#FFFFFFCC", align="MiddleLeft", key=key)


def fitted(o, least):
    """Shrinks the object's label (not under the given size) so that a longer language keeps to its box."""
    o["components"][1].update({"resizeTextForBestFit": True, "resizeTextMinSize": least, "resizeTextMaxSize": o["components"][1]["fontSize"]})
    return o


def face_button(name, sprite, corner, pos, size, calls, active=True, caption=None, extra=(), caption_key=None, **events):
    comps = [rect(corner, pos, (size, size)), image(sprite, hit=True, preserveAspect=True), button(calls, **events)] + list(extra)
    children = []
    if caption:
        children.append(text_obj("Caption", caption, 15, "bc", (0, -14), (size + 40, 22), "#FFFFFFDD", key=caption_key))
    return obj(name, comps, children, active)


def bomb_button():
    """The bomb button, shown while a bomb is planted; beside it the hint to get clear of the blast first."""
    b = face_button("BombBlastButton", "hud/bomb", "br", (-70, 500), 90, [controller("BlastBomb")], active=False, caption="BLAST", caption_key="hud_blast")
    b["children"].append(text_obj("Hint", "MOVE AWAY, THEN PRESS THE BOMB BUTTON", 20, "ml", (-250, 0), (420, 44), "#F2C14E",
                                  align="MiddleRight", key="ui_bombhint"))
    return b


def controls():
    return obj("Controls", [rect(stretch=((0, 0), (1, 1)), size=(0, 0))], [
        # Below every button: dragging on the right half turns the camera.
        obj("DragPad", [rect(stretch=((0.5, 0), (1, 1)), size=(0, 0)), image(color="#FFFFFF00", hit=True),
                        {"type": "TouchPad", "horizontalAxisName": "Mouse X", "verticalAxisName": "Mouse Y", "sensitivityKey": "Aim"}]),
        obj("Joystick", [rect("bl", (160, 170), (220, 220)), image("hud/stick-base", hit=True),
                         {"type": "Joystick", "movementRange": 80, "knob": {"ref": "./Knob", "component": "RectTransform"}}],
            [obj("Knob", [rect("mc", (0, 0), (100, 100)), image("hud/stick-knob")])]),
        face_button("RunButton", "hud/run", "bl", (360, 90), 92, [controller("RunButton")], caption="RUN", caption_key="hud_run"),
        obj("TimeButton", [rect("bl", (360, 225), (100, 100)), image("hud/slow-time", hit=True),
                           button([controller("TimeButton")])], [
            obj("Count", [rect("tr", (-6, -6), (40, 40), pivot=(1, 1)), image("ui/dot", "#1E6FB8")],
                [text_obj("Text", "3", 24, box=(40, 40))]),
            obj("Charge", [rect("mc", (0, 0), (100, 100)),
                           image("hud/charge", "#FFFFFF", fillMethod="Radial360", ImageType="Filled", fillOrigin=2)], active=False),
        ]),
        face_button("FireButton", "hud/fire", "br", (-170, 190), 170, [], extra=[{"type": "FireButton"}],
                    onPointerDown=[call(ROOT + "/Controls/FireButton", "FireButton", "OnPointerDown")],
                    onPointerUp=[call(ROOT + "/Controls/FireButton", "FireButton", "OnPointerUp")]),
        face_button("JumpButton", "hud/jump-forward", "br", (-345, 90), 104, [controller("JumpButton")], caption="DIVE", caption_key="hud_dive"),
        face_button("GetUpButton", "hud/getup", "br", (-345, 90), 104, [controller("GetUpButton")], active=False, caption="GET UP", caption_key="hud_getup"),
        face_button("ReloadButton", "hud/reload", "br", (-345, 235), 90, [call(ROOT, "HudLinks", "Reload")], caption="RELOAD", caption_key="ui_reload"),
        face_button("ZoomButton", "hud/zoom-in", "br", (-200, 375), 90, [controller("ZoomButton")], caption="ZOOM", caption_key="hud_zoom"),
        face_button("TwoGunButton", "hud/second-gun", "br", (-70, 375), 90, [controller("SecondGunButton")], caption="2 GUNS", caption_key="hud_twoguns"),
        bomb_button(),
        face_button("StealthKillButton", "hud/fire", "br", (-200, 500), 90, [controller("StealthKillButton")], active=False),
        face_button("PreviousButton", "hud/previous", "tr", (-330, -130), 64, [controller("PreviousButton")]),
        face_button("NextButton", "hud/next", "tr", (-50, -130), 64, [controller("NextButton")]),
        face_button("WatchAddButton", "hud/earn-bullets", "ml", (70, 70), 96,
                    [controller("RewardedAdsHandlerPanel_ActivePanel", "Earn Bullets")], active=False),
        face_button("EarnHealthButton", "hud/earn-health", "ml", (70, -50), 96,
                    [controller("RewardedAdsHandlerPanel_ActivePanel", "Earn Health")], active=False),
    ])


def picture(wid):
    return "hud/pistol" if wid in PISTOLS else "hud/launcher" if wid == "Bozoka" else "hud/rifle"


def weapon_icons():
    icons = []
    for wid in WEAPONS:
        icons.append(obj(wid, [rect("mc", (0, 0), (200, 70)), image("ui/panel-dark", "#FFFFFFB0", ImageType="Sliced")], [
            obj("Picture", [rect("mc", (0, 12), (110, 40)), image(picture(wid), "#F2C14E", preserveAspect=True)]),
            text_obj("Name", wid.upper(), 16, "bc", (0, 13), (200, 22), "#F2C14E"),
        ], active=False))
    return obj("WeaponIcons", [rect("tr", (-190, -130), (200, 70))], icons)


def xp_list():
    slots = [obj("Slot%d" % i, [rect("mc", (0, y), (200, 36))]) for i, y in enumerate((-84, -42, 0, 42))]
    # Entries wait one slot behind where they head for, so the first event brings the first entry into slot 1.
    entries = [obj("Entry%d" % i, [rect("mc", (0, y), (200, 36))], [text_obj("Text", "", 26, box=(200, 36), color="#000000")])
               for i, y in enumerate((-84, -42, 0))]
    xp = {"type": "XP_Handling", "timer": 3,
          "Objs": [{"Obj": {"ref": "./Entry%d" % i, "component": "RectTransform"},
                    "TextObj": {"ref": "./Entry%d/Text" % i, "component": "Label"},
                    "Index": i + 1, "Active": i == 0} for i in range(3)],
          "Positions": [{"ref": "./Slot%d" % i} for i in range(4)],
          "KillsText": {"ref": ROOT + "/KillsText", "component": "Label"}}
    return obj("XPHandling", [rect("mc", (-270, 30), (220, 180)), image(color="#FFFFFF00"), xp], slots + entries)


def crosshair():
    parts = [("Up", (0, 1), (4, 14)), ("Down", (0, -1), (4, 14)), ("Left", (-1, 0), (14, 4)), ("Right", (1, 0), (14, 4))]
    return obj("Crosshair", [rect("mc", (0, 0), (80, 80)),
                             {"type": "Crosshair", "parts": [{"image": {"ref": "./" + n, "component": "Image"}, "up": list(u)} for n, u, _ in parts]}],
               [obj(n, [rect("mc", (u[0] * 15, u[1] * 15), s), image(color="#FFFFFFE6")]) for n, u, s in parts]
               + [obj("Dot", [rect("mc", (0, 0), (6, 6)), image("ui/dot", "#FFFFFFE6")])])


def hit_marker():
    # Four short ticks on the diagonals round the crosshair, shown for a moment after a hit on a living body.
    ticks = [obj("Tick%d" % i, [rect("mc", (dx * 16, dy * 16), (9, 9)), image("ui/dot", "#FF4A3A")])
             for i, (dx, dy) in enumerate([(-1, 1), (1, 1), (-1, -1), (1, -1)])]
    return obj("HitMarker", [rect("mc", (0, 0), (48, 48)), {"type": "HitMarker"}],
               [obj("Marks", [rect("mc", (0, 0), (48, 48))], ticks, active=False)])


def rewarded_dialog():
    def offer(name, key, method):
        return obj(name, [rect("mc", (0, -10), (520, 160))], [
            text_obj("Text", "", 24, "tc", (0, -20), (480, 60), "#E8EEF2", key=key),
            obj("Watch", [rect("bc", (0, 30), (220, 64)), image("ui/button-outline", "#F2A227", hit=True, ImageType="Sliced"),
                          button([controller(method)])],
                [text_obj("Label", "WATCH", 28, box=(200, 56), color="#0B1410", key="ui_watch")]),
        ], active=False)

    box = obj("Box", [rect("mc", (0, 0), (600, 360)), image("ui/panel-dark", "#FFFFFF", hit=True, ImageType="Sliced")], [
        obj("Frame", [rect("mc", (0, 0), (600, 360)), image("menu/frame", "#F2A22799", ImageType="Sliced")]),
        text_obj("AmmoTitle", "OUT OF AMMO?", 38, "tc", (0, -50), (560, 56), "#F2A227", key="ui_ammotitle", active=False),
        text_obj("HealthTitle", "LOW HEALTH?", 38, "tc", (0, -50), (560, 56), "#F2A227", key="ui_healthtitle", active=False),
        offer("AmmoOffer", "ui_ammotext", "WatchAddButton"),
        offer("HealthOffer", "ui_healthtext", "GainHealthButton"),
        obj("NoThanks", [rect("bc", (0, 36), (220, 50)), image("ui/button-outline", "#FFFFFF40", hit=True, ImageType="Sliced"),
                         button([controller("RewardedAdsHandlerPanel_NoButton")])],
            [text_obj("Label", "NO THANKS", 22, box=(200, 44), key="ui_nothanks")]),
    ])
    return obj("RewardedAdsHandlerPanel", [rect(stretch=((0, 0), (1, 1)), size=(0, 0)), image(color="#000000AA", hit=True)], [box], active=False)


def scaled_canvas():
    """A heads-up canvas laid out for 1280x720 and scaled with the screen, with a group to fade it."""
    return [{"type": "Canvas", "sortingOrder": 10},
            {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5},
            {"type": "CanvasGroup"}]


def prefab():
    hints = "F fire   R reload   Q/E weapon   V second gun   Z zoom   T slow time   J/L turn   Space dive   G get up   Shift walk/run"
    c = lambda path: {"ref": ROOT + "/" + path}
    root = {
        "name": ROOT,
        "components": [
            *scaled_canvas(),
            {"type": "ButtonController",
             "JumpButtonObj": c("Controls/JumpButton"), "GetUpButtonObj": c("Controls/GetUpButton"),
             "TwoGunButtonObj": c("Controls/TwoGunButton"), "WatchAddButtonObj": c("Controls/WatchAddButton"),
             "EarnHealthButtonObj": c("Controls/EarnHealthButton"), "BombBlastButtonObj": c("Controls/BombBlastButton"),
             "TimeButtonObj": c("Controls/TimeButton"), "RunButtonObj": c("Controls/RunButton"),
             "ZoomButtonObj": c("Controls/ZoomButton"), "AutoTargetHandling": c("AutoTarget"),
             "StealthKillObj": c("Controls/StealthKillButton"), "RewardedAdsHandlerPanel": c("RewardedAdsHandlerPanel"),
             "BlackRewardedPanel": c("BlackRewardedPanel"), "Deactivate_RewardedAdsObj": [c("Controls"), c("Status")],
             "Forword": "hud/jump-forward", "Back": "hud/jump-back", "Left": "hud/jump-left", "Right": "hud/jump-right",
             "RunTexture": "hud/run", "WalkTexture": "hud/walk", "ZoomIn": "hud/zoom-in", "ZoomOut": "hud/zoom-out"},
            {"type": "HudLinks", "AmmoText": c("Status/AmmoText"), "WeaponIcons": c("Status/WeaponIcons"),
             "HealthBar": {"ref": ROOT + "/Status/HealthBar/Fill", "component": "Image"}},
            {"type": "ActionButtonKeys"},
            # Loads the player's language table when the canvas wakes, for the pop-ups' texts.
            {"type": "Localize"},
        ],
        "children": [
            obj("PainIndicator", [rect("mc", (0, 0), (10, 10)),
                                  {"type": "PainDirectionIndicator", "arrow": c("PainIndicator/Arrow")}],
                # The arrow's roll puts the picture below the centre on top for an attacker ahead.
                [obj("Arrow", [rect("mc", (0, 0), (10, 10))],
                     [obj("Picture", [rect("mc", (0, -170), (70, 70)), image("hud/damage-arrow")])], active=False)]),
            crosshair(),
            hit_marker(),
            obj("AutoTarget", [rect("mc", (0, 0), (120, 120)), image("ui/crosshair-ring", "#F2A227CC")], active=False),
            controls(),
            obj("Status", [rect(stretch=((0, 0), (1, 1)), size=(0, 0))], [
                obj("HealthBar", [rect("tl", (30, -30), (330, 30), pivot=(0, 1)), image("ui/bar-thin", "#000000AA", ImageType="Sliced")], [
                    obj("Fill", [rect("mc", (0, 0), (320, 20)), image("ui/bar-thin", "#D83A32", ImageType="Filled", fillMethod="Horizontal")
                                 ]),
                    bar_caption("HEALTH", "hud_health"),
                ]),
                # The counter's label sits inside a corner-anchored box: the label itself is centred in it.
                obj("AmmoText", [rect("tr", (-190, -55), (240, 56)), image("ui/panel-dark", "#FFFFFFB0", ImageType="Sliced")],
                    [text_obj("Text", "0/0", 40, box=(240, 56))]),
                weapon_icons(),
            ]),
            xp_list(),
            obj("KillsText", [rect("tc", (0, -150), (700, 70))] + label("", 54, "#F2C14E", key="doublekill") + [
                {"type": "TweenAnimation", "animationType": "Scale", "duration": 0.35, "easeType": "OutBack", "endValueV3": [1.6, 1.6, 1], "isFrom": True}],
                active=False),
            obj("HeadShot", [rect("tc", (0, -240), (200, 90))], [
                text_obj("Title", "HEAD SHOTS", 18, "tc", (0, -10), (200, 24), "#F2C14E", key="ui_headshots"),
                obj("Count", [rect("mc", (0, -10), (120, 50))] + label("0", 40) + [
                    {"type": "TextIncrementer", "BulletHolesObjs": [c("HeadShot/Hole%d" % i) for i in range(3)]}]),
            ] + [obj("Hole%d" % i, [rect("mc", (-40 + 40 * i, -44), (16, 16)), image("ui/dot", "#1A1A1A")], active=False) for i in range(3)],
                active=False),
            obj("TankReload", [rect("bc", (-120, 40), (90, 90)), image("ui/dot", "#FFFFFFB0", ImageType="Filled", fillAmount=0),
                               {"type": "CooldownImage", "speed": 0.5}], active=False),
            obj("MachineGunHeat", [rect("bc", (120, 40), (200, 18)), image("ui/bar-thin", "#E86A2C", ImageType="Filled", fillMethod="Horizontal", fillAmount=0),
                                   {"type": "CoolDownImageMachineGun", "speed": 0.4}], active=False),
            text_obj("BoundaryWarning", "TURN BACK: YOU ARE LEAVING THE AREA", 30, "mc", (0, 130), (900, 44), "#FF5A4A", key="ui_boundary", active=False),
            # Below the pause button (top centre, 70 high) and above the objective panel.
            fitted(text_obj("KeyHints", hints, 15, "tc", (0, -96), (820, 24), "#FFFFFFCC", key="hud_keyhints"), 11),
            rewarded_dialog(),
            obj("BlackRewardedPanel", [rect(stretch=((0, 0), (1, 1)), size=(0, 0)), image(color="#000000", hit=True)], active=False),
        ],
    }
    return {"objects": [root]}


# ---------------------------------------------------------------- the tank's heads-up canvas

TANK = "TankHUDCanvas"
TANK_OUT = os.path.join(os.path.dirname(__file__), "..", "data", "prefabs", "ui", "TankHUDCanvas.prefab.json")


def tank_call(method):
    return call(TANK, "TankButtonHandler", method)


def gun_sight():
    """The overlay of the aim view: a dark frame round a round sight with its range marks."""
    marks = [obj("Mark%d" % i, [rect("mc", (0, -40 - 28 * i), (60 - 12 * i, 3)), image(color="#E8F0D8E6")]) for i in range(4)]
    return obj("GunSight", [rect(stretch=((0, 0), (1, 1)), size=(0, 0))], [
        obj("Top", [rect(stretch=((0, 0.82), (1, 1)), size=(0, 0)), image(color="#000000E6")]),
        obj("Bottom", [rect(stretch=((0, 0), (1, 0.18)), size=(0, 0)), image(color="#000000E6")]),
        obj("Left", [rect(stretch=((0, 0.18), (0.25, 0.82)), size=(0, 0)), image(color="#000000E6")]),
        obj("Right", [rect(stretch=((0.75, 0.18), (1, 0.82)), size=(0, 0)), image(color="#000000E6")]),
        obj("Ring", [rect("mc", (0, 0), (440, 440)), image("ui/crosshair-ring", "#E8F0D8CC")]),
        obj("Horizontal", [rect("mc", (0, 0), (400, 2)), image(color="#E8F0D8E6")]),
        obj("Vertical", [rect("mc", (0, 60), (2, 120)), image(color="#E8F0D8E6")]),
    ] + marks, active=False)


def tank_prefab():
    hints = "Drag: turn camera and turret   Joystick or W/S with A/D: drive   FIRE or Left Ctrl: shoot   AIM: gun sight"
    c = lambda path: {"ref": TANK + "/" + path}
    root = {
        "name": TANK,
        "components": [
            *scaled_canvas(),
            {"type": "TankButtonHandler", "aimButtoninfo": {"AimImage": c("GunSight"), "Cursor": c("Crosshair"), "AimFOV": 22},
             "AimActiveAndDeactiveObjs": [c("KeyHints")]},
            {"type": "Localize"},
        ],
        "children": [
            gun_sight(),
            obj("Crosshair", [rect("mc", (0, 0), (90, 90)), image("ui/crosshair-ring", "#FFFFFFCC")],
                [obj("Dot", [rect("mc", (0, 0), (6, 6)), image("ui/dot", "#FFFFFFE6")])]),
            obj("Blood", [rect(stretch=((0, 0), (1, 1)), size=(0, 0)), image(color="#A0101060")], active=False),
            obj("Controls", [rect(stretch=((0, 0), (1, 1)), size=(0, 0))], [
                obj("DragPad", [rect(stretch=((0.5, 0), (1, 1)), size=(0, 0)), image(color="#FFFFFF00", hit=True),
                                {"type": "TouchPad", "horizontalAxisName": "Mouse X", "verticalAxisName": "Mouse Y", "sensitivityKey": "Aim"}]),
                obj("Joystick", [rect("bl", (160, 170), (220, 220)), image("hud/stick-base", hit=True),
                                 {"type": "Joystick", "movementRange": 80, "knob": {"ref": "./Knob", "component": "RectTransform"}}],
                    [obj("Knob", [rect("mc", (0, 0), (100, 100)), image("hud/stick-knob")])]),
                face_button("FireButton", "hud/fire", "br", (-170, 190), 170, [tank_call("FireButton")], caption="FIRE", caption_key="ui_fire"),
                obj("Reload", [rect("br", (-170, 190), (186, 186)),
                               image("ui/crosshair-ring", "#F2A227", ImageType="Filled", fillMethod="Radial360", fillAmount=0),
                               {"type": "CooldownImage", "speed": 0.5}]),
                face_button("AimButton", "hud/zoom-in", "br", (-345, 120), 104, [tank_call("AimButton")], caption="AIM", caption_key="ui_aim"),
            ]),
            obj("Status", [rect(stretch=((0, 0), (1, 1)), size=(0, 0))], [
                obj("HealthBar", [rect("tl", (30, -30), (330, 30), pivot=(0, 1)), image("ui/bar-thin", "#000000AA", ImageType="Sliced")], [
                    obj("Fill", [rect("mc", (0, 0), (320, 20)), image("ui/bar-thin", "#D83A32", ImageType="Filled", fillMethod="Horizontal")]),
                    bar_caption("ARMOUR", "hud_armour"),
                ]),
            ]),
            # Below the pause button, as on foot.
            fitted(text_obj("KeyHints", hints, 15, "tc", (0, -96), (900, 24), "#FFFFFFCC", key="hud_tankkeyhints"), 11),
        ],
    }
    return {"objects": [root]}
# ---------------------------------------------------------------- the vehicle levels' canvases

def vehicle_canvas(name, children):
    """A canvas of a vehicle level: its own health bar and blood flash beside the controls."""
    return {"objects": [{"name": name, "components": [
        {"type": "Canvas", "sortingOrder": 10},
        {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5},
        {"type": "CanvasGroup"}, {"type": "GraphicRaycaster"}, {"type": "Localize"}],
        "children": [
            obj("BloodEffect", [rect(stretch=((0, 0), (1, 1)), size=(0, 0)), image(color="#B0101055")], active=False),
            obj("HealthBar", [rect("tl", (30, -30), (330, 30), pivot=(0, 1)), image("ui/bar-thin", "#000000AA", ImageType="Sliced")], [
                obj("Fill", [rect("mc", (0, 0), (320, 20)), image("ui/bar-thin", "#D83A32", ImageType="Filled", fillMethod="Horizontal")]),
                bar_caption("HEALTH", "hud_health"),
            ]),
        ] + children}]}


def pedal(name, corner, pos, size, caption, key, color):
    return obj(name, [rect(corner, pos, size), image("ui/button-outline", color, hit=True, ImageType="Sliced"), {"type": "CarControlButton"}],
               [text_obj("Caption", caption, 24, box=(size[0], 40), color="#FFFFFF", key=key)])


def car_controls():
    choice = lambda method: [call("CarControls/ChooseYourControl", "CarControlChoice", method)]
    return vehicle_canvas("CarControls", [
        pedal("Gas", "br", (-130, 160), (170, 230), "GAS", "hud_gas", "#3FA34DEE"),
        pedal("Brake", "br", (-320, 120), (150, 150), "BRAKE", "hud_brake", "#C0392BEE"),
        pedal("Left", "bl", (120, 130), (160, 160), "LEFT", "hud_left", "#2E4A6ACC"),
        pedal("Right", "bl", (310, 130), (160, 160), "RIGHT", "hud_right", "#2E4A6ACC"),
        obj("Steering Wheel", [rect("bl", (230, 180), (280, 280)), image("ui/crosshair-ring", "#FFFFFFDD", hit=True), {"type": "SteeringWheel"}],
            [obj("Spoke", [rect("mc", (0, 0), (240, 18)), image(color="#FFFFFFDD")]),
             obj("Top", [rect("mc", (0, 110), (24, 40)), image(color="#F2A227")])], active=False),
        obj("ChooseYourControl", [rect("tc", (0, -150), (560, 150)), image("ui/panel-dark", "#FFFFFFE0", hit=True, ImageType="Sliced"),
                                  {"type": "CarControlChoice", "buttonControls": [{"ref": "CarControls/Left"}, {"ref": "CarControls/Right"}],
                                   "wheelControl": {"ref": "CarControls/Steering Wheel"}}], [
            text_obj("Title", "CHOOSE YOUR CONTROL", 26, "tc", (0, -26), (520, 36), "#F2A227", key="ui_chooseyourcontrol"),
            obj("Buttons", [rect("bc", (-130, 40), (220, 60)), image("ui/button-outline", "#F2A227", hit=True, ImageType="Sliced"),
                            button(choice("ChooseButtons"))], [text_obj("Label", "BUTTONS", 24, box=(200, 56), color="#0B1410", key="ui_controlbuttons")]),
            obj("Wheel", [rect("bc", (130, 40), (220, 60)), image("ui/button-outline", "#F2A227", hit=True, ImageType="Sliced"),
                          button(choice("ChooseSteeringWheel"))], [text_obj("Label", "WHEEL", 24, box=(200, 56), color="#0B1410", key="ui_controlwheel")]),
        ], active=False),
        # Clear of the pause button at the top and of the control choice under it.
        text_obj("KeyHints", "W gas   S brake   A/D steer", 15, "bc", (0, 24), (600, 24), "#FFFFFFCC", key="hud_carkeyhints"),
    ])


def gun_canvas():
    gun = "GunCanvas/FireButton"
    return vehicle_canvas("GunCanvas", [
        # Below the button: dragging on the right half aims the gun.
        obj("DragPad", [rect(stretch=((0.5, 0), (1, 1)), size=(0, 0)), image(color="#FFFFFF00", hit=True),
                        {"type": "TouchPad", "horizontalAxisName": "Mouse X", "verticalAxisName": "Mouse Y", "sensitivityKey": "Aim"}]),
        crosshair(),
        obj("FireButton", [rect("br", (-170, 190), (180, 180)), image("hud/fire", hit=True, preserveAspect=True), {"type": "FireMachineGun"}],
            [text_obj("Caption", "HOLD TO FIRE", 15, "bc", (0, -14), (220, 22), "#FFFFFFDD", key="hud_holdtofire")]),
        obj("MachineGunHeat", [rect("bc", (0, 40), (320, 20)), image("ui/bar-thin", "#E86A2C", ImageType="Filled", fillMethod="Horizontal"),
                               {"type": "CoolDownImageMachineGun", "speed": 0.4}]),
        text_obj("HeatLabel", "HEAT", 16, "bc", (0, 66), (120, 20), "#FFFFFFCC", key="ui_heat"),
        # Below the pause button, as on foot.
        text_obj("KeyHints", "Drag to aim   F or hold the button to fire", 15, "tc", (0, -96), (700, 24), "#FFFFFFCC", key="hud_gunkeyhints"),
    ])


def write_prefab(path, doc):
    with open(path, "w", encoding="utf-8") as f:
        f.write("// Written by tools/make_hud_prefab.py; edit the script, not this file.\n")
        f.write(dump(doc, 0) + "\n")


def dump(value, depth):
    """Objects and their lists open up, one component or small value to a line."""
    pad = "  " * depth
    if isinstance(value, dict) and ("components" in value or "objects" in value):
        lines = []
        for key, v in value.items():
            if key in ("components", "children", "objects"):
                inner = ",\n".join("  " * (depth + 2) + (dump(x, depth + 2) if key != "components" else json.dumps(x)) for x in v)
                lines.append('%s  "%s": [\n%s\n%s  ]' % (pad, key, inner, pad))
            else:
                lines.append("%s  %s: %s" % (pad, json.dumps(key), json.dumps(v)))
        return "{\n" + ",\n".join(lines) + "\n" + pad + "}"
    return json.dumps(value)


def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("// Written by tools/make_hud_prefab.py; edit the script, not this file.\n")
        f.write(dump(prefab(), 0) + "\n")
    with open(TANK_OUT, "w", encoding="utf-8") as f:
        f.write("// Written by tools/make_hud_prefab.py; edit the script, not this file.\n")
        f.write(dump(tank_prefab(), 0) + "\n")
    for name, doc in (("CarControls", car_controls()), ("GunCanvas", gun_canvas())):
        write_prefab(os.path.join(os.path.dirname(OUT), f"{name}.prefab.json"), doc)


if __name__ == "__main__":
    main()
