#!/usr/bin/env python3
"""Writes the four level scenes, the camera rig, the sky materials and the cut-scene timelines.

Run from the repository root: python3 tools/level_scenes.py. The files it writes are plain scene data; edit this
script rather than the output so the four scenes stay alike.
"""
import importlib
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from levels.common import *  # noqa: E402,F401,F403 (the scene-data builders)
from levels import cutscenes, gameplay  # noqa: E402

BOARD = ["Alright", "AsYouWish", "YesSir", "Affirmative", "Attack", "EnemySpotted", "ArrowRelease", "Dead", "Victory",
         "GameOver", "No", "ClickSound", "ActionSound", "EnemySound_What", "ButtonClick", "RPGBlast", "CarIn", "CarOut",
         "HeadShoot", "Excelent", "Nice", "PlayerDieSound", "HealthPickupSound", "AmmoPickupSound", "GoGoSound",
         "DogBarkSound", "EnemyDogBiteSound", "Destroy1", "Destroy2", "StrangledSound", "Die1", "Die2", "Die3",
         "EnemyFire", "OpenFire", "GetDown", "GoThere", "CircleParameter"]


# ------------------------------------------------------------------ rig, skies

def rig_and_skies():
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
                    {"type": "CloseBodyFader"},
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

    shots = [("ui_headshots", "HEAD SHOTS", "HeadShoots"), ("ui_chestshots", "CHEST SHOTS", "ChestShoots"),
             ("ui_legshots", "LEG SHOTS", "LegShoots"), ("ui_armshots", "ARM SHOTS", "ArmShoots")]
    # The body-part rows stand together, so that a level whose guns hit no body part can hide them.
    shot_rows = lambda prefix, y0: {"name": "Shots", "components": [rect((0, 0), (720, 520))], "children": stats(prefix, shots, y0)}
    complete_rows = [shot_rows("", 130)] + stats("", [("ui_levelpoints", "LEVEL POINTS", "LevelPoints"),
                                                      ("ui_totalpoints", "TOTAL POINTS", "TotalPoints")], 130 - 4 * 44)
    over_rows = [shot_rows("GameOver", 90)]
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
    # The dialog's box grows in as it opens and shrinks away as it closes, in real time.
    rate = image("RateUsPanel", (0, 0), (620, 320), "#0B141000", active=False, children=[image("Box", (0, 0), (620, 320), "#0B1410F0", sprite="menu/button", children=[
        label("Title", "ENJOYING THE GAME?", (0, 100), (580, 50), 34, color="#F2A227", key="ui_rateustitle", bold=True),
        label("Text", "Please rate us in the store.", (0, 20), (580, 50), 24, key="ui_rateustext")]
        + buttons([("Rate", "ui_rate", "RATE", "RateUsButton"), ("Later", "ui_later", "LATER", "No_RateUs")]))])
    rate["components"].append(ui_clips("dialog_open", "dialog_close"))
    return canvas("EndCanvas", [complete, over, rate], active=False, order=40)


def sound_board():
    helper = {"type": "SoundEffectsHelper", "audioSource": ref("Sound Board")}
    for clip in BOARD:
        helper[clip] = {"asset": f"sounds/board/{clip}"}
    return {"name": "Sound Board", "components": [{"type": "AudioSource", "playOnAwake": False}, helper]}


def canvas_handler():
    """The in-level settings request opens the pause canvas's settings panel; the end requests their end panels."""
    return {"name": "CanvasHandler", "components": [{
        "type": "CanvasHandler",
        "GameComplete": ref("EndCanvas/GameComplete"), "GameOver": ref("EndCanvas/GameOver"),
        "Quit": ref("PauseCanvas/QuitPanel"), "Setting": ref("PauseCanvas/SettingPanel"),
        "CanvasesWhichYouWantToDisable": [ref("HUDCanvas")]}]}


def chapter(level):
    """The module levels/levelNN.py of a level, or None for a level no scene shows a root of."""
    try:
        return importlib.import_module(f"levels.level{level:02d}")
    except ModuleNotFoundError as e:
        if e.name != f"levels.level{level:02d}":
            raise
        return None


def scene(name, envs):
    env_objs = []
    env_refs = {}
    # Levels 14 to 16 show no root: GamePlay hangs their content under the environment each shows.
    env_children = gameplay.env_children() if name == "GamePlay" else {}
    for field, prefab, offset in envs:
        env_objs.append({"prefab": f"prefabs/env/{prefab}", "name": prefab, "active": False, "position": list(offset)})
        if prefab in env_children:
            env_objs[-1]["children"] = env_children[prefab]
        env_refs[field] = ref(prefab)
    roots = []
    extras = []
    objective_levels = []
    hidden_at_end = []
    bombs = []
    for n in range(1, 17):
        mod = chapter(n)
        if mod is not None and name in mod.SCENES:
            roots.append(mod.build(name))
            # True, or the scenes in which the level has an objective canvas.
            objective = getattr(mod, "OBJECTIVE_CANVAS", False)
            if objective is True or (objective and name in objective):
                objective_levels.append(n)
            # A name, or by scene the names, of the level's objects the end hides.
            hidden = getattr(mod, "HIDDEN_AT_END", ())
            hidden_at_end += [f"Level_{n}/{o}" for o in (hidden.get(name, ()) if isinstance(hidden, dict) else hidden)]
            # The heads-up bomb button blows every armed bomb the scene's levels list.
            bombs += [ref(path) for path in getattr(mod, "BOMBS", ())]
            if hasattr(mod, "scene_objects"):
                extras += mod.scene_objects(name)
        else:
            roots.append({"name": f"Level_{n}", "active": False})
            continue
        cutscenes.attach(n, name, roots[-1])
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
    # A level may put its own rig in the manager's place (the gun jeep is the road's Control).
    for n in range(1, 17):
        mod = chapter(n)
        if mod is not None and name in mod.SCENES and hasattr(mod, "manager_fields"):
            manager.update(mod.manager_fields(name))
    end = {"type": "GameOverAndCompleteHandler",
           "GameOver": ref("EndCanvas/GameOver"), "GameComplete": ref("EndCanvas/GameComplete"),
           # The complete panel itself waits behind the rate-us dialog; the dialog's buttons show it.
           "CompletePanelDeactivationDuringRateUsPanel": ref("EndCanvas/GameComplete"),
           "RateUsPanel": ref("EndCanvas/RateUsPanel"),
           "ObjectsWhichYouWantTo_Disable": [ref("HUDCanvas"), ref("PauseCanvas/PauseButton")]
           + [ref(f"Level_{n}/ObjectiveCanvas") for n in objective_levels] + [ref(path) for path in hidden_at_end]}
    for field in ("LevelPoints", "TotalPoints"):
        end[field] = ref(f"EndCanvas/GameComplete/Content/{field}", "Label")
    for field in ("HeadShoots", "ChestShoots", "LegShoots", "ArmShoots"):
        end[field] = ref(f"EndCanvas/GameComplete/Content/Shots/{field}", "Label")
        end[f"GameOver{field}"] = ref(f"EndCanvas/GameOver/Content/Shots/GameOver{field}", "Label")
    objects = [
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"type": "Light", "Type": "Directional", "color": "#FFF4E0", "intensity": 1.1}]},
        {"name": "GameManager", "components": [manager, end]},
        {"name": "Dino Manager", "components": [{"type": "DinoManager"}]},
        {"prefab": "prefabs/weapons/bullet_camera", "name": "Bullet Camera"},
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
        canvas_handler(),
        sound_board(),
    ] + env_objs + roots + [
        {"prefab": "prefabs/player", "name": "Player",
         "overrides": {".": {"components": {"BoundaryCollider": {"textObj": ref("HUDCanvas/BoundaryWarning")}}}}},
        {"prefab": "prefabs/camera_rig", "name": "CameraSystem",
         "overrides": {"OrbitCamera": {"components": {"BasicCameraController": {"Target": {"TargetTransform": ref("Player/CameraPivot")}}}},
                       "LockCamera": {"components": {"LockTargetCameraController": {"Target": {"TargetTransform": ref("Player/CameraLockPivot")}}}}}},
        {"prefab": "prefabs/ui/HUDCanvas", "name": "HUDCanvas",
         "overrides": {".": {"components": {"ButtonController": {"CameraObj": ref("CameraSystem/CameraRig/Main Camera"), "SlowTimeCharges": 3,
                                                                 **({"Bombs": bombs} if bombs else {})}}}}},
        # The pause canvas's button script also serves the end panels; its rate-us dialog is the end canvas's here.
        {"prefab": "prefabs/ui/PauseCanvas", "name": "PauseCanvas",
         "overrides": {".": {"components": {"ButtonScript": {"RateUsPanel": ref("EndCanvas/RateUsPanel")}}}}},
        end_canvas(),
    ] + extras + [
        canvas("LoadingCanvas", [image("Cover", (0, 0), (0, 0), "#0B1410", stretch=True, children=[
            label("Text", "LOADING...", (0, 0), (600, 60), 36, key="ui_loading", bold=True)])], active=False, order=60),
    ]
    write(f"scenes/{name}.scene.json", {"objects": objects},
          f"The level scene {name}: the level manager turns it into the level saved in \"LevelSelected\".")


def main():
    rig_and_skies()
    cutscenes.write_shared()
    scene("JungleEnv", [("Env3", "Jungle", (0, 0, 0))])
    scene("ZooEnv", [("Env2", "Zoo", (0, 0, 0)), ("Env1", "JeepRoad", (600, 0, 0))])
    scene("JeepEnv", [("Env1", "JeepRoad", (0, 0, 0))])
    scene("GamePlay", [("Env1", "JeepRoad", (0, 0, 0)), ("Env2", "Zoo", (0, 0, 0)), ("Env3", "Jungle", (0, 0, 0))])


if __name__ == "__main__":
    main()
