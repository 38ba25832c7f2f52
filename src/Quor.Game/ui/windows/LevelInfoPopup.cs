using System.Numerics;
using Core.Json.Levels;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>The tier a reward container of the second layout shows.</summary>
public sealed class DifficultyContainerConfig
{
    public DifficultEnum difficulty;
    public LevelInfoRewardContainerV2? rewardContainer;
}

/// <summary>The mission block of the second layout: the progress of the level's collect-tiles mission.</summary>
public sealed class CollectMissionUIWrapper : Component
{
    public MissionProgressView? view;

    public void ShowMissionsInfo()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var (mission, _) = LevelWindows.MissionOfLevel(context?.LevelNumber ?? 0, ignoreCompleted: false);
        if (mission != null) view?.Show(mission);
    }
}

/// <summary>The views of a collect-tiles mission's progress: portrait, experience, tile, bar and counts.</summary>
public sealed class MissionProgressView
{
    public Image? missionImage;
    public Label? missionExperience;
    public Image? missionTileImage;
    public Image? missionPercentageImage;
    public Label? missionPercentageLabel;
    public Label? missionDescription;

    /// <summary>"collected/target" of the mission's first tile (0 collected when nothing is recorded yet).</summary>
    public static string CountsText(MissionCollectTiles mission)
    {
        var target = mission.tileTypesToCollect.Count > 0 ? mission.tileTypesToCollect[0].count : 0;
        var collected = mission.GetTileTypesCollected();
        var count = collected.Count > 0 ? collected[0].count : 0;
        return HudNumbers.Plain(count) + "/" + HudNumbers.Plain(target);
    }

    public void Show(MissionCollectTiles mission)
    {
        if (mission.tileTypesToCollect.Count == 0) return;
        var tile = mission.tileTypesToCollect[0];
        if (missionImage != null)
            missionImage.Sprite = LevelInfoWindows.LoadSpriteFromPortraitAtlas(mission.Character?.coinIcon ?? "")
                ?? (mission.Character is { } character ? GameArt.Get(MissionArt.EmblemPath(character.characterId)) : null);
        if (missionExperience != null) missionExperience.Text = "+" + HudNumbers.Plain(mission.XPObtained);
        if (missionTileImage != null) missionTileImage.Sprite = LevelWindows.GameSprite(tile.icon + ".png");
        if (missionPercentageImage != null) missionPercentageImage.FillAmount = mission.GetPercentageCompleted();
        if (missionPercentageLabel != null) missionPercentageLabel.Text = CountsText(mission);
        if (missionDescription != null) missionDescription.Text = mission.GetDescription() ?? "";
    }
}

/// <summary>One panel of the first layout (normal, or with the mission block).</summary>
public sealed class LevelInfoPanelReferences
{
    public string id = "";
    public SceneObject? panelGO;
    public Label? levelLabel;
    public Label? levelLabelNonRomanic;
    public TargetGoalUIWrapper? goalsWrapper;
    public LevelInfoRewardContainer[] rewardContainers = Array.Empty<LevelInfoRewardContainer>();
}

/// <summary>One panel of the second layout.</summary>
public sealed class LevelInfoPanelReferencesV2
{
    public string id = "";
    public LevelInfoPanel? panel;
}

/// <summary>The second layout's panel: title, one reward container per tier, goals and mission.</summary>
public sealed class LevelInfoPanel : Component
{
    public LocalizeNonRomanicSelector? titleText;
    public DifficultyContainerConfig[] difficultyContainers = Array.Empty<DifficultyContainerConfig>();
    public TargetGoalUIWrapper? goalsWrapper;
    public CollectMissionUIWrapper? missionWrapper;

    public void Configure(PlanetLevel? planetLevel, int currentDifficulty, int levelNumber, int levelNumberToStart)
    {
        if (titleText != null) titleText.text = LevelWindows.Table.GetFormatted(LevelInfoWindows.LEVEL_KEY, (object)HudNumbers.Plain(levelNumber + Math.Max(0, levelNumberToStart)));
        var maxTier = LevelDataController.GetChapterMaxTierInt(QuorMemoryCard.CurrentMap);
        foreach (var entry in difficultyContainers)
        {
            var list = entry.difficulty switch
            {
                DifficultEnum.Normal => planetLevel?.tier1,
                DifficultEnum.Expert => planetLevel?.tier2,
                DifficultEnum.Master => planetLevel?.tier3,
                _ => null,
            };
            entry.rewardContainer?.Configure(LevelInfoWindows.SecondLayoutState((int)entry.difficulty, currentDifficulty, maxTier), list);
        }
        if (goalsWrapper != null)
        {
            LevelWindows.ClearGoalList(goalsWrapper);
            goalsWrapper.ShowGoals(0);
        }
        missionWrapper?.ShowMissionsInfo();
    }

    public void Refresh()
    {
        foreach (var entry in difficultyContainers) entry.rewardContainer?.Refresh();
    }
}

/// <summary>The level information pop-up's logic: the reward cards' sound shortly after it starts to show.</summary>
public sealed class LevelInfoWindowLogic : HalvaneWindowLogic
{
    public string rewardsAudioEvent = "UI_RewardCards";
    public float timeToSendRewardAudioEvent = 0.5f;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        var sound = rewardsAudioEvent;
        HalvaneUtils.Instance?.DoAfterSeconds(timeToSendRewardAudioEvent, () => AudioEventsBroadcaster.SendAudioEvent(sound, EventOption.PLAY, null));
    }
}

/// <summary>What both layouts share: the play button's rule and road, the close button.</summary>
public abstract class LevelInfoViewBase : PopupWindowView
{
    public const string NORMAL_PANEL_ID = "NORMAL_LEVEL_INFO";
    public const string MISSION_PANEL_ID = "MISSION_LEVEL_INFO";

    public string sceneToLoad = QuorBoardScene.GAME_SCENE;
    public Animator? expertPulsationAnimator;
    public string chapterName = "";
    public string progressionKey = QuorManager.CORE_MEMORY_KEY;
    public int levelNumber;
    public int levelNumberToStart;
    public int levelDifficulty;

    /// <summary>The play context as it stood when the pop-up was filled: the level and tier the pop-up shows.</summary>
    private ShownLevel? shown;

    private sealed record ShownLevel(string? Chapter, int Number, int NumberToStart, DifficultEnum Difficulty, AbstractLevel? Level, bool WasAlreadyCompleted, bool IsFarthestLevel);

    protected void ReadContext(string chapter)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        chapterName = chapter;
        progressionKey = QuorManager.CORE_MEMORY_KEY;
        levelNumber = context?.LevelNumber ?? 1;
        levelNumberToStart = context?.LevelNumberToStart ?? 0;
        levelDifficulty = (int)(context?.Difficulty ?? DifficultEnum.Normal);
        shown = context == null ? null
            : new ShownLevel(context.chapterName, context.LevelNumber, context.LevelNumberToStart, context.Difficulty, context.Level, context.wasAlreadyCompleted, context.isFarthestLevel);
        // The level the pop-up shows, as the level's load names it ("Orvessa 4"), and its tier.
        Quor.Engine.Diagnostics.EngineLog.Info("[LevelInfo] Shows: " + (context?.chapterName ?? chapter) + " " + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + (DifficultEnum)levelDifficulty);
    }

    /// <summary>
    /// Puts the level shown back into the play context: while the pop-up was open, a map node or a mission's entry
    /// may have written another level there, and the play button plays the level and tier the pop-up shows.
    /// </summary>
    private void PutShownLevelInContext()
    {
        if (shown is not { } level || !BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context) return;
        context.chapterName = level.Chapter;
        context.LevelNumber = level.Number;
        context.LevelNumberToStart = level.NumberToStart;
        context.Difficulty = level.Difficulty;
        if (!ReferenceEquals(context.Level, level.Level)) context.Level = level.Level;
        context.wasAlreadyCompleted = level.WasAlreadyCompleted;
        context.isFarthestLevel = level.IsFarthestLevel;
    }

    protected static int SavedStars(string chapter, int levelNumber) =>
        QuorMemoryCard.Current?.GetProgression.GetLevelInfo(chapter, QuorManager.CORE_MEMORY_KEY, levelNumber - 1)?.stars ?? 0;

    protected abstract void RaisePlayLevel(int level);

    /// <summary>The play button: starts the level when the level before it is finished and no load is under way.</summary>
    public void PlayLevel()
    {
        var progression = QuorMemoryCard.Current?.GetProgression;
        if (progression == null || !progression.ExistProgression(chapterName, progressionKey)) return;
        if (!LevelInfoWindows.CanPlay(progression.FarthestLevelFinished(chapterName, progressionKey), levelNumber)) return;
        if (BlackBoard.isLoadingLevel) return;
        if (!QuorCasual.MekkanBay.MekkanBayFSM.IsInstanceValid) LevelInfoWindows.RememberMapOfScene();
        HalvaneUtils.Instance?.ExecuteIfHasLives(() =>
        {
            PutShownLevelInContext();
            BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(sceneToLoad, ScreenOrientation.Portrait, -1, true, true);
            WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);
            RaisePlayLevel(levelNumber);
        });
    }

    protected void CloseAndForget()
    {
        if (BlackBoard.Instance is { } context) context.isFarthestLevel = false;
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
    }

    public Sprite? LoadSpriteFromPortraitAtlas(string spriteName) => LevelInfoWindows.LoadSpriteFromPortraitAtlas(spriteName);
}

/// <summary>The first layout of the level information pop-up: panels switched by the level's mission, three tiers by stars.</summary>
public sealed class LevelInfoPopUpWindowView : LevelInfoViewBase
{
    public LevelInfoPanelReferences[] levelInfoPanels = Array.Empty<LevelInfoPanelReferences>();
    public MissionProgressView mission = new();
    public LevelInfoPanelReferences? appliedLevelInfoPanel;
    public bool hasMission;
    public List<MissionCollectTiles>? missionsDatas;

    public static event Action<int>? OnPlayLevel;

    protected override void RaisePlayLevel(int level) => OnPlayLevel?.Invoke(level);

    public LevelInfoPanelReferences? GetLevelInfoPanelReferences(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var panel in levelInfoPanels)
            if (!string.IsNullOrEmpty(panel.id) && panel.id == id) return panel;
        return null;
    }

    /// <summary>The parameters are read for their shape only: everything comes from the play context and the save game.</summary>
    public void Configure(string key, int levelIndex, int levelDif)
    {
        ReadContext(QuorMemoryCard.CurrentMap);
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        missionsDatas = missions?.GetActiveCollectTileMissionsForLevel(chapterName, levelNumber);
        hasMission = missionsDatas is { Count: > 0 };
        var normal = GetLevelInfoPanelReferences(NORMAL_PANEL_ID);
        var withMission = GetLevelInfoPanelReferences(MISSION_PANEL_ID);
        normal?.panelGO?.SetActive(!hasMission);
        withMission?.panelGO?.SetActive(hasMission);
        appliedLevelInfoPanel = hasMission ? (withMission?.panelGO != null ? withMission : null) : (normal?.panelGO != null ? normal : null);
        if (appliedLevelInfoPanel is { } panel)
        {
            var title = LevelWindows.Table.GetFormatted(LevelInfoWindows.LEVEL_KEY, (object)HudNumbers.Plain(levelNumber + Math.Max(0, levelNumberToStart)));
            var latin = LocalizedTexts.IsRomanic();
            if (panel.levelLabel != null) panel.levelLabel.Text = title;
            if (panel.levelLabelNonRomanic != null) panel.levelLabelNonRomanic.Text = title;
            panel.levelLabel?.SceneObject.SetActive(latin);
            panel.levelLabelNonRomanic?.SceneObject.SetActive(!latin);
            var record = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(chapterName, progressionKey, levelNumber - 1);
            var stars = record?.stars ?? 0;
            var card = QuorMemoryCard.Current;
            if (record is { stars: 1 } && card != null && ReferenceEquals(card.GetProgression, card.planetProgression) && card.planetProgression.IsNextLevelHeroic(chapterName))
                expertPulsationAnimator?.SetTrigger("Pulsation");
            if (panel.goalsWrapper != null)
            {
                LevelWindows.ClearGoalList(panel.goalsWrapper);
                panel.goalsWrapper.ShowGoals(0);
            }
            if (BlackBoard.Instance?.Level is PlanetLevel planet)
                for (var i = 0; i < panel.rewardContainers.Length; i++)
                {
                    var tier = i switch { 0 => planet.tier1, 1 => planet.tier2, _ => planet.tier3 };
                    panel.rewardContainers[i].Configure(LevelInfoWindows.FirstLayoutState(i, stars), LevelInfoWindows.Earned(tier));
                }
        }
        if (hasMission) mission.Show(missionsDatas![0]);
    }

    public void BackButton()
    {
        if (appliedLevelInfoPanel == null) return;
        CloseAndForget();
        foreach (var container in appliedLevelInfoPanel.rewardContainers) container.Exit();
        if (TamblinAssetBundleManager.IsInstanceValid) TamblinAssetBundleManager.Instance?.ClearDictionaryOfLoadedAssets();
    }

    /// <summary>Moves a rectangle 25 units to the left.</summary>
    public static void CenterRectWithOffset(RectTransform rect) => rect.AnchoredPosition += new Vector2(-25, 0);
}

/// <summary>The first layout's configurator: the opener's three parameters (text, level number, difficulty).</summary>
public sealed class LevelInfoPopUpWindowConfigurator : WindowViewConfigurator
{
    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var p = configuration.parameters;
        var key = p is { Count: > 0 } && p[0] is string s ? s : "";
        var index = p is { Count: > 1 } && p[1] is int i ? i : 0;
        var difficulty = p is { Count: > 2 } && p[2] is int d ? d : 0;
        Get<LevelInfoPopUpWindowView>()?.Configure(key, index, difficulty);
    }
}

/// <summary>The second layout: the panel's containers named by difficulty, tiers the chapter lacks shown as coming soon.</summary>
public sealed class LevelInfoPopUpWindowViewV2 : LevelInfoViewBase
{
    public LevelInfoPanelReferencesV2[] levelInfoPanels = Array.Empty<LevelInfoPanelReferencesV2>();
    public SceneObject? hardRibborn;
    public LevelInfoPanel? appliedPanel;

    public static event Action<int>? OnPlayLevel;

    protected override void RaisePlayLevel(int level) => OnPlayLevel?.Invoke(level);

    private LevelInfoPanelReferencesV2? Find(string id)
    {
        foreach (var panel in levelInfoPanels)
            if (!string.IsNullOrEmpty(panel.id) && panel.id == id) return panel;
        return null;
    }

    public void Configure()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        ReadContext(context?.chapterName ?? QuorMemoryCard.CurrentMap);
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        var list = missions?.GetActiveCollectTileMissionsForLevel(chapterName, levelNumber);
        var hasMission = list is { Count: > 0 };
        var normal = Find(NORMAL_PANEL_ID);
        var withMission = Find(MISSION_PANEL_ID);
        normal?.panel?.SceneObject.SetActive(!hasMission);
        withMission?.panel?.SceneObject.SetActive(hasMission);
        appliedPanel = hasMission ? withMission?.panel : normal?.panel;
        appliedPanel?.Configure(context?.Level as PlanetLevel, GetLevelCurrentDifficulty(chapterName, levelNumber), levelNumber, levelNumberToStart);
        hardRibborn?.SetActive(LevelWindows.IsHardLevel());
    }

    /// <summary>The tier reached: the saved stars when 1 to 3, otherwise 0.</summary>
    public static int GetLevelCurrentDifficulty(string chapter, int levelNumber) => LevelInfoWindows.CurrentTier(SavedStars(chapter, levelNumber));

    public void Refresh() => appliedPanel?.Refresh();

    public void BackButton()
    {
        CloseAndForget();
        if (TamblinAssetBundleManager.IsInstanceValid) TamblinAssetBundleManager.Instance?.ClearDictionaryOfLoadedAssets();
    }
}

public sealed class LevelInfoPopUpWindowConfiguratorV2 : WindowViewConfigurator
{
    public override void DynamicConfigure(WindowViewConfiguration configuration) => Get<LevelInfoPopUpWindowViewV2>()?.Configure();
}

/// <summary>
/// The level information pop-up: the rules both layouts follow, the way to open it for a level, and its two
/// templates (<see cref="WindowId.LevelInfoPopup"/> the first layout, <see cref="WindowId.LevelInfoPopup_simple"/> the second).
/// </summary>
public static class LevelInfoWindows
{
    public const string LEVEL_KEY = "level";
    public const string PLAY_KEY = "levelinfo_play";

    /// <summary>
    /// Opens the level information pop-up for a level of a chapter, as a tap on its map node does: the play context
    /// takes the chapter, number, record and difficulty (and the display offset when one is given), then the pop-up
    /// opens with its three parameters. Answers whether the window manager took the request.
    /// </summary>
    public static bool OpenForLevel(string chapter, int levelNumber, DifficultEnum difficulty, int levelNumberToStart = -1, bool simpleLayout = false)
    {
        var context = BlackBoard.Instance;
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (context == null || windows is not { Initialized: true }) return false;
        context.chapterName = chapter;
        context.LevelNumber = levelNumber;
        context.Difficulty = difficulty;
        if (levelNumberToStart >= 0) context.LevelNumberToStart = levelNumberToStart;
        context.isRestart = false;
        context.Level = LevelDataController.TryLoadLevel(chapter, levelNumber - 1, out var record) ? record : null;
        var parameters = new List<object?> { "", levelNumber, (int)difficulty };
        return windows.NavigateTo(simpleLayout ? WindowId.LevelInfoPopup_simple : WindowId.LevelInfoPopup,
            new WindowViewConfiguration(WindowContext.None, parameters), NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>A level may be played when the one before it is finished (the first always).</summary>
    public static bool CanPlay(int farthestLevelFinished, int levelNumber) => farthestLevelFinished + 1 >= levelNumber - 1;

    /// <summary>First layout: tiers below the stars are done, the tier at the stars is next, the others locked.</summary>
    public static TierState FirstLayoutState(int tierIndex, int stars) =>
        tierIndex < stars ? TierState.Done : tierIndex == stars ? TierState.Unlocked : TierState.Locked;

    /// <summary>Second layout: a tier the chapter does not have is coming soon; otherwise as the first layout by the tier reached.</summary>
    public static TierState SecondLayoutState(int difficulty, int currentDifficulty, int chapterMaxTier) =>
        chapterMaxTier < difficulty + 1 ? TierState.Coming_Soon
        : difficulty < currentDifficulty ? TierState.Done
        : difficulty == currentDifficulty ? TierState.Unlocked
        : TierState.Locked;

    /// <summary>The tier reached from saved stars: 1 to 3 count, anything else is 0.</summary>
    public static int CurrentTier(int stars) => stars is >= 1 and <= 3 ? stars : 0;

    /// <summary>The rewards of a tier with a quantity of at least 1, in order.</summary>
    public static List<Reward> Earned(List<Reward>? tier)
    {
        var list = new List<Reward>();
        if (tier != null)
            foreach (var reward in tier)
                if (reward is { quantity: >= 1 }) list.Add(reward);
        return list;
    }

    /// <summary>
    /// Outside the hub the scene the level is started from is stored as the current map, when that scene is a
    /// chapter's map (a demo or another scene never becomes the player's map).
    /// </summary>
    public static void RememberMapOfScene()
    {
        var scene = World.Current.Scenes.ActiveScene.Name;
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        if (manager == null || !manager.gameChapters.ContainsKey(scene) || QuorMemoryCard.Current is not { } card) return;
        card.user.SetCurrentMap(scene);
        manager.SaveGame(false);
    }

    /// <summary>A character's portrait: from the map's portrait atlas, else its painted picture or robot.</summary>
    public static Sprite? LoadSpriteFromPortraitAtlas(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        var atlas = QuorCasual.Maps.MapController.IsInstanceValid ? QuorCasual.Maps.MapController.Instance?.portraitAtlas : null;
        return (atlas.IsAlive() ? atlas.GetPortraitSpriteFromAtlas(spriteName) : null)
            ?? GameArt.GetByName(spriteName) ?? GameArt.Get(GameArt.RobotPath(spriteName));
    }

    // ---- Templates ----

    public static void BuildFirstLayout(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(920, 1300), new Vector2(0, 40));
        root.Add<LevelInfoWindowLogic>();
        var view = root.Add<LevelInfoPopUpWindowView>();
        root.Add<LevelInfoPopUpWindowConfigurator>();
        var panels = new List<LevelInfoPanelReferences>();
        foreach (var (id, withMission) in new[] { (LevelInfoViewBase.NORMAL_PANEL_ID, false), (LevelInfoViewBase.MISSION_PANEL_ID, true) })
        {
            var part = Part(holder, id);
            var refs = new LevelInfoPanelReferences { id = id, panelGO = part };
            refs.levelLabel = WindowViews.Written(part, "Level", 72, new Vector2(0, 560), 700);
            refs.levelLabel.Color = WindowViews.TitleColor;
            refs.levelLabelNonRomanic = WindowViews.Written(part, "Level Plain", 72, new Vector2(0, 560), 700);
            refs.levelLabelNonRomanic.RichText = false;
            refs.levelLabelNonRomanic.Color = WindowViews.TitleColor;
            refs.goalsWrapper = Goals(part, withMission);
            refs.rewardContainers = new LevelInfoRewardContainer[3];
            for (var i = 0; i < 3; i++) refs.rewardContainers[i] = LevelInfoRewardTemplates.FirstLayoutCard(part, i, withMission);
            if (withMission) view.mission = MissionBlock(part);
            panels.Add(refs);
            if (!withMission) view.expertPulsationAnimator = Pulse(refs.rewardContainers[1].SceneObject);
        }
        view.levelInfoPanels = panels.ToArray();
        Buttons(holder, view.PlayLevel, view.BackButton);
    }

    public static void BuildSecondLayout(SceneObject root)
    {
        var holder = LevelWindows.Panel(root, new Vector2(920, 1300), new Vector2(0, 40));
        root.Add<LevelInfoWindowLogic>();
        var view = root.Add<LevelInfoPopUpWindowViewV2>();
        root.Add<LevelInfoPopUpWindowConfiguratorV2>();
        var panels = new List<LevelInfoPanelReferencesV2>();
        foreach (var (id, withMission) in new[] { (LevelInfoViewBase.NORMAL_PANEL_ID, false), (LevelInfoViewBase.MISSION_PANEL_ID, true) })
        {
            var part = Part(holder, id);
            var panel = part.Add<LevelInfoPanel>();
            panel.titleText = LevelWindows.Dual(part, "Title", 72, new Vector2(0, 560), 700, WindowViews.TitleColor);
            panel.goalsWrapper = Goals(part, withMission);
            panel.difficultyContainers = new DifficultyContainerConfig[3];
            for (var i = 0; i < 3; i++)
                panel.difficultyContainers[i] = new DifficultyContainerConfig { difficulty = (DifficultEnum)i, rewardContainer = LevelInfoRewardTemplates.SecondLayoutCard(part, i, withMission) };
            if (withMission) part.Add<CollectMissionUIWrapper>().view = MissionBlock(part);
            panels.Add(new LevelInfoPanelReferencesV2 { id = id, panel = panel });
        }
        view.levelInfoPanels = panels.ToArray();
        view.hardRibborn = LevelWindows.HardRibbon(holder, new Vector2(340, 620));
        Buttons(holder, view.PlayLevel, view.BackButton);
    }

    private static SceneObject Part(SceneObject holder, string id)
    {
        var rect = RectTransform.Create(id, holder.Transform);
        rect.StretchToParent();
        return rect.SceneObject;
    }

    private static TargetGoalUIWrapper Goals(SceneObject part, bool withMission)
    {
        var heading = WindowViews.Written(part, "Goals Heading", 46, new Vector2(0, withMission ? 460 : 450), 700);
        heading.Color = WindowViews.SoftColor;
        return LevelWindows.GoalList(part, new Vector2(0, withMission ? 300 : 270), new Vector2(860, 280), heading);
    }

    private static MissionProgressView MissionBlock(SceneObject part)
    {
        var block = WindowViews.Sliced("Mission", part, "Sprites/UI/Frame", new Vector2(0, -300), new Vector2(820, 220));
        block.RaycastTarget = false;
        var view = new MissionProgressView();
        view.missionImage = WindowCatalogue.Element<Image>("Portrait", block.SceneObject);
        view.missionImage.RectTransform.SizeDelta = new Vector2(130, 160);
        view.missionImage.RectTransform.AnchoredPosition = new Vector2(-320, 0);
        view.missionImage.PreserveAspect = true;
        view.missionImage.RaycastTarget = false;
        view.missionExperience = WindowViews.Written(block.SceneObject, "Experience", 40, new Vector2(-170, 45), 180);
        view.missionExperience.Color = new Color(0.6f, 1f, 0.7f);
        view.missionTileImage = WindowCatalogue.Element<Image>("Tile", block.SceneObject);
        view.missionTileImage.RectTransform.SizeDelta = new Vector2(80, 80);
        view.missionTileImage.RectTransform.AnchoredPosition = new Vector2(-170, -35);
        view.missionTileImage.PreserveAspect = true;
        view.missionTileImage.RaycastTarget = false;
        view.missionPercentageImage = WindowViews.Bar(block.SceneObject, "Progress", new Vector2(130, -22), new Vector2(360, 40));
        view.missionPercentageLabel = WindowViews.Written(block.SceneObject, "Counts", 34, new Vector2(130, -75), 300);
        // The description takes two lines, so a character's long mission text is read whole.
        view.missionDescription = WindowViews.Written(block.SceneObject, "Description", 30, new Vector2(130, 52), 480, 2f);
        view.missionDescription.Color = new Color(0.85f, 0.9f, 1f);
        return view;
    }

    /// <summary>The expert card's animator: still until "Pulsation", then a pulse that keeps going.</summary>
    private static Animator Pulse(SceneObject card)
    {
        var pulse = new AnimationClip("Pulsation", 1f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale)
                .Key(0f, Vector3.One).Key(0.5f, new Vector3(1.08f, 1.08f, 1f)).Key(1f, Vector3.One));
        var controller = new AnimatorController("Expert Pulse");
        controller.AddParameter("Pulsation", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        idle.AddTransition(controller.AddState("Pulsation", pulse)).When("Pulsation");
        var animator = card.Add<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    private static void Buttons(SceneObject holder, Action play, Action back)
    {
        WindowViews.Button(holder, "Play", PLAY_KEY, new Vector2(0, -520), new Vector2(520, 160), "Green", play);
        WindowViews.CloseButton(holder, new Vector2(385, 575), 110, back);
    }
}
