#!/usr/bin/env python3
"""Writes the map node layout of every planet chapter into the configuration documents.

Run from the repository root: python3 tools/map/make_nodes.py

For each chapter below, one node per level of its "coreMemories" in data/content/Json/Levels.json is placed on
a winding path that runs away from the viewer (z grows by SPACING a node), and the map camera's pose at each node
is set behind and above it, looking down the path. The node list ("mapNodesSettings" of "progression") is
written into data/content/Json/Configuration.json and its built-in copy data/resources/Json/Configuration.json;
nothing else in them changes. Run it again whenever levels are added.
"""
import json
import math
import os
import sys

LEVELS = "data/content/Json/Levels.json"
CONFIGURATIONS = ["data/content/Json/Configuration.json", "data/resources/Json/Configuration.json"]

# chapter name -> phase of its winding path (radians), so the chapters do not look alike
CHAPTERS = {
    "Orvessa Level 0": 0.0,
    "Orvessa": 0.6,
    "Velmoran": 2.1,
}

SPACING = 5.0          # path distance and depth between two nodes
AMPLITUDE = 2.4        # sideways swing of the path
WAVE = 0.75            # radians of swing a node
CAMERA_HEIGHT = 7.5    # camera above the path's plane
CAMERA_BACK = 9.0      # camera behind its node
CAMERA_FOLLOW = 0.35   # share of the node's sideways offset the camera follows
CAMERA_PITCH = 30.0    # degrees the camera looks down


def r(v):
    v = round(v, 2)
    return 0.0 if v == 0 else v


def node(i, phase):
    x = AMPLITUDE * math.sin(i * WAVE + phase)
    z = i * SPACING
    return {
        "distance": r(z),
        "xPos": r(x * CAMERA_FOLLOW),
        "yPos": r(CAMERA_HEIGHT),
        "zPos": r(z - CAMERA_BACK),
        "xRot": r(CAMERA_PITCH),
        "yRot": 0.0,
        "zRot": 0.0,
        "xNodePos": r(x),
        "yNodePos": 0.0,
        "zNodePos": r(z),
    }


def settings(name, count, phase):
    length = r(max(0, count - 1) * SPACING)
    return {
        "name": name,
        "baseDistance": 0.0,
        "cameraStart": 0.0,
        "cameraEnd": length,
        "maxPathLength": length,
        "nodesPosition": [node(i, phase) for i in range(count)],
    }


def main():
    if not os.path.exists(LEVELS):
        sys.exit("run from the repository root: " + LEVELS + " not found")
    with open(LEVELS, encoding="utf-8") as f:
        chapters = json.load(f)["chapter"]
    nodes = []
    for name, phase in CHAPTERS.items():
        if name not in chapters:
            sys.exit("the level catalogue has no chapter " + name)
        nodes.append(settings(name, len(chapters[name]["coreMemories"]), phase))
    for path in CONFIGURATIONS:
        with open(path, encoding="utf-8") as f:
            configuration = json.load(f)
        # Maps this script does not write (an event's hand-placed nodes) keep their place after the chapters'.
        kept = [s for s in configuration["progression"].get("mapNodesSettings", []) if s["name"] not in CHAPTERS]
        configuration["progression"]["mapNodesSettings"] = nodes + kept
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write(json.dumps(configuration, indent="\t", ensure_ascii=False) + "\n")
    print(", ".join(f"{s['name']} {len(s['nodesPosition'])}" for s in nodes))


if __name__ == "__main__":
    main()
