"""Levels 14 to 16 in GamePlay: no level root is ever shown there, so each level's content hangs under the
environment its set-up shows (14 the zoo, 15 the jungle, 16 the road) and is there whenever that environment is.
For now that content is the level's two-line intro dialogue."""
from .common import *  # noqa: F401,F403 (the scene-data builders)

# Environment (its object in GamePlay), level, dialogue keys.
LEVELS = [("Zoo", 14, ("levelforo", "levelfort")), ("Jungle", 15, ("levelfifo", "levelfift")), ("JeepRoad", 16, ("levelsixo", "levelsixt"))]


def env_children():
    """The children to add under each environment object of GamePlay, by the object's name."""
    out = {}
    for env, level, keys in LEVELS:
        holder = f"Level{level}"
        root = f"{env}/{holder}"
        sx, _, sz = STARTS[level - 1]
        eye = (sx, 1.5, sz)
        talk = dialogue(level, root, keys=list(keys), objectives=False, positions=[
            [look((sx - 10, 6, sz - 8), eye), look((sx + 10, 5, sz - 6), eye)],
            [look((sx + 4, 3.5, sz - 7), eye)],
        ])
        out[env] = [{"name": holder, "children": talk}]
    return out
