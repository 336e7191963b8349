"""One module a chapter: levelNN.py builds the root object Level_NN of the level scenes."""
