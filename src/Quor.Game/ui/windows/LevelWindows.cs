/*
 * Builds the object trees of the level pop-ups in code and gives other windows shared helpers for
 * goal lists, ribbons, sprites, the confetti and reloading. Install has to run first: it registers
 * reusable templates by path, then hands the window catalogue one build method per pop-up. A build
 * method paints the panel, adds the window's logic component, creates labels, images and buttons,
 * and stores them in the logic's fields, so the logic works on references and does not search the
 * tree. Several alternatives are laid over one another, and showing the right one is left to those
 * components. The static helpers keep no state; they read the running game, the manager and the
 * save game at each call and fall back to null, zero or a default when these are absent.
 */
using System.Numerics;
using Core.Json.Levels;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Menu.Loading;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The pop-ups that open and end a level (objective, free fall, win, lose, the mission warning, the level
/// information): their templates, built here in one place, and what they share (the play context's level, the
/// chapter's robot, reward pictures, reloading the level).
/// </summary>
public static class LevelWindows
{
    /// <summary>
    /// Template paths serve twice, once to register a template and once to load it. Both sides use
    /// the constant, so a changed path stays in step.
    /// </summary>
    public const string CONFETTI_TEMPLATE = "Effects/WinConfetti";
    /// <summary>
    /// These are keys, not wording: they go to WindowViews.Text or WindowViews.Button. Labels whose
    /// text is filled in while the game runs are made with WindowViews.Written instead, which gets
    /// no key here.
    /// </summary>
    public const string RETRY_KEY = "losepopup_retry";
    public const string EXIT_KEY = "losepopup_exit";
    public const string COLLECT_KEY = "winpopup_collect";
    public const string HARD_KEY = "level_hard";
    public const string GOALS_LEFT_KEY = "losepopup_so_close";
    public const string MISSION_WARNING_KEY = "losemission_title";
    public const string MISSION_WARNING_TEXT_KEY = "losemission_text";
    public const string CONTINUE_KEY = "level_panel_continue";

    /// <summary>
    /// The build methods fetch their goal groups, separators, robot animation and confetti by path,
    /// so the templates are registered before any content is set. A window added here whose parts
    /// come from the library needs its template in RegisterTemplates too.
    /// </summary>
    public static void Install()
    {
        RegisterTemplates();
        WindowCatalogue.SetContent(WindowId.ObjectivePopup, BuildObjective);
        WindowCatalogue.SetContent(WindowId.FreeFallPopup, BuildFreeFall);
        WindowCatalogue.SetContent(WindowId.WinPopup, BuildWin);
        WindowCatalogue.SetContent(WindowId.LosePopup, BuildLose);
        WindowCatalogue.SetContent(WindowId.LoseMissionExpertPopup, BuildLoseMission);
        WindowCatalogue.SetContent(WindowId.LevelInfoPopup, LevelInfoWindows.BuildFirstLayout);
        WindowCatalogue.SetContent(WindowId.LevelInfoPopup_simple, LevelInfoWindows.BuildSecondLayout);
        PauseAndSoftLoseWindows.Install();
    }

    // ---- Shared ----

    public static Localization Table => LocalizedTexts.Table() ?? LocalizedTexts.BuiltInTable;

    /// <summary>
    /// Null when no game is running, for example in the menu, so callers have to handle the missing
    /// flow.
    /// </summary>
    public static GameFlowLogic? Flow => QuorGame.IsInstanceValid ? QuorGame.Instance?.Logic : null;

    /// <summary>The level number the player sees: the number in its chapter plus the map nodes of the chapters before (none known: 0).</summary>
    public static int DisplayNumber(BlackBoard? context) => context == null ? 0 : context.LevelNumber + Math.Max(0, context.LevelNumberToStart);

    /// <summary>A level of difficulty rating 2 or more wears the hard ribbon; no level record, none.</summary>
    public static bool IsHardLevel() => BlackBoard.IsInstanceValid && BlackBoard.Instance?.Level is { difficulty: >= 2 };

    /// <summary>
    /// The property pattern covers three cases at once: no manager, no health controller and no
    /// active unlimited period all answer false, so lives count as limited unless the controller
    /// says otherwise.
    /// </summary>
    public static bool UnlimitedLives() =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.healthController is { IsInfiniteLivesActive: true };

    /// <summary>The robot of the save game's current map's chapter (KJ7 without a record).</summary>
    public static MekkanEnum MekkanOfCurrentMap()
    {
        // T5K9 is answered when the manager exists, the current map has a chapter entry and that
        // entry's number casts to T5K9. Any other number gives KJ7 as well, so a new robot needs
        // its own case here.
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var map = SaveGame.QuorMemoryCard.CurrentMap;
        return manager != null && manager.gameChapters.TryGetValue(map, out var chapter) && (MekkanEnum)chapter.mekkan == MekkanEnum.T5K9 ? MekkanEnum.T5K9 : MekkanEnum.KJ7;
    }

    /// <summary>The first active collect-tiles mission of the current map for a level, and its first tile.</summary>
    public static (MissionCollectTiles? Mission, CollectTileData? Tile) MissionOfLevel(int levelNumber, bool ignoreCompleted)
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        var list = missions?.GetActiveCollectTileMissionsForLevel(SaveGame.QuorMemoryCard.CurrentMap, levelNumber, ignoreCompleted);
        // Covers both a missing manager, which leaves the list null, and an empty list.
        if (list is not { Count: > 0 }) return (null, null);
        // With several active missions the first in the list wins. A mission that names no tiles
        // still comes back with a null tile, so callers must test the two parts of the pair
        // separately.
        var mission = list[0];
        return (mission, mission.tileTypesToCollect.Count > 0 ? mission.tileTypesToCollect[0] : null);
    }

    /// <summary>
    /// Asks the missions manager for the tiles collected but not yet saved; without a manager the
    /// count is 0, the same answer as for nothing collected.
    /// </summary>
    public static int MissionTilesNotSaved()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        return missions?.GetCurrentCollectedTilesNotSaved() ?? 0;
    }

    /// <summary>
    /// Null without a manager. The sprite getters below then go straight to GameArt, so they can be
    /// called before the manager exists.
    /// </summary>
    private static AtlasLoader? Atlas => QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;

    /// <summary>
    /// The UI sprite the configuration names for a reward, in its black-and-white ("_BN") look when
    /// <paramref name="locked"/>; none when the configuration names none.
    /// </summary>
    public static Sprite? RewardSprite(string? rewardName, bool locked = false)
    {
        var settings = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings : null;
        var spriteName = rewardName == null || settings == null ? "" : AtlasLoader.CleanSpriteName(settings.GetSpriteNameFromKey(rewardName));
        // A null reward, missing settings and a name that cleans to nothing all end here. Leaving
        // before the suffix is added keeps a bare suffix from being looked up as if it were a
        // sprite name.
        if (spriteName.Length == 0) return null;
        if (locked) spriteName += QuorManager.BLACK_AND_WHITE_ICONS;
        // The fallback to GameArt is taken both when there is no atlas and when the atlas answers
        // null. The lookup uses the name with its suffix, so a locked reward is not replaced by
        // its coloured sprite here.
        return Atlas?.GetUISpriteFromAtlas(spriteName) ?? GameArt.GetByName(spriteName);
    }

    /// <summary>
    /// Same order as for rewards, but from the atlas's game sprites and with the name used exactly
    /// as given: no cleaning and no suffix.
    /// </summary>
    public static Sprite? GameSprite(string name) => Atlas?.GetGameSpriteFromAtlas(name) ?? GameArt.GetByName(name);

    /// <summary>Reloads the level scene as a restart, through the loading screen.</summary>
    public static void ReloadLevel()
    {
        // The flag is raised before the load is requested, so it is already set when the level
        // scene comes up again. Without a context the scene is still reloaded, just not marked as
        // a restart.
        if (BlackBoard.Instance is { } context) context.isRestart = true;
        LoadingScreen.LoadScene(World.Current.Scenes.ActiveScene.Name, ScreenOrientation.Portrait, -1, true, true);
    }

    /// <summary>The confetti burst of a win, under the board's effects, level with the given place on screen.</summary>
    public static void ShowConfetti(ObjectTemplate? template, Transform? place)
    {
        // The effect lives under the board's effects object, not under the window. Without a
        // board, or without a template, nothing is shown and nothing fails.
        var parent = BoardEngineLinks.Manager?.fxPool;
        if (template == null || parent == null) return;
        var confetti = World.Current.Instantiate(template, parent);
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.ortographicCamera : null;
        // The orthographic size is half the visible height in world units; 8 stands in when there
        // is no camera.
        var height = camera?.OrthographicSize ?? 8f;
        // Turns a UI height into a fraction of the half screen, which line by line becomes a world
        // height above the camera. If the half reference height were 960, a place at y 400 would
        // give 400 / 960, about 0.42, and with a half height of 8 the burst would sit about 3.3
        // units above the camera's centre. Without a place, or one without a RectTransform, it is
        // 0.5, halfway between centre and top edge.
        var share = place is { Owner: { } o } && o.Get<RectTransform>() is { } rt ? rt.AnchoredPosition.Y / (WindowCatalogue.ReferenceResolution.Y * 0.5f) : 0.5f;
        confetti.Transform.Position = new Vector3(camera?.Transform.Position.X ?? 0f, (camera?.Transform.Position.Y ?? 0f) + height * share, 0f);
    }

    /// <summary>Removes the groups an earlier showing left in a goal list.</summary>
    public static void ClearGoalList(TargetGoalUIWrapper wrapper)
    {
        // The configurator is looked up on the wrapper's own object, where GoalList puts both. A
        // wrapper without one is left alone.
        if (wrapper.Get<TargetGoalUIConfigurator>() is not { } list) return;
        // The groups on screen and the configurator's record of them are emptied together;
        // clearing just one would leave entries pointing at destroyed groups, or old groups beside
        // the new ones.
        ClearChildren(list.contentTransform);
        list.goalsList.Clear();
    }

    public static void ClearChildren(Transform? parent)
    {
        if (parent == null) return;
        // Counting down keeps the remaining indices valid whether a destroyed child leaves the
        // parent at once or later.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).Owner;
            // Switched off first, so the child is out of sight and out of the layout even if its
            // destruction takes effect later than this call.
            child.SetActive(false);
            World.Current.Destroy(child);
        }
    }

    // ---- Templates ----

    public const string GOAL_GROUP_SINGLE = "Windows/Parts/GoalGroupSingle";
    /// <summary>
    /// The single and multi groups are built by the same method and differ in width; GoalList ties
    /// each to its goal type id.
    /// </summary>
    public const string GOAL_GROUP_MULTI = "Windows/Parts/GoalGroupMulti";
    public const string GOAL_SEPARATOR = "Windows/Parts/GoalSeparator";
    public const string REMAIN_ROW = "Windows/Parts/RemainGoalRow";
    public const string ROW_SEPARATOR = "Windows/Parts/RowSeparator";

    private static void RegisterTemplates()
    {
        // A path that already exists is skipped, so a second Install does no harm and a template
        // registered earlier under the same path is kept in place of the one built here.
        void Register(string path, string name, Action<SceneObject> build)
        {
            if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(name, build));
        }
        // Goal rows are 150 wide with a gap of 20. One fits the single group's 300; two take 150 +
        // 20 + 150 = 320, which needs the multi group's 420.
        Register(GOAL_GROUP_SINGLE, "GoalGroupSingle", root => BuildGoalGroup(root, 300));
        Register(GOAL_GROUP_MULTI, "GoalGroupMulti", root => BuildGoalGroup(root, 420));
        Register(REMAIN_ROW, "RemainGoalRow", root => BuildGoalRow(root, true));
        Register(GOAL_SEPARATOR, "GoalSeparator", root => BuildSeparator(root, new Vector2(6, 180)));
        Register(ROW_SEPARATOR, "RowSeparator", root => BuildSeparator(root, new Vector2(4, 120)));
        Register(CONFETTI_TEMPLATE, "WinConfetti", BuildConfetti);
        Register(ObjectivePanelWindowLogic.PANEL_ANIMATION_TEMPLATE, "ObjectivePanelAnim", BuildObjectiveAnimation);
        Register(LosePanelWindowLogic.KJ7_TEMPLATE, "KJ7-LosePopup", root => PopupRobot.Build(root, "KJ7"));
        Register(LosePanelWindowLogic.T5K9_TEMPLATE, "T5K9-LosePopup", root => PopupRobot.Build(root, "T5K9"));
        // One template per chapter, told apart by path although they share the object name. The
        // loop variables are new on each pass, so every build action keeps its own chapter's look.
        foreach (var (chapter, look) in QuorCasual.Maps.MapScenes.ChapterLooks)
            Register(FreeFallPanelWindowLogic.FreeFallPicturePath(chapter), "FreeFall", root => BuildFreeFallPicture(root, look));
    }

    /// <summary>A chapter's free-fall picture: its landscape, dimmed, filling the free-fall panel.</summary>
    private static void BuildFreeFallPicture(SceneObject root, string look)
    {
        // The root carries the size, 860 by 260, and the picture stretches to it. That is a little
        // inside the 900 by 300 panel BuildFreeFall makes. The picture takes no raycasts, so it
        // does not catch touches.
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(860, 260);
        var picture = WindowCatalogue.Element<Image>("Picture", root);
        picture.Sprite = GameArt.Get(GameArt.BackgroundPath(look));
        picture.RectTransform.StretchToParent();
        picture.Color = new Color(1f, 1f, 1f, 0.45f);
        picture.RaycastTarget = false;
    }

    /// <summary>
    /// Fills one bundle item: two title labels, the row area and the row to copy. The root gets its
    /// RectTransform here, so it must not bring one along.
    /// </summary>
    private static void BuildGoalGroup(SceneObject root, float width)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(width, 250);
        var bundle = root.Add<TargetGoalUIBundleItem>();
        bundle.titleText = WindowViews.Written(root, "Title", 40, new Vector2(0, 85), width);
        bundle.titleText.Color = WindowViews.SoftColor;
        // Lies exactly over the rich title, with rich text off so that markup is not interpreted.
        // Both start active here, so the bundle item has to settle which one is seen.
        bundle.titleTextNonRomanic = WindowViews.Written(root, "Title Plain", 40, new Vector2(0, 85), width);
        bundle.titleTextNonRomanic.RichText = false;
        bundle.titleTextNonRomanic.Color = WindowViews.SoftColor;
        var rows = RectTransform.Create("Rows", root.Transform);
        rows.SizeDelta = new Vector2(width, 170);
        rows.AnchoredPosition = new Vector2(0, -30);
        var layout = rows.SceneObject.Add<HorizontalLayoutGroup>();
        SetRowLayout(layout, 20);
        bundle.contentTransform = rows.Transform;
        // The row the group copies for each goal, kept out of sight under a hidden holder.
        var holder = RectTransform.Create("Templates", root.Transform);
        // The holder is switched off, not the row. A copy placed under Rows therefore does not
        // start out switched off itself, while the pattern row stays hidden.
        holder.SceneObject.SetActive(false);
        var row = RectTransform.Create("Goal Row", holder.Transform).SceneObject;
        BuildGoalRow(row, false);
        bundle.singleGoalTemplate = row.Get<GoalUIItem>();
    }

    /// <summary>A row layout that keeps its children's sizes and centres them.</summary>
    public static void SetRowLayout(HorizontalLayoutGroup layout, float spacing)
    {
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With control and forced expansion both off, children keep the SizeDelta given at build
        // time; turning either on would let the layout stretch icons and groups.
        layout.ControlChildWidth = layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// Serves two uses: the pattern row inside a goal group, without marks, and the remaining-goal
    /// row of the lose pop-up, with a done and a not-done mark.
    /// </summary>
    private static void BuildGoalRow(SceneObject root, bool withMarks)
    {
        // The pattern row comes from RectTransform.Create and already has a RectTransform, while a
        // template's root does not; this accepts both.
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(150, 170);
        var item = root.Add<GoalUIItem>();
        var frame = WindowViews.Sliced("Frame", root, "Sprites/UI/FrameRound", new Vector2(0, 25), new Vector2(120, 120));
        frame.RaycastTarget = false;
        item.image = WindowCatalogue.Element<Image>("Icon", root);
        item.image.RectTransform.SizeDelta = new Vector2(92, 92);
        item.image.RectTransform.AnchoredPosition = new Vector2(0, 25);
        item.image.PreserveAspect = true;
        item.image.RaycastTarget = false;
        item.countRichText = WindowViews.Written(root, "Count", 40, new Vector2(0, -62), 170);
        // Rows without marks stop here and leave completedImage and notCompletedImage unset, so
        // code that works on goal rows has to allow for that.
        if (!withMarks) return;
        // Both marks share one corner and are built visible, so the row's user has to show the one
        // that applies and hide the other.
        item.completedImage = WindowViews.Icon(root, "Done", "Check", new Vector2(46, 70), 52).SceneObject;
        var notDone = WindowViews.Icon(root, "Not Done", "Close", new Vector2(46, 70), 44);
        notDone.Color = new Color(1f, 0.45f, 0.45f);
        item.notCompletedImage = notDone.SceneObject;
    }

    /// <summary>
    /// The size decides the use: 6 by 180 between goal groups, 4 by 120 between remaining-goal
    /// rows.
    /// </summary>
    private static void BuildSeparator(SceneObject root, Vector2 size)
    {
        var image = root.Add<RectTransform>().SceneObject.Add<Image>();
        image.RectTransform.SizeDelta = size;
        image.Color = new Color(0.55f, 0.75f, 1f, 0.45f);
        image.RaycastTarget = false;
    }

    private static void BuildConfetti(SceneObject root)
    {
        var burst = root.Add<ParticleSystem>();
        burst.Looping = false;
        burst.Duration = 2.5f;
        // No steady emission: the particles come from the two bursts alone, 90 at the start and 60
        // more after 0.35 s, 150 together.
        burst.EmissionRate = 0f;
        burst.Bursts.Add((0f, 90));
        burst.Bursts.Add((0.35f, 60));
        burst.Shape = ParticleShape.Circle;
        burst.StartLifetime = new ParticleRange(1.4f, 2.4f);
        burst.StartSpeed = new ParticleRange(3f, 7f);
        burst.StartSize = new ParticleRange(0.15f, 0.32f);
        burst.StartColor = new Color(1f, 0.35f, 0.5f, 1f);
        burst.StartColorMax = new Color(0.35f, 0.9f, 1f, 1f);
        burst.GravityModifier = 0.8f;
        burst.SortingLayerName = "Effects";
        burst.SortingOrder = 50;
        // The last particles start at 0.35 s and live at most 2.4 s, so they are gone by 2.75 s.
        // Longer lifetimes or a later burst need a longer delay, or the object goes while confetti
        // is still in the air.
        root.Add<AutoDestroy>().seconds = 3f;
    }

    /// <summary>Paints a pop-up's panel and answers the object its content goes under.</summary>
    public static SceneObject Panel(SceneObject root, Vector2 size, Vector2 at)
    {
        // The window's frame, with an Image at WindowClips.PanelPath, must be there before a build
        // method runs; the two null-forgiving marks mean that a missing panel fails here with a
        // null reference.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, at);
        return panel.SceneObject;
    }

    /// <summary>The two labels of one text (rich for Latin scripts, plain for the others) behind a selector.</summary>
    public static LocalizeNonRomanicSelector Dual(SceneObject parent, string name, float size, Vector2 at, float width, Color color)
    {
        var holder = RectTransform.Create(name, parent.Transform);
        // The box is 1.6 times the font size high, so text of size 66 gets a height of 105.6.
        holder.SizeDelta = new Vector2(width, size * 1.6f);
        holder.AnchoredPosition = at;
        var selector = holder.SceneObject.Add<LocalizeNonRomanicSelector>();
        selector.romanic = WindowViews.Written(holder.SceneObject, "Rich", size, Vector2.Zero, width);
        selector.romanic.Color = color;
        selector.nonRomanic = WindowViews.Written(holder.SceneObject, "Plain", size, Vector2.Zero, width);
        selector.nonRomanic.RichText = false;
        selector.nonRomanic.Color = color;
        // Both labels hold the same place, so the plain one starts hidden and the rich one shows
        // until the selector changes that.
        selector.nonRomanic.SceneObject.SetActive(false);
        return selector;
    }

    /// <summary>The hard-level ribbon across a panel's top corner.</summary>
    public static SceneObject HardRibbon(SceneObject panel, Vector2 at)
    {
        var ribbon = WindowViews.Sliced("Hard Ribbon", panel, GameArt.ButtonPath("Red"), at, new Vector2(260, 80));
        ribbon.RaycastTarget = false;
        // The label is a child of the ribbon, so it tilts by the same 12 degrees.
        ribbon.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, -12);
        WindowViews.Text(ribbon.SceneObject, "Label", HARD_KEY, 40, Vector2.Zero, 240);
        // Built hidden: a window that does nothing with the returned object shows no ribbon, and a
        // hard level has to switch it on.
        ribbon.SceneObject.SetActive(false);
        return ribbon.SceneObject;
    }

    /// <summary>A goal list: a centred row of goal groups with its configurator and wrapper.</summary>
    public static TargetGoalUIWrapper GoalList(SceneObject parent, Vector2 at, Vector2 size, Label? heading)
    {
        // One object carries the layout, the configurator and the wrapper, and is also the parent
        // of the groups. ClearGoalList relies on this when it starts from the wrapper, and it
        // empties this object completely, so nothing permanent should be placed under it.
        var content = RectTransform.Create("Goals", parent.Transform);
        content.SizeDelta = size;
        content.AnchoredPosition = at;
        var layout = content.SceneObject.Add<HorizontalLayoutGroup>();
        SetRowLayout(layout, 30);
        var list = content.SceneObject.Add<TargetGoalUIConfigurator>();
        // Maps a goal type id to the group template made for it. A further goal type needs an
        // entry here and a registered template.
        list.goalsConfig = new[]
        {
            new TargetGoalUIConfig { id = TargetGoalUIWrapper.GOAL_TYPE_SINGLE, goalTemplate = ResourceLibrary.LoadTemplate(GOAL_GROUP_SINGLE) },
            new TargetGoalUIConfig { id = TargetGoalUIWrapper.GOAL_TYPE_MULTI, goalTemplate = ResourceLibrary.LoadTemplate(GOAL_GROUP_MULTI) },
        };
        list.separatorTemplate = ResourceLibrary.LoadTemplate(GOAL_SEPARATOR);
        list.contentTransform = content.Transform;
        // The heading may be null for a window without one; it is a label elsewhere on the panel,
        // not a child of the list, so clearing the list leaves it alone.
        list.goalLocalization = heading;
        list.horizontalLayoutGroup = layout;
        return content.SceneObject.Add<TargetGoalUIWrapper>();
    }

    /// <summary>The remaining-goal rows: a centred row under a "so close" line.</summary>
    public static RemainGoalUIConfigurator RemainingGoals(SceneObject parent, Vector2 at)
    {
        var holder = RectTransform.Create("Remaining Goals", parent.Transform);
        holder.SizeDelta = new Vector2(820, 260);
        holder.AnchoredPosition = at;
        var remain = holder.SceneObject.Add<RemainGoalUIConfigurator>();
        remain.goalText = WindowViews.Text(holder.SceneObject, "So Close", GOALS_LEFT_KEY, 42, new Vector2(0, 110), 800);
        remain.goalText.Color = WindowViews.TitleColor;
        // The rows get a parent of their own, apart from the "so close" line, so the layout does
        // not arrange that line among the goals.
        var rows = RectTransform.Create("Rows", holder.Transform);
        rows.SizeDelta = new Vector2(820, 180);
        rows.AnchoredPosition = new Vector2(0, -25);
        SetRowLayout(rows.SceneObject.Add<HorizontalLayoutGroup>(), 24);
        remain.goalsContent = rows.Transform;
        var row = ResourceLibrary.LoadTemplate(REMAIN_ROW);
        // The configurator picks a template by number of goals. One to four goals are covered, all
        // with the same row, so a fifth would need a wider range and enough room in the 820 width.
        remain.rowTemplates = Enumerable.Range(1, 4).Select(n => new RemainGoalTemplateByGoalNumConfig { goalNum = n, goalTemplate = row }).ToArray();
        remain.separatorTemplate = ResourceLibrary.LoadTemplate(ROW_SEPARATOR);
        return remain;
    }

    // ---- Windows ----

    private static void BuildObjective(SceneObject root)
    {
        // The heading is made before the goal list because it is passed into it; the level line is
        // written separately by ObjectiveLevelLine, which sits on the root beside the logic.
        var panel = Panel(root, new Vector2(900, 620), new Vector2(0, 80));
        var logic = root.Add<ObjectivePanelWindowLogic>();
        var heading = WindowViews.Written(panel, "Heading", 64, new Vector2(0, 220), 760);
        heading.Color = WindowViews.TitleColor;
        var level = WindowViews.Written(panel, "Level", 44, new Vector2(0, 150), 760);
        level.Color = WindowViews.SoftColor;
        root.Add<ObjectiveLevelLine>().label = level;
        logic.goalConfigurator = GoalList(panel, new Vector2(0, -70), new Vector2(860, 300), heading);
        logic.hardRibbon = HardRibbon(panel, new Vector2(330, 280));
        // An empty place near the panel's upper left corner: the 900 by 620 panel ends at x -450
        // and y 310, and the spot is at -380, 250. The logic gets it as the parent for the robot
        // animation.
        var robotSpot = RectTransform.Create("Robot Spot", panel.Transform);
        robotSpot.AnchoredPosition = new Vector2(-380, 250);
        logic.animationParent = robotSpot.Transform;
        logic.panelAnimationTemplate = ResourceLibrary.LoadTemplate(ObjectivePanelWindowLogic.PANEL_ANIMATION_TEMPLATE);
    }

    /// <summary>The objective panel's robot: it rises from behind the panel's corner, waves, and the object goes after 10 s.</summary>
    private static void BuildObjectiveAnimation(SceneObject root)
    {
        root.Add<RectTransform>().SizeDelta = new Vector2(220, 275);
        // The tracks below find this child by the path "Robot", so renaming it would leave the
        // animation without a target. Moving the child leaves the root's own position free for
        // whoever places the template.
        var figure = RectTransform.Create("Robot", root.Transform);
        figure.SizeDelta = new Vector2(220, 275);
        var robot = figure.SceneObject.Add<Image>();
        robot.Sprite = GameArt.Get(GameArt.RobotPath("KJ7"));
        robot.PreserveAspect = true;
        robot.RaycastTarget = false;
        // Starts disabled so the robot is not seen at its resting place before the entrance has
        // moved it down. The clip's event at 0.05 s carries ENABLE_RENDER, the signal to show it.
        robot.Enabled = false;
        root.Add<QuorCasual.Game.WorldRepresentation.ObjectivePanelAnimController>().kj7Renderer = robot;
        // Rises from 160 below to 18 above its place at 0.45 s, then settles at zero by 0.6 s,
        // which gives a small bounce.
        var entrance = new AnimationClip("Entrance", 0.6f)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Robot" }
                .Key(0f, new Vector3(0, -160, 0)).Key(0.45f, new Vector3(0, 18, 0)).Key(0.6f, Vector3.Zero));
        entrance.AddEventAtSeconds(0.05f, QuorCasual.Game.WorldRepresentation.WinCelebrationController.ENABLE_RENDER);
        // Starts and ends at zero rotation, so the loop has no jump and it joins smoothly onto the
        // entrance, which does not turn the robot.
        var wave = new AnimationClip("Wave", 1.6f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles) { Path = "Robot" }
                .Key(0f, Vector3.Zero).Key(0.4f, new Vector3(0, 0, 8)).Key(1.2f, new Vector3(0, 0, -8)).Key(1.6f, Vector3.Zero));
        var controller = new AnimatorController("Objective Panel Robot");
        controller.AddState("Entrance", entrance).AddTransition(controller.AddState("Wave", wave)).AtExitTime(1f);
        root.Add<Animator>().Controller = controller;
    }

    private static void BuildFreeFall(SceneObject root)
    {
        // The board's firing shows through: no dimming, and the panel sits above the board.
        root.FindChild("Dim")?.SetActive(false);
        var panel = Panel(root, new Vector2(900, 300), new Vector2(0, 560));
        // Held from the screen's top edge, so on a squarer window it stays below the level's top panel.
        var place = panel.Get<RectTransform>()!;
        place.AnchorMin = place.AnchorMax = new Vector2(0.5f, 1f);
        // Rewrites the same place for the new anchor. Panel set y 560 from the middle; measured
        // from the top edge that is 560 minus half the reference height. With a reference height
        // of 1920 it would be 560 - 960 = -400. At the reference size nothing moves; at other
        // sizes the distance to the top edge stays fixed.
        place.AnchoredPosition = new Vector2(0, 560 - WindowCatalogue.ReferenceResolution.Y / 2f);
        var logic = root.Add<FreeFallPanelWindowLogic>();
        logic.panelTransform = panel.Transform;
        var view = root.Add<FreeFallViewConfigurator>();
        WindowViews.Text(panel, "Title", "freefall_title", 66, new Vector2(0, 70), 820).Color = WindowViews.TitleColor;
        view.goalCompletedText = WindowViews.Written(panel, "Goal Completed", 42, new Vector2(0, -50), 820, 2);
        view.goalCompletedText.Color = WindowViews.SoftColor;
    }

    private static void BuildWin(SceneObject root)
    {
        var panel = Panel(root, new Vector2(900, 1180), new Vector2(0, 60));
        // The logic is added before the two variants because its Exit method is handed to their
        // collect buttons.
        var logic = root.Add<WinPanelWindowLogic>();
        logic.confettiTemplate = ResourceLibrary.LoadTemplate(CONFETTI_TEMPLATE);
        var confetti = RectTransform.Create("Confetti Position", panel.Transform);
        confetti.AnchoredPosition = new Vector2(0, 400);
        logic.confetiPosition = confetti.Transform;
        // Both variants are complete layouts on the same panel, told apart by id, and both are
        // built active. A change to the common layout belongs in WinVariant, so that the two stay
        // alike.
        var normal = WinVariant(panel, WinPanelWindowLogic.NORMAL_PANEL_ID, logic.Exit);
        var mission = WinVariant(panel, WinPanelWindowLogic.MISSION_PANEL_ID, logic.Exit);
        logic.winPanels = new[] { normal, mission };
        // Only the mission variant has this block. At y -250 and 140 high it spans -180 to -320,
        // between the reward icons, which end at -170, and the collect button, whose top is at
        // -365.
        var block = RectTransform.Create("Mission", mission.panelGO!.Transform);
        block.AnchoredPosition = new Vector2(0, -250);
        block.SizeDelta = new Vector2(600, 140);
        var frame = WindowViews.Sliced("Frame", block.SceneObject, "Sprites/UI/Frame", Vector2.Zero, new Vector2(560, 130));
        frame.RaycastTarget = false;
        WindowViews.Text(block.SceneObject, "Caption", "winpopup_mission_tiles", 36, new Vector2(-90, 0), 320).Color = WindowViews.SoftColor;
        logic.missionTileIcon = WindowCatalogue.Element<Image>("Tile", block.SceneObject);
        logic.missionTileIcon.RectTransform.SizeDelta = new Vector2(90, 90);
        logic.missionTileIcon.RectTransform.AnchoredPosition = new Vector2(130, 0);
        logic.missionTileIcon.PreserveAspect = true;
        logic.missionTileAmountLabel = WindowViews.Written(block.SceneObject, "Amount", 52, new Vector2(220, 0), 140);
        logic.missionGO = block.SceneObject;
        logic.hardRibbon = HardRibbon(panel, new Vector2(330, 560));
    }

    /// <summary>One layout of the win pop-up: the level line, the tier, the stars, the score, the reward slots and the collect button.</summary>
    private static WinPanelReferences WinVariant(SceneObject panel, string id, Action collect)
    {
        var root = RectTransform.Create(id, panel.Transform);
        root.StretchToParent();
        var v = root.SceneObject;
        var refs = new WinPanelReferences { id = id, panelGO = v };
        refs.levelCompleteLabel = Dual(v, "Level Complete", 66, new Vector2(0, 470), 820, WindowViews.TitleColor);
        refs.tierLabel = WindowViews.Written(v, "Tier", 46, new Vector2(0, 385), 700);
        refs.tierLabel.Color = new Color(1f, 0.85f, 0.35f);
        var starRow = RectTransform.Create("Stars", v.Transform);
        starRow.AnchoredPosition = new Vector2(0, 265);
        var stars = starRow.SceneObject.Add<WinStars>();
        stars.stars = new Image?[3];
        // Places the stars at x -170, 0 and 170, the middle one 20 higher and 160 instead of 130
        // in size. They begin with the empty picture, and the array runs from left to right.
        for (var i = 0; i < 3; i++)
            stars.stars[i] = WindowViews.Icon(starRow.SceneObject, "Star " + (i + 1), "StarEmpty", new Vector2((i - 1) * 170, i == 1 ? 20 : 0), i == 1 ? 160 : 130);
        WindowViews.Text(v, "Score Caption", "winpopup_score", 40, new Vector2(0, 150), 600).Color = WindowViews.SoftColor;
        refs.scoreCounter = WindowViews.Written(v, "Score", 76, new Vector2(0, 80), 700);
        WindowViews.Text(v, "Rewards Caption", "winpopup_rewards", 40, new Vector2(0, -20), 600).Color = WindowViews.SoftColor;
        // Three arrangements share the height y -120: one centred reward, two rewards with a
        // separator between them, and the no-reward text. They are built visible and overlap, so
        // one has to be chosen and the parts of the others hidden at each showing.
        var single = RewardSlot(v, "Single Reward", new Vector2(0, -120));
        refs.singleRewardText = single.Text;
        refs.singleRewardIcon = single.Icon;
        var first = RewardSlot(v, "Reward 1", new Vector2(-170, -120));
        var second = RewardSlot(v, "Reward 2", new Vector2(170, -120));
        refs.rewardsText = new[] { first.Text, second.Text };
        refs.rewardsIcon = new[] { first.Icon, second.Icon };
        var separator = WindowCatalogue.Element<Image>("Separator", v);
        separator.RectTransform.SizeDelta = new Vector2(6, 110);
        separator.RectTransform.AnchoredPosition = new Vector2(0, -120);
        separator.Color = new Color(0.55f, 0.75f, 1f, 0.5f);
        separator.RaycastTarget = false;
        refs.separator = separator.SceneObject;
        refs.noRewardText = WindowViews.Written(v, "No Rewards", 44, new Vector2(0, -120), 760);
        refs.noRewardText.Color = WindowViews.SoftColor;
        // The back key is tied to the same button, so leaving a win by that key runs the collect
        // action too.
        var button = WindowViews.AnswerBackKey(WindowViews.Button(v, "Collect", COLLECT_KEY, new Vector2(0, -440), new Vector2(480, 150), "Green", collect));
        refs.buttonCollectAnimator = ButtonPulse(button.SceneObject);
        return refs;
    }

    /// <summary>
    /// The icon's centre is 70 left of the slot's, so it ends 20 left of it. The text box is 200
    /// wide with its centre 100 to the right, so left-aligned text starts at the slot's centre, and
    /// longer amounts grow away from the icon.
    /// </summary>
    private static (Label Text, Image Icon) RewardSlot(SceneObject parent, string name, Vector2 at)
    {
        var icon = WindowCatalogue.Element<Image>(name + " Icon", parent);
        icon.RectTransform.SizeDelta = new Vector2(100, 100);
        icon.RectTransform.AnchoredPosition = at + new Vector2(-70, 0);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = WindowViews.Written(parent, name + " Text", 56, at + new Vector2(100, 0), 200);
        text.Alignment = TextAnchor.MiddleLeft;
        return (text, icon);
    }

    /// <summary>The collect button's animator: still until "Loop", then a gentle pulse.</summary>
    private static Animator ButtonPulse(SceneObject button)
    {
        var pulse = new AnimationClip("Pulse", 1.2f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale)
                .Key(0f, Vector3.One).Key(0.6f, new Vector3(1.06f, 1.06f, 1f)).Key(1.2f, Vector3.One));
        var controller = new AnimatorController("Collect Button");
        controller.AddParameter("Loop", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var loop = controller.AddState("Loop", pulse);
        // There is no transition back, so once the trigger is set the button goes on pulsing.
        idle.AddTransition(loop).When("Loop");
        var animator = button.Add<Animator>();
        // Unscaled time keeps the pulse going when game time is slowed or stopped behind the
        // pop-up.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    private static void BuildLose(SceneObject root)
    {
        var panel = Panel(root, new Vector2(900, 1240), new Vector2(0, 40));
        var logic = root.Add<LosePanelWindowLogic>();
        var view = root.Add<LosePanelWindowConfigurator>();
        WindowViews.Text(panel, "Title", "losepopup_title", 66, new Vector2(0, 530), 800).Color = WindowViews.TitleColor;
        view.upperText = WindowViews.Written(panel, "Headline", 50, new Vector2(0, 440), 820);
        view.upperTextNonRomanic = WindowViews.Written(panel, "Headline Plain", 50, new Vector2(0, 440), 820);
        view.upperTextNonRomanic.RichText = false;
        // Shares its place with the rich headline, so it starts hidden; the configurator holds
        // both and can swap them.
        view.upperTextNonRomanic.SceneObject.SetActive(false);
        var placement = RectTransform.Create("Mekkan Placement", panel.Transform);
        placement.AnchoredPosition = new Vector2(0, 200);
        placement.SizeDelta = new Vector2(300, 340);
        logic.mekkanPlacement = placement.Transform;
        logic.remainGoalUIConfigurator = RemainingGoals(panel, new Vector2(0, -130));
        logic.failedObjectiveUi = FailedObjectives(panel, new Vector2(-320, 200));
        // Both lines are built active at the same place, so the logic has to show one and hide the
        // other.
        logic.lostBatteryLife = LivesLine(panel, "Lost Life", "Heart", "losepopup_life_lost");
        logic.infiniteBatteryLife = LivesLine(panel, "Unlimited Lives", "Heart", "losepopup_unlimited_lives");
        logic.hardRibbon = HardRibbon(panel, new Vector2(330, 590));
        WindowViews.Button(panel, "Retry", RETRY_KEY, new Vector2(-205, -500), new Vector2(390, 150), "Green", logic.Retry);
        // The back key goes to Exit, not Retry, so pressing it does not start another attempt.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Exit", EXIT_KEY, new Vector2(205, -500), new Vector2(390, 150), "Red", logic.Exit));
    }

    /// <summary>
    /// The summary of what was left beside the robot: a column of one to three goal pictures with their counts, or
    /// one number for a score or versus goal.
    /// </summary>
    public static FailedObjectiveUi FailedObjectives(SceneObject panel, Vector2 at)
    {
        var holder = RectTransform.Create("Failed Objectives", panel.Transform);
        holder.SizeDelta = new Vector2(220, 330);
        holder.AnchoredPosition = at;
        var ui = holder.SceneObject.Add<FailedObjectiveUi>();
        // Builds one hidden column and hands back its labels and images, index 0 at the top. The
        // four columns fill the same holder, so one should be switched on at a time.
        SceneObject Group(string name, int count, out Label?[] labels, out Image?[] images)
        {
            var group = RectTransform.Create(name, holder.Transform);
            group.StretchToParent();
            labels = new Label?[count];
            images = new Image?[count];
            for (var i = 0; i < count; i++)
            {
                // Centres the column with a step of 110: three rows lie at 110, 0 and -110, two at
                // 55 and -55, a single one at 0.
                var y = (count - 1) * 55f - i * 110f;
                var image = WindowCatalogue.Element<Image>("Image " + i, group.SceneObject);
                image.RectTransform.SizeDelta = new Vector2(90, 90);
                image.RectTransform.AnchoredPosition = new Vector2(-50, y);
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                images[i] = image;
                var label = WindowViews.Written(group.SceneObject, "Count " + i, 46, new Vector2(55, y), 120);
                label.Alignment = TextAnchor.MiddleLeft;
                label.Color = new Color(1f, 0.6f, 0.55f);
                labels[i] = label;
            }
            group.SceneObject.SetActive(false);
            return group.SceneObject;
        }
        ui.goalsGroup1 = Group("Goals Group 1", 1, out var one, out var oneImages);
        (ui.goalsGroup1count0, ui.goalsGroup1image0) = (one[0], oneImages[0]);
        ui.goalsGroup2 = Group("Goals Group 2", 2, out var two, out var twoImages);
        (ui.goalsGroup2count0, ui.goalsGroup2count1) = (two[0], two[1]);
        (ui.goalsGroup2image0, ui.goalsGroup2image1) = (twoImages[0], twoImages[1]);
        ui.goalsGroup3 = Group("Goals Group 3", 3, out var three, out var threeImages);
        (ui.goalsGroup3count0, ui.goalsGroup3count1, ui.goalsGroup3count2) = (three[0], three[1], three[2]);
        (ui.goalsGroup3image0, ui.goalsGroup3image1, ui.goalsGroup3image2) = (threeImages[0], threeImages[1], threeImages[2]);
        ui.goalScoreGroup = Group("Goal Score Group", 1, out var score, out var scoreImages);
        ui.goalScoreGroupCount = score[0];
        ui.goalScoreGroupImage = scoreImages[0];
        // The single-number column starts with the star picture; the goal columns get no sprite
        // here and need theirs set before they are shown.
        ui.goalScoreGroupImage!.Sprite = GameArt.Get(GameArt.IconPath("Star"));
        return ui;
    }

    /// <summary>
    /// Makes an icon with a line of text at a fixed height. The place is not a parameter because
    /// the two lines made with it stand in for each other.
    /// </summary>
    private static SceneObject LivesLine(SceneObject panel, string name, string icon, string key)
    {
        var line = RectTransform.Create(name, panel.Transform);
        line.AnchoredPosition = new Vector2(0, -330);
        line.SizeDelta = new Vector2(800, 90);
        WindowViews.Icon(line.SceneObject, "Icon", icon, new Vector2(-330, 0), 70);
        var text = WindowViews.Text(line.SceneObject, "Text", key, 38, new Vector2(50, 0), 680);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = WindowViews.SoftColor;
        return line.SceneObject;
    }

    private static void BuildLoseMission(SceneObject root)
    {
        var panel = Panel(root, new Vector2(900, 760), new Vector2(0, 60));
        var logic = root.Add<LoseMissionExpertWindowLogic>();
        WindowViews.Text(panel, "Title", MISSION_WARNING_KEY, 58, new Vector2(0, 280), 800).Color = WindowViews.TitleColor;
        var text = WindowViews.Text(panel, "Text", MISSION_WARNING_TEXT_KEY, 42, new Vector2(0, 170), 800);
        text.Color = WindowViews.SoftColor;
        logic.missionTileIcon = WindowCatalogue.Element<Image>("Tile", panel);
        logic.missionTileIcon.RectTransform.SizeDelta = new Vector2(130, 130);
        logic.missionTileIcon.RectTransform.AnchoredPosition = new Vector2(-90, 10);
        logic.missionTileIcon.PreserveAspect = true;
        logic.missionTileIcon.RaycastTarget = false;
        logic.missionTileAmountLabel = WindowViews.Written(panel, "Amount", 72, new Vector2(80, 10), 220);
        logic.missionTileAmountLabel.Color = new Color(1f, 0.5f, 0.5f);
        // The button and the back key both lead on to the lose pop-up, so the warning cannot be
        // closed by them without reaching it.
        WindowViews.AnswerBackKey(WindowViews.Button(panel, "Continue", CONTINUE_KEY, new Vector2(0, -250), new Vector2(480, 150), "Blue", logic.OpenLosePopup));
    }
}

/// <summary>The objective pop-up's "Level N" line, written at each showing.</summary>
public sealed class ObjectiveLevelLine : WindowViewConfigurator
{
    /// <summary>
    /// Set by BuildObjective; while it is null the line is simply not written.
    /// </summary>
    public Label? label;

    /// <summary>
    /// Asks for the text afresh on each call, so a pop-up that is reused does not keep the number
    /// of an earlier level.
    /// </summary>
    public override void StaticConfigure()
    {
        if (label != null) label.Text = GameUiController.LevelLabel();
    }
}

/// <summary>Removes its object a while after it was made (a finished effect).</summary>
public sealed class AutoDestroy : Component
{
    /// <summary>
    /// Read once, when the component starts, so a different delay must be set before then, as
    /// BuildConfetti does right after adding it; later changes have no effect.
    /// </summary>
    public float seconds = 3f;

    protected override void OnStart() => SceneObject.Destroy(seconds);
}
