"""Chapter 12 "Back in the Cage": its root object Level_12 in ZooEnv, the T-Rex lured back through the gate corridor."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("ZooEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_12"
# The gate corridor (x 48 to 65, between its walls at z 90.4 and 102.2) opens into the enclosure at x 65.
CORRIDOR = (56.5, 96.3)
OPENING_X = 65.0
# The service door in the enclosure's south wall.
DOOR = (114.0, 72.0)


def build(scene):
    line = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    leave = chain_line("Leave", "obj_servicedoor", "Leave through the service door", -22)
    leave["active"] = False
    ocanvas = objective_canvas([chain_line("Lure", "obj_luretrex", "Lure the T-Rex into its enclosure", 22), leave])
    # Both canvases fade out with the display while the waking cut-scene plays.
    ocanvas["components"].append({"type": "CanvasGroup"})
    hints = canvas("HintCanvas", [
        label("Hint1", "Make it follow you through the gate!", (0, 200), (900, 50), 30, color="#F2C14E", key="obj_enclosurehint1", bold=True),
        label("Hint2", "The gate is closed. Get out, quickly!", (0, 200), (900, 50), 30, color="#6BE36B", key="obj_enclosurehint2", bold=True, active=False),
        label("WellDone", "The gate is closed. Get out, quickly!", (0, 150), (900, 50), 26, color="#6BE36B", key="obj_enclosurehint2", active=False),
    ], order=15, components=[{"type": "CanvasGroup"}])

    # The gate that closes behind the T-Rex: hidden until it is in, then its panel comes down over the opening.
    gate2 = {"name": "Gate2", "active": False, "position": [OPENING_X + 0.8, 0, CORRIDOR[1]], "components": [
        {"type": "Animator", "controller": {"asset": "animators/gates/close"}}], "children": [
        {"name": "Panel", "position": [0, 9, 0], "children": [
            shape("Bars", (0, 0, 0), (0.5, 6, 11.2), "#5A5F66"),
            shape("Stripe", (-0.3, 2.2, 0), (0.05, 0.5, 11.2), "#F2C14E", collider=False)]},
        # The player volume: only here once the T-Rex is in, at the service door across the enclosure.
        {"name": "Player Volume", "position": [DOOR[0] - OPENING_X - 0.8, 0, DOOR[1] - CORRIDOR[1] + 1.5], "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [6, 5, 5], "center": [0, 2.5, 0]},
            {"type": "ForCheckingDinoEnterOrNotInCage", "Player": True, "DinoTRex": ref(f"{ROOT}/T-Rex"),
             "anim": ref(f"{ROOT}/Service Door", "Animator"),
             "TextObj2": ref(f"{ROOT}/HintCanvas/WellDone", "Label"),
             "HUD": ref(f"{ROOT}/HintCanvas"),
             "ShowObjective": ref(f"{line}/Leave")}]},
    ]}
    door = {"name": "Service Door", "position": [DOOR[0], 0, DOOR[1]], "components": [
        {"type": "Animator", "controller": {"asset": "animators/gates/open"}}], "children": [
        {"name": "Panel", "position": [0, 2.5, 0], "children": [
            shape("Door", (0, 0, 0), (5, 5, 0.6), "#7A6A50"),
            shape("Sign", (0, 1.6, -0.35), (2.4, 0.5, 0.05), "#F2C14E", collider=False)]}]}
    corridor = {"name": "Gate Corridor", "position": [CORRIDOR[0], 0, CORRIDOR[1]], "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [17, 6, 11], "center": [0, 3, 0]},
        {"type": "ForCheckingDinoEnterOrNotInCage", "Dino": True,
         "anim": ref(f"{ROOT}/Gate2", "Animator"), "anim2": ref(f"{ROOT}/Service Door", "Animator"),
         "TextObj": ref(f"{ROOT}/HintCanvas/Hint1", "Label"), "TextObj2": ref(f"{ROOT}/HintCanvas/Hint2", "Label"),
         "Gate2": ref(f"{ROOT}/Gate2"), "DinoTRex": ref(f"{ROOT}/T-Rex")}]}
    # The T-Rex sleeps by the plaza, out of its sight of the start; a shot wakes it. Too strong to kill: it has to be led home.
    trex = dino("trex", "T-Rex", (-42, 0, 86), 100, ai={"Sleeping": True, "TRex_ForEnclosure": True})
    trex["overrides"]["."]["components"]["Dino_Stats"] = {"health": 100000}
    # Its waking plays the chapter's cut-scene, once in each play; the cut-scene itself comes with the level's timelines.
    wake = {"name": "T-Rex Wake", "components": [
        {"type": "WakeCutscene", "Dino": ref(f"{ROOT}/T-Rex", "Dino_AI"), "Cutscene": ref(f"{ROOT}/MidCutscene")}]}
    comps = []
    for p, centre in enumerate([(-30, 0, 70), (-20, 0, 112)]):
        for i, at in enumerate(ring(centre, 2.5, 3, 0, p)):
            comps.append(dino("compsognathus", f"Compy {p + 1}.{i + 1}", at, 120 * p, ai={"Patrol": True}))
    grazers = [dino("herbivore", f"Grazer {i + 1}", p, 70 * i, ai={"Idle": True})
               for i, p in enumerate([(60, 0, 20), (78, 0, 36), (92, 0, 14)])]
    pickups = [pickup("health", "Health Pickup", (-8, 0, 74)), pickup("ammo", "Ammo Pickup", (8, 0, 74)),
               pickup("health", "Health Pickup 2", (40, 0, 88))]
    children = [ocanvas, hints, corridor, gate2, door, trex, wake,
                {"name": "Compsognathus", "children": comps}, {"name": "Grazers", "children": grazers},
                {"name": "Pickups", "children": pickups}]
    sx, _, sz = STARTS[11]
    children += dialogue(12, ROOT, keys=["leveltwo", "leveltwt"], positions=[
        [look((sx - 8, 5, sz - 10), (-42, 1.5, 86)), look((sx + 14, 6, sz - 6), (-42, 2, 86))],
        [look((40, 8, 84), (60, 2, 96))],
    ])
    return {"name": ROOT, "active": False, "children": children}
