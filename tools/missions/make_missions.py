#!/usr/bin/env python3
"""Writes the shipped missions document (data/content/Missions/Missions.json and its built-in copy
data/resources/Json/Missions.json) from the tables below."""
import json, os

MISSION_TILE = 13  # "MissionTile" in the tile-type registry
NS = "Core.Json.MissionsV2.CustomMissions."

def dialog(character, line):
    return [{"bundle": "", "prefabName": character + "_Dialog", "text": line, "keyVO": ""}]

def mission(kind, character, mid, order, activation, xp, **own):
    m = {"assembly": NS + kind, "id": mid, "orderId": order, "description": "mission_" + mid,
         "activationDialog": dialog(character, "mission_" + mid + "_activation"), "keyVOWhenFinishDialogs": "",
         "completedDialog": dialog(character, "mission_" + mid + "_completed"), "keyVOWhenFinishCompletedDialogs": "",
         "activationLevelNumber": activation, "XPObtained": xp, "isAutoCollectedWhenCompleted": False,
         "showCompletedMotivator": True, "characterId": character}
    m.update(own)
    return m

def progress(character, mid, order, activation, xp, target):
    return mission("MissionProgression", character, mid, order, activation, xp, targetLevelNumber=target)

def collect(character, mid, order, activation, xp, levels, count):
    return mission("MissionCollectTiles", character, mid, order, activation, xp, levelTargetNumbers=levels,
                   tileTypesToCollect=[{"tileType": MISSION_TILE, "color": 0, "count": count, "icon": "MissionTile_" + character}])

def master(character, mid, order, activation, xp, levels):
    return mission("MissionMaster", character, mid, order, activation, xp, levelTargetNumbers=levels)

def levels(character, thresholds, rewards):
    return [{"XPToBeCompleted": t, "rewards": [{"name": n, "quantity": q, "family": f} for n, q, f in r], "characterId": character}
            for t, r in zip(thresholds, rewards)]

def character(cid, name, key, chapter, thresholds, rewards, missions):
    return {"characterId": cid, "characterName": name, "albumCharacterKey": key, "forcedStatus": "NONE",
            "hideWhenReachMaxLevel": False, "hideUntilActivation": False, "showIfNotActiveAndStarted": False,
            "coinIcon": "Coin_" + cid, "bundleForProgressPopup": "characters/" + key.lower(), "prefabForProgressPopup": key + "-CharacterProgress",
            "activationType": "MISSION_ACTIVATION", "activationText": "character_" + cid + "_activation",
            "characterLevels": levels(cid, thresholds, rewards), "missions": missions, "chapterId": chapter}

REWARDS = [[("MemoryDiscs", 100, "Currency")], [("Gems", 5, "Currency")], [("Chest_Bronze", 1, "Chest"), ("Gems", 10, "Currency")]]

document = {"chapterMissions": [
    {"chapterId": "Orvessa", "chapterName": "Orvessa", "characterMissions": [
        character("Sovri", "Sovri", "Sovri", "Orvessa", [100, 300, 600], REWARDS, [
            progress("Sovri", "Sovri_Progress_1", 1, 1, 100, 5),
            collect("Sovri", "Sovri_Collect_1", 2, 3, 150, [4, 7, 9], 10),
            master("Sovri", "Sovri_Master_1", 3, 6, 200, [2, 3]),
            progress("Sovri", "Sovri_Progress_2", 4, 5, 150, 10),
        ]),
        character("Vorbul", "Vorbul", "Vorbul", "Orvessa", [150, 400, 800], REWARDS, [
            progress("Vorbul", "Vorbul_Progress_1", 5, 8, 150, 14),
            collect("Vorbul", "Vorbul_Collect_1", 6, 10, 200, [11, 12, 15], 12),
            master("Vorbul", "Vorbul_Master_1", 7, 12, 250, [8, 10]),
            progress("Vorbul", "Vorbul_Progress_2", 8, 14, 300, 20),
        ]),
    ]},
    {"chapterId": "Velmoran", "chapterName": "Velmoran", "characterMissions": [
        character("TavrikGesmet", "Tavrik Gesmet", "TavrikGesmet_Old", "Velmoran", [100, 300, 600], REWARDS, [
            progress("TavrikGesmet", "TavrikGesmet_Progress_1", 9, 1, 100, 5),
            collect("TavrikGesmet", "TavrikGesmet_Collect_1", 10, 2, 150, [3, 6, 8], 8),
            master("TavrikGesmet", "TavrikGesmet_Master_1", 11, 5, 200, [4, 5]),
        ]),
        character("Ilvara", "Ilvara", "IlvaraTessaru", "Velmoran", [150, 400, 800], REWARDS, [
            progress("Ilvara", "Ilvara_Progress_1", 12, 4, 150, 10),
            collect("Ilvara", "Ilvara_Collect_1", 13, 5, 200, [7, 9, 10], 10),
        ]),
    ]},
]}

root = os.path.join(os.path.dirname(__file__), "..", "..", "data")
for path in (os.path.join(root, "content", "Missions", "Missions.json"), os.path.join(root, "resources", "Json", "Missions.json")):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(document, indent="\t", ensure_ascii=False) + "\n")
