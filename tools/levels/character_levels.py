"""Writes the Orvessa levels with board characters into the level catalogue (both copies) after the chapter's other
levels. Run from the repository root after make_layouts.py (which writes their layouts), then run the map's node
writer: python3 tools/levels/character_levels.py && python3 tools/map/make_nodes.py. Running it again moves them
behind levels added since.
"""
import json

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

LEVELS = [
    # Two thieves of one priority steal together every third move.
    ("Orvessa_31", 26, [sovri(0, 1, 10, 0, False), kj7(2, 0, False, 3, 0)], [(1, 18), (2, 18)], [(1, 22), (2, 22)], [(1, 26), (2, 26)]),
    # The first thief acts alone; the second, of a later priority, waits for a stable board and comes after it.
    ("Orvessa_32", 25, [sovri(0, 4, 12, 0, True), kj7(2, 1, False, 3, 1)], [(4, 24)], [(4, 30)], [(4, 36)]),
]

def entry(index, name, moves, characters, normal, expert, master):
    return {
        "index": index, "inProgress": False, "description": name, "difficulty": 2, "layoutPrefab": "OrvessaLayout",
        "movesToComplete": moves, "musicKey": "Orvessa_Board_Music_[X]", "musicQuantity": 2,
        "puzzle": [{"boardBackground": "QuorBackgroundBeveled", "boardColor": "Orvessa", "characters": characters,
                    "objectives": collect(normal), "objectivesExpert": collect(expert), "objectivesMaster": collect(master)}],
        "tier1": [{"name": "MemoryDiscs", "quantity": 45, "family": "Currency"}],
        "tier2": [{"name": "MemoryDiscs", "quantity": 80, "family": "Currency"}, {"name": "Gems", "quantity": 1, "family": "Currency"}],
        "tier3": [{"name": "MemoryDiscs", "quantity": 125, "family": "Currency"}, {"name": "Gems", "quantity": 2, "family": "Currency"}],
    }

def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(data, indent="\t", ensure_ascii=False) + "\n")

for path in ("data/content/Json/Levels.json", "data/resources/Json/Levels.json"):
    d = json.load(open(path, encoding="utf-8"))
    levels = d["chapter"]["Orvessa"]["coreMemories"]
    levels[:] = [l for l in levels if l["description"] not in {n for n, *_ in LEVELS}]
    for name, moves, chars, n, e, m in LEVELS:
        levels.append(entry(len(levels), name, moves, chars, n, e, m))
    write(path, d)

print("Orvessa character levels:", ", ".join(str(l["index"] + 1) for l in json.load(open("data/content/Json/Levels.json", encoding="utf-8"))["chapter"]["Orvessa"]["coreMemories"] if l["description"] in {n for n, *_ in LEVELS}))
