/*
 * Groups small services the application sets up at start: loading tips, achievement names, crash
 * hooks, a version label and a link opener. The first three are started through InitComponent,
 * which records the step in StartupRecord; that call also fills the tip pool and the name list.
 * Afterwards tips leave the pool through DisableTip and return together when a scene unloads,
 * unless the settings exempt that scene. The version label fills itself on start.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;

namespace QuorCasual.AppManager;

/// <summary>The loading-screen tips that may still be shown.</summary>
public sealed class TipsController : Component
{
    public enum TipsEnum { Match4Horizontal = 0, Match4Vertical = 1, Match6 = 2, MatchL = 3, MatchSquare = 4, MatchT = 5 }

    public List<TipsEnum> validTips = new();
    private bool subscribed;

    public void InitComponent()
    {
        StartupRecord.Add("tipsController.InitComponent");
        ResetTips();
        // A repeated call refills the pool but must not subscribe again, or one unload would run
        // the handler twice.
        if (subscribed) return;
        World.Current.Scenes.SceneUnloaded += OnSceneUnloaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The world may already be gone at shutdown, and then there is no event to leave.
        if (subscribed && World.HasCurrent) World.Current.Scenes.SceneUnloaded -= OnSceneUnloaded;
        subscribed = false;
    }

    public void ResetTips()
    {
        validTips.Clear();
        validTips.AddRange(Enum.GetValues<TipsEnum>());
    }

    public void DisableTip(TipsEnum tip) => validTips.Remove(tip);

    /// <summary>A random valid tip's template ("Game/Tips/" + name), or none.</summary>
    public ObjectTemplate? GetValidTip()
    {
        // The pool can be emptied by DisableTip; callers must accept null. Drawing a tip does not
        // remove it, so the same one can come up again.
        if (validTips.Count == 0) return null;
        var tip = validTips[SharedRandom.Range(0, validTips.Count)];
        return ResourceLibrary.LoadTemplate(QuorManager.TIPS_PATH + tip);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!QuorManager.IsInstanceValid) return;
        // If any link of this chain is null, the pool is left as it is, so disabled tips stay
        // disabled.
        var ignore = QuorManager.Instance?.configuration?.settings?.Tips?.scenesToIgnoreReset;
        if (ignore == null) return;
        if (!ignore.Contains(scene.Name)) ResetTips();
    }
}

/// <summary>The achievement names; reporting checks the name and sends nothing anywhere.</summary>
public sealed class AchievementController : Component
{
    public enum AchievementsEnum
    {
        Sovri_LevelMax = 0, Vorbul_LevelMax = 1, TavrikGesmet_Old_LevelMax = 2, IlvaraTessaru_LevelMax = 3,
        Orvessa_MapComplete = 4, Velmoran_MapComplete = 5,
    }

    public enum AchievementsTypes { LevelMax = 0, Map = 1 }

    public const string NOT_NOTIFIED_ACHIEVEMENTS_SEARCH = "Not_notified_achievements_search";

    public List<string> achievements = new();

    public void InitComponent()
    {
        StartupRecord.Add("achievementController.InitComponent");
        // Clearing first keeps a second call from listing each name twice.
        achievements.Clear();
        foreach (var a in Enum.GetNames<AchievementsEnum>()) achievements.Add(a);
    }

    /// <summary>Answers whether the achievement exists (the game has no outside achievement service).</summary>
    public bool LaunchNewAchievement(string key, AchievementsTypes type)
    {
        // The type picks the suffix, so the key comes without it: "Sovri" with LevelMax gives
        // "Sovri_LevelMax", "Orvessa" with Map gives "Orvessa_MapComplete". The match is exact and
        // case-sensitive.
        var name = key + (type == AchievementsTypes.LevelMax ? "_LevelMax" : "_MapComplete");
        if (achievements.Contains(name)) return true;
        global::Debug.LogError("There is no achievement for " + name);
        return false;
    }

    public void UnlockAchievement(AchievementsEnum achievement) { }
}

/// <summary>Crash-report hooks; nothing is reported anywhere.</summary>
public sealed class ApteligentController : Component
{
    public static void SendBreadCrum(string text) { }
    public void InitComponent() => StartupRecord.Add("apteligentController.InitComponent");
    public void HandleOnLevelLoaded() { }
}

/// <summary>Shows the build version, with "_" written as ".".</summary>
public sealed class CodeVersion : Component
{
    public Label? versionText;

    protected override void OnStart()
    {
        if (versionText == null) return;
        // The bundled text wins; the platform's version is used only when that resource is null,
        // and an empty text when there are no paths either.
        var version = ResourceLibrary.Load<string>("BundleVersion") ?? (EngineServices.HasPaths ? EngineServices.Paths.AppVersion : "");
        versionText.Text = version.Replace("_", ".");
    }
}

/// <summary>Opens its address with the platform's link handler (http and https only).</summary>
public sealed class GoToUrl : Component
{
    public string url = "";
    public void GoTo() => EngineServices.Links.Open(url);
}
