using Core.Json.Missions;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.Missions;
using SaveGame;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>
/// A ready application manager with a fresh save game in memory and a missions document of the test's own,
/// written as the player's copy in the data folder. Documents are written with single quotes for readability.
/// </summary>
public abstract class MissionsFixture : ContentTest
{
    protected readonly QuorManager manager;

    protected MissionsFixture()
    {
        manager = QuorManager.Instance!;
        Card.user.SetCurrentMap("Orvessa");
    }

    protected QuorMemoryCard Card => manager.memoryCard!;

    protected MissionsManager Missions => manager.missionsManager!;

    protected static string Q(string json) => json.Replace('\'', '"');

    /// <summary>Writes the document as the player's copy and starts the missions manager on it.</summary>
    protected MissionsManager Start(string document)
    {
        Directory.CreateDirectory(QuorManager.MISSIONS_PERSISTENT_FULL_PATH);
        File.WriteAllText(QuorManager.MISSIONS_PERSISTENT_FULL_PATH + QuorManager.MISSIONS_FILENAME, Q(document));
        Missions.InitComponent();
        return Missions;
    }

    /// <summary>A document of one chapter per (chapter, characters) pair.</summary>
    protected static string Document(params (string Chapter, string[] Characters)[] chapters) =>
        "{'chapterMissions':[" + string.Join(",", chapters.Select(c =>
            "{'chapterId':'" + c.Chapter + "','chapterName':'" + c.Chapter + "','characterMissions':[" + string.Join(",", c.Characters) + "]}")) + "]}";

    /// <summary>A character with levels at the given running XP totals and the given missions.</summary>
    protected static string Character(string id, string chapter, string missions, string levels = "100,300,600", string extra = "") =>
        "{'characterId':'" + id + "','characterName':'" + id + "','albumCharacterKey':'" + id + "_Key','chapterId':'" + chapter + "'" + extra +
        ",'characterLevels':[" + string.Join(",", levels.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t =>
            "{'XPToBeCompleted':" + t + ",'rewards':[{'name':'Gems','quantity':5,'family':'Currency'}],'characterId':'" + id + "'}")) + "]" +
        ",'missions':[" + missions + "]}";

    protected const string NS = "Core.Json.MissionsV2.CustomMissions.";

    protected static string Progress(string id, string character, int activation, int target, int xp = 50, bool dialog = true) =>
        "{'assembly':'" + NS + "MissionProgression','id':'" + id + "','characterId':'" + character + "','activationLevelNumber':" + activation +
        ",'targetLevelNumber':" + target + ",'XPObtained':" + xp + Dialog(dialog) + "}";

    protected static string Collect(string id, string character, int activation, string levels, string tiles = "{'tileType':13,'color':0,'count':10,'icon':'MissionTile_A'}", int xp = 50) =>
        "{'assembly':'" + NS + "MissionCollectTiles','id':'" + id + "','characterId':'" + character + "','activationLevelNumber':" + activation +
        ",'levelTargetNumbers':[" + levels + "],'tileTypesToCollect':[" + tiles + "],'XPObtained':" + xp + Dialog(true) + "}";

    protected static string Master(string id, string character, int activation, string levels, int xp = 50) =>
        "{'assembly':'" + NS + "MissionMaster','id':'" + id + "','characterId':'" + character + "','activationLevelNumber':" + activation +
        ",'levelTargetNumbers':[" + levels + "],'XPObtained':" + xp + Dialog(true) + "}";

    private static string Dialog(bool dialog) =>
        dialog ? ",'activationDialog':[{'prefabName':'Figure','text':'line'}],'completedDialog':[{'prefabName':'Figure','text':'done'}]" : "";

    /// <summary>The chapter unlocked with its first <paramref name="finished"/> levels won with the given stars.</summary>
    protected void Finish(string chapter, int finished, int stars = 1)
    {
        Card.planetProgression.AddProgression(chapter, "coreMemories");
        Card.planetProgression.LockProgression(chapter, "coreMemories", false);
        for (var i = 0; i < finished; i++) Card.planetProgression.AddOrUpdateProgression(chapter, "coreMemories", i, stars, 100);
    }

    /// <summary>The stored save game's missions area, read back from the file.</summary>
    protected IDictionary<string, object?> StoredMissions() =>
        (IDictionary<string, object?>)JsonTree.ParseObject(File.ReadAllText(QuorMemoryCard.FilePath))!["missions"]!;

    /// <summary>The stored save game's character or mission records.</summary>
    protected IEnumerable<IDictionary<string, object?>> Stored(string list) => ((Array)StoredMissions()[list]!).Cast<IDictionary<string, object?>>();

    protected static AbstractMission MissionOf(string id) => MissionConfigurationDAO.GetAllMissions().Single(m => m.id == id);
}
