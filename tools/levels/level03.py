"""Chapter 3: its roots Level_3 in ZooEnv (the hand-over to the road) and in JeepEnv (the drive). The player
drives the jeep past six checkpoints to the evacuation point with the T-Rex, then a Carnotaurus, after it;
the driving tutorial teaches gas and steering."""
import math

from .common import *  # noqa: F401,F403 (the scene-data builders)
from .vehicles import ROAD, checkpoint, heading

SCENES = ("ZooEnv", "JeepEnv")
OBJECTIVE_CANVAS = ("JeepEnv",)
# The drive's controls and lessons go with the display when the level ends.
HIDDEN_AT_END = {"JeepEnv": ("CarControls", "CarTutorial")}

ROOT = "Level_3"
START = (0, 150)
# The checkpoints stand on the road's points from the zoo-side end on; the last is the evacuation point.
POINTS = ROAD[8:14]


def tutorial():
    hand = lambda name, pos: image(name, pos, (70, 70), "#F2C14E", active=False)
    frame = lambda name, pos, size: image(name, pos, size, "#F2C14E55", active=False)
    panel = image("Panel", (0, 210), (720, 90), "#0B1410D0", sprite="menu/button", children=[
        {"name": "Hint", "components": [rect((0, 0), (680, 70)),
                                        {"type": "Label", "text": "", "fontSize": 26, "color": "#FFFFFF", "alignment": "MiddleCenter", "raycastTarget": False},
                                        {"type": "TypeWriterEffect", "delay": 0.03}]}], active=False)
    # The lesson holds the hint panel, the frames round the controls and the pointing hands; it goes when it is done.
    return canvas("CarTutorial", [{"name": "Lesson", "components": [rect(stretch=True)], "children": [
        panel,
        frame("GasFrame", (510, -200), (200, 260)),
        frame("LeftFrame", (-520, -230), (190, 190)),
        frame("RightFrame", (-330, -230), (190, 190)),
        hand("GasHand", (430, -120)),
        hand("SteerHand", (-425, -120)),
    ]}], active=False, order=20)


def build(scene):
    return build_zoo() if scene == "ZooEnv" else build_jeep()


def build_zoo():
    """In the zoo the chapter only passes through: the cut-scenes give this root the breakout video, which hides
    the on-foot rig and display and loads the road when it ends."""
    return {"name": ROOT, "active": False, "children": []}


def build_jeep():
    root = ROOT
    yaw = heading(START, ROAD[8])
    cars = f"{root}/CarControls"
    t = f"{root}/CarTutorial"
    jeep = {"prefab": "prefabs/vehicles/jeep", "name": "PlayerJeep", "tag": "Player", "layer": 11,
            "position": [START[0], 0.4, START[1]], "rotation": [0, yaw, 0],
            "overrides": {".": {"components": {"CarController": {
                "gasPedal": ref(f"{cars}/Gas", "CarControlButton"), "brakePedal": ref(f"{cars}/Brake", "CarControlButton"),
                "leftButton": ref(f"{cars}/Left", "CarControlButton"), "rightButton": ref(f"{cars}/Right", "CarControlButton"),
                "steeringWheel": ref(f"{cars}/Steering Wheel", "SteeringWheel")}}}},
            "components": [
                {"type": "CharacterStats", "team": 0},
                {"type": "PlayerControl", "Car": True, "BloodEffect": ref(f"{cars}/BloodEffect")},
                {"type": "PlayerHealth", "HealthBar": ref(f"{cars}/HealthBar/Fill", "Image"), "BloodEffect": ref(f"{cars}/BloodEffect")}]}
    names = [f"Point {i + 1}" for i in range(len(POINTS))]
    points = []
    prev = START
    for i, p in enumerate(POINTS):
        last = i == len(POINTS) - 1
        points.append(checkpoint(f"{root}/Checkpoints", names[i], p, heading(prev, p), active=i == 0,
                                 nxt=None if last else names[i + 1],
                                 enable=[f"{root}/Arrival"] if last else [],
                                 release=[f"{root}/Carnotaurus"] if i == 1 else [], last=last,
                                 color="#F2A227" if last else "#3FE06B"))
        prev = p
    # The T-Rex breaks out of the trees on the zoo side, ahead and to the left: the drive starts past it.
    f = (math.sin(math.radians(yaw)), math.cos(math.radians(yaw)))
    rex = (round(START[0] + 26 * f[0] - 9 * f[1], 2), round(START[1] + 26 * f[1] + 9 * f[0], 2))
    trex = dino("trex", "TRex", (rex[0], 0, rex[1]), heading(rex, START),
                ai={"Jeep_TRex_Level": True, "TRex_ForEnclosure": True}, held=True)
    # The Carnotaurus comes out behind the jeep as it passes the second checkpoint, from the left of the road.
    a, b = POINTS[0], POINTS[1]
    leg = math.hypot(b[0] - a[0], b[1] - a[1])
    d = ((b[0] - a[0]) / leg, (b[1] - a[1]) / leg)
    carno_at = (round(b[0] - 28 * d[0] - 10 * d[1], 2), round(b[1] - 28 * d[1] + 10 * d[0], 2))
    carno = dino("carnotaurus", "Carnotaurus", (carno_at[0], 0, carno_at[1]), heading(carno_at, b),
                 ai={"Jeep_TRex_Level": True, "TRex_ForEnclosure": True, "CanRoar": False}, held=True)
    carno["active"] = False
    line = f"{root}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    children = [
        # The drive has no on-foot rig, display or gameplay camera (whose rig the manager takes out of its
        # holder): the jeep, its controls and camera stand in.
        {"name": "CarLevel", "components": [{"type": "ActiveAndDeactiveCar",
                                             "DeactiveObj": [ref("Player"), ref("HUDCanvas"), ref("CameraSystem"), ref("CameraSystem/CameraRig")]}]},
        objective_canvas([objective_line("Evacuation", "obj_reachevac", "Reach the evacuation point", "Left", 0)]),
        no_shot_rows(),
        jeep,
        {"name": "CarCamera", "tag": "MainCamera", "position": [START[0] - 8, 4, START[1] - 3], "components": [
            {"type": "Camera", "farClipPlane": 120}, {"type": "AudioListener"},
            {"type": "CarFollowCamera", "target": ref(f"{root}/PlayerJeep"), "distance": 8.5, "height": 3.4}]},
        {"prefab": "prefabs/ui/CarControls", "name": "CarControls",
         "overrides": {"ChooseYourControl": {"components": {"CarControlChoice": {"car": ref(f"{root}/PlayerJeep", "CarController")}}}}},
        tutorial(),
        {"name": "CarTutorialLogic", "components": [{
            "type": "CarTutorialHandling", "ParentTutorialObj": ref(f"{t}/Lesson"), "TextObj": ref(f"{t}/Lesson/Panel/Hint"),
            "TutorialObjs": [ref(f"{t}/Lesson/GasFrame"), ref(f"{t}/Lesson/LeftFrame"), ref(f"{t}/Lesson/RightFrame")],
            "AllObjs": [ref(f"{t}/Lesson/Panel")], "HandsObj": [ref(f"{t}/Lesson/GasHand"), ref(f"{t}/Lesson/SteerHand")],
            "Clips": [{"asset": "sounds/voice/pressracebutton"}, {"asset": "sounds/voice/pressleftrightbutton"}],
            "Text": ["", ""]}]},
        {"name": "Checkpoints", "children": points},
        # At the evacuation point the cars stop, and the level is won a moment later.
        {"name": "Arrival", "active": False, "components": [{"type": "ActiveAndDeactiveCar", "DeactiveCar": True}]},
        {"name": "Chasers", "children": [trex]},
        carno,
    ]
    dialogue_objs = dialogue(3, root, keys=list(KEYS[3]), release=[f"{root}/Chasers/TRex"], positions=[
        [look((START[0] + 9, 4, START[1] - 8), (START[0], 1, START[1])), look((START[0] - 6, 7, START[1] - 4), (rex[0], 4, rex[1]))],
        [look((START[0] + 6, 3, START[1] + 9), (START[0], 1.2, START[1]))],
        [look((START[0] - 4, 8, START[1] - 14), (START[0] + 20, 1, START[1] + 8))],
    ])
    handler = dialogue_objs[0]["children"][1]["children"][0]["components"][3]
    handler["TouchControlsCanvas"] = ref(cars)
    handler["ObjectWhichYouWantToDisable"] = [ref(f"{root}/ObjectiveCanvas"), ref(cars)]
    handler["JeepTarget"] = ref(f"{root}/PlayerJeep")
    handler["CarCameraObj"] = ref(f"{root}/CarCamera")
    children += dialogue_objs
    return {"name": root, "active": False, "children": children}
