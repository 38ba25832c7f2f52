"""Writes the Velmoran levels with the creatures that tag, drag and tunnel, the rolling robots and the comet robot:
their layouts (through make_layouts.py's level drawing) and their entries in the level catalogue (both copies). Run from the repository root, then the map's
node writer: python3 tools/levels/creature_levels.py && python3 tools/map/make_nodes.py. The chapter's levels are
kept in the order of the numbers in their names, so running it again leaves levels added since in their places.
"""
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_layouts as layouts  # noqa: E402

layouts.L.clear()


def pair(color, number):
    return {"current": 0, "number": number, "isByColor": True, "tileType": 0, "tileColor": color, "specificTileThumbnail": None}


def collect(pairs):
    return {"Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer": {"destroyTiles": [pair(c, n) for c, n in pairs]}}


def creature(prefab, position, color, life, priority=0, alone=True, immortal=False):
    """A creature whose life (or, immortal, whose trigger's count) is a collect entry of one colour."""
    return {"prefab": prefab, "hits": 1, "isInmortal": immortal, "position": position, "tileColor": color,
            "priority": priority, "actsAlone": alone, "invokeOnStableBoard": True,
            "destroyTilePair": pair(color, life), "recipeOffset": {"mediumOffset": 3, "hardOffset": 5}}


def selector(prefab, position, color, life, targets, kinds, priority=0):
    """A configurable character that chooses its target cells: that many tiles of the kinds (colour numbers) anywhere."""
    entry = creature(prefab, position, color, life, priority=priority)
    entry["characterSelectTarget"] = {"ammountOfTarget": targets, "useAllBoard": True, "priorizeTilesInPossibleMatch": True,
                                      "targetNormalTilesWhenNoTarget": True, "zoneFilters": [],
                                      "seekTargetsData": [{"isByColor": True, "specificColor": k, "tileType": 0, "ifByColorOnlyNormals": True} for k in kinds]}
    return entry


OPEN = [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
]

# name, colours, rows, goal slots, moves, characters, goals (normal, expert, master)
LEVELS = [
    # The charger robot tags the tiles the goal wants: each tagged tile counts double until its tag wears off.
    ("Velmoran_29", 5, OPEN, (2, 4), 24, [creature("DrubbMekkan", 0, 3, 14)],
     [(2, 30), (4, 30)], [(2, 36), (4, 36)], [(2, 42), (4, 42)]),
    # Two tentacle creatures drag the goal's tiles under: one leaves the cell to refill, the other raises its head there.
    ("Velmoran_30", 5, OPEN, (1, 3), 26, [creature("Ossulak", 0, 5, 16), creature("OssulakHead", 2, 2, 40, priority=1)],
     [(1, 24), (3, 24)], [(1, 30), (3, 30)], [(1, 36), (3, 36)]),
    # Two tunnelling worms, one of them chased by the small robot, dig through the columns richest in blockers and
    # tiles of the third colour, and come up across the board from where they went under.
    ("Velmoran_31", 5, [
        ". . . . . . . .",
        ". b . . . . b .",
        ". . . . . . . .",
        ". . . b b . . .",
        ". . . . . . . .",
        ". b . . . . b .",
        ". . . . . . . .",
        ". . . . . . . .",
    ], (1, 5), 26, [creature("Vorlagan", 0, 4, 20), creature("VorlaganKJ7", 2, 2, 20, priority=1)],
     [(1, 24), (5, 24)], [(1, 30), (5, 30)], [(1, 36), (5, 36)]),
    # Rolling robots pushed by the matches beside them roll through the board, wearing down the charger plates.
    ("Velmoran_32", 5, [
        ". . . . . . . .",
        ". . C . . C . .",
        ". . . . . . . .",
        ". r . . . . r .",
        ". . . . . . . .",
        ". . . r . . . .",
        ". . C . . C . .",
        ". . . . . . . .",
    ], (2, 5), 24, [], [(2, 26), (5, 26)], [(2, 32), (5, 32)], [(2, 38), (5, 38)]),
    # The comet robot sends comets through the board, knocking out tiles the goal wants as they pass.
    ("Velmoran_34", 5, OPEN, (2, 4), 24, [selector("Pirrel", 0, 3, 18, 3, [2, 4])],
     [(2, 30), (4, 30)], [(2, 36), (4, 36)], [(2, 42), (4, 42)]),
]

# The worms' levels carry the tunnel configurator their board needs.
TUNNELS = {"Velmoran_31": [layouts.tunnel_through([(7, c) for c in range(8)], [(0, c) for c in range(8)], 1)]}

for name, colors, rows, slots, *_ in LEVELS:
    layouts.level(name, colors, rows, goal_slots=slots, controllers=TUNNELS.get(name, ()))
layouts.main()


def entry(index, name, moves, characters, normal, expert, master):
    return {
        "index": index, "inProgress": False, "description": name, "difficulty": 3, "layoutPrefab": "VelmoranLayout",
        "movesToComplete": moves, "musicKey": "Velmoran_Board_Music_[X]", "musicQuantity": 2,
        "puzzle": [{"boardBackground": "QuorBackgroundBeveled", "boardColor": "Velmoran", "characters": characters,
                    "objectives": collect(normal), "objectivesExpert": collect(expert), "objectivesMaster": collect(master)}],
        "tier1": [{"name": "MemoryDiscs", "quantity": 50, "family": "Currency"}],
        "tier2": [{"name": "MemoryDiscs", "quantity": 90, "family": "Currency"}, {"name": "Gems", "quantity": 1, "family": "Currency"}],
        "tier3": [{"name": "MemoryDiscs", "quantity": 140, "family": "Currency"}, {"name": "Gems", "quantity": 2, "family": "Currency"}],
    }


# The creatures' entries in the configuration's list of characters: which record each reads.
CONFIGURED = [("DrubbMekkan", "CharacterCollectSerializer"), ("Ossulak", "CharacterCollectSerializer"), ("OssulakHead", "CharacterCollectSerializer"),
              ("Pirrel", "CharacterCollectSerializer"), ("Vorlagan", "CharacterCollectSerializer"),
              ("VorlaganKJ7", "CharacterCollectSerializer")]
# The characters that choose their target cells read the level record's target settings.
SELECTS = {"Pirrel"}

for path in ("data/content/Json/Configuration.json", "data/resources/Json/Configuration.json"):
    d = json.load(open(path, encoding="utf-8"))
    known = d["characters"]["charactersInLevels"]
    for name, record in CONFIGURED:
        if not any(c.get("name") == name for c in known):
            known.append({"name": name, "actionType": record, "isInmortal": False, "needSelectTarget": name in SELECTS,
                          "needMoveAroundCharacters": False, "needExpandBoard": False, "needThrowGraphicAtCharacter": False})
    built_in = d["assetBundles"]["charactersExcludedFromBundles"]
    for name, _ in CONFIGURED:
        if "characters/" + name.lower() not in built_in:
            built_in.append("characters/" + name.lower())
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(d, indent="\t", ensure_ascii=False) + "\n")

names = {n for n, *_ in LEVELS}
for path in ("data/content/Json/Levels.json", "data/resources/Json/Levels.json"):
    d = json.load(open(path, encoding="utf-8"))
    levels = d["chapter"]["Velmoran"]["coreMemories"]
    levels[:] = [l for l in levels if l["description"] not in names]
    for name, colors, rows, slots, moves, chars, n, e, m in LEVELS:
        levels.append(entry(len(levels), name, moves, chars, n, e, m))
    levels.sort(key=lambda l: int(re.search(r"(\d+)$", l["description"]).group(1)))
    for i, l in enumerate(levels):
        l["index"] = i
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(d, indent="\t", ensure_ascii=False) + "\n")

print("Velmoran creature levels:", ", ".join(sorted(names)))
