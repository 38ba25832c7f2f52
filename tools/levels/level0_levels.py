"""Writes the opening chapter's story level (three boards, one per stage of the story beside them) and its scripted-lesson
levels into the level catalogue (both copies) after the chapter's other levels. Run from the repository root after make_layouts.py (which
writes its layout), then run the map's node writer: python3 tools/levels/level0_levels.py && python3 tools/map/make_nodes.py.
Running it again moves it behind levels added since.
"""
import json

CHAPTER = "Orvessa Level 0"


def collect(color, number):
    return {"Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer": {"destroyTiles": [
        {"current": 0, "number": number, "isByColor": True, "tileType": 0, "tileColor": color, "specificTileThumbnail": None}]}}


def board(color, normal, expert, master):
    return {"boardBackground": "QuorBackgroundBeveled", "boardColor": CHAPTER, "characters": [],
            "objectives": collect(color, normal), "objectivesExpert": collect(color, expert), "objectivesMaster": collect(color, master)}


# name, moves, boards as (goal colour, normal, expert, master)
LEVELS = [
    ("OrvessaLevel0_06", 36, [(2, 10, 12, 14), (3, 12, 14, 16), (1, 14, 16, 18)]),
    # The scripted lessons carried by the level templates: first match, guided swap, robot power-up.
    ("OrvessaLevel0_07", 20, [(3, 12, 15, 18)]),
    ("OrvessaLevel0_08", 20, [(2, 12, 15, 18)]),
    ("OrvessaLevel0_09", 22, [(4, 14, 17, 20)]),
]


def entry(index, name, moves, boards):
    return {
        "index": index, "inProgress": False, "description": name, "difficulty": 1, "layoutPrefab": "OrvessaLevel0Layout",
        "movesToComplete": moves, "musicKey": "Orvessa_Board_Music_[X]", "musicQuantity": 2,
        "puzzle": [board(*b) for b in boards],
        "tier1": [{"name": "MemoryDiscs", "quantity": 40, "family": "Currency"}],
        "tier2": [{"name": "MemoryDiscs", "quantity": 70, "family": "Currency"}, {"name": "Gems", "quantity": 1, "family": "Currency"}],
        "tier3": [{"name": "MemoryDiscs", "quantity": 105, "family": "Currency"}, {"name": "Gems", "quantity": 2, "family": "Currency"}],
        "isOnlyOneTier": True,
    }


def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(data, indent="\t", ensure_ascii=False) + "\n")


for path in ("data/content/Json/Levels.json", "data/resources/Json/Levels.json"):
    d = json.load(open(path, encoding="utf-8"))
    levels = d["chapter"][CHAPTER]["coreMemories"]
    levels[:] = [l for l in levels if l["description"] not in {n for n, *_ in LEVELS}]
    for name, moves, boards in LEVELS:
        levels.append(entry(len(levels), name, moves, boards))
    for i, l in enumerate(levels):
        l["index"] = i
    write(path, d)

print(CHAPTER + " story levels:", ", ".join(str(l["index"] + 1) for l in json.load(open("data/content/Json/Levels.json", encoding="utf-8"))["chapter"][CHAPTER]["coreMemories"] if l["description"] in {n for n, *_ in LEVELS}))
