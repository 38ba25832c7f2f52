// Stand-ins for the controllers the application manager owns (save game, rewards, items, currencies, tutorials,
// first-play tweaks, narrator voice-over, promotions, missions, coin store, local notifications, cheats). Each keeps
// only what the start-up needs and records its initialisation in StartupRecord, so the start-up order can be checked.
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager
{
    /// <summary>The initialisations of the manager's controllers in the order they ran (kept for checks of the start-up).</summary>
    public static class StartupRecord
    {
        private static readonly List<string> calls = new();

        static StartupRecord() => StaticStateRegistry.Register(calls.Clear);

        public static IReadOnlyList<string> Calls => calls;

        public static void Add(string call) => calls.Add(call);
    }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class TutorialsManager : Component
    {
        public bool initialized;
        public void InitComponent() { initialized = true; StartupRecord.Add("tutorialsManager.InitComponent"); }
    }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class TutorialsItemsGenerator : Component
    {
        public bool isActive;
        public void InitComponent() { isActive = true; StartupRecord.Add("tutorialsItemsGenerator.InitComponent"); }
    }

    /// <summary>The cheat panels; inert in the shipped game and never called by the manager.</summary>
    [StandIn(StandInOwner.DEBUG_TOOLS)]
    public sealed class CheatController : Component { }

    [StandIn(StandInOwner.TUTORIALS)]
    public sealed class FTUEController : Component
    {
        public void InitComponent() => StartupRecord.Add("FTUEController.InitComponent");
    }

    [StandIn(StandInOwner.NARRATOR)]
    public sealed class V7LAAudiosManager : Component
    {
        public void InitComponent() => StartupRecord.Add("v7LAAudiosManager.InitComponent");
    }

    [StandIn(StandInOwner.PROMOTIONS)]
    public sealed class PromotionsController : Component
    {
        public void Initcomponent() => StartupRecord.Add("promotionsController.Initcomponent");
    }

    [StandIn(StandInOwner.REWARDS)]
    public sealed class RewardController : Component
    {
        public void InitComponent() => StartupRecord.Add("rewardController.InitComponent");
    }

    [StandIn(StandInOwner.ECONOMY)]
    public sealed class ItemController : Component
    {
        public void InitComponent() => StartupRecord.Add("itemController.InitComponent");
    }

    [StandIn(StandInOwner.ECONOMY)]
    public sealed class CurrencyController : Component
    {
        public void InitComponent() => StartupRecord.Add("currencyController.InitComponent");
    }

    [StandIn(StandInOwner.ECONOMY)]
    public sealed class PaymentsManager : Component
    {
        public void InitComponent() => StartupRecord.Add("paymentsManager.InitComponent");
    }

    [StandIn(StandInOwner.NOTIFICATIONS)]
    public sealed class LocalNotificationsManager : Component
    {
        public void InitComponent() => StartupRecord.Add("localNotificationsManager.InitComponent");
    }

    /// <summary>A mission character; none reach their last level until missions exist.</summary>
    [StandIn(StandInOwner.MISSIONS)]
    public sealed class CharacterMission
    {
        public bool GetIsInMaxLevel() => false;
    }

    [StandIn(StandInOwner.MISSIONS)]
    public sealed class MissionsManager : Component
    {
        public void InitComponent() => StartupRecord.Add("missionsManager.InitComponent");
        public CharacterMission? GetCharacter(string chapterName, string characterName) => null;
    }
}

namespace SaveGame
{
    /// <summary>
    /// The save game in memory. Until the save game lands it keeps only the user area (age and boot counter) and
    /// writes it as "SaveGame.json" in the persistent Json folder.
    /// </summary>
    [StandIn(StandInOwner.SAVE_GAME)]
    public sealed class QuorMemoryCard : Component
    {
        public const string FILE_NAME = "SaveGame.json";
        public bool isFirstRun;

        public static string FilePath => Path.Combine(EngineServices.Paths.PersistentDataPath, "Json", FILE_NAME);

        public void InitComponent(string externalfileContent)
        {
            QuorCasual.AppManager.StartupRecord.Add("memoryCard.InitComponent");
            var text = externalfileContent;
            if (string.IsNullOrEmpty(text) && EngineServices.HasPaths && File.Exists(FilePath))
            {
                try { text = File.ReadAllText(FilePath); }
                catch (IOException e) { global::Debug.LogError("[QuorMemoryCard] InitComponent: " + e.Message); }
            }
            isFirstRun = string.IsNullOrEmpty(text);
            Areas.User.Clear();
            if (isFirstRun) return;
            try
            {
                using var doc = JsonDocument.Parse(text!);
                if (doc.RootElement.TryGetProperty("user", out var user))
                {
                    if (user.TryGetProperty("age", out var age) && age.TryGetInt32(out var a)) Areas.User.SetAge(a);
                    if (user.TryGetProperty("boots", out var boots) && boots.TryGetInt32(out var b)) Areas.User.SetBoots(b);
                }
            }
            catch (JsonException e)
            {
                global::Debug.LogError("[QuorMemoryCard] InitComponent: the save game cannot be read: " + e.Message);
            }
        }

        public void LoadInitialData() => QuorCasual.AppManager.StartupRecord.Add("memoryCard.LoadInitialData");

        /// <summary>Writes the save game; a half-written file never replaces the last good one.</summary>
        public void SaveGame(string? saveGameCloudId)
        {
            if (!EngineServices.HasPaths) return;
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["version"] = QuorCasual.AppManager.QuorManager.ENCRYPTED_VERSION,
                ["deviceId"] = EngineServices.DeviceId.DeviceUniqueIdentifier,
                ["time"] = EngineServices.Clock.UtcNow.ToString("o"),
                ["user"] = new Dictionary<string, int> { ["age"] = Areas.User.GetAge(), ["boots"] = Areas.User.Boots },
            });
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, FilePath, overwrite: true);
        }
    }
}

namespace SaveGame.Areas
{
    /// <summary>The save game's planet progression; nothing is finished until the save game exists.</summary>
    [StandIn(StandInOwner.SAVE_GAME)]
    public static class PlanetProgression
    {
        public static int FarthestLevelFinished(string chapter, string progressionKey) => -1;
    }
}
