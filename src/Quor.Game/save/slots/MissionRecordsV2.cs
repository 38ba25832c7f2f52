// The save records of the missions system: one per mission character and one per mission. A mission record
// names its own class in "assembly"; reading finds that class in a closed table of record kinds, never by
// loading whatever type the text names.
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using QuorCasual.Utils;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Core.Json.MissionsV2.CustomMissions;

/// <summary>A count of collected tiles of one type and colour.</summary>
public class CollectTileSlotV2
{
    public int tileType;
    public int color;
    public int count;

    public CollectTileSlotV2() { }

    public CollectTileSlotV2(int tileType, int color, int count)
    {
        this.tileType = tileType;
        this.color = color;
        this.count = count;
    }
}

/// <summary>A collect-tiles mission: the tiles collected up to the previous showing and up to now.</summary>
public class MissionCollectTilesSaveGame : AbstractMissionSaveGame
{
    public List<CollectTileSlotV2> previousTileTypesCollected = new();
    public List<CollectTileSlotV2> tileTypesCollected = new();

    public MissionCollectTilesSaveGame() { }

    public MissionCollectTilesSaveGame(string id) : base(id) { }

    public override void Read(IDictionary<string, object?> obj)
    {
        base.Read(obj);
        previousTileTypesCollected = ReadTiles(obj, "previousTileTypesCollected");
        tileTypesCollected = ReadTiles(obj, "tileTypesCollected");
    }

    private static List<CollectTileSlotV2> ReadTiles(IDictionary<string, object?> obj, string key)
    {
        var list = new List<CollectTileSlotV2>();
        if (!obj.TryGetValue(key, out var value) || !SaveGame.SaveGameReading.TryObjects(value, out var items)) return list;
        foreach (var item in items)
            list.Add(new CollectTileSlotV2(
                HalvaneUtils.TryGetValue(item, "tileType", 0),
                HalvaneUtils.TryGetValue(item, "color", 0),
                HalvaneUtils.TryGetValue(item, "count", 0)));
        return list;
    }
}

public class MissionMasterSaveGame : AbstractMissionSaveGame
{
    public MissionMasterSaveGame() { }

    public MissionMasterSaveGame(string id) : base(id) { }
}

public class MissionProgressionSaveGame : AbstractMissionSaveGame
{
    public MissionProgressionSaveGame() { }

    public MissionProgressionSaveGame(string id) : base(id) { }
}

public class MissionProgressionEventSaveGame : AbstractMissionSaveGame
{
    public MissionProgressionEventSaveGame() { }

    public MissionProgressionEventSaveGame(string id) : base(id) { }
}
