"""Writes the Orvessa levels with scripted characters into the level catalogue (both copies) after the chapter's other
levels. Run from the repository root after make_layouts.py (which writes their layouts), then run the map's node
writer: python3 tools/levels/scripted_levels.py && python3 tools/map/make_nodes.py. Running it again moves them
behind levels added since.
"""
import json

def collect(pairs):
    return {"Core.Json.Levels.WinConditionsSerializer.WinCollectSerializer": {"destroyTiles": [
        {"current": 0, "number": n, "isByColor": True, "tileType": 0, "tileColor": c, "specificTileThumbnail": None} for c, n in pairs]}}

def common(name, **keys):
    record = {"actionName": name, "enterAfterDelay": 0.0, "destroyAfterExecute": False, "executeAfterLoops": 0,
              "executeOnKey": "", "executeOnEvent": 0, "keyForManageData": "", "keySettedOnFinish": ""}
    record.update(keys)
    return record

def anim(name, method, after=0.6, delay=0.0, **keys):
    record = common(name, **keys)
    record.update({"animType": 1, "methodToCall": method, "delayToStart": delay, "normalizedTime": 1.0, "timeToNextAction": after})
    return record

def manual_anim(name, method, **keys):
    """An animation step that runs until the animator ends it."""
    record = anim(name, method, **keys)
    record["animType"] = 0
    return record

def group(name, loop, children, **keys):
    record = common(name, **keys)
    record.update({"loop": loop, "actionsDatas": [{"AnimationActionData": c} for c in children]})
    return record

def tile(color=0, tile_type=0, by_color=True, **keys):
    record = {"tileType": tile_type, "isByColor": by_color, "tileColor": color, "excludeBlocked": True, "excludeEmpty": True,
              "findTriggersIfColor": True, "isByFamily": False, "familyType": "", "excludeTileTargets": True}
    record.update(keys)
    return record

def zone(origin_row, origin_col, end_row, end_col):
    return {"rangeOriginRow": origin_row, "rangeOriginCol": origin_col, "rangeEndRow": end_row, "rangeEndCol": end_col}

def find(name, info, zones=(), possible=True, **keys):
    record = common(name, **keys)
    record.update({"number": 1, "priorizePossibleMatches": possible, "findTileTypeByWinConditionIfNotExist": True,
                   "findNormalTilesIfNotExist": True, "tileInfo": info, "excludeZones": list(zones)})
    return record

def find_multi(name, infos, exclude=(), zones=(), **keys):
    record = find(name, tile(), zones, **keys)
    record.update({"tilesInfo": list(infos), "excludeTilesInfo": list(exclude)})
    return record

def collect_goal(name, color, number, **keys):
    record = common(name, **keys)
    record.update({"tileType": 0, "isByColor": True, "tileColor": color, "number": number, "current": 0,
                   "specificTileThumbnail": "", "mediumOffset": -1, "hardOffset": -1})
    return record

def route(name, cells, loop=False, random=False, **keys):
    record = common(name, **keys)
    record.update({"loop": loop, "random": random, "positionsOnBoard": [{"x": x, "y": y} for x, y in cells]})
    return record

def size(name, kind, x=0, y=0, **keys):
    record = common(name, **keys)
    record.update({"type": kind, "xSize": x, "ySize": y})
    return record

def lock(name, unlock, kind=2, x=2, y=2, allow_fall=True, empty=False, **keys):
    record = common(name, **keys)
    record.update({"size": {"type": kind, "xSize": x, "ySize": y}, "boardPieceKey": 0, "unlock": unlock,
                   "setAllowFall": allow_fall, "setEmpty": empty, "updateRender": True})
    return record

def destroy(name, waves=1, delay=0.1, layers=1.0, size_one=False, **keys):
    record = common(name, **keys)
    record.update({"specificType": False, "tileType": 0, "waves": waves, "layersToDestroy": layers, "delayBetweenRows": delay,
                   "forceFullDestroy": False, "updateRender": True, "destroyBoardPiece": True, "destroyWithPoints": True,
                   "forceSizeOne": size_one, "offsetPositionX": 0, "offsetPositionY": 0, "offsetSizeX": 0, "offsetSizeY": 0})
    return record

def spawn(name, info, thrown=False, trigger=False, **keys):
    record = common(name, **keys)
    record.update({"tileToSpawn": info, "doFakeTileAnimFromCharacter": thrown, "forceTriggerIfDropOnSpecial": trigger})
    return record

def replace(name, info, layers=1, size_one=False, **keys):
    record = common(name, **keys)
    record.update({"tileType": info, "waves": 1, "layersToDestroy": 1.0, "delayBetweenRows": 0.2, "replaceWithPoints": True,
                   "forceSizeOne": size_one, "useReplacedColor": False, "numLayersIfTypeCan": layers})
    return record

def place(name, x, y, look_col=-1, look_row=-1, **keys):
    record = common(name, **keys)
    record.update({"x": x, "y": y, "lookAtCol": look_col, "lookAtRow": look_row, "offsetZ": 0.0})
    return record

def move(name, speed=6.0, arch=0.0, **keys):
    record = common(name, **keys)
    record.update({"moveType": 1, "moveSpeed": speed, "normalizedTime": 1.0, "middlePointHeight": arch})
    return record

def look(name, key=2, speed=20.0, **keys):
    record = common(name, **keys)
    record.update({"boardPieceKey": key, "speed": speed, "UpAxis": 2})
    return record

def remove(name, delay=0.5, **keys):
    record = common(name, **keys)
    record.update({"delay": delay})
    return record

def wait_moves(name, number, **keys):
    record = common(name, **keys)
    record.update({"eventType": 3, "number": number, "uiPrefab": "UICounter"})
    return record

def change_state(name, entries, loop=True, **keys):
    record = common(name, **keys)
    record.update({"changeStates": [{"characterName": c, "stateName": s, "delay": d} for c, s, d in entries], "loop": loop})
    return record

def counter_var(name, initial, operation, final, **keys):
    record = common(name, **keys)
    record.update({"initialVal": initial, "operation": operation, "finalVal": final})
    return record

def increment(name, tiles, amount, **keys):
    record = common(name, **keys)
    record.update({"numAffectedTiles": tiles, "ammountToIncrement": amount})
    return record

def listener(name, hits, counter="UICounter", **keys):
    record = common(name, **keys)
    record.update({"numMatches": hits, "uiPrefab": counter, "waitForAnimation": ""})
    return record

def character(name, model, position, steps):
    return json.dumps({"name": name, "model": model, "position": position, "templateName": "",
                       "actionsSerialized": steps}, separators=(",", ":"))

VEXA = character("Vexa", "ScriptedCharacters/T5K9", 0, [
    # A greeting hop once play starts, run once and then dropped from the list.
    {"AnimationAction": anim("Greet", "DoStampAnim", executeOnEvent=2, destroyAfterExecute=True, keySettedOnFinish="greeted")},
    # Then every pass: a pause, and two hops in a group once the greeting flag is up.
    {"AnimationAction": anim("Rest", "DoShakeAnim", after=2.0, enterAfterDelay=1.0)},
    {"ActionsGroup": group("Hops", False, [anim("HopA", "DoStampAnim"), anim("HopB", "DoStampAnim", delay=0.2)], executeOnKey="greeted")},
])

ORRIN = character("Orrin", "ScriptedCharacters/V7LA", 2, [
    {"AnimationAction": anim("Wait", "DoShakeAnim", after=1.5, executeOnEvent=2)},
    # From the second pass on, a looping group of hops that only a state change or the level's end leaves.
    {"ActionsGroup": group("Dance", True, [anim("Up", "DoStampAnim", after=0.8), anim("Down", "DoShakeAnim", after=1.2)], executeAfterLoops=1)},
])

KESSA = character("Kessa", "ScriptedCharacters/V7LA", 1, [
    # Picks a red tile a possible move would match (never in the top row) and hops.
    {"FindTileAction": find("Spot", tile(1), keyForManageData="spotted", executeOnEvent=2)},
    {"AnimationAction": anim("Spotted", "DoShakeAnim")},
    # Walks a looping route of cells, closing a 2 by 2 square there until its goal of yellow tiles is collected.
    {"SelectBoardPieceAction": route("Walk", [(1, 2), (5, 5), (2, 6), (5, 1)], loop=True)},
    {"LockUnlockBoardAction": lock("Close", False)},
    {"CollectTileAction": collect_goal("Gather", 4, 8)},
    {"LockUnlockBoardAction": lock("Open", True)},
    {"AnimationAction": anim("Done", "DoStampAnim")},
    # A second search for red normal tiles or bombs below the top three rows.
    {"FindMultiTilesAction": find_multi("Scan", [tile(1), tile(0, 1, by_color=False)], zones=[zone(0, 0, 2, 8)], keyForManageData="scanned")},
    {"SelectSizeOnBoardAction": size("Measure", 1)},
])

BLOCKER = 17
BOMB = 1

DRUBB = character("Drubb", "ScriptedCharacters/T5K9", 0, [
    # Stands over a cell once the cameras are fitted, then walks a route, smashing a 2 by 2 square in two waves at each cell.
    {"SetCharacterOnBoardAction": place("Arrive", 1, 6, executeOnEvent=2, destroyAfterExecute=True)},
    {"SelectBoardPieceAction": route("Route", [(2, 2), (5, 4), (1, 5), (4, 1)], loop=True)},
    {"LookAtCharacterToBoardPieceAction": look("Face", key=0)},
    {"MoveCharacterAction": move("Walk", arch=0.5)},
    {"AnimationAction": anim("Stomp", "DoStampAnim", after=0.5)},
    {"SelectSizeOnBoardAction": size("Square", 2, 2, 2)},
    {"DestroyTilesAction": destroy("Smash", waves=2, delay=0.4)},
    {"AnimationAction": anim("Rest", "DoShakeAnim", after=1.2)},
])

SKELL = character("Skell", "ScriptedCharacters/V7LA", 2, [
    # Throws a bomb onto a found tile (firing it when it lands on a power tile), then walls in a pair of cells.
    {"AnimationAction": anim("Greet", "DoStampAnim", executeOnEvent=2, destroyAfterExecute=True)},
    {"FindTileAction": find("Aim", tile(0, 0, by_color=False))},
    {"SpawnTileOnBoardAction": spawn("Throw", tile(0, BOMB), thrown=True, trigger=True)},
    {"AnimationAction": anim("Cheer", "DoShakeAnim", after=1.5)},
    {"FindTileAction": find("Spot", tile(0, 0, by_color=False), keyForManageData="wall")},
    {"SelectSizeOnBoardAction": size("Pair", 2, 2, 1)},
    {"ReplaceTilesAction": replace("Wall", tile(0, BLOCKER, by_color=False), keyForManageData="wall")},
    {"AnimationAction": anim("Wave", "DoStampAnim", after=1.5)},
    # After three rounds it leaves the level.
    {"DestroyCharacterAction": remove("Leave", executeAfterLoops=3)},
])

TREVI = character("Trevi", "ScriptedCharacters/T5K9", 0, [
    # Every three moves (its counter reads 3, 2, 1) it hops and sends Pip dancing once the board is still.
    {"AnimationAction": anim("Hello", "DoShakeAnim", executeOnEvent=2, destroyAfterExecute=True)},
    {"WaitForBoardEventAction": wait_moves("Count", 3)},
    {"AnimationAction": anim("Signal", "DoStampAnim")},
    # Tags three tiles the goals want with "x2".
    {"IncrementValueTileAction": increment("Boost", 3, 2)},
    {"ChangeStateAction": change_state("Call", [("Pip", "Dance", 0.2)])},
    # From its second round on it also flinches: the counter sets the flag when it reaches 2.
    {"ManageInternalVarAction": counter_var("Rounds", 0.0, 1.0, 2.0, keySettedOnFinish="second")},
    {"AnimationAction": anim("Shrug", "DoShakeAnim", executeOnKey="second")},
])

PIP = character("Pip", "ScriptedCharacters/T5K9", 1, [
    {"AnimationAction": anim("Idle", "DoShakeAnim", after=2.5)},
    {"AnimationAction": anim("Dance", "DoStampAnim", after=1.0)},
])

MIRA = character("Mira", "ScriptedCharacters/V7LA", 2, [
    # Walks to a cell of its route, clears and closes a 2 by 1 place there and stands on it until three hits.
    {"SelectBoardPieceAction": route("Route", [(3, 3), (1, 5), (5, 2)], loop=True)},
    {"MoveCharacterAction": move("Walk", arch=0.4)},
    {"AnimationAction": anim("Land", "DoStampAnim", after=0.4)},
    {"SelectSizeOnBoardAction": size("Place", 2, 2, 1)},
    {"DestroyTilesAction": destroy("Clear", delay=0.0)},
    {"LockUnlockBoardAction": lock("Close", False, x=2, y=1)},
    {"MatchesListenerAction": listener("Stand", 3)},
    {"LockUnlockBoardAction": lock("Open", True, x=2, y=1)},
    {"AnimationAction": anim("Cheer", "DoShakeAnim", after=1.0)},
])

SHIP = character("Drovik", "ScriptedCharacters/Drovik", 1, [
    # Every pass: it picks a tile, leaves its place, flies in from the left over the tile, shoots it and leaves on the
    # right; the tile breaks and the ship comes back, giving the board back to the player a moment later.
    {"FindTileAction": find("Aim", tile(2), enterAfterDelay=2.0, keyForManageData="TileToAttack")},
    {"AnimationAction": manual_anim("Attack", "AttackAnim")},
    {"DestroyTilesAction": destroy("Hit", size_one=True, keyForManageData="TileToAttack")},
    {"AnimationAction": anim("Back", "IdleAnim", after=2.0)},
])

MARBOSK = character("Marbosk", "ScriptedCharacters/Marbosk", 1, [
    # Platforms open under every cell of its route; it walks onto the first, then every two moves it jumps to the
    # next platform (a long jump over more than three cells), leaving a crack where it lands and a marker ahead.
    {"SelectBoardPieceAction": route("Route", [(1, 1), (6, 1), (4, 3), (1, 5)], loop=True, executeOnEvent=2)},
    {"AnimationAction": anim("Platforms", "CreatePlatforms", after=0.6, destroyAfterExecute=True)},
    {"AnimationAction": anim("Walk", "WalkAnim", after=0.1, destroyAfterExecute=True)},
    {"MoveCharacterAction": move("Move", speed=12.0, arch=0.6)},
    {"AnimationAction": anim("Land", "JumpEndAnim", after=0.2)},
    {"AnimationAction": anim("Rest", "IdleAnim", after=0.1, destroyAfterExecute=True)},
    {"WaitForBoardEventAction": wait_moves("Count", 2)},
    {"AnimationAction": anim("Jump", "JumpStartAnim", after=0.2)},
])

TREVASK = character("Trevask", "ScriptedCharacters/Trevask", 1, [
    # Stands on a cell of its route taking hits from the matches beside it; its counter's arrow points to the cell it
    # jumps to next, and no reshuffle runs from its jump until it has landed and set down again.
    {"SelectBoardPieceAction": route("Route", [(2, 2), (5, 3), (3, 5)], loop=True, executeOnEvent=2)},
    {"AnimationAction": anim("Arrive", "JumpStartAnim", after=0.2, destroyAfterExecute=True)},
    {"MoveCharacterAction": move("Move", speed=10.0, arch=0.5)},
    {"AnimationAction": anim("Land", "JumpEndAnim", after=0.5)},
    {"SelectSizeOnBoardAction": size("Place", 2, 1, 1)},
    {"DestroyTilesAction": destroy("Clear", delay=0.0)},
    {"AnimationAction": anim("Settle", "AttackAnim", after=0.3)},
    {"LockUnlockBoardAction": lock("Close", False, x=1, y=1)},
    {"MatchesListenerAction": listener("Stand", 3, counter="UICounterTrevask")},
    {"LockUnlockBoardAction": lock("Open", True, x=1, y=1)},
    {"AnimationAction": anim("Jump", "JumpStartAnim", after=0.4)},
])

BRASTAVO = character("Brastavo", "ScriptedCharacters/Brastavo", 1, [
    # It flies in over the board's top row (the player waits while it moves), turns on the drone and shoots it, and
    # again each time the player has collected its goal of blue tiles (once the board is still).
    {"SelectBoardPieceAction": route("Spot", [(5, 0)], executeOnEvent=2, destroyAfterExecute=True)},
    {"MoveCharacterAction": move("Arrive", speed=16.0, arch=0.3, destroyAfterExecute=True)},
    {"ChangeStateAction": change_state("Call", [("Drone", "Hit", 0.0)])},
    {"AnimationAction": manual_anim("Attack", "AttackAnim")},
    {"AnimationAction": anim("Rest", "IdleAnim", after=1.0)},
    {"CollectTileAction": collect_goal("Gather", 3, 6)},
])

DRONE = character("Drone", "ScriptedCharacters/T5K9", 2, [
    {"AnimationAction": anim("Idle", "DoStampAnim", after=3.0, executeOnEvent=2)},
    {"AnimationAction": anim("Hit", "DoShakeAnim", after=1.0)},
])

TRAINING = character("Mekkan", "ScriptedCharacters/TrainingMekkan", 1, [
    # Every two moves it marks a tile and shoots it, by turns from its left and its right cannon.
    {"WaitForBoardEventAction": wait_moves("Count", 2, executeOnEvent=2)},
    {"FindTileAction": find("Aim", tile(4), keyForManageData="TileToAttack")},
    {"AnimationAction": manual_anim("Attack", "AttackAnim")},
    {"DestroyTilesAction": destroy("Hit", size_one=True, keyForManageData="TileToAttack")},
    {"AnimationAction": manual_anim("Back", "IdleAnim")},
])

HARRASK = character("Harrask", "ScriptedCharacters/Harrask", 1, [
    # Goes to a cell of its route and, once it rests closed and the board is still, opens the floor there: the tiles
    # of a 2 by 2 square fall through.
    {"SelectBoardPieceAction": route("Route", [(2, 3), (5, 5), (1, 6), (4, 1)], loop=True, executeOnEvent=2)},
    {"MoveCharacterAction": move("Move", speed=8.0, arch=0.4)},
    {"SelectSizeOnBoardAction": size("Square", 2, 2, 2)},
    {"AnimationAction": manual_anim("Open", "OpenFloor")},
    {"DestroyTilesAction": destroy("Swallow", delay=0.2)},
    {"WaitForBoardEventAction": wait_moves("Count", 3)},
])

DRUBB_MEKKAN = character("Drubb", "ScriptedCharacters/DrubbMekkan", 2, [
    # Walks to its place beside the board, then every three moves gives off a charge that tags two tiles with "x2".
    {"AnimationAction": manual_anim("Walk", "TravelToDestination", executeOnEvent=2, destroyAfterExecute=True)},
    {"WaitForBoardEventAction": wait_moves("Count", 3)},
    {"AnimationAction": anim("Charge", "DoChargeAnim", after=0.8)},
    {"IncrementValueTileAction": increment("Boost", 2, 2)},
])

BRUZZAL = character("Bruzzal", "ScriptedCharacters/Bruzzal", 1, [
    # Shakes, and every two moves stamps: the tiles of a 2 by 2 square at a found tile break.
    {"AnimationAction": anim("Shake", "DoShakeAnim", after=1.0, executeOnEvent=2)},
    {"WaitForBoardEventAction": wait_moves("Count", 2)},
    {"AnimationAction": anim("Stamp", "DoStampAnim", after=0.5)},
    {"FindTileAction": find("Spot", tile(0, 0, by_color=False))},
    {"SelectSizeOnBoardAction": size("Square", 2, 2, 2)},
    {"DestroyTilesAction": destroy("Crush", delay=0.2)},
])

LEVELS = [
    # One scripted robot: a greeting, then a rest and a group of hops on every pass.
    ("Orvessa_37", 24, [VEXA], [(1, 20)], [(1, 26)], [(1, 32)]),
    # Two scripted robots: one as above, one that waits a pass and then dances in a loop.
    ("Orvessa_38", 25, [VEXA, ORRIN], [(2, 18), (3, 18)], [(2, 22), (3, 22)], [(2, 26), (3, 26)]),
    # A robot that spots tiles, walks a route of cells closing a square on each until it has collected its goal.
    ("Orvessa_45", 26, [KESSA], [(1, 16), (4, 16)], [(1, 20), (4, 20)], [(1, 24), (4, 24)]),
    # A robot that walks a route over the board smashing squares, and one that throws bombs and builds walls, then leaves.
    # Flow and hits: a robot counting moves and calling another to dance, and one standing on the board taking hits.
    ("Orvessa_47", 28, [TREVI, PIP, MIRA], [(3, 20), (4, 20)], [(3, 24), (4, 24)], [(3, 28), (4, 28)]),
    ("Orvessa_46", 30, [DRUBB, SKELL], [(2, 55), (5, 55)], [(2, 62), (5, 62)], [(2, 70), (5, 70)]),
    # A fighter ship that flies over the board along its path and shoots a tile on every pass.
    ("Orvessa_48", 26, [SHIP], [(2, 18), (4, 18)], [(2, 22), (4, 22)], [(2, 26), (4, 26)]),
    # A robot jumping between platforms on the board, short and long jumps, with a landing marker and a crack.
    ("Orvessa_49", 26, [MARBOSK], [(1, 18), (4, 18)], [(1, 22), (4, 22)], [(1, 26), (4, 26)]),
    # A creature on the board taking hits from matches, its counter's arrow pointing to its next cell.
    ("Orvessa_50", 28, [TREVASK], [(2, 18), (3, 18)], [(2, 22), (3, 22)], [(2, 26), (3, 26)]),
    # A ship that shoots at a drone each time its goal of tiles is collected.
    ("Orvessa_51", 28, [BRASTAVO, DRONE], [(3, 20), (5, 18)], [(3, 24), (5, 22)], [(3, 28), (5, 26)]),
    # A training robot shooting marked tiles from its two cannons by turns.
    ("Orvessa_52", 26, [TRAINING], [(2, 18), (4, 18)], [(2, 22), (4, 22)], [(2, 26), (4, 26)]),
    # A creature opening the floor under squares of the board.
    ("Orvessa_53", 26, [HARRASK], [(1, 18), (3, 18)], [(1, 22), (3, 22)], [(1, 26), (3, 26)]),
    # A walking robot that walks to its place and gives off charges that tag tiles.
    ("Orvessa_54", 26, [DRUBB_MEKKAN], [(4, 18), (5, 18)], [(4, 22), (5, 22)], [(4, 26), (5, 26)]),
    # A stamping creature that shakes and crushes squares.
    ("Orvessa_55", 26, [BRUZZAL], [(2, 18), (5, 18)], [(2, 22), (5, 22)], [(2, 26), (5, 26)]),
]

def entry(index, name, moves, templates, normal, expert, master):
    return {
        "index": index, "inProgress": False, "description": name, "difficulty": 2, "layoutPrefab": "OrvessaLayout",
        "movesToComplete": moves, "musicKey": "Orvessa_Board_Music_[X]", "musicQuantity": 2,
        "puzzle": [{"boardBackground": "QuorBackgroundBeveled", "boardColor": "Orvessa", "characters": [], "charactersV2": templates,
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
    for name, moves, templates, n, e, m in LEVELS:
        levels.append(entry(len(levels), name, moves, templates, n, e, m))
    # Numbered layouts keep their number's place, whatever order the level scripts ran in.
    number = lambda l: int(l["description"].split("_")[-1]) if l["description"].split("_")[-1].isdigit() else 10 ** 6
    levels.sort(key=number)
    for i, l in enumerate(levels):
        l["index"] = i
    write(path, d)

print("Orvessa scripted levels:", ", ".join(str(l["index"] + 1) for l in json.load(open("data/content/Json/Levels.json", encoding="utf-8"))["chapter"]["Orvessa"]["coreMemories"] if l["description"] in {n for n, *_ in LEVELS}))
