/*
 * Checks what makes a tutorial play and what a launcher leaves behind. Launcher tests build a step
 * with a launcher below it, raise a game event or start a button, run frames on the headless host,
 * then read the step's played count. Generator tests turn JSON templates into scene objects and
 * compare the result with the save card's record of executed tutorials. One test walks the whole
 * first-play welcome from hub to level 1, and the last class counts event subscriptions before and
 * after a listener is destroyed. The host, manager and card come from the TutorialTest base, whose
 * constructor must have run first.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

public sealed class TutorialLauncherTests : TutorialTest
{
    /// <summary>A top-level step with a launcher of the given kind below it, made as one template would be.</summary>
    private (TestStep Step, T Launcher) WithLauncher<T>(string name, Action<T>? configure = null) where T : AbstractTutorialLauncher, new()
    {
        // Both locals are filled inside the batch callback, so the null-forgiving return relies on
        // RunBatched having run it before returning.
        TestStep? step = null;
        T? launcher = null;
        World.Current.RunBatched(() =>
        {
            var root = new SceneObject(name);
            step = root.Add<TestStep>();
            launcher = new SceneObject("Launcher", root.Transform).Add<T>();
            // Runs inside the batch so that fields such as initType are set before the launcher
            // reacts to its creation. The late board-show test depends on this: its launcher
            // queues itself on creation, which it can do only if it already knows it waits for
            // BOARD_SHOW.
            configure?.Invoke(launcher);
        });
        return (step!, launcher!);
    }

    /// <summary>A started button carrying a tutorial id.</summary>
    private TutorialButton StartedButton(string id)
    {
        var o = new SceneObject("Button " + id);
        o.Add<Quor.Engine.UI.Button>();
        var button = o.Add<TutorialButton>();
        // The id is set before the frame below, in which the button starts. A launcher that
        // already exists therefore meets the button with its final id.
        button.buttonId = id;
        host.Step();
        return button;
    }

    // button made before the launcher, button id → played
    [Theory]
    [InlineData(false, "PowerUp_Saw", true)]
    [InlineData(false, "PowerUp_Ray", false)]
    [InlineData(true, "PowerUp_Saw", true)]
    [InlineData(true, "PowerUp_Ray", false)]
    public void A_tutorial_button_launcher_plays_for_a_button_of_its_id_whether_it_started_before_or_after(bool buttonFirst, string id, bool played)
    {
        // Exactly one of the two calls runs per row. Button first means the launcher has to find a
        // button that has already started; button last means it has to notice the later start.
        if (buttonFirst) StartedButton(id);
        var (step, _) = WithLauncher<OnTutorialButtonShowedTutorialLauncher>("Lift", l => l.tutorialButtonId = "PowerUp_Saw");
        if (!buttonFirst) StartedButton(id);
        host.Step(2);
        Assert.Equal(played ? 1 : 0, step.played);
    }

    // moment the launcher waits for, board number of the start → played
    [Theory]
    [InlineData(InitLauncherType.OBJECTIVE_PANEL, 0, true)]
    [InlineData(InitLauncherType.OBJECTIVE_PANEL, 1, false)]
    [InlineData(InitLauncherType.START_GAME, 0, true)]
    [InlineData(InitLauncherType.START_GAME, 1, false)]
    [InlineData(InitLauncherType.LEVEL_LOADED, 0, false)]
    public void A_level_moment_launcher_plays_at_the_start_on_the_first_board_only(InitLauncherType type, int board, bool played)
    {
        var (step, _) = WithLauncher<OnInitLevelTutorialLauncher>("Lesson", l => l.initType = type);
        host.Step(2);
        // Two frames without any event prove that creating the launcher does not play the step by
        // itself.
        Assert.Equal(0, step.played);
        // Both moments are raised in all rows, so the LEVEL_LOADED row shows that neither is
        // mistaken for the one it waits for. This call carries no board number, yet the
        // OBJECTIVE_PANEL rows differ by board: the number given to RaiseStartGame decides them.
        Match3Logic.RaiseShowObjectivePanel();
        Match3Logic.RaiseStartGame(board);
        host.Step(2);
        Assert.Equal(played ? 1 : 0, step.played);
    }

    [Fact]
    public void A_board_show_launcher_made_after_the_board_was_shown_plays_on_creation()
    {
        // The flag is set before the launcher exists and no show event is raised afterwards, so
        // the flag is what the launcher has to go by.
        new SceneObject("Board tutorials").Add<TutorialBoardController>().boardShowed = true;
        var (step, _) = WithLauncher<OnInitLevelTutorialLauncher>("Late", l => l.initType = InitLauncherType.BOARD_SHOW);
        // Checked before any frame runs: the item is queued during creation and played by the
        // manager in the next frame.
        Assert.Contains("Late", manager.pendingItemsQueue.Select(i => i.ItemId));
        host.Step();
        Assert.Equal(1, step.played);
    }

    [Fact]
    public void A_board_show_launcher_waits_for_the_show_and_plays_at_the_end_of_that_frame()
    {
        var (step, _) = WithLauncher<OnInitLevelTutorialLauncher>("Show", l => l.initType = InitLauncherType.BOARD_SHOW);
        Match3Logic.RaiseShowBoard(0f, 1f);
        // The event itself queues nothing. The launcher holds the request back to the end of the
        // frame, so the queue is still empty here and the step plays within the two frames that
        // follow.
        Assert.Empty(manager.pendingItemsQueue);
        host.Step(2);
        Assert.Equal(1, step.played);
    }

    [Fact]
    public void The_start_game_trigger_plays_on_any_board()
    {
        var (step, _) = WithLauncher<OnStartGameTutorialTrigger>("Any");
        // Board 1 is the number that keeps the level-moment launcher silent; this trigger does not
        // look at it.
        Match3Logic.RaiseStartGame(1);
        host.Step();
        Assert.Equal(1, step.played);
    }

    [Fact]
    public void The_enemy_launcher_counts_only_matches_holding_the_tile_the_opponent_moved_last()
    {
        // The step should play at the second counted match. Trace: moved is reported and a match
        // holds it, count 1; a match without a new report leaves it at 1; other is reported and
        // matched, count 2, which equals enemyMatchNumber.
        var (step, launcher) = WithLauncher<OnEnemyDoMatchTutorialLauncher>("Enemy", l => l.enemyMatchNumber = 2);
        var moved = new SceneObject("Moved").Add<NormalTile>();
        var other = new SceneObject("Other").Add<NormalTile>();
        // The handlers are called directly, so no board or opponent is needed. A move has to be
        // reported before the match, because the count compares the match's tiles with the last
        // reported one.
        launcher.HandleOnEnemyMoved(moved);
        launcher.HandleOnDestroyMatch(new List<AbstractTile> { moved, other });
        Assert.Equal(1, launcher.enemyMatches);
        // The player's match between the two: no count, no reset, and the moved tile is forgotten.
        launcher.HandleOnDestroyMatch(new List<AbstractTile> { moved });
        Assert.Equal(1, launcher.enemyMatches);
        host.Step();
        Assert.Equal(0, step.played);
        launcher.HandleOnEnemyMoved(other);
        launcher.HandleOnDestroyMatch(new List<AbstractTile> { other });
        host.Step();
        Assert.Equal(1, step.played);
    }

    [Fact]
    public void A_play_request_made_before_any_registration_waits_until_there_is_one()
    {
        var o = new SceneObject("Waiting launcher");
        var launcher = o.Add<TestLauncher>();
        launcher.itemId = "Later";
        launcher.PlayTutorialItems();
        // Three frames pass with the request open and nothing registered, so it has to outlive
        // several manager updates rather than just one.
        host.Step(3);
        // The step gets no id of its own and takes its object's name, which matches the launcher's
        // "Later" and releases the waiting request.
        var step = Step("Later");
        host.Step(2);
        Assert.Equal(1, step.played);
    }
}

public sealed class TutorialGeneratorTests : TutorialTest
{
    /// <summary>
    /// Reads the generator from the application manager on each use. It is non-null here because
    /// the base constructor has set that manager up.
    /// </summary>
    private TutorialsItemsGenerator Generator => QuorManager.Instance!.tutorialsItemsGenerator!;

    /// <summary>
    /// The group id is pasted into the JSON unescaped, so it must hold no quotes or backslashes. An
    /// empty group id stands for a template without a group.
    /// </summary>
    private static TutorialTemplate Template(string name, string groupId = "") => TutorialTemplate.Parse(name,
        "{\"components\":[{\"class\":\"SequentialTutorialItem\",\"groupId\":\"" + groupId + "\"}],\"children\":[]}")!;

    /// <summary>
    /// Blanks are removed inside the name as well as at its ends: " Vel moran\t" gives "velmoran".
    /// Digits and underscores stay, as in "2_mekkanbay_ftue".
    /// </summary>
    [Theory]
    [InlineData("Orvessa Level 0", "tutorials/orvessalevel0")]
    [InlineData("2_MekkanBay_FTUE", "tutorials/2_mekkanbay_ftue")]
    [InlineData(" Vel moran\t", "tutorials/velmoran")]
    public void The_bundle_of_a_folder_is_its_name_without_blanks_in_lower_case(string folder, string bundle) =>
        Assert.Equal(bundle, TutorialsItemsGenerator.GetBundle(folder));

    [Fact]
    public void A_template_is_instantiated_once_while_registered_and_registers_under_its_name()
    {
        var template = Template("Swap lesson");
        var made = Generator.GenerateTutorialItem(template);
        Assert.NotNull(made);
        Assert.Equal("Swap lesson(Clone)", made!.Name);
        // The object's name carries the clone mark but the registered id does not, so launchers
        // can keep using the template's plain name.
        Assert.Equal(new[] { "Swap lesson" }, manager.itemsIds);
        // The second call returns null because the first instance is still registered, although
        // nothing has been played or recorded yet.
        Assert.Null(Generator.GenerateTutorialItem(template));
    }

    // recorded item, recorded group, template's group → generated
    [Theory]
    [InlineData("", "", "", true)]
    [InlineData("Swap lesson", "", "", false)]
    [InlineData("", "swaps", "swaps", false)]
    [InlineData("Swap lesson", "", "swaps", true)]
    [InlineData("", "other", "swaps", true)]
    public void A_recorded_tutorial_is_never_generated_again(string recordedItem, string recordedGroup, string group, bool generated)
    {
        // An empty string in a row means nothing of that kind is recorded. A template with a group
        // is judged by its group alone: with "Swap lesson" recorded as an item but "swaps" not
        // recorded as a group, it is still generated.
        if (recordedItem.Length > 0) card.tutorials.SetExecutedTutorialItem(recordedItem);
        if (recordedGroup.Length > 0) card.tutorials.SetExecutedTutorialGroup(recordedGroup);
        Assert.Equal(generated, Generator.GenerateTutorialItem(Template("Swap lesson", group)) != null);
    }

    [Fact]
    public void Unknown_classes_are_skipped_and_names_that_are_paths_are_refused()
    {
        var template = TutorialTemplate.Parse("Odd", "{\"components\":[{\"class\":\"System.IO.File\"},{\"class\":\"SequentialTutorialItem\"}]}")!;
        // Said when the template is read, before anything decides from its root whether it holds a tutorial.
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Unknown tutorial class 'System.IO.File' on the root of Odd; it is left out", StringComparison.Ordinal));
        var made = template.Instantiate();
        // The unknown entry is dropped and the known one next to it is still created, so one bad
        // class does not spoil the whole template.
        Assert.Single(made.GetAll<Component>().OfType<AbstractTutorialItem>());
        // With its one class unknown, the template still parses to an object but reports that it
        // holds no tutorial item.
        Assert.False(TutorialTemplate.Parse("Unknown", "{\"components\":[{\"class\":\"NoSuchTutorialItem\"}]}")!.HasItem);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Unknown tutorial class 'NoSuchTutorialItem' on the root of Unknown", StringComparison.Ordinal));
        // A parent-directory step in the file name or in the bundle name makes Load return null,
        // so both arguments are checked.
        Assert.Null(TutorialTemplate.Load("tutorials/x", "../Configuration", builtIn: false));
        Assert.Null(TutorialTemplate.Load("../x", "Welcome", builtIn: false));
    }
}

/// <summary>The first-play hub's welcome tutorial, from the fresh start to level 1.</summary>
public sealed class WelcomeTutorialTests : AppTest
{
    [Fact]
    public void The_first_play_hub_shows_the_welcome_then_opens_level_1_and_the_next_load_generates_nothing()
    {
        // The switch and the setting below must be in place before StartAndReach, which starts the
        // application that reads them.
        firstPlay = true;
        Quor.Engine.Platform.EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
        var played = new List<string>();
        // Subscribed before the start so that the first item played is not missed; the list is
        // later compared in full.
        TutorialsManager.OnPlayTutorialItem += i => played.Add(i.ItemId);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000));
        var windows = WindowManager.Instance!;
        // A pop-up becomes current while it is still opening, so readiness is awaited too before
        // the test continues it.
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxUptwoLevel0TutorialPopup && windows.IsReady, 900), "no welcome pop-up");
        Assert.Equal(new[] { ProgressionWelcome }, played);
        var manager = QuorManager.Instance!.tutorialsManager!;
        Assert.True(manager.runningAnyTutorial);
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxMiddleTutorialPopup && windows.IsReady, 900), "no first-level pop-up");
        Assert.Equal(QuorManager.MEKKANBAY_SCENE_FTUE, Active);
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 1200), "level 1 did not open: " + Active);
        var context = QuorCasual.blackBoard.BlackBoard.Instance!;
        Assert.Equal((QuorManager.ORVESSALEVEL0_MAP, 1), (context.chapterName, context.LevelNumber));
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialItem(ProgressionWelcome));
        Assert.False(manager.runningAnyTutorial);
        // Once level 1 is won the first-play hub no longer clears the record, and the welcome is not generated again.
        QuorMemoryCard.Current.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSALEVEL0_MAP, QuorManager.CORE_MEMORY_KEY, 0, 3, 100);
        // Index 0 is level 1, so the line above records it as won. Loading the hub again and
        // running 30 frames gives the generator its chance to make the welcome a second time.
        host.World.Scenes.Load(QuorManager.MEKKANBAY_SCENE_FTUE);
        host.Step(30);
        Assert.False(TutorialsItemsGenerator.ThereIsAnyTutorialItemInScene());
    }

    private const string ProgressionWelcome = QuorCasual.FTUESystem.ProgressionFTUE.WELCOME_TUTORIAL;
}

/// <summary>Steps and launchers that wait on class-wide events subscribe once and leave nothing behind when destroyed.</summary>
public sealed class TutorialEventWaitTests : TutorialTest
{
    /// <summary>
    /// A field-like event keeps its handlers in a private static field of the same name, which
    /// reflection reads here. A missing field and an event without handlers both give 0, so a test
    /// should first see a count of 1 before it trusts a 0.
    /// </summary>
    private static int Subscriptions(Type owner, string eventName, object listener) =>
        (owner.GetField(eventName, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)?.GetValue(null) as Delegate)?
            .GetInvocationList().Count(d => ReferenceEquals(d.Target, listener)) ?? 0;

    /// <summary>The start of the game is heard through a handler list rather than a delegate field.</summary>
    private static int StartGameSubscriptions(object listener)
    {
        // Begin opens a call on the handler list, and the using declaration closes it when the
        // method returns. Handlers are matched by reference to their target, so those of other
        // objects do not count.
        using var call = Match3Logic.onStartGame.Begin();
        var n = 0;
        foreach (var handler in call.Handlers)
            if (ReferenceEquals(handler.Target, listener)) n++;
        return n;
    }

    /// <summary>New tiles are heard through a handler list too.</summary>
    private static int TileCreatedSubscriptions(object listener)
    {
        using var call = Match3TurnDirector.onTileCreated.Begin();
        var n = 0;
        foreach (var handler in call.Handlers)
            if (ReferenceEquals(handler.Target, listener)) n++;
        return n;
    }

    [Fact]
    public void A_waiting_step_played_twice_listens_once_and_lets_go_when_destroyed()
    {
        var o = new SceneObject("Wait for saw");
        var step = o.Add<WaitForLaunchedPowerUpTutorialItem>();
        step.PlayTutorial();
        // The second play must find the first subscription and add none; two handlers would give 2
        // below.
        step.PlayTutorial();
        Assert.Equal(1, Subscriptions(typeof(AbstractPowerUp), nameof(AbstractPowerUp.OnLaunchedPowerUp), step));
        o.Destroy();
        // Destroy takes effect when the frame runs, so the count is read after a step.
        host.Step();
        Assert.Equal(0, Subscriptions(typeof(AbstractPowerUp), nameof(AbstractPowerUp.OnLaunchedPowerUp), step));
    }

    // A launcher that first waits for a level moment and then for its own event uses the one subscription in turn.
    [Fact]
    public void A_tile_launcher_moves_from_the_level_moment_to_its_own_event_and_lets_go_when_destroyed()
    {
        var o = new SceneObject("Tiles");
        OnCreateTileTutorialLauncher? launcher = null;
        // The initializer sets initType before Add, so the launcher subscribes to the start of the
        // game on creation and not yet to new tiles.
        World.Current.RunBatched(() => launcher = o.Add(new OnCreateTileTutorialLauncher { initType = InitLauncherType.START_GAME }));
        Assert.Equal(1, StartGameSubscriptions(launcher!));
        Match3Logic.RaiseStartGame(0);
        // Raising the start hands over at once, with no frame between: the first subscription is
        // gone and the tile subscription has taken its place.
        Assert.Equal(0, StartGameSubscriptions(launcher!));
        Assert.Equal(1, TileCreatedSubscriptions(launcher!));
        o.Destroy();
        host.Step();
        Assert.Equal(0, TileCreatedSubscriptions(launcher!));
    }
}
