"""Chapter 11 "Last Stand": its root object Level_11 in JungleEnv, the outpost held against four waves."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

SCENES = ("JungleEnv",)
# The level's objective canvas, hidden with the heads-up display when the level ends.
OBJECTIVE_CANVAS = True

ROOT = "Level_11"
MARKER = "prefabs/markers/enemy_marker"

# Wave sizes and where they come from: the four openings of the sandbag ring, from the jungle beyond it.
WAVES = [4, 6, 8, 10]


def marker_prefab():
    """The mark hung over each soldier of a wave, so the player sees them coming through the trees."""
    write(f"{MARKER}.prefab.json", {"objects": [{"name": "EnemyMarker", "children": [
        {"name": "Diamond", "position": [0, 0.3, 0], "rotation": [45, 0, 45], "scale": [0.28, 0.28, 0.28], "components": [
            {"type": "MeshFilter", "mesh": "Cube"},
            {"type": "MeshRenderer", "materials": [{"shader": "Unlit", "color": "#FF3A2A", "name": "Marker"}]}]}]}]},
          "The mark over a soldier of the wave mission.")


def spawn_points(wave, count, centre):
    cx, _, cz = centre
    points = []
    for i in range(count):
        side = (i + wave) % 4
        # Openings north, east, south, west of the ring; each soldier a little apart from the one before.
        ang = math.radians(90 * side + (i // 4) * 9 - 9)
        # The ring of hills at the map's edge is only some 30 m north of the outpost: the north side comes in closer.
        dist = (22 if side == 0 else 34) + 3 * (i % 3)
        points.append((round(cx + dist * math.sin(ang), 2), 0, round(cz + dist * math.cos(ang), 2)))
    return points


def build(scene):
    marker_prefab()
    centre = STARTS[10]
    cx, _, cz = centre
    line = f"{ROOT}/ObjectiveCanvas/ObjectivePanel/ObjectiveList"
    ocanvas = objective_canvas([
        chain_line("Hold", "obj_holdoutpost", "Hold the outpost", 22),
        {"name": "EnemiesCounter", "active": False, "components": [rect((0, -22), (420, 40))], "children": [
            label("Count", "0", (150, 0), (70, 40), 24, color="#F2C14E", bold=True),
            objective_text("Enemies", "obj_enemywaves", (-40, 0), (320, 40), name="Caption")]}])
    waves = []
    spawns = []
    for w, n in enumerate(WAVES):
        pts = spawn_points(w, n, centre)
        spawns.append({"name": f"Wave {w + 1}", "children": [{"name": f"Spawn {i + 1}", "position": list(p)} for i, p in enumerate(pts)]})
        waves.append({"PositionsOfInstantiation": [ref(f"{ROOT}/Spawns/Wave {w + 1}/Spawn {i + 1}") for i in range(n)],
                      "DelayBetweenInstantation": 1.5, "InstantiateEnemy": True})
    mission = {"name": "Wave Mission", "components": [{
        "type": "KillAllEnemies_EnemiesInstantiatingMission",
        "enemiesInstantiation": waves,
        "InstantiateEnemyObj": {"asset": "prefabs/soldier"},
        "SimpleEnemyHUD": {"asset": MARKER},
        "EnemiesCounter": ref(f"{line}/EnemiesCounter")}]}
    # Health and ammunition inside the ring, by the bunker and the ammunition crates.
    pickups = [pickup("health", "Health Pickup", (cx - 6, 0, cz + 6)), pickup("health", "Health Pickup 2", (cx + 6, 0, cz - 6)),
               pickup("health", "Health Pickup 3", (cx - 7, 0, cz - 7)), pickup("ammo", "Ammo Pickup", (cx + 3, 0, cz + 5)),
               pickup("ammo", "Ammo Pickup 2", (cx - 4, 0, cz - 3)), pickup("ammo", "Ammo Pickup 3", (cx + 7, 0, cz + 2))]
    # Every wave's soldiers are made with the level and wait, switched off, until the mission calls them up.
    soldiers = {"type": "WaveSoldiers", "Mission": ref(f"{ROOT}/Wave Mission", "KillAllEnemies_EnemiesInstantiatingMission")}
    children = [ocanvas, {"name": "Spawns", "components": [soldiers], "children": spawns}, mission, {"name": "Pickups", "children": pickups}]
    intro = dialogue(11, ROOT, keys=["levelelo", "levelelt", "leveleltt"], positions=[
        [look((cx - 20, 9, cz - 22), (cx, 1, cz)), look((cx + 22, 8, cz - 18), (cx, 1, cz))],
        [look((cx, 4, cz - 12), (cx, 1.5, cz + 10))],
        [look((cx - 12, 8, cz - 20), (cx, 1, cz))],
    ])
    # The waves wait for the end of the intro: hidden until then, the dialogue shows the mission with the display.
    mission["active"] = False
    handling = intro[0]["children"][1]["children"][0]["components"][3]
    assert handling["type"] == "DialogueHandling"
    handling["ObjectWhichYouWantToDisable"].append(ref(f"{ROOT}/Wave Mission"))
    children += intro
    return {"name": ROOT, "active": False, "children": children}
