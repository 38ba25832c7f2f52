"""Writes the Orvessa levels with board characters into the level catalogue (both copies) after the chapter's other
levels. Run from the repository root after make_layouts.py (which writes their layouts), then run the map's node
writer: python3 tools/levels/character_levels.py && python3 tools/map/make_nodes.py. The chapter's levels are then
kept in the order of the numbers in their names, so running it again leaves levels added since in their places.
"""
import json
import re

def collect(pairs):
    return {"Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer": {"destroyTiles": [
        {"current": 0, "number": n, "isByColor": True, "tileType": 0, "tileColor": c, "specificTileThumbnail": None} for c, n in pairs]}}

def sovri(position, color, life, priority, alone, stable=True):
    return {"prefab": "Sovri", "hits": 1, "isInmortal": False, "position": position, "tileColor": color,
            "priority": priority, "actsAlone": alone, "invokeOnStableBoard": stable,
            "destroyTilePair": {"current": 0, "number": life, "isByColor": True, "tileType": 0, "tileColor": color, "specificTileThumbnail": None},
            "recipeOffset": {"mediumOffset": 2, "hardOffset": 4}}

def kj7(position, priority, alone, every, wait, stable=True):
    return {"prefab": "KJ7", "hits": 1, "isInmortal": False, "position": position, "tileColor": 2,
            "priority": priority, "actsAlone": alone, "invokeOnStableBoard": stable,
            "repeatActionInvokeMaxTimes": 0, "waitNturnsBeforeFirstActionInvocation": wait, "doActionAfterTurns": every}

def creature(prefab, position, color, life, priority=0, alone=True, immortal=False, stable=True):
    """A creature whose life (or, immortal, whose trigger's count) is a collect entry of one colour."""
    return {"prefab": prefab, "hits": 1, "isInmortal": immortal, "position": position, "tileColor": color,
            "priority": priority, "actsAlone": alone, "invokeOnStableBoard": stable,
            "destroyTilePair": {"current": 0, "number": life, "isByColor": True, "tileType": 0, "tileColor": color, "specificTileThumbnail": None},
            "recipeOffset": {"mediumOffset": 3, "hardOffset": 5}}

def splash(position, pairs, priority=0):
    """The splash creature: a multiple-collect record; its own entry is the first."""
    return {"prefab": "Murlo", "hits": 1, "isInmortal": False, "position": position, "tileColor": pairs[0][0],
            "priority": priority, "actsAlone": True, "invokeOnStableBoard": True,
            "destroyTilePairs": [{"current": 0, "number": n, "isByColor": True, "tileType": 0, "tileColor": c, "specificTileThumbnail": None} for c, n in pairs],
            "recipeOffsets": [{"mediumOffset": 3, "hardOffset": 5} for _ in pairs]}

def bird(position, every, priority=0):
    return {"prefab": "Skrevvit", "hits": 1, "isInmortal": True, "position": position, "tileColor": 1,
            "priority": priority, "actsAlone": True, "invokeOnStableBoard": True,
            "repeatActionInvokeMaxTimes": 0, "waitNturnsBeforeFirstActionInvocation": 0, "doActionAfterTurns": every}

def quill(position, color, life, moves_to, zones):
    """The mover: it carries the thieves over the listed cells (row, col) and opens one zone (row0, col0, row1, col1) of
    dormant cells per action."""
    entry = creature("Quill", position, color, life, priority=1)
    entry["charactersMoveCharactersAround"] = {"isRandomOrder": False, "moveCharacterToCoords": [
        {"row": r, "col": c, "horizontalOffset": 0.0, "verticalOffset": 0.0} for r, c in moves_to]}
    entry["characterExpandBoardSerializer"] = {"zonesToExpand": [
        {"rangeOriginRow": a, "rangeOriginCol": b, "rangeEndRow": c, "rangeEndCol": d} for a, b, c, d in zones]}
    return entry

def selector(prefab, position, color, life, targets, kinds, priority=0):
    """A configurable character that chooses its target cells: that many tiles of the kinds (colour numbers) anywhere."""
    entry = creature(prefab, position, color, life, priority=priority)
    entry["characterSelectTarget"] = {"ammountOfTarget": targets, "useAllBoard": True, "priorizeTilesInPossibleMatch": True,
                                      "targetNormalTilesWhenNoTarget": True, "zoneFilters": [],
                                      "seekTargetsData": [{"isByColor": True, "specificColor": k, "tileType": 0, "ifByColorOnlyNormals": True} for k in kinds]}
    return entry

def shooter(position, color, life, miss_from, offset, priority=1):
    """The shooter: from action number miss_from on its shots go beside their target by the offset (x, y)."""
    entry = creature("Brask", position, color, life, priority=priority)
    entry["throwGraphicAtCharacterSerializer"] = {"turns": [miss_from], "actions": ["SetOffset"],
                                                  "parameters": [{"vector_x": offset[0], "vector_y": offset[1], "vector_z": 0.0}]}
    return entry

def drops(number):
    return {"QuorDropWinSerializer": {"destroyTiles": [{"current": 0, "number": number, "isByColor": False, "tileType": 7, "tileColor": 0, "specificTileThumbnail": None}]}}

LEVELS = [
    # Two thieves of one priority steal together every third move.
    ("Orvessa_31", 26, [sovri(0, 1, 10, 0, False), kj7(2, 0, False, 3, 0)], [(1, 18), (2, 18)], [(1, 22), (2, 22)], [(1, 26), (2, 26)]),
    # The first thief acts alone; the second, of a later priority, waits for a stable board and comes after it.
    ("Orvessa_32", 25, [sovri(0, 4, 12, 0, True), kj7(2, 1, False, 3, 1)], [(4, 24)], [(4, 30)], [(4, 36)]),
    # A thief and a rock golem whose quake knocks a layer off every blocker, row by row.
    ("Orvessa_33", 26, [sovri(0, 2, 12, 0, True), creature("Grondel", 2, 3, 14, 1)], [(2, 20), (3, 20)], [(2, 24), (3, 24)], [(2, 28), (3, 28)]),
    # An imp that throws blockers onto the board and a water blob that turns one colour into another.
    ("Orvessa_34", 26, [creature("Pyxa", 0, 2, 14), splash(2, [(4, 14), (1, 14)], 1)], [(2, 20), (4, 20)], [(2, 24), (4, 24)], [(2, 28), (4, 28)]),
    # A bird that pecks the immortal blockers away, and a wrecker that smashes the broken cages.
    ("Orvessa_35", 26, [bird(0, 3), creature("SovriWreckage", 2, 1, 99, immortal=True)], [(1, 20), (3, 20)], [(1, 24), (3, 24)], [(1, 28), (3, 28)]),
    # The drops wait at the exit for their collector.
    ("Orvessa_36", 28, [creature("SovriDropper", 0, 1, 99, immortal=True)], drops(4), drops(5), drops(6)),
    # Scrap canisters come in one at a time through the middle spawners, and the collector takes them at the exits.
    ("Orvessa_39", 28, [creature("SovriDropper", 0, 1, 99, immortal=True)], [(2, 18)], [(2, 22)], [(2, 26)]),
    # A thief on a board whose bottom rows wake after ten tiles of the goal's colour; the idle wrecker watches.
    ("Orvessa_40", 26, [sovri(1, 3, 12, 0, True)], [(3, 20)], [(3, 24)], [(3, 28)]),
    # A mover carries the thief over the board and opens a dormant row at each of its turns, then sweeps the blockers away.
    ("Orvessa_41", 28, [sovri(0, 1, 14, 0, True), quill(2, 4, 30, [(2, 2), (3, 5), (4, 3)], [(5, 0, 5, 7), (6, 0, 6, 7), (7, 0, 7, 7)])],
     [(2, 20)], [(2, 24)], [(2, 28)]),
    # Blocker plates land on marked tiles; a cell leaves the board for two moves and comes back as it was.
    ("Orvessa_42", 26, [selector("Tarrow", 0, 3, 18, 2, [2, 4]), selector("Morrik", 2, 5, 18, 1, [1], priority=1)],
     [(2, 18), (4, 18)], [(2, 22), (4, 22)], [(2, 26), (4, 26)]),
    # The shooter sets the thrower's count back at each hit; from its third shot on it misses.
    # A ship knocks out tiles and flies off and back by turns; the shooter's shots make it flinch, then swerve.
    ("Orvessa_44", 26, [selector("Skiff", 0, 2, 20, 1, [2, 5]), shooter(2, 1, 20, 2, (1.2, 0.6))], [(2, 18), (5, 18)], [(2, 22), (5, 22)], [(2, 26), (5, 26)]),
    ("Orvessa_43", 26, [selector("Tarrow", 0, 3, 18, 2, [1, 3]), shooter(2, 1, 20, 3, (1.6, 0.4))], [(1, 18), (3, 18)], [(1, 22), (3, 22)], [(1, 26), (3, 26)]),
]

def entry(index, name, moves, characters, normal, expert, master):
    return {
        "index": index, "inProgress": False, "description": name, "difficulty": 2, "layoutPrefab": "OrvessaLayout",
        "movesToComplete": moves, "musicKey": "Orvessa_Board_Music_[X]", "musicQuantity": 2,
        "puzzle": [{"boardBackground": "QuorBackgroundBeveled", "boardColor": "Orvessa", "characters": characters,
                    "objectives": goal(normal), "objectivesExpert": goal(expert), "objectivesMaster": goal(master)}],
        "tier1": [{"name": "MemoryDiscs", "quantity": 45, "family": "Currency"}],
        "tier2": [{"name": "MemoryDiscs", "quantity": 80, "family": "Currency"}, {"name": "Gems", "quantity": 1, "family": "Currency"}],
        "tier3": [{"name": "MemoryDiscs", "quantity": 125, "family": "Currency"}, {"name": "Gems", "quantity": 2, "family": "Currency"}],
    }

def goal(objective):
    """A list of (colour, number) pairs is a collect goal; a ready objective record stands as it is."""
    return objective if isinstance(objective, dict) else collect(objective)

def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(data, indent="\t", ensure_ascii=False) + "\n")

for path in ("data/content/Json/Levels.json", "data/resources/Json/Levels.json"):
    d = json.load(open(path, encoding="utf-8"))
    levels = d["chapter"]["Orvessa"]["coreMemories"]
    levels[:] = [l for l in levels if l["description"] not in {n for n, *_ in LEVELS}]
    for name, moves, chars, n, e, m in LEVELS:
        levels.append(entry(len(levels), name, moves, chars, n, e, m))
    levels.sort(key=lambda l: int(re.search(r"(\d+)$", l["description"]).group(1)))
    for i, l in enumerate(levels):
        l["index"] = i
    write(path, d)

print("Orvessa character levels:", ", ".join(str(l["index"] + 1) for l in json.load(open("data/content/Json/Levels.json", encoding="utf-8"))["chapter"]["Orvessa"]["coreMemories"] if l["description"] in {n for n, *_ in LEVELS}))
