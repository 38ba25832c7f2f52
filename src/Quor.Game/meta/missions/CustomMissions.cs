// The four mission classes: reach a level, collect tiles in target levels, reach a level of an event chapter, and
// master target levels.
using Core.Json.Missions;
using SaveGame;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Core.Json.MissionsV2.CustomMissions;

/// <summary>Reach a level of the character's chapter.</summary>
public class MissionProgression : AbstractMission
{
    public int targetLevelNumber;

    /// <summary>
    /// Built on the first call to GetLevelNumbersToGoInMap and reused from then on, so
    /// targetLevelNumber must have its final value before that call.
    /// </summary>
    private List<int>? levelsToGo;

    /// <summary>
    /// Returns a new mission and leaves this instance untouched: the receiver serves only as a
    /// factory for its type. The base fields are read first, then this type's own, with 0 for a
    /// missing target.
    /// </summary>
    public override AbstractMission Deserialize(Dict obj)
    {
        var mission = new MissionProgression();
        MissionDerialize.BaseDeserialize(mission, obj);
        mission.targetLevelNumber = MissionDerialize.Read(obj, "targetLevelNumber", 0);
        return mission;
    }

    public override void InitComponentCustom() => targetLevelNumber = 0;

    public override float GetPercentageCompleted() => ProgressTowards(targetLevelNumber);

    public override List<int> GetLevelNumbersToGoInMap() => levelsToGo ??= new List<int> { targetLevelNumber };

    public override MissionType GetMissionType() => MissionType.PROGRESS;

    public override AbstractMissionSaveGame CreateMissionSaveGame() => new MissionProgressionSaveGame(id);
}

/// <summary>Collect tiles in the target levels.</summary>
public class MissionCollectTiles : AbstractMission
{
    public List<int> levelTargetNumbers = new();
    /// <summary>
    /// Order matters: the pop-up entry shows the count and icon of the first entry alone, while
    /// GetPercentageCompleted averages over the whole list.
    /// </summary>
    public List<CollectTileData> tileTypesToCollect = new();

    public override AbstractMission Deserialize(Dict obj)
    {
        var mission = new MissionCollectTiles();
        MissionDerialize.BaseDeserialize(mission, obj);
        mission.levelTargetNumbers = MissionDerialize.ReadIntegers(obj, "levelTargetNumbers");
        mission.tileTypesToCollect = MissionDerialize.ReadTiles(obj, "tileTypesToCollect");
        return mission;
    }

    /// <summary>
    /// Assigns fresh lists instead of clearing the old ones, because GetLevelNumbersToGoInMap hands
    /// out the list itself and a holder would see it emptied.
    /// </summary>
    public override void InitComponentCustom()
    {
        levelTargetNumbers = new();
        tileTypesToCollect = new();
    }

    /// <summary>
    /// Null when there is no save record or it is of another type. Readers then report nothing
    /// collected, and the two writers below do nothing.
    /// </summary>
    private MissionCollectTilesSaveGame? TilesRecord => GetMissionSaveGame() as MissionCollectTilesSaveGame;

    /// <summary>The mean over the tile entries of min(collected ÷ count, 1); an entry asking for 0 adds 0.</summary>
    public override float GetPercentageCompleted()
    {
        if (tileTypesToCollect.Count == 0 || TilesRecord?.tileTypesCollected is not { } slots) return 0f;
        var sum = 0f;
        foreach (var entry in tileTypesToCollect)
        {
            var collected = CountFor(slots, entry);
            // A skipped entry still counts in the divisor below. The test on the count also keeps
            // the division from meeting a zero.
            if (entry.count <= 0 || collected <= 0) continue;
            // The cap per entry keeps a surplus of one tile from making up for a lack of another.
            // With 15 of 10 and 5 of 20 collected, the sum is 1 + 0.25 and the result 0.625.
            sum += Math.Min(collected / (float)entry.count, 1f);
        }
        return Math.Min(sum / tileTypesToCollect.Count, 1f);
    }

    public override List<int> GetLevelNumbersToGoInMap() => levelTargetNumbers;

    public override MissionType GetMissionType() => MissionType.COLLECT_TILES;

    /// <summary>
    /// Must stay the type that TilesRecord casts to, or collected tiles could be neither read nor
    /// stored.
    /// </summary>
    public override AbstractMissionSaveGame CreateMissionSaveGame() => new MissionCollectTilesSaveGame(id);

    /// <summary>The first slot of the entry's type whose colour is the entry's (any colour for an entry of colour 0).</summary>
    private static int CountFor(List<CollectTileSlotV2>? slots, CollectTileData entry)
    {
        if (slots == null) return 0;
        // Returns at the first match and does not add slots up: for an entry of colour 0, slots of
        // colours 1 and 2 holding 3 and 4 give 3, not 7.
        foreach (var slot in slots)
            if (slot.tileType == entry.tileType && (entry.color == 0 || slot.color == entry.color)) return slot.count;
        return 0;
    }

    /// <summary>
    /// Gives one item per mission entry, in the same order and with 0 where nothing is recorded, so
    /// index 0 here belongs to index 0 of tileTypesToCollect.
    /// </summary>
    public List<CollectTileData> GetTileTypesCollected()
    {
        var slots = TilesRecord?.tileTypesCollected;
        return tileTypesToCollect.ConvertAll(e => new CollectTileData(e.tileType, e.color, CountFor(slots, e)));
    }

    /// <summary>
    /// Null when there is no record or no earlier list; the pop-up entry then starts its animation
    /// from 0.
    /// </summary>
    public List<CollectTileData>? GetPreviousTileTypesCollected() =>
        TilesRecord?.previousTileTypesCollected?.ConvertAll(static s => new CollectTileData(s.tileType, s.color, s.count));

    public void SetPreviousTileTypesCollected(List<CollectTileData> tiles)
    {
        // Copies the tiles into new slots, so later changes to the caller's items leave this
        // snapshot as it was.
        if (TilesRecord is { } record) record.previousTileTypesCollected = tiles.ConvertAll(static t => new CollectTileSlotV2(t.tileType, t.color, t.count));
    }

    /// <summary>
    /// Adds collected tiles to the current list, which starts from the mission's own entries at 0. A given tile
    /// counts toward the first slot of its type whose colour it matches (any colour when it has colour 0).
    /// </summary>
    public void AddTileTypesCollected(List<CollectTileData>? tiles)
    {
        if (tiles == null || tiles.Count == 0 || TilesRecord is not { } record) return;
        var slots = record.tileTypesCollected;
        if (slots == null || slots.Count == 0)
            slots = tileTypesToCollect.ConvertAll(static e => new CollectTileSlotV2(e.tileType, e.color, 0));
        foreach (var given in tiles)
        {
            foreach (var slot in slots)
            {
                if (slot.tileType != given.tileType || (given.color != 0 && slot.color != given.color)) continue;
                slot.count += given.count;
                // Stops after one slot so that a tile of colour 0 is not credited twice: 5 such
                // tiles against slots of colours 1 and 2 raise only the first by 5. Tiles that
                // match no slot are dropped.
                break;
            }
        }
        // Needed for a list built above from the mission's entries, which the record does not hold
        // until now.
        record.tileTypesCollected = slots;
    }
}

/// <summary>Reach a level of an event chapter after completing the event a number of times.</summary>
public class MissionProgressionEvent : AbstractMission
{
    /// <summary>
    /// Used only by ReachActivation, as the least number of completions; it has no part in the
    /// percentage.
    /// </summary>
    public int eventTimesCompleted;
    public int targetLevelNumber;

    public override AbstractMission Deserialize(Dict obj)
    {
        var mission = new MissionProgressionEvent();
        MissionDerialize.BaseDeserialize(mission, obj);
        mission.eventTimesCompleted = MissionDerialize.Read(obj, "eventTimesCompleted", 0);
        mission.targetLevelNumber = MissionDerialize.Read(obj, "targetLevelNumber", 0);
        return mission;
    }

    public override void InitComponentCustom()
    {
        eventTimesCompleted = 0;
        targetLevelNumber = 0;
    }

    public override float GetPercentageCompleted() => ProgressTowards(targetLevelNumber);

    /// <summary>
    /// Points to the chapter's next level rather than to targetLevelNumber, and works it out anew
    /// on each call. The progression counts levels from 0 and the map list from 1, so a next index
    /// of 4 gives level 5; without a memory card the result is level 1.
    /// </summary>
    public override List<int> GetLevelNumbersToGoInMap()
    {
        var progression = QuorMemoryCard.Current?.GetProgression;
        var next = progression?.GetNextLevelFromChapter(Character?.chapterId ?? "") ?? 0;
        return new List<int> { next + 1 };
    }

    public override MissionType GetMissionType() => MissionType.PROGRESS_EVENT;

    public override AbstractMissionSaveGame CreateMissionSaveGame() => new MissionProgressionEventSaveGame(id);

    public override bool ReachActivation()
    {
        // A negative activation level keeps the mission from activating by this test, whatever the
        // progress.
        if (activationLevelNumber < 0) return false;
        var chapter = Character?.chapterId ?? "";
        if (QuorMemoryCard.Current is not { } card) return false;
        if (!card.eventProgression.ExistProgression(chapter, PROGRESSION_KEY)) return false;
        if (card.eventProgression.GetTimesCompleted(chapter, PROGRESSION_KEY) < eventTimesCompleted) return false;
        // The farthest finished level is an index from 0, so adding 1 makes it a level number:
        // index 4 meets an activation level of 5 but not one of 6.
        return card.GetProgression.FarthestLevelFinished(chapter, PROGRESSION_KEY) + 1 >= activationLevelNumber;
    }
}

/// <summary>Win target levels with more than two stars.</summary>
public class MissionMaster : AbstractMission
{
    public List<int> levelTargetNumbers = new();

    public override AbstractMission Deserialize(Dict obj)
    {
        var mission = new MissionMaster();
        MissionDerialize.BaseDeserialize(mission, obj);
        mission.levelTargetNumbers = MissionDerialize.ReadIntegers(obj, "levelTargetNumbers");
        return mission;
    }

    public override void InitComponentCustom() => levelTargetNumbers = new();

    public override float GetPercentageCompleted()
    {
        // No targets counts as complete here, whereas MissionCollectTiles without entries reports
        // 0. The early return also avoids dividing by zero.
        if (levelTargetNumbers.Count == 0) return 1f;
        var progression = QuorMemoryCard.Current?.GetProgression;
        var chapter = Character?.chapterId ?? "";
        var mastered = 0;
        // Targets are numbered from 1 and level records from 0, hence the subtraction. A level
        // without a record does not match the pattern and counts as not mastered.
        foreach (var number in levelTargetNumbers)
            if (progression?.GetLevelInfo(chapter, PROGRESSION_KEY, number - 1) is { stars: > 2 }) mastered++;
        // Levels count whole, with no credit for fewer stars: of four targets with 3, 3, 3 and 2
        // stars, three are mastered and the result is 0.75.
        return mastered / (float)levelTargetNumbers.Count;
    }

    public override List<int> GetLevelNumbersToGoInMap() => levelTargetNumbers;

    public override MissionType GetMissionType() => MissionType.MASTER;

    public override AbstractMissionSaveGame CreateMissionSaveGame() => new MissionMasterSaveGame(id);
}
