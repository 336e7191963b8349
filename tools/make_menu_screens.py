#!/usr/bin/env python3
"""Writes data/scenes/MainMenu.scene.json, the menu (backdrop, loading bar, main menu, chapter carousel, the two
weapon pages, site bar, settings and the panel that loads the level), and data/prefabs/ui/PauseCanvas.prefab.json,
the level's pause button and panel with the same settings panel and the rate-us, store and quit dialogs.

Laid out for 1280x720 and scaled with the screen (width and height matched half and half). The backdrop's and the
weapon pages' 3D pieces come from tools/menu_props.py.
Run from the repository root: python3 tools/make_menu_screens.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from menu_props import PRIMARY_GUNS, SECONDARY_GUNS, backdrop, part, showcase_models  # noqa: E402

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")

ORANGE, INK, CREAM, GREY = "#F2A227", "#0B1410", "#F4F1E8", "#C3CCC4"
DARK_BUTTON, BUTTON_FRAME = "#0B1410D0", "#F2A227CC"
DIALOG_BOX, DIM, CARD, COVER = "#171C23F2", "#000000B0", "#0E1814F2", "#0B1410E6"
BAR_BACK = "#FFFFFF22"
LOGO = "FERNGATE"


# ------------------------------------------------------------------ widgets

def rect(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor),
            "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}


def full():
    return rect((0, 0), (0, 0), (0, 0), (1, 1))


def image(color, sprite=None, sliced=True, hit=False, **more):
    c = {"type": "Image", "color": color, "raycastTarget": hit}
    if sprite:
        c["sprite"] = sprite
        if sliced:
            c["ImageType"] = "Sliced"
    c.update(more)
    return c


def filled(color, sprite="menu/bar", amount=0):
    return image(color, sprite, sliced=False, ImageType="Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=amount)


def words(text, size, color=CREAM, align="MiddleCenter", bold=True, key=None, fit=True, overflow="Overflow", font=None,
          kind="Label"):
    """A text component (and its localisation); a fitted one shrinks to half its size, never under 10 points
    (9 for the smallest captions), so longer languages stay inside their box."""
    c = {"type": kind, "text": text, "fontSize": size, "color": color, "alignment": align,
         "fontStyle": "Bold" if bold else "Normal", "raycastTarget": False}
    if fit:
        c.update({"resizeTextForBestFit": True, "resizeTextMinSize": max(size // 2, 10 if size > 16 else 9),
                  "resizeTextMaxSize": size})
    else:
        c["verticalOverflow"] = overflow
    if font:
        c["font"] = font
    return [c] + ([{"type": "Localize", "localizationKey": key}] if key else [])


def obj(name, components, children=None, active=True, rotation=None):
    o = {"name": name}
    if not active:
        o["active"] = False
    if rotation:
        o["rotation"] = list(rotation)
    o["components"] = components
    if children:
        o["children"] = children
    return o


def text(name, pos, box, caption, size, active=True, **style):
    return obj(name, [rect(pos, box)] + words(caption, size, **style), active=active)


def call(target, component, method):
    return {"target": {"ref": target, "component": component}, "methodName": method, "argument": "None"}


def button(*calls):
    return {"type": "Button", "targetGraphic": {"ref": ".", "component": "Image"}, "onClick": {"calls": list(calls)}}


def shine(interval):
    return {"type": "ShineEffect", "interval": interval}


def push_button(name, pos, size, caption, key, calls, font, main=False, frame=True, inset=20, extra=(), active=True, more=()):
    """A button face with its caption: orange for the screen's main choice, dark with a frame for the others."""
    w, h = size
    children = [obj("Frame", [rect((0, 0), size), image(BUTTON_FRAME, "menu/frame")])] if frame else []
    children.append(text("Text", (0, 0), (w - inset, h - 8), caption, font, color=INK if main else CREAM, key=key))
    children += list(more)
    return obj(name, [rect(pos, size), image(ORANGE if main else DARK_BUTTON, "menu/button", hit=True), button(*calls)]
               + list(extra), children, active=active)


def arrow(name, pos, size, *calls):
    """An arrow button; the sprite points up, so the previous one turns left and the next one right."""
    return obj(name, [rect(pos, (size, size)), image(ORANGE, "menu/arrow", sliced=False, hit=True), button(*calls)],
               rotation=(0, 0, 90 if name.startswith("Previous") else -90))


def ui_clips(first, *others):
    """Interface clips (data/clips/ui) played in real time, so they run while the game is paused."""
    return {"type": "Animation", "updateMode": "UnscaledTime", "clip": {"asset": f"clips/ui/{first}"},
            "clips": [{"asset": f"clips/ui/{name}"} for name in (first,) + others]}


def scale_in(duration, ease, size, auto=True):
    c = {"type": "TweenAnimation", "animationType": "Scale", "duration": duration, "easeType": ease,
         "endValueV3": [size, size, 1], "isFrom": True}
    if not auto:
        c["autoPlay"] = False
    return c


def scaler():
    return {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720],
            "matchWidthOrHeight": 0.5}


# ------------------------------------------------------------------ the settings panel and dialogs (menu and pause)

QUALITIES = [("LOW", "ui_low", "LowQuality"), ("MEDIUM", "ui_medium", "MidiumQuality"), ("HIGH", "ui_high", "HighQuality")]
DIFFICULTIES = [("EASY", "ui_easy", "Easy"), ("NORMAL", "ui_normal", "Medium"), ("HARD", "ui_hard", "Hard")]


def settings_scripts(root, music=()):
    box = f"{root}/SettingPanel/Box"
    return [{"type": "SettingScript", "SoundButton": {"ref": f"{box}/SoundButton"}, "MusicButton": {"ref": f"{box}/MusicButton"},
             "MusicObj": [{"ref": path} for path in music],
             "QualityButtons": [{"ref": f"{box}/Quality{i}"} for i in range(3)],
             "DificultyLevelButtons": [{"ref": f"{box}/Difficulty{i}"} for i in range(3)],
             "DoesNotSupport": {"ref": f"{box}/DoesNotSupport"}, "TwoShootButton": {"ref": f"{box}/TwoShootButton"},
             "AutoTargetButton": {"ref": f"{box}/AutoTargetButton"}},
            {"type": "SensitivityScript", "AimObj": {"ref": f"{box}/AimSlider"}}]


def settings_panel(root, sound_first=()):
    """Sound and music, graphics quality, difficulty, two-gun fire, auto target and aim sensitivity."""
    def toggle(name, x, y, caption, key, calls=(), plays=None, first=()):
        comps = list(first) + [rect((x, y), (300, 48)), image("#00000000", hit=True),
                               {"type": "Toggle", "targetGraphic": {"ref": "./Box", "component": "Image"},
                                "graphic": {"ref": "./Box/Check", "component": "Image"}, "isOn": True,
                                "onValueChanged": {"calls": list(calls)}}]
        if plays:
            comps.append({"type": "ToggleSoundOrMusic", plays: True})
        return obj(name, comps, [
            obj("Box", [rect((-126, 0), (40, 40)), image(INK, "menu/button")],
                [obj("Check", [rect((0, 0), (30, 30)), image(ORANGE, "ui/tick", sliced=False)])]),
            text("Text", (26, 0), (240, 40), caption, 22, align="MiddleLeft", key=key)])

    def choices(heading, buttons, y, caption, key, options):
        row = [text(heading, (-265, y), (170, 44), caption, 22, align="MiddleLeft", key=key)]
        for i, (label, label_key, method) in enumerate(options):
            row.append(push_button(f"{buttons}{i}", (-60 + 150 * i, y), (140, 48), label, label_key,
                                   [call(root, "SettingScript", method)], 20, extra=[shine(1.6)]))
        return row

    slider = obj("AimSlider", [
        rect((150, -110), (300, 28)),
        {"type": "Slider", "fillRect": {"ref": "./Fill"}, "handleRect": {"ref": "./Handle"}, "minValue": 0, "maxValue": 1,
         "value": 0.5, "targetGraphic": {"ref": "./Handle", "component": "Image"},
         "onValueChanged": {"calls": [call(root, "SensitivityScript", "Aim_Sensitivity")]}},
        image(INK, "menu/bar", hit=True)], [
        obj("Fill", [rect((0, 0), (0, 0), (0, 0), (0.5, 1), pivot=(0, 0.5)), image(ORANGE, "menu/bar")]),
        obj("Handle", [rect((0, 0), (34, 6)), image(CREAM, "menu/dot", sliced=False, hit=True)])])
    box = [
        text("Title", (0, 232), (600, 56), "SETTINGS", 38, color=ORANGE, key="ui_settings"),
        toggle("SoundButton", -150, 160, "SOUND", "ui_sound", plays="Sound", first=sound_first),
        toggle("MusicButton", 150, 160, "MUSIC", "ui_music", plays="Music"),
    ] + choices("GraphicsLabel", "Quality", 90, "GRAPHICS", "ui_graphics", QUALITIES) + choices(
        "DifficultyLabel", "Difficulty", 26, "DIFFICULTY", "ui_difficulty", DIFFICULTIES) + [
        toggle("TwoShootButton", -150, -44, "TWO-GUN FIRE", "ui_twogunfire", [call(root, "SettingScript", "TwoShootFunc")]),
        toggle("AutoTargetButton", 150, -44, "AUTO TARGET", "ui_autotarget", [call(root, "SettingScript", "AutoTarget")]),
        text("AimLabel", (-170, -110), (300, 44), "AIM SENSITIVITY", 22, align="MiddleLeft", key="ui_aimsensitivity"),
        slider,
        text("DoesNotSupport", (0, -165), (640, 36), "YOUR DEVICE DOES NOT SUPPORT THIS QUALITY", 20, color="#FF6B5A",
             key="ui_notsupported", active=False),
        push_button("BackButton", (0, -222), (240, 56), "BACK", "ui_back",
                    [call(root, "ButtonScript", "SettingButton_MainMenu_Select")], 24, main=True),
    ]
    return obj("SettingPanel", [full(), image(DIM, hit=True)],
               [obj("Box", [rect((0, 0), (720, 540)), image(DIALOG_BOX, "menu/panel", hit=True)], box)], active=False)


def dialog(name, root, body, body_key, yes, no, title=None):
    """A question over a dimmed screen; its box grows in as it opens and shrinks away as it closes."""
    def answer(side, label, key, method, main):
        return push_button(side, (-120 if main else 120, -80), (200, 60), label, key, [call(root, "ButtonScript", method)], 22, main=main)
    box = [text("Title", (0, 80), (520, 50), title[0], 32, color=ORANGE, key=title[1])] if title else []
    box += [text("Text", (0, 20 if title else 40), (520, 70), body, 24, bold=False, key=body_key),
            answer("Yes", *yes, main=True), answer("No", *no, main=False)]
    return obj(name, [full(), ui_clips("dialog_open", "dialog_close"), image(DIM, hit=True)],
               [obj("Box", [rect((0, 0), (600, 280)), image(DIALOG_BOX, "menu/panel", hit=True)], box)], active=False)


# ------------------------------------------------------------------ the pause canvas

PAUSE_BUTTONS = [("ResumeButton", "RESUME", "ui_resume", "Resume"), ("RestartButton", "RESTART", "ui_restart", "Retry"),
                 ("NextButton", "NEXT", "ui_next", "NextButton"), ("MainMenuButton", "MAIN MENU", "ui_mainmenu", "MainMenu"),
                 ("SettingsButton", "SETTINGS", "ui_settings", "SettingButton_MainMenu"),
                 ("RateUsButton", "RATE US", "ui_rateus", "RateUsMenu"),
                 ("MoreGamesButton", "MORE GAMES", "ui_moregames", "VisitStorePanel"), ("QuitButton", "QUIT", "ui_quit", "Quit")]


def pause_canvas():
    root = "PauseCanvas"
    panels = {field: {"ref": f"{root}/{field}"} for field in ("LoadingPanel", "RateUsPanel", "StorePanel", "QuitPanel", "SettingPanel")}
    scripts = {"type": "ButtonScript", "PausePanel": [{"ref": f"{root}/PausePanel"}], **panels}
    pause_button = obj("PauseButton", [
        rect((0, -44), (72, 60), (0.5, 1)), image("#0B1410B0", "menu/button", hit=True), button(call(root, "ButtonScript", "Pause"))],
        [obj(f"Bar{side}", [rect((x, 0), (10, 32)), image(CREAM)]) for side, x in (("Left", -9), ("Right", 9))])
    # Two columns, resume first and lit.
    grid = [push_button(name, (-135 if i % 2 == 0 else 135, 80 - 74 * (i // 2)), (250, 60), label, key,
                        [call(root, "ButtonScript", method)], 22, main=i == 0, extra=[shine(1.6)] if i == 0 else ())
            for i, (name, label, key, method) in enumerate(PAUSE_BUTTONS)]
    pause_panel = obj("PausePanel", [full(), image(DIM, hit=True)], [
        obj("Box", [rect((0, 0), (600, 430)), image(DIALOG_BOX, "menu/panel", hit=True)],
            [text("Title", (0, 160), (500, 64), "PAUSED", 44, color=ORANGE, key="ui_paused")] + grid)], active=False)
    loading = obj("LoadingPanel", [full(), image(INK, hit=True)],
                  [text("Text", (0, 0), (600, 80), "LOADING...", 40, key="ui_loading")], active=False)
    children = [
        {"name": "AdsService", "components": [{"type": "AdsManager"}]},
        pause_button,
        pause_panel,
        settings_panel(root),
        dialog("RateUsPanel", root, "Please rate us in the store.", "ui_rateustext", ("RATE", "ui_rate", "RateUsButton"),
               ("LATER", "ui_later", "No_RateUs"), title=("ENJOYING THE GAME?", "ui_rateustitle")),
        dialog("StorePanel", root, "Visit our developer page for more games?", "ui_storetext", ("YES", "ui_yes", "Yes_VisitStore"),
               ("NO", "ui_no", "No_VisitStore")),
        dialog("QuitPanel", root, "Do you really want to quit?", "ui_quittext", ("YES", "ui_yes", "Quit_Yes"), ("NO", "ui_no", "Quit_No")),
        loading,
    ]
    return {"objects": [obj(root, [{"type": "Canvas", "sortingOrder": 50}, scaler(), scripts] + settings_scripts(root), children)]}


# ------------------------------------------------------------------ the menu

MENU = "Canvas"
HANDLER = (MENU, "CanvasPanelHandler")


def panel_call(method):
    return call(*HANDLER, method)


def fade():
    """Every panel fades through the same set of panels."""
    return {"type": "FadeCanvas", **{field: {"ref": f"{MENU}/{panel}"} for field, panel in (
        ("Loading", "LoadingPanel"), ("MainMenu", "MainMenuPanel"), ("LevelSelection", "LevelSelection"),
        ("WeaponSelection", "WeaponSelection"), ("LoadingLevel", "LoadingLevel"))}}


def menu_button(name, pos, size, caption, key, calls, font, **more):
    return push_button(name, pos, size, caption, key, calls, font, inset=24, **more)


def back_button(method, pos=(-530, -305)):
    return menu_button("BackButton", pos, (180, 54), "BACK", "ui_back", [panel_call(method)], 24)


def logo(name, pos, size=88, color=ORANGE, box=(1000, 110), extra=()):
    return obj(name, [rect(pos, box)] + words(LOGO, size, color=color, fit=False, font="Noto Sans") + list(extra))


def loading_hint(y):
    """A loading tip line, picked at random each time the panel shows."""
    return obj("Hint", [rect((0, y), (1000, 36))] + words(" ", 22, color=GREY, bold=False, fit=False) + [{"type": "RandomTextAtLoading"}])


def loading_panel():
    return obj("LoadingPanel", [full(), image(INK), fade(), {"type": "DisableLoadingPanel", "MainMenu": {"ref": f"{MENU}/MainMenuPanel"}}], [
        logo("Logo", (0, 110)),
        text("Loading", (0, -40), (600, 44), "LOADING...", 28, key="ui_loading"),
        obj("Bar back", [rect((0, -100), (600, 18)), image("#FFFFFF26", "menu/bar")]),
        obj("Bar", [rect((0, -100), (600, 18)), filled(ORANGE), {"type": "LoadingBar", "loadingbar": {"ref": ".", "component": "Image"}, "speed": 0.55}]),
        loading_hint(-170),
    ])


def main_menu_panel():
    base = f"{MENU}/MainMenuPanel"
    return obj("MainMenuPanel", [
        full(), fade(),
        {"type": "UIAnimationHandling", "MainMenuButtonsObj": [{"ref": f"{base}/PlayButton"}, {"ref": f"{base}/LanguageButton"}]},
        {"type": "Animator", "controller": {"asset": "animators/menu/menu_panel"}}], [
        obj("Shade", [rect((290, 0), (580, 0), (0, 0), (0, 1)), image("#0B141099")]),
        logo("Logo shadow", (-376, 196), 92, "#000000A0", (560, 110)),
        logo("Logo", (-380, 200), 92, box=(560, 110), extra=[
            {"type": "TweenAnimation", "animationType": "Fade", "duration": 0.8, "easeType": "OutQuad", "endValueFloat": 0, "isFrom": True}]),
        obj("Rule", [rect((-380, 130), (420, 4)), image(ORANGE)]),
        menu_button("PlayButton", (-380, -60), (380, 92), "PLAY", "ui_play", [panel_call("PlayButton")], 42, main=True, frame=False,
                    extra=[scale_in(0.45, "OutBack", 0.6), shine(2.2)]),
        # The flag beside the caption is the chosen language's.
        menu_button("LanguageButton", (-380, -172), (380, 66), "LANGUAGE", "ui_language", [panel_call("SiteButton_LocalizationButton")], 26,
                    more=[obj("Flag", [rect((-148, 0), (54, 36)), image("#FFFFFF", "menu/button", sliced=False, preserveAspect=True),
                                       {"type": "LocalizeImage", "localizationKey": "flag"}])]),
        menu_button("SettingButton", (-380, -256), (380, 66), "SETTINGS", "ui_settings",
                    [panel_call("SiteButton_Setting"), call(MENU, "ButtonScript", "SettingButton_MainMenu")], 26),
    ])


CHAPTERS = 14


def level_selection():
    base = f"{MENU}/LevelSelection"
    card = f"{base}/Card"
    window = (-230, 0)
    lock = obj("Lock", [rect(window, (480, 270)), image("#050A08C8", "menu/panel")], [
        obj("Shackle", [rect((0, 58), (46, 46)), image(CREAM, "menu/lock-shackle", sliced=False)]),
        obj("Body", [rect((0, 24), (62, 50)), image(CREAM, "menu/lock-body", sliced=False)]),
        text("Locked", (0, -36), (440, 40), "LOCKED", 30, key="ui_locked"),
        text("Hint", (0, -78), (440, 34), "COMPLETE THE PREVIOUS CHAPTER", 18, color=GREY, bold=False, key="ui_completeprevious"),
    ], active=False)
    select = menu_button("SelectButton", (250, -160), (300, 64), "SELECT", "ui_select", [
        call(f"{card}/SelectButton", "LevelButtonHandler", "CityLevel_1"), call(f"{card}/SelectButton", "StagesEnables1", "LoadLevel")],
        30, main=True, frame=False, extra=[
            {"type": "LevelButtonHandler", "LevelSelection": {"ref": base}},
            {"type": "StagesEnables1", "Enable": {"ref": f"{card}/Chosen frame"}, "Disable": {"ref": f"{card}/Picture frame"}}])
    carousel = {"type": "StagesSelectionWithAnimation", "LevelImgObj": {"ref": f"{card}/Picture"},
                "ChapterObj": {"ref": f"{card}/Number", "component": "TextMesh"},
                "LevelTxt1": {"ref": f"{card}/Title", "component": "TextMesh"},
                "LevelTxt2": {"ref": f"{card}/Line", "component": "TextMesh"}, "Lock": {"ref": f"{card}/Lock"},
                "StagesTextures": [f"menu/chapter{n:02d}" for n in range(1, CHAPTERS + 1)],
                "PreviousButton": {"ref": f"{base}/PreviousButton"}, "NextButton": {"ref": f"{base}/NextButton"},
                "SelectButton": {"ref": f"{card}/SelectButton"}}
    card_obj = obj("Card", [rect((0, -20), (1000, 440)), image(CARD, "menu/panel"), carousel, scale_in(0.25, "OutQuad", 0.96, auto=False)], [
        obj("Picture", [rect(window, (480, 270)), image("#FFFFFF", "menu/chapter01", sliced=False, preserveAspect=True)]),
        obj("Picture frame", [rect(window, (486, 276)), image("#F2A227B0", "menu/frame")]),
        obj("Chosen frame", [rect(window, (494, 284)), image("#FFD23A", "menu/frame")], active=False),
        lock,
        text("Caption", (250, 165), (420, 30), "CHAPTER", 22, color=GREY, align="MiddleLeft", key="ui_chapter"),
        text("Number", (250, 112), (420, 74), "1", 64, color=ORANGE, align="MiddleLeft", fit=False, kind="TextMesh"),
        text("Title", (250, 40), (420, 60), "BOOT CAMP", 34, align="MiddleLeft", kind="TextMesh"),
        text("Line", (250, -50), (420, 110), "", 20, color=GREY, align="UpperLeft", bold=False, fit=False, overflow="Truncate",
             kind="TextMesh", key="leveloo"),
        select,
    ])
    # Turning the carousel also replays the card's small pop.
    turn = lambda name, method, x: arrow(name, (x, -20), 78, call(card, "StagesSelectionWithAnimation", method),
                                         call(card, "TweenAnimation", "RewindThenPlay"))
    return obj("LevelSelection", [full(), image("#0B1410B0"), fade(), {"type": "EnableStagesScript", "EnableScript": {"ref": f"{card}/SelectButton"}}], [
        text("Header", (0, 282), (900, 56), "SELECT CHAPTER", 40, key="ui_selectchapter"),
        card_obj,
        turn("PreviousButton", "PreviousButtonFunc", -565),
        turn("NextButton", "NextButtonFunc", 565),
        back_button("LevelSelection_Back"),
    ])


GUN_MATERIALS = ["metal", "black", "wood", "tan", "olive", "steel", "chrome", "grip", "brass", "green", "sight"]
STATS = [("Accuracy", "ACCURACY", "ui_accuracy"), ("Firerate", "FIRE RATE", "ui_firerate"), ("Reload", "RELOAD", "ui_reload"),
         ("Magazine", "MAGAZINE", "ui_magazine"), ("Power", "POWER", "ui_power")]
HANDLING = [("Range", "RANGE", "ui_range"), ("Mobility", "MOBILITY", "ui_mobility"), ("Control", "CONTROL", "ui_control")]
# The handling bars' targets by weapon (range, mobility, control), for each page.
PRIMARY_HANDLING = [[0.55, 0.85, 0.8], [0.75, 0.6, 0.65], [0.8, 0.55, 0.6], [0.7, 0.65, 0.75], [0.6, 0.45, 0.5],
                    [0.85, 0.5, 0.7], [0.95, 0.35, 0.55], [0.65, 0.7, 0.6]]
SECONDARY_HANDLING = [[0.35, 0.95, 0.85], [0.4, 0.9, 0.8], [0.45, 0.85, 0.6], [0.3, 0.9, 0.7], [0.5, 0.8, 0.75],
                      [0.3, 0.95, 0.55], [0.35, 0.85, 0.5], [0.55, 0.75, 0.65]]


def stand(guns):
    """The plinth and its guns far off behind the canvas, drawn by their own camera into the page's window."""
    return {"name": "Stand", "position": [0, 0, 2000], "scale": [100, 100, 100], "children": [
        {"name": "Showcase Camera", "position": [0, 0.45, -2.6], "rotation": [9, 0, 0], "components": [{
            "type": "Camera", "fieldOfView": 30, "nearClipPlane": 5, "farClipPlane": 3000, "depth": 1, "clearFlags": "SolidColor",
            "backgroundColor": "#17221D", "cullingMask": 256,
            # The window frame's inside, as parts of the 1280x720 screen.
            "rect": {"X": 56 / 1280, "Y": 196 / 720, "Width": 648 / 1280, "Height": 418 / 720}}]},
        {"name": "Key Light", "position": [1.2, 1.4, -1.8], "components": [
            {"type": "Light", "Type": "Point", "color": "#FFF2DE", "intensity": 1.0, "range": 900}]},
        {"name": "Plinth", "layer": 8, "position": [0, -0.42, 0.2], "children": [
            part("Top", "Cylinder", "plinth", (0, 0, 0), scale=(1.05, 0.04, 1.05), layer=8),
            part("Rim", "Cylinder", "plinth_rim", (0, -0.03, 0), scale=(1.1, 0.02, 1.1), layer=8)]},
        {"name": "Models", "layer": 8, "children": showcase_models(guns)},
    ]}


def weapon_page(name, header, header_key, guns, handling, select_method, back_method, active=True, showcase_more=None):
    base = f"{MENU}/WeaponSelection/{name}"
    info = f"{base}/Info"
    showcase = {"type": "Button_Which_Show_Weapon_OneByOne",
                "Weapon": [{"ref": f"{base}/Stand/Models/Model {i + 1}"} for i in range(len(guns))],
                "Title": {"ref": f"{info}/Title", "component": "TextMesh"}, "SubTitle": {"ref": f"{info}/SubTitle", "component": "TextMesh"},
                "Intro": {"ref": f"{info}/Intro", "component": "TextMesh"}, "LockText": {"ref": f"{base}/LockText"},
                "SelectButtonObj": {"ref": f"{base}/SelectButton"}, "WeaponSelectionCanvasHandler": {"ref": f"{MENU}/WeaponSelection"},
                "GunMaterial": [{"asset": f"materials/menu/gun_{m}"} for m in GUN_MATERIALS], "DefaultValues": [1.0] * 10}
    for field, _, _ in STATS:
        showcase[f"{field}_Bar"] = {"ref": f"{info}/{field} bar", "component": "Image"}
        showcase[f"{field}_Point"] = {"ref": f"{info}/{field} points", "component": "TextMesh"}
    showcase.update(showcase_more or {})
    shows = (f"{base}/Showcase", "Button_Which_Show_Weapon_OneByOne")

    bars = []
    for i, (field, caption, key) in enumerate(HANDLING):
        x = -210 + 210 * i
        bars += [text(f"{field} caption", (x, 12), (190, 24), caption, 16, color=GREY, align="MiddleLeft", key=key),
                 obj(f"{field} back", [rect((x, -10), (190, 10)), image(BAR_BACK, "menu/bar")]),
                 obj(f"{field} bar", [rect((x, -10), (190, 10)), filled("#7FC8A9")])]
    weapon_info = {"type": "WeaponInfo", **{f"Bar{i + 1}": {"ref": f"./{field} bar", "component": "Image"} for i, (field, _, _) in enumerate(HANDLING)},
                   "time": 0.6, **{f"Weapon{i + 1}Range": values for i, values in enumerate(handling)}}
    stats = [
        text("Title", (0, 205), (440, 58), "MP5", 44, color=ORANGE, align="MiddleLeft", kind="TextMesh"),
        text("SubTitle", (0, 160), (440, 28), "", 20, align="MiddleLeft", bold=False, kind="TextMesh"),
        text("Intro", (0, 100), (440, 64), "", 19, color=GREY, align="UpperLeft", bold=False, fit=False, overflow="Truncate",
             kind="TextMesh", key="mp5intro"),
    ]
    for i, (field, caption, key) in enumerate(STATS):
        y = 30 - 50 * i
        stats += [text(f"{field} caption", (-40, y), (360, 26), caption, 18, color=GREY, align="MiddleLeft", key=key),
                  text(f"{field} points", (150, y), (140, 26), "0/0", 18, align="MiddleRight", bold=False, fit=False, kind="TextMesh"),
                  obj(f"{field} back", [rect((0, y - 22), (440, 12)), image(BAR_BACK, "menu/bar")]),
                  obj(f"{field} bar", [rect((0, y - 22), (440, 12)), filled(ORANGE, amount=0.5)])]
    return obj(name, [full()], [
        obj("Showcase", [rect((0, 0), (10, 10)), showcase]),
        stand(guns),
        text("Header", (-260, 282), (640, 50), header, 34, align="MiddleLeft", key=header_key),
        obj("Window frame", [rect((-260, 45), (648, 418)), image("#F2A227C0", "menu/frame")]),
        arrow("PreviousButton", (-545, 45), 64, call(*shows, "PreviousButton")),
        arrow("NextButton", (25, 45), 64, call(*shows, "NextButton")),
        text("LockText", (340, -292), (460, 40), "UNLOCK AT LEVEL 4", 26, color="#FF7A5C", active=False),
        obj("Handling", [rect((-260, -202), (648, 56)), weapon_info], bars),
        obj("Info", [rect((340, 10), (480, 500)), image(CARD, "menu/panel")], stats),
        menu_button("SelectButton", (340, -292), (300, 62), "SELECT", "ui_select", [call(*shows, select_method)], 30, main=True, frame=False),
        back_button(back_method),
    ], active=active)


def weapon_selection():
    # Shades frame the showcase window: the bars above and below, and the sides left of and right of it.
    shades = [("Shade top", rect((0, -53), (0, 106), (0, 1), (1, 1))), ("Shade bottom", rect((0, 98), (0, 196), (0, 0), (1, 0))),
              ("Shade left", rect((28, 45), (56, -302), (0, 0), (0, 1))), ("Shade right", rect((352, 45), (-704, -302), (0, 0), (1, 1)))]
    return obj("WeaponSelection", [full(), fade()], [obj(name, [r, image(COVER)]) for name, r in shades] + [
        weapon_page("PrimaryWeapon", "PRIMARY WEAPON", "ui_primaryweapon", PRIMARY_GUNS, PRIMARY_HANDLING, "SecondaryWeaponActive", "Mode_Back",
                    showcase_more={"SecondaryWeapon": {"ref": f"{MENU}/WeaponSelection/SecondaryWeapon"}}),
        weapon_page("SecondaryWeapon", "SECONDARY WEAPON", "ui_secondaryweapon", SECONDARY_GUNS, SECONDARY_HANDLING, "SelectButton",
                    "BackPrimaryWeapon", active=False),
    ])


SITE_BUTTONS = [("MainMenu", "HOME", "ui_home", ["SiteButton_MainMenu"]),
                ("LevelSelection", "CHAPTERS", "ui_chapters", ["SiteButton_LevelSelection"]),
                ("WeaponSelection", "WEAPONS", "ui_weapons", ["SiteButton_WeaponSelection"]),
                ("Localization", "LANGUAGE", "ui_language", ["SiteButton_LocalizationButton"]),
                ("Setting", "SETTINGS", "ui_settings", ["SiteButton_Setting", "SettingButton_MainMenu"])]


def site_buttons_panel():
    buttons = []
    for i, (target, caption, key, methods) in enumerate(SITE_BUTTONS):
        calls = [panel_call(methods[0])] + [call(MENU, "ButtonScript", m) for m in methods[1:]]
        buttons.append(menu_button(f"SiteButtonObj_{target}", (-460 + 230 * i, 332), (210, 44), caption, key, calls, 20,
                                   extra=[scale_in(0.3, "OutBack", 0.85, auto=False)]))
    return obj("SiteButtonsPanel", [full()], [obj("Bar", [rect((0, -28), (0, 56), (0, 1), (1, 1)), image("#0B1410F0")])] + buttons,
               active=False)


def cover_panel(name, child, color=COVER):
    return obj(name, [full(), image(color)], [child], active=False)


def loading_level():
    return obj("LoadingLevel", [
        full(), image(INK),
        {"type": "UIAnimationHandling", "LoadLevel": True, "LoadingTxt": {"ref": f"{MENU}/LoadingLevel/LoadingTxt"},
         "LoadingInSound": {"ref": ".", "component": "AudioSource"}},
        {"type": "AudioSource", "clip": {"asset": "sounds/ui/door_close"}, "playOnAwake": False},
        {"type": "Animator", "controller": {"asset": "animators/menu/loading_level"}}], [
        logo("Logo", (0, 90)),
        obj("Spinner", [rect((0, -40), (72, 72)),
                        image(ORANGE, "menu/arc", sliced=False, ImageType="Filled", fillMethod="Radial360", fillAmount=0.7),
                        {"type": "TweenAnimation", "animationType": "LocalRotate", "duration": 1.2, "easeType": "Linear",
                         "endValueV3": [0, 0, -360], "loops": -1, "loopType": "Incremental", "ignoreTimeScale": True}]),
        text("LoadingTxt", (0, -120), (600, 44), "LOADING...", 28, key="ui_loading", active=False),
        loading_hint(-180),
    ], active=False)


def menu_canvas():
    panels = ["LoadingPanel", "MainMenuPanel", "SiteButtonsPanel", "FreeAndLevel_WeaponSelection", "WeaponSelection", "LevelSelection",
              "ModeLevel_Zoo", "ModeLevel_Mountain", "DifficultyLevelLoading", "LocalizationPanel"]
    handler = {"type": "CanvasPanelHandler", **{p: {"ref": f"{MENU}/{p}"} for p in panels},
               "PrimaryWeapon": {"ref": f"{MENU}/WeaponSelection/PrimaryWeapon"}, "SecondaryWeapon": {"ref": f"{MENU}/WeaponSelection/SecondaryWeapon"},
               "Env": {"ref": "Env"}, **{f"SiteButtonObj_{t}": {"ref": f"{MENU}/SiteButtonsPanel/SiteButtonObj_{t}"} for t, _, _, _ in SITE_BUTTONS}}
    home = lambda: menu_button("HomeButton", (0, 0), (260, 64), "HOME", "ui_home", [panel_call("SiteButton_MainMenu")], 24)
    return obj(MENU, [
        {"type": "Canvas"}, scaler(), handler, {"type": "MenuButtons"},
        {"type": "NextButtonIsPressed", "MainCanvas": {"ref": f"{MENU}/MainMenuPanel"}, "LevelSelection": {"ref": f"{MENU}/LevelSelection"}},
        {"type": "BackButtonAccordingToScene"}, {"type": "ActiveAndDisableCanvas"},
        {"type": "ButtonScript", "SettingPanel": {"ref": f"{MENU}/SettingPanel"}}] + settings_scripts(MENU, music=["Music"]), [
        loading_panel(),
        main_menu_panel(),
        level_selection(),
        weapon_selection(),
        cover_panel("FreeAndLevel_WeaponSelection", menu_button("WeaponsButton", (0, 0), (320, 72), "WEAPONS", "ui_weapons",
                                                                [panel_call("Mode")], 28, main=True, frame=False)),
        cover_panel("ModeLevel_Zoo", home()),
        cover_panel("ModeLevel_Mountain", home()),
        cover_panel("LocalizationPanel", menu_button("BackButton", (0, 0), (260, 64), "BACK", "ui_back",
                                                     [panel_call("LocalizationToMainMenu")], 24)),
        cover_panel("DifficultyLevelLoading", text("Loading", (0, 0), (600, 44), "LOADING...", 28, key="ui_loading"), color=INK),
        site_buttons_panel(),
        # The menu's sound toggle carries its marker.
        settings_panel(MENU, sound_first=[{"type": "OffSound"}]),
        loading_level(),
    ])


def menu_scene():
    camera = "Env/Main Camera"
    env = {"name": "Env", "children": [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0.5, 3.1, -12.5], "rotation": [7, 0, 0], "components": [
            {"type": "Camera", "fieldOfView": 52, "farClipPlane": 400, "clearFlags": "SolidColor", "backgroundColor": "#86A9C2",
             "cullingMask": -257},
            # The intro glides in from high and far behind; the camera keeps looking at its focus all the way.
            {"type": "TweenAnimation", "animationType": "LocalMove", "duration": 3.5, "easeType": "OutCubic", "endValueV3": [0, 9.5, -34],
             "isFrom": True},
            {"type": "CameraLookat", "target": {"ref": "Env/Camera focus"}}]},
        {"name": "Camera focus", "position": [0.5, -1.775, 27.2]},
    ] + backdrop(camera)}
    return {"objects": [
        {"name": "Sun", "rotation": [42, -35, 0], "components": [{"type": "Light", "Type": "Directional", "color": "#FFE8C8", "intensity": 1.15}]},
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
        {"name": "AdsService", "components": [{"type": "AdsManager"}]},
        {"name": "SoundBoard", "components": [
            {"type": "AudioSource", "playOnAwake": False}, {"type": "AudioListener"},
            {"type": "SoundEffectsHelper", "audioSource": {"ref": ".", "component": "AudioSource"}, "ButtonClick": {"asset": "sounds/ui/button_click"}}]},
        {"name": "Music", "components": [{"type": "AudioSource", "clip": {"asset": "sounds/music/menu_bed"}, "loop": True, "playOnAwake": False,
                                          "volume": 0.55}]},
        env,
        menu_canvas(),
    ]}


# ------------------------------------------------------------------ output

def dump(value, depth=0):
    """Objects and their lists open up, one component or small value to a line."""
    pad = "  " * depth
    if isinstance(value, dict) and ("components" in value or "children" in value or "objects" in value):
        lines = []
        for key, v in value.items():
            if key in ("components", "children", "objects"):
                inner = ",\n".join("  " * (depth + 2) + (json.dumps(x) if key == "components" else dump(x, depth + 2)) for x in v)
                lines.append('%s  "%s": [\n%s\n%s  ]' % (pad, key, inner, pad))
            else:
                lines.append("%s  %s: %s" % (pad, json.dumps(key), json.dumps(v)))
        return "{\n" + ",\n".join(lines) + "\n" + pad + "}"
    return json.dumps(value)


def write(path, doc, comment):
    with open(os.path.join(DATA, path), "w", encoding="utf-8") as f:
        f.write(f"// {comment}\n// Written by tools/make_menu_screens.py; edit the script, not this file.\n")
        f.write(dump(doc) + "\n")


def main():
    write("scenes/MainMenu.scene.json", menu_scene(),
          "The menu: backdrop, loading bar, main menu, chapter carousel, two weapon pages, site bar and the panel that loads the level.")
    write("prefabs/ui/PauseCanvas.prefab.json", pause_canvas(),
          "The level's pause button and panel, in-level settings, the rate-us, store and quit dialogs, and the ads service.")


if __name__ == "__main__":
    main()
