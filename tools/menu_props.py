"""The menu's 3D pieces, built from primitives for tools/make_menu_screens.py: the backdrop behind the main menu
(clearing, trees, rocks, clouds, a T-Rex, a jeep and a watchtower) and the guns turning on the weapon pages' stands.
Every material is a shared file under data/materials/menu/."""


def R(v):
    """Four decimals: the sizes derived from a tree's height and crown stay short in the scene file."""
    return round(v, 4)


def part(name, mesh, material, pos=None, rot=None, scale=None, layer=None):
    o = {"name": name}
    if layer is not None:
        o["layer"] = layer
    for key, value in (("position", pos), ("rotation", rot), ("scale", scale)):
        if value is not None:
            o[key] = list(value)
    o["components"] = [{"type": "MeshFilter", "mesh": mesh},
                       {"type": "MeshRenderer", "materials": [{"asset": f"materials/menu/{material}"}]}]
    return o


def group(name, children, pos=None, rot=None, **more):
    o = {"name": name}
    if pos is not None:
        o["position"] = list(pos)
    if rot is not None:
        o["rotation"] = list(rot)
    o.update(more)
    o["children"] = children
    return o


def mirrored(name, mesh, material, pos, rot=None, scale=None):
    """A left and a right part, the right one the left mirrored across the body's middle."""
    x, y, z = pos
    return [part(f"{name} L", mesh, material, (x, y, z), rot, scale), part(f"{name} R", mesh, material, (-x, y, z), rot, scale)]


def drift(duration, offset, kind="LocalMove", ease="InOutSine"):
    """A slow back-and-forth relative to where the object stands, for ever."""
    return {"type": "TweenAnimation", "animationType": kind, "duration": duration, "easeType": ease,
            "endValueV3": list(offset), "loops": -1, "loopType": "Yoyo", "isRelative": True}


# ------------------------------------------------------------------ backdrop

# Trees by (x, z, yaw, lean, trunk height, crown width, leaves); the lean tips each a little off the vertical.
TREES = [
    (-14.8805, 6, 307.816, -0.385, 3.54167, 4.86358, "leaf_b"), (-17.3922, 12, 109.224, -3.247, 3.08233, 4.05637, "leaf_a"),
    (-12.3807, 19, 142.618, 0.763, 2.90866, 4.44819, "leaf_a"), (-19.5222, 24, 22.739, 2.654, 3.54274, 4.37011, "leaf_a"),
    (-7.2409, 28, 212.745, -1.39, 2.8124, 4.27932, "leaf_b"), (-2.5327, 34, 164.639, 1.3, 3.09181, 3.72947, "leaf_a"),
    (6.9953, 31, 113.5, 1.662, 3.23678, 4.99224, "leaf_a"), (12.5781, 27, 304.77, -0.797, 3.1519, 3.3264, "leaf_a"),
    (17.9161, 19, 333.735, -2.292, 3.4264, 4.72516, "leaf_a"), (19.7509, 12, 226.604, -3.416, 2.84156, 4.47595, "leaf_b"),
    (14.5396, 6, 147.618, -3.879, 4.1124, 3.3569, "leaf_b"), (23.2692, 26, 286.928, -3.521, 4.36498, 4.47257, "leaf_a"),
    (-25.8814, 18, 277.028, 3.882, 3.06094, 4.00537, "leaf_a"), (-6.2325, 40, 311.16, -3.996, 3.48366, 3.91072, "leaf_a"),
    (10.1855, 42, 141.939, -2.314, 4.45598, 4.99622, "leaf_a"), (28.2837, 36, 92.98, -2.294, 4.24516, 3.38057, "leaf_a"),
    (-30.3421, 34, 75.144, -3.406, 4.1022, 3.73337, "leaf_a"), (-0.969, 48, 211.418, -2.982, 3.86403, 3.86358, "leaf_b"),
]


def tree(i, x, z, yaw, lean, h, c, leaf):
    """A trunk of height h under one crown c wide and two smaller ones to its sides, the last in the darker leaf."""
    return group(f"Tree {i}", [
        part("Trunk", "Cylinder", "bark", (0, R(h), 0), scale=(R(0.16 * c), R(h), R(0.16 * c))),
        part("Crown", "Sphere", leaf, (0, R(2 * h), 0), scale=(R(c), R(0.8 * c), R(c))),
        part("Crown 2", "Sphere", leaf, (R(0.35 * c), R(2 * h - 0.25 * c), R(0.1 * c)), scale=(R(0.7 * c), R(0.55 * c), R(0.7 * c))),
        part("Crown 3", "Sphere", "leaf_c", (R(-0.3 * c), R(2 * h - 0.3 * c), R(-0.15 * c)), scale=(R(0.65 * c), R(0.5 * c), R(0.65 * c))),
    ], pos=(x, 0, z), rot=(0, yaw, lean))


# Rocks by (x, z, yaw, size): flattened spheres half sunk into the ground.
ROCKS = [(2.2, 4.2, 74.912, 1.0), (7.5, 5.0, 12.216, 1.6), (-2.5, 10.0, 34.749, 1.2), (9, 14, 56.452, 2.0), (-7.5, 7.5, 27.973, 0.9)]
# Clouds by (x, y, z, width); each drifts sideways and back, the further ones slower.
CLOUDS = [(-30, 26, 80, 14), (10, 30, 90, 18), (40, 24, 85, 12), (-60, 32, 95, 16)]


def trex():
    """The T-Rex in the clearing, its head nodding."""
    head = group("Head", [
        part("Skull", "Cube", "dino", (0, 0.15, 0.75), scale=(1.0, 0.9, 1.8)),
        part("Snout", "Cube", "dino", (0, 0.0, 1.75), scale=(0.8, 0.6, 0.7)),
        part("Jaw", "Cube", "dino_belly", (0, -0.45, 1.2), (8, 0, 0), (0.85, 0.25, 1.6)),
        part("Teeth", "Cube", "teeth", (0, -0.28, 1.55), scale=(0.78, 0.08, 1.1)),
    ] + mirrored("Eye", "Sphere", "dino_eye", (0.48, 0.38, 0.75), scale=(0.16, 0.16, 0.16)),
        pos=(0, 4.5, 2.2), components=[drift(1.6, (-14, 0, 0), kind="LocalRotate")])

    def leg(side, sign):
        return [part(f"Thigh {side}", "Capsule", "dino", (0.8 * sign, 2.3, -0.3), (-20, 0, 0), (0.8, 1.1, 1.0)),
                part(f"Shin {side}", "Capsule", "dino", (0.8 * sign, 1.0, -0.6), (15, 0, 0), (0.45, 0.9, 0.45)),
                part(f"Foot {side}", "Cube", "dino", (0.8 * sign, 0.15, -0.2), scale=(0.6, 0.3, 1.0)),
                part(f"Arm {side}", "Capsule", "dino", (0.56 * sign, 3.3, 1.5), (60, 0, 0), (0.22, 0.4, 0.22))]
    return group("T-Rex", [
        part("Body", "Capsule", "dino", (0, 3.0, 0), (80, 0, 0), (1.9, 2.0, 1.9)),
        part("Belly", "Capsule", "dino_belly", (0, 2.6, 0.25), (80, 0, 0), (1.5, 1.6, 1.5)),
        part("Tail", "Capsule", "dino", (0, 3.0, -2.9), (-78, 0, 0), (0.95, 2.1, 0.95)),
        part("Tail tip", "Capsule", "dino", (0, 2.6, -5.3), (-70, 0, 0), (0.45, 1.4, 0.45)),
        part("Neck", "Capsule", "dino", (0, 4.0, 1.6), (40, 0, 0), (0.95, 0.9, 0.95)),
        head,
    ] + leg("L", 1) + leg("R", -1), pos=(4.6, 0, 9), rot=(0, -140, 0))


def jeep():
    wheels = [part(f"Wheel {i + 1}", "Cylinder", "tire", (x, 0.42, z), (0, 0, 90), (0.84, 0.14, 0.84))
              for i, (x, z) in enumerate([(1.0, 1.25), (-1.0, 1.25), (1.0, -1.2), (-1.0, -1.2)])]
    return group("Jeep", [
        part("Body", "Cube", "jeep", (0, 0.85, 0), scale=(1.9, 0.7, 3.8)),
        part("Hood", "Cube", "jeep", (0, 1.1, 1.25), scale=(1.8, 0.25, 1.3)),
        part("Grille", "Cube", "metal", (0, 0.95, 1.93), scale=(1.5, 0.5, 0.06)),
        part("Windscreen", "Cube", "metal", (0, 1.55, 0.55), (-12, 0, 0), (1.8, 0.65, 0.06)),
        part("Roll bar", "Cube", "metal", (0, 1.75, -0.9), scale=(1.8, 0.08, 0.08)),
    ] + mirrored("Roll bar", "Cube", "metal", (0.86, 1.45, -0.9), scale=(0.08, 0.6, 0.08)) + [
        part("Spare", "Cylinder", "tire", (0, 1.0, -2.0), (90, 0, 0), (0.75, 0.12, 0.75)),
    ] + mirrored("Lamp", "Sphere", "lamp", (0.6, 1.05, 1.95), scale=(0.2, 0.2, 0.08)) + wheels, pos=(-5.4, 0, 2.5), rot=(0, 28, 0))


def watchtower():
    legs = [part(f"Leg {i + 1}", "Cube", "wood", (x, 2.5, z), scale=(0.22, 5.0, 0.22))
            for i, (x, z) in enumerate([(1.1, 1.1), (-1.1, 1.1), (1.1, -1.1), (-1.1, -1.1)])]
    return group("Watchtower", legs + [
        part("Deck", "Cube", "wood", (0, 5.0, 0), scale=(3.0, 0.2, 3.0)),
        part("Rail", "Cube", "wood", (0, 5.6, 1.45), scale=(3.0, 0.7, 0.1)),
        part("Roof", "Cube", "roof", (0, 6.9, 0), (0, 0, 8), (3.4, 0.18, 3.4)),
        part("Post", "Cube", "wood", (1.4, 6.0, 1.4), scale=(0.12, 1.8, 0.12)),
        part("Post 2", "Cube", "wood", (-1.4, 6.0, -1.4), scale=(0.12, 1.8, 0.12)),
        part("Lamp", "Sphere", "lamp", (0, 6.6, 0), scale=(0.35, 0.35, 0.35)),
    ], pos=(-11, 0, 16), rot=(0, 20, 0))


def backdrop(camera):
    """The ground, the hills and the props of the clearing; the haze rides along with the camera."""
    haze = part("Haze", "Quad", "haze", (0.5, 16, 150), scale=(320, 26, 1))
    haze["components"].append({"type": "SideScrolling", "bgSpeed": 0.012, "bgRend": {"ref": ".", "component": "MeshRenderer"},
                               "ParentRef": {"ref": camera}})
    clouds = []
    for i, (x, y, z, w) in enumerate(CLOUDS):
        cloud = part(f"Cloud {i + 1}", "Sphere", "cloud", (x, y, z), scale=(w, R(0.28 * w), 0.5 * w))
        cloud["components"].append(drift(22 + 4 * i, (14, 0, 0)))
        clouds.append(cloud)
    return [
        part("Ground", "Plane", "grass", (0, 0, 30), scale=(14, 1, 14)),
        part("Clearing", "Cylinder", "grass_dark", (1, 0.005, 7), scale=(16, 0.01, 12)),
        part("Path", "Cube", "dirt", (-0.5, 0.02, 18), (0, 6, 0), (3.6, 0.02, 46)),
        part("Hill", "Sphere", "hills", (-34, -6, 78), scale=(60, 26, 30)),
        part("Hill 2", "Sphere", "hills", (30, -8, 86), scale=(70, 30, 34)),
        haze,
        part("Far hills", "Sphere", "hills_far", (0, -14, 130), scale=(220, 40, 40)),
        group("Trees", [tree(i + 1, *t) for i, t in enumerate(TREES)]),
        group("Rocks", [part(f"Rock {i + 1}", "Sphere", "rock", (x, 0.2, z), (0, yaw, 0), (R(1.4 * s), R(0.8 * s), s))
                        for i, (x, z, yaw, s) in enumerate(ROCKS)]),
        group("Clouds", clouds),
        trex(),
        jeep(),
        watchtower(),
    ]


# ------------------------------------------------------------------ the weapon pages' guns

SHOWCASE_LAYER = 8  # only the stand's camera draws this layer


def showcase_models(guns):
    """The guns of one weapon page: each a model turning on the plinth, only the first shown at the start."""
    models = []
    for i, (scale, parts) in enumerate(guns):
        pieces = [part(name, mesh, f"gun_{material}", pos, rot, size, layer=SHOWCASE_LAYER) for name, mesh, material, pos, rot, size in parts]
        model = {"name": f"Model {i + 1}", "layer": SHOWCASE_LAYER}
        if i:
            model["active"] = False
        model.update({"rotation": [0, -30, 0], "components": [{
            "type": "TweenAnimation", "animationType": "LocalRotate", "duration": 10, "easeType": "Linear",
            "endValueV3": [0, 360, 0], "loops": -1, "loopType": "Incremental", "isRelative": True}],
            "children": [{"name": "Gun", "layer": SHOWCASE_LAYER, "scale": [scale] * 3, "children": pieces}]})
        models.append(model)
    return models


# Each gun by (the scale that fits it to the plinth, its parts: name, mesh, material, position, rotation, scale).
PRIMARY_GUNS = [
    (1.6524, [
        ('Receiver', 'Cube', 'black', (0.1163, 0.0725, 0), None, (0.42, 0.11, 0.065)),
        ('Rail', 'Cube', 'metal', (0.1163, 0.1395, 0), None, (0.336, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.3863, 0.0825, 0), (0, 0, 90), (0.028, 0.06, 0.028)),
        ('Grip', 'Cube', 'black', (0.0239, -0.0425, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (0.0743, -0.0125, 0), None, (0.1, 0.012, 0.02)),
        ('Stock rod', 'Cube', 'metal', (-0.2838, 0.0875, 0.02), None, (0.27, 0.018, 0.012)),
        ('Stock rod 2', 'Cube', 'metal', (-0.2838, 0.0875, -0.02), None, (0.27, 0.018, 0.012)),
        ('Butt', 'Cube', 'black', (-0.4238, 0.0625, 0), None, (0.03, 0.12, 0.055)),
        ('Magazine', 'Cube', 'black', (0.2063, -0.0775, 0), (0, 0, -12), (0.055, 0.2, 0.03)),
        ('Handguard', 'Cube', 'black', (0.3163, 0.0575, 0), None, (0.16, 0.085, 0.07)),
        ('Front sight', 'Cube', 'metal', (0.4263, 0.1525, 0), None, (0.025, 0.05, 0.03)),
    ]),
    (1.25, [
        ('Receiver', 'Cube', 'black', (0.0, 0.0625, 0), None, (0.48, 0.11, 0.065)),
        ('Rail', 'Cube', 'metal', (0.0, 0.1295, 0), None, (0.384, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.35, 0.0725, 0), (0, 0, 90), (0.028, 0.11, 0.028)),
        ('Grip', 'Cube', 'black', (-0.1056, -0.0525, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.048, -0.0225, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'black', (-0.42, 0.0475, 0), (0, 0, 3), (0.32, 0.09, 0.05)),
        ('Buffer', 'Cube', 'black', (-0.3, 0.0725, 0), None, (0.1, 0.04, 0.04)),
        ('Magazine', 'Cube', 'black', (0.06, -0.0875, 0), (0, 0, -6), (0.065, 0.2, 0.028)),
        ('Handguard', 'Cylinder', 'black', (0.42, 0.0625, 0), (0, 0, 90), (0.08, 0.17, 0.08)),
        ('Front sight', 'Cube', 'black', (0.57, 0.1375, 0), None, (0.02, 0.1, 0.02)),
        ('Carry handle', 'Cube', 'black', (-0.02, 0.1625, 0), None, (0.26, 0.03, 0.03)),
    ]),
    (1.16, [
        ('Receiver', 'Cube', 'metal', (-0.005, 0.0888, 0), None, (0.5, 0.11, 0.065)),
        ('Rail', 'Cube', 'metal', (-0.005, 0.1558, 0), None, (0.4, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.345, 0.0988, 0), (0, 0, 90), (0.028, 0.1, 0.028)),
        ('Grip', 'Cube', 'wood', (-0.115, -0.0262, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.055, 0.0038, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'wood', (-0.445, 0.0538, 0), (0, 0, 7), (0.36, 0.1, 0.05)),
        ('Magazine', 'Cube', 'metal', (0.075, -0.0312, 0), (0, 0, -10), (0.07, 0.13, 0.034)),
        ('Magazine 2', 'Cube', 'metal', (0.11, -0.1412, 0), (0, 0, -26), (0.068, 0.12, 0.034)),
        ('Handguard', 'Cube', 'wood', (0.355, 0.0738, 0), None, (0.26, 0.085, 0.072)),
        ('Gas tube', 'Cylinder', 'wood', (0.375, 0.1388, 0), (0, 0, 90), (0.036, 0.125, 0.036)),
        ('Front sight', 'Cube', 'metal', (0.615, 0.1388, 0), None, (0.02, 0.06, 0.02)),
    ]),
    (1.3303, [
        ('Receiver', 'Cube', 'tan', (0.055, 0.06, 0), None, (0.58, 0.12, 0.065)),
        ('Rail', 'Cube', 'metal', (0.055, 0.132, 0), None, (0.464, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.445, 0.07, 0), (0, 0, 90), (0.028, 0.1, 0.028)),
        ('Grip', 'Cube', 'black', (-0.0726, -0.06, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.003, -0.03, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'tan', (-0.385, 0.05, 0), None, (0.32, 0.1, 0.055)),
        ('Cheek', 'Cube', 'black', (-0.385, 0.11, 0), None, (0.22, 0.02, 0.05)),
        ('Magazine', 'Cube', 'black', (0.125, -0.09, 0), (0, 0, -5), (0.065, 0.19, 0.03)),
        ('Handguard', 'Cube', 'tan', (0.435, 0.06, 0), None, (0.22, 0.11, 0.075)),
        ('Sight', 'Cube', 'black', (0.055, 0.16, 0), None, (0.1, 0.05, 0.04)),
        ('Sight glass', 'Cube', 'sight', (0.105, 0.16, 0), None, (0.005, 0.03, 0.025)),
    ]),
    (1.3679, [
        ('Receiver', 'Cube', 'green', (0.05, 0.0487, 0), None, (0.52, 0.12, 0.065)),
        ('Rail', 'Cube', 'metal', (0.05, 0.1207, 0), None, (0.416, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.41, 0.0587, 0), (0, 0, 90), (0.028, 0.1, 0.028)),
        ('Grip', 'Cube', 'black', (-0.0644, -0.0713, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.002, -0.0413, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'green', (-0.37, 0.0487, 0), None, (0.3, 0.035, 0.05)),
        ('Stock 2', 'Cube', 'green', (-0.37, -0.0213, 0), None, (0.3, 0.03, 0.05)),
        ('Butt', 'Cube', 'green', (-0.51, 0.0187, 0), None, (0.04, 0.13, 0.055)),
        ('Magazine', 'Cube', 'olive', (0.12, -0.1013, 0), (0, 0, -10), (0.07, 0.19, 0.03)),
        ('Handguard', 'Cube', 'green', (0.42, 0.0387, 0), None, (0.22, 0.1, 0.075)),
        ('Handle', 'Cube', 'green', (0.05, 0.1787, 0), None, (0.32, 0.035, 0.04)),
        ('Handle post', 'Cube', 'green', (0.19, 0.1387, 0), None, (0.03, 0.07, 0.04)),
        ('Handle post 2', 'Cube', 'green', (-0.09, 0.1387, 0), None, (0.03, 0.07, 0.04)),
    ]),
    (1.0313, [
        ('Receiver', 'Cube', 'metal', (-0.053, 0.1275, 0), None, (0.5, 0.11, 0.065)),
        ('Rail', 'Cube', 'metal', (-0.053, 0.1945, 0), None, (0.4, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.407, 0.1375, 0), (0, 0, 90), (0.028, 0.21, 0.028)),
        ('Grip', 'Cube', 'wood', (-0.163, 0.0125, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.103, 0.0425, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'wood', (-0.513, 0.0825, 0), (0, 0, 8), (0.38, 0.12, 0.05)),
        ('Magazine', 'Cube', 'metal', (0.027, -0.0125, 0), (0, 0, -10), (0.075, 0.17, 0.034)),
        ('Magazine 2', 'Cube', 'metal', (0.077, -0.1625, 0), (0, 0, -28), (0.072, 0.16, 0.034)),
        ('Handguard', 'Cube', 'wood', (0.307, 0.1125, 0), None, (0.24, 0.085, 0.072)),
        ('Bipod', 'Cube', 'metal', (0.697, 0.0275, 0.03), (0, 0, -18), (0.012, 0.22, 0.012)),
        ('Bipod 2', 'Cube', 'metal', (0.697, 0.0275, -0.03), (0, 0, -18), (0.012, 0.22, 0.012)),
    ]),
    (1.0097, [
        ('Receiver', 'Cube', 'black', (-0.068, 0.0475, 0), None, (0.62, 0.15, 0.065)),
        ('Rail', 'Cube', 'metal', (-0.068, 0.1345, 0), None, (0.496, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.442, 0.0575, 0), (0, 0, 90), (0.028, 0.2, 0.028)),
        ('Grip', 'Cube', 'black', (-0.2044, -0.0875, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.13, -0.0575, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'black', (-0.548, 0.0275, 0), None, (0.34, 0.11, 0.055)),
        ('Belt box', 'Cube', 'olive', (-0.048, -0.1025, 0.03), None, (0.16, 0.14, 0.12)),
        ('Belt', 'Cube', 'brass', (-0.048, -0.0025, 0.07), None, (0.1, 0.05, 0.03)),
        ('Handguard', 'Cube', 'black', (0.352, 0.0475, 0), None, (0.22, 0.1, 0.085)),
        ('Handle', 'Cube', 'black', (0.182, 0.1675, 0), None, (0.14, 0.03, 0.03)),
        ('Bipod', 'Cube', 'metal', (0.712, -0.0625, 0.03), (0, 0, -20), (0.012, 0.24, 0.012)),
        ('Bipod 2', 'Cube', 'metal', (0.712, -0.0625, -0.03), (0, 0, -20), (0.012, 0.24, 0.012)),
    ]),
    (0.9313, [
        ('Receiver', 'Cube', 'olive', (-0.0785, 0.06, 0), None, (0.66, 0.16, 0.065)),
        ('Rail', 'Cube', 'metal', (-0.0785, 0.152, 0), None, (0.528, 0.022, 0.035)),
        ('Barrel', 'Cylinder', 'metal', (0.4915, 0.07, 0), (0, 0, 90), (0.028, 0.24, 0.028)),
        ('Grip', 'Cube', 'black', (-0.2237, -0.08, 0), (0, 0, 16), (0.05, 0.13, 0.042)),
        ('Trigger guard', 'Cube', 'metal', (-0.1445, -0.05, 0), None, (0.1, 0.012, 0.02)),
        ('Stock', 'Cube', 'black', (-0.5985, 0.03, 0), (0, 0, 3), (0.36, 0.13, 0.06)),
        ('Ammo box', 'Cube', 'olive', (-0.0285, -0.11, 0.04), None, (0.2, 0.16, 0.13)),
        ('Belt', 'Cube', 'brass', (-0.0285, 0.0, 0.08), None, (0.12, 0.06, 0.03)),
        ('Top cover', 'Cube', 'black', (-0.0285, 0.16, 0), None, (0.4, 0.05, 0.075)),
        ('Heat shield', 'Cylinder', 'metal', (0.4415, 0.07, 0), (0, 0, 90), (0.06, 0.15, 0.06)),
        ('Handle', 'Cube', 'black', (0.2815, 0.17, 0), None, (0.12, 0.03, 0.03)),
        ('Bipod', 'Cube', 'metal', (0.7715, -0.06, 0.035), (0, 0, -20), (0.014, 0.26, 0.014)),
        ('Bipod 2', 'Cube', 'metal', (0.7715, -0.06, -0.035), (0, 0, -20), (0.014, 0.26, 0.014)),
    ]),
]
SECONDARY_GUNS = [
    (3.5874, [
        ('Slide', 'Cube', 'steel', (-0.0065, 0.0675, 0), None, (0.21, 0.045, 0.032)),
        ('Frame', 'Cube', 'steel', (-0.0115, 0.0325, 0), None, (0.1932, 0.03, 0.03)),
        ('Grip', 'Cube', 'wood', (-0.0758, -0.0375, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'steel', (-0.0065, 0.0025, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.1025, 0.0645, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'steel', (-0.0995, 0.0965, 0), None, (0.012, 0.012, 0.026)),
    ]),
    (3.9409, [
        ('Slide', 'Cube', 'black', (-0.0065, 0.0675, 0), None, (0.19, 0.05, 0.032)),
        ('Frame', 'Cube', 'black', (-0.0115, 0.0325, 0), None, (0.1748, 0.03, 0.03)),
        ('Grip', 'Cube', 'black', (-0.0692, -0.0375, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'black', (-0.0065, 0.0025, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.0925, 0.0645, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'black', (-0.0895, 0.0965, 0), None, (0.012, 0.012, 0.026)),
    ]),
    (3.5874, [
        ('Slide', 'Cube', 'black', (-0.0065, 0.065, 0), None, (0.21, 0.04, 0.032)),
        ('Frame', 'Cube', 'black', (-0.0115, 0.03, 0), None, (0.1932, 0.03, 0.03)),
        ('Grip', 'Cube', 'grip', (-0.0758, -0.04, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'black', (-0.0065, 0.0, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.1025, 0.062, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'black', (-0.0995, 0.094, 0), None, (0.012, 0.012, 0.026)),
        ('Barrel', 'Cylinder', 'chrome', (0.0235, 0.075, 0), (0, 0, 90), (0.022, 0.06, 0.022)),
    ]),
    (3.2922, [
        ('Slide', 'Cube', 'steel', (-0.0065, 0.0675, 0), None, (0.23, 0.045, 0.032)),
        ('Frame', 'Cube', 'black', (-0.0115, 0.0325, 0), None, (0.2116, 0.03, 0.03)),
        ('Grip', 'Cube', 'grip', (-0.0824, -0.0375, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'black', (-0.0065, 0.0025, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.1125, 0.0645, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'steel', (-0.1095, 0.0965, 0), None, (0.012, 0.012, 0.026)),
    ]),
    (3.7559, [
        ('Slide', 'Cube', 'tan', (-0.0065, 0.0675, 0), None, (0.2, 0.05, 0.032)),
        ('Frame', 'Cube', 'black', (-0.0115, 0.0325, 0), None, (0.184, 0.03, 0.03)),
        ('Grip', 'Cube', 'black', (-0.0725, -0.0375, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'black', (-0.0065, 0.0025, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.0975, 0.0645, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'tan', (-0.0945, 0.0965, 0), None, (0.012, 0.012, 0.026)),
        ('Rail', 'Cube', 'black', (0.0535, 0.0275, 0), None, (0.07, 0.012, 0.028)),
    ]),
    (2.8269, [
        ('Slide', 'Cube', 'chrome', (-0.0065, 0.0625, 0), None, (0.27, 0.058, 0.032)),
        ('Frame', 'Cube', 'chrome', (-0.0115, 0.0275, 0), None, (0.2484, 0.03, 0.03)),
        ('Grip', 'Cube', 'black', (-0.0956, -0.0425, 0), (0, 0, 14), (0.052, 0.13, 0.034)),
        ('Trigger guard', 'Cube', 'chrome', (-0.0065, -0.0025, 0), None, (0.06, 0.01, 0.02)),
        ('Muzzle', 'Cylinder', 'metal', (0.1325, 0.0595, 0), (0, 0, 90), (0.018, 0.006, 0.018)),
        ('Rear sight', 'Cube', 'chrome', (-0.1295, 0.0915, 0), None, (0.012, 0.012, 0.026)),
        ('Barrel top', 'Cube', 'chrome', (0.0035, 0.0995, 0), None, (0.24, 0.016, 0.02)),
    ]),
    (2.6667, [
        ('Receiver', 'Cube', 'black', (-0.01, 0.063, 0), None, (0.25, 0.06, 0.04)),
        ('Barrel', 'Cylinder', 'metal', (0.14, 0.068, 0), (0, 0, 90), (0.02, 0.03, 0.02)),
        ('Magazine', 'Cube', 'black', (0.05, -0.037, 0), (0, 0, -14), (0.03, 0.14, 0.024)),
        ('Grip', 'Cube', 'grip', (-0.07, -0.017, 0), (0, 0, 10), (0.045, 0.1, 0.032)),
        ('Stock wire', 'Cube', 'metal', (-0.03, 0.103, 0), None, (0.24, 0.008, 0.03)),
    ]),
    (2.346, [
        ('Receiver', 'Cube', 'black', (-0.0005, 0.087, 0), None, (0.26, 0.07, 0.05)),
        ('Barrel', 'Cylinder', 'metal', (0.1595, 0.087, 0), (0, 0, 90), (0.022, 0.03, 0.022)),
        ('Grip', 'Cube', 'black', (-0.0205, -0.013, 0), (0, 0, 4), (0.05, 0.14, 0.04)),
        ('Magazine', 'Cube', 'metal', (-0.0205, -0.103, 0), (0, 0, 4), (0.035, 0.06, 0.03)),
        ('Stock', 'Cube', 'metal', (-0.1405, 0.107, 0), None, (0.06, 0.02, 0.045)),
        ('Cover', 'Cube', 'metal', (0.0195, 0.127, 0), None, (0.2, 0.012, 0.04)),
    ]),
]
