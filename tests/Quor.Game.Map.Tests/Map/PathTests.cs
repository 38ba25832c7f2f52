using System.Numerics;
using System.Text.Json;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The Orvessa map in the running game: its nodes and buttons from the save game, its line, its taps and its numbers.</summary>
public sealed class PathTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    private const string Chapter = QuorManager.ORVESSA_MAP;

    /// <summary>Home, the hub, then the Orvessa map; <paramref name="before"/> runs on the hub, before the map loads.</summary>
    private PathDrawerPlanet OpenMap(Action? before = null)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        before?.Invoke();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        // The map's flow (its hologram scan and cinematics) has run to its end.
        Assert.True(MapPlayer.RunFlow(host));
        host.Step(2);
        return Assert.IsType<PathDrawerPlanet>(MapController.Instance!.pathDrawer);
    }

    private static void Finish(int farthest, int stars)
    {
        var progression = QuorMemoryCard.Current!.planetProgression;
        for (var i = 0; i <= farthest; i++) progression.AddOrUpdateProgression(Chapter, QuorManager.CORE_MEMORY_KEY, i, stars, 100);
    }

    private static (bool Unlocked, bool Active, bool Visible) State(AbstractLevelButton b) => (b.IsUnlocked, b.IsActive, b.IsVisible);

    // A node shown with its stars animated, from none to all three: none has nothing to animate and asks for no state.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_node_animates_any_number_of_stars_without_a_missing_animator_state(int stars)
    {
        var drawer = OpenMap();
        var before = host.Log.Lines.Count;
        drawer.GetAbstractLevelButtonFromLevelIndex(0)!.SetNumberOfStars(stars, true);
        host.Step(40);
        Assert.DoesNotContain(host.Log.Lines.Skip(before), l => l.Text.Contains("does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_chapter_has_level_1_active_the_first_gate_closed_and_tappable_and_the_rest_after_it_hidden()
    {
        var drawer = OpenMap();
        Assert.Equal(QuorManager.Instance!.configuration!.progression!.GetNodeCount(Chapter), drawer.LevelCount);
        Assert.Equal(Enumerable.Range(1, drawer.LevelCount), drawer.levelsButtons.Select(b => b.levelNumber));
        Assert.Equal((true, true, true), State(drawer.levelsButtons[0]));
        for (var n = 2; n <= 9; n++) Assert.Equal((false, false, true), State(drawer.GetAbstractLevelButtonFromLevelIndex(n - 1)!));
        var gate = Assert.IsType<HeroicLevelButton>(drawer.GetAbstractLevelButtonFromLevelIndex(9));
        Assert.True(gate.isOpened);
        Assert.False(gate.IsUnlocked);
        Assert.True(gate.abtractLevelButtonRenderer!.buttonCollider!.Enabled);
        Assert.Equal(10, drawer.NextHeroicLevel);
        Assert.All(drawer.levelsButtons.Skip(10), b => Assert.False(b.IsVisible));
        Assert.False(((HeroicLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(19)!).isOpened);
        // The flow's node step let every node scale: the active node is near the camera and at full scale.
        Assert.Equal(Vector3.One, drawer.levelsButtons[0].Transform.LocalScale);
        Assert.Equal(1, drawer.MaxUnlockedLevel);
    }

    public static IEnumerable<object[]> Configurations()
    {
        // farthest finished index, node number, came from game, won, first unfinished, stars saved, expected (unlocked, active, visible)
        yield return new object[] { -1, 1, false, false, false, 1, (true, true, true) }; // because: a fresh chapter opens level 1
        yield return new object[] { -1, 2, false, false, false, 1, (false, false, true) }; // because: later levels are locked
        yield return new object[] { -1, 11, false, false, false, 1, (false, false, false) }; // because: it lies after the closed gate
        yield return new object[] { 2, 3, false, false, false, 1, (true, false, true) }; // because: a finished level is unlocked
        yield return new object[] { 2, 4, false, false, false, 1, (true, true, true) }; // because: the first unfinished level is next
        yield return new object[] { 2, 4, true, true, true, 1, (false, false, true) }; // because: a first win leaves the unlock to the flow
        yield return new object[] { 2, 4, true, true, true, 2, (true, false, true) }; // because: two stars on the level before unlock it with its look
        yield return new object[] { 2, 4, true, true, false, 1, (true, true, true) }; // because: a replay won unlocks it quietly
        yield return new object[] { 2, 4, true, false, true, 1, (true, true, true) }; // because: after a loss the path drawer unlocks it
        yield return new object[] { 2, 6, false, false, false, 1, (false, false, true) }; // because: beyond the next level it is locked
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void ConfigureButton_follows_the_farthest_level_and_the_last_result(int farthest, int number, bool cameFromGame, bool won, bool first, int stars, (bool, bool, bool) expected)
    {
        var drawer = OpenMap();
        Finish(farthest, stars);
        var board = BlackBoard.Instance!;
        board.cameFromGame = cameFromGame;
        board.isWin = won;
        board.isFarthestLevel = first;
        board.LevelNumber = farthest + 1;
        drawer.UpdatePathStatus(true);
        Assert.Equal(expected, State(drawer.GetAbstractLevelButtonFromLevelIndex(number - 1)!));
    }

    [Theory]
    [InlineData(0, false, true, false, false)] // because: no key: the first gate is the next to buy, the second hidden
    [InlineData(1, true, true, false, true)] // because: one key opens the first gate and shows the second closed
    [InlineData(2, true, true, true, true)] // because: two keys open both
    public void Gate_keys_open_gates_in_path_order(int keys, bool firstUnlocked, bool firstOpened, bool secondUnlocked, bool secondOpened)
    {
        var drawer = OpenMap(() =>
        {
            for (var i = 0; i < keys; i++) QuorManager.Instance!.itemController!.AddKey(Chapter);
        });
        var gates = drawer.PlanetHeroicLevels;
        Assert.Equal(new[] { 10, 20 }, gates.Select(g => g.levelNumber));
        Assert.Equal((firstUnlocked, firstOpened), (gates[0].IsUnlocked, gates[0].isOpened));
        Assert.Equal((secondUnlocked, secondOpened), (gates[1].IsUnlocked, gates[1].isOpened));
        Assert.Equal(keys, drawer.HeroicsKeysPurchased);
        Assert.Equal(new[] { 1, 2 }, gates.Select(g => g.heroicNumber));
    }

    [Fact]
    public void Back_from_a_first_win_the_flow_shows_the_star_unlocks_the_next_node_fades_its_segment_in_and_moves_there()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Finish(0, 1);
        QuorMemoryCard.Current!.user.SetCurrentMap(Chapter);
        var board = BlackBoard.Instance!;
        (board.chapterName, board.LevelNumber, board.cameFromGame, board.isWin, board.isFarthestLevel) = (Chapter, 1, true, true, true);
        var stars = new List<int>();
        AbstractLevelButton.OnNewAnimatedStars += stars.Add;
        World().Scenes.Load(QuorManager.MEKKANBAY_SCENE);
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.Initialized, 900));
        var map = MapController.Instance!;
        var drawer = map.pathDrawer!;
        var second = drawer.GetAbstractLevelButtonFromLevelIndex(1)!;
        // The flow, not the buttons, unlocks the next node, fades its segment in and moves the camera there.
        Assert.True(MapPlayer.RunFlow(host));
        Assert.Equal(new[] { 1 }, stars);
        Assert.Equal(1, drawer.levelsButtons[0].Stars);
        Assert.True(second.IsUnlocked && second.IsActive);
        var line = (PlanetLineRenderer)drawer.pathLineRenderer!;
        Assert.Equal(1f, AbstractLineRenderer.GetAlpha(line.lineRendererOnAnimation), 3);
        var distance = QuorManager.Instance!.configuration!.progression!.GetNodeDistance(Chapter, 1);
        Assert.Equal(distance, map.moveCameraBehaviour!.T_CurrentDistance, 3);
        Assert.False(board.cameFromGame);
    }

    private static Quor.Engine.Loop.World World() => Quor.Engine.Loop.World.Current;

    [Theory]
    [InlineData(12, 9)]
    [InlineData(9, -1)] // because: the first gate's index is not below 9
    [InlineData(4, -1)]
    [InlineData(20, 19)]
    [InlineData(25, 19)]
    public void The_previous_gate_index_is_the_last_gate_strictly_below(int levelIndex, int expected)
    {
        var drawer = OpenMap();
        Assert.Equal(expected, drawer.GetPreviousHeroicIndex(levelIndex));
    }

    [Fact]
    public void Tapping_level_1_fills_the_play_context_and_opens_its_pop_up()
    {
        var drawer = OpenMap();
        var clicked = new List<int>();
        AbstractLevelButton.OnButtonClicked += clicked.Add;
        var node = drawer.levelsButtons[0];
        var camera = Camera.Main!;
        var at = camera.WorldToScreenPoint(node.Transform.Position);
        VirtualInputSource.Install(host.World).Tap(host, new Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 300));
        Assert.Equal(new[] { 1 }, clicked);
        var board = BlackBoard.Instance!;
        Assert.Equal(Chapter, board.chapterName);
        Assert.Equal(1, board.LevelNumber);
        Assert.True(board.isFarthestLevel);
        Assert.Equal(0, board.LevelNumberToStart);
        Assert.NotNull(board.Level);
        // Over the pop-up the map is locked: a second tap does nothing.
        Assert.True(MapController.Instance!.IsInputLock);
        node.OnTap();
        Assert.Single(clicked);
    }

    [Fact]
    public void Tapping_the_closed_gate_opens_the_gate_pop_up_with_its_prices()
    {
        var drawer = OpenMap();
        var gate = (HeroicLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(9)!;
        gate.OnTap();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.HeroicMemoryInfoPopup && Windows.IsReady, 300));
        var configuration = Assert.IsType<HeroicMemoryConfiguration>(Windows.CurrentPopup!.SceneObject!.Get<WindowViewConfigurator>()!.Configuration!.parameters![0]);
        Assert.Equal((Chapter, 10, 400, 25, true), (configuration.chapterName, configuration.levelNumber, configuration.keysToUnlock, configuration.hardCoinsToUnlock, configuration.canBuyWithHardCoins));
    }

    [Fact]
    public void The_line_runs_on_through_opened_nodes_and_off_through_those_ahead_and_its_newest_segment_fades_in()
    {
        var drawer = OpenMap();
        var line = Assert.IsType<PlanetLineRenderer>(drawer.pathLineRenderer);
        Vector3 P(int n) => drawer.GetAbstractLevelButtonFromLevelIndex(n - 1)!.Transform.LocalPosition;
        Assert.Equal(new[] { P(1) }, line.PointsOf(line.lineRendererOn));
        Assert.Equal(Enumerable.Range(1, 10).Select(P), line.PointsOf(line.lineRendererOff));

        // Nodes 1 to 5 finished, 6 next: on through 1..6, off through 6..10.
        Finish(4, 1);
        drawer.UpdatePathStatus(true);
        Assert.Equal(Enumerable.Range(1, 6).Select(P), line.PointsOf(line.lineRendererOn));
        Assert.Equal(Enumerable.Range(6, 5).Select(P), line.PointsOf(line.lineRendererOff));

        var ended = 0;
        AbstractPathDrawer.OnLineAnimationEnded += () => ended++;
        drawer.StartPathLineAnimation();
        var fadeIn = line.lineRendererOnAnimation!;
        Assert.Equal(new[] { P(5), P(6) }, line.PointsOf(fadeIn));
        Assert.Equal(new[] { P(6), P(5) }, line.PointsOf(line.lineRendererOffAnimation));
        host.RunSeconds(0.5f);
        Assert.InRange(AbstractLineRenderer.GetAlpha(fadeIn), 0.2f, 0.8f);
        Assert.Equal(0, ended);
        host.RunSeconds(0.6f);
        Assert.Equal(1, ended);
        Assert.Equal(1f, AbstractLineRenderer.GetAlpha(fadeIn), 3);
        Assert.Equal(0f, AbstractLineRenderer.GetAlpha(line.lineRendererOffAnimation), 3);
    }

    [Fact]
    public void A_drag_scrolls_the_camera_along_the_path_and_it_springs_back_inside_its_limit()
    {
        var drawer = OpenMap();
        var mover = MapController.Instance!.moveCameraBehaviour!;
        var input = VirtualInputSource.Install(host.World);
        var height = EngineServices.Screen.Height;
        var x = EngineServices.Screen.Width / 2f;
        Assert.Equal(0f, mover.T_CurrentDistance);
        // Pulling the map down by a quarter of the screen in ten moves brings the path towards the viewer by
        // 25 · 0.225 units: the first move of a touch only records where the finger is.
        input.Drag(host, new Vector2(x, height * 0.7f), new Vector2(x, height * 0.45f), 10, release: false);
        Assert.Equal(5.625f, mover.T_CurrentDistance, 2);
        input.Release();
        // The limit is the closed gate's node; a drag past it is damped and springs back.
        for (var i = 0; i < 6; i++) input.Drag(host, new Vector2(x, height * 0.9f), new Vector2(x, height * 0.1f), 5);
        var limit = QuorManager.Instance!.configuration!.progression!.GetNodeDistance(Chapter, 9);
        Assert.Equal(limit, mover.T_maxDistance);
        host.RunSeconds(3f);
        Assert.InRange(mover.T_CurrentDistance, limit - 2f, limit + 0.5f);
        Assert.DoesNotContain(drawer.levelsButtons, b => b.IsActive && b.levelNumber != 1);
    }

    [Theory]
    [InlineData(47f, 1f)]
    [InlineData(49.5f, 0.5005f)] // because: half way between full (1) and minimum (0.001)
    [InlineData(51.5f, 0.001f)]
    public void Nodes_shrink_with_the_camera_distance(float distance, float scale)
    {
        var drawer = OpenMap();
        Assert.Equal(scale, drawer.levelsButtons[0].ScaleAt(distance).X, 4);
    }
}

/// <summary>The digit slots of node numbers and key counters.</summary>
public sealed class NumberRendererTests : Foundation.FoundationTest
{
    private static SpriteRenderer Slot(SceneObject parent, string name) => new SceneObject(name, parent.Transform).Add<SpriteRenderer>();

    private static Sprite?[] Digits() => Enumerable.Range(0, 10).Select(d => (Sprite?)new Sprite(new Texture(1, 1), (0, 0, 1, 1), new Vector2(0.5f), name: d.ToString())).ToArray();

    [Theory]
    [InlineData("7", "7", "", "")] // because: one digit uses the single slot
    [InlineData("47", "", "47", "")]
    [InlineData("123", "", "", "123")]
    [InlineData("", "", "", "")] // because: an empty value hides every slot
    [InlineData("1000", "", "47", "")] // because: a longer value leaves the slots as they were
    [InlineData("4a", "", "4_", "")] // because: a character that is not a digit leaves its slot empty
    public void The_number_renderer_shows_only_the_slots_of_the_value_length(string value, string single, string pair, string triple)
    {
        var o = new SceneObject("Number");
        var number = o.Add<NumberRenderer>();
        number.levelNumbers = Digits();
        number.levelSingleDecimal = Slot(o, "1");
        number.levelDoubleFirstDecimal = Slot(o, "2a");
        number.levelDoubleSecondDecimal = Slot(o, "2b");
        number.levelTripleFirstDecimal = Slot(o, "3a");
        number.levelTripleSecondDecimal = Slot(o, "3b");
        number.levelTripleThirdDecimal = Slot(o, "3c");
        number.SetValue("47");
        number.SetValue(value);
        static string Shown(params SpriteRenderer?[] slots) =>
            slots.All(s => s!.SceneObject.ActiveSelf) ? string.Concat(slots.Select(s => s!.Sprite?.Name ?? "_")) : "";
        Assert.Equal(single, Shown(number.levelSingleDecimal));
        Assert.Equal(pair, Shown(number.levelDoubleFirstDecimal, number.levelDoubleSecondDecimal));
        Assert.Equal(triple, Shown(number.levelTripleFirstDecimal, number.levelTripleSecondDecimal, number.levelTripleThirdDecimal));
    }

    [Theory]
    [InlineData("3/10", "3", "10")]
    [InlineData("3\\10", "3", "10")] // because: a backslash separates as well
    [InlineData("12/345", "12", "34")] // because: further characters are ignored
    [InlineData("5", "5", "")] // because: without a separator there is no target part
    public void The_progress_renderer_splits_done_and_target(string value, string done, string target)
    {
        var o = new SceneObject("Progress");
        var progress = o.Add<NumberProgressRenderer>();
        progress.levelNumbers = Digits();
        progress.levelProgressFirstDecimal = Slot(o, "d1");
        progress.levelProgressSecondDecimal = Slot(o, "d2");
        progress.levelSeparator = Slot(o, "sep");
        progress.levelTargetFirstDecimal = Slot(o, "t1");
        progress.levelTargetSecondDecimal = Slot(o, "t2");
        progress.SetValue(value);
        static string Shown(params SpriteRenderer?[] slots) => string.Concat(slots.Where(s => s!.SceneObject.ActiveSelf).Select(s => s!.Sprite?.Name ?? "_"));
        Assert.Equal(done, Shown(progress.levelProgressFirstDecimal, progress.levelProgressSecondDecimal));
        Assert.Equal(target, Shown(progress.levelTargetFirstDecimal, progress.levelTargetSecondDecimal));
        progress.SetValue("");
        Assert.Equal("", Shown(progress.levelProgressFirstDecimal, progress.levelTargetFirstDecimal));
        Assert.True(progress.levelSeparator!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("0/1", true)] // because: a single digit stands next to the separator, not a slot away from it
    [InlineData("10/12", false)]
    [InlineData("3/12", true)]
    public void The_gate_s_key_counter_keeps_a_single_done_digit_next_to_the_separator(string value, bool besideSeparator)
    {
        MapNodeTemplates.EnsureRegistered();
        var gate = Quor.Engine.Loop.World.Current.Instantiate(Quor.Engine.Assets.ResourceLibrary.LoadTemplate(MapNodeTemplates.GATE_NODE)!);
        var keys = gate.Get<PinGateButtonRenderer>()!.textKeysRenderer!;
        var second = keys.levelProgressSecondDecimal!.Transform.LocalPosition;
        var firstAtTwoDigits = keys.levelProgressFirstDecimal!.Transform.LocalPosition;
        keys.SetValue(value);
        keys.SetValue(value);
        Assert.Equal(besideSeparator ? second : firstAtTwoDigits, keys.levelProgressFirstDecimal.Transform.LocalPosition);
    }
}

/// <summary>Every shipped level of the map chapters has its node.</summary>
public sealed class MapNodeContentTests
{
    [Theory]
    [InlineData("data/content/Json/Configuration.json")]
    [InlineData("data/resources/Json/Configuration.json")]
    public void Every_shipped_level_has_a_node(string configurationPath)
    {
        var root = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder("data")!;
        var repo = Directory.GetParent(root)!.FullName;
        using var levels = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "data/content/Json/Levels.json")));
        using var configuration = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, configurationPath)));
        var nodes = configuration.RootElement.GetProperty("progression").GetProperty("mapNodesSettings").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("nodesPosition").GetArrayLength());
        foreach (var chapter in new[] { "Orvessa Level 0", "Orvessa", "Velmoran" })
        {
            var count = levels.RootElement.GetProperty("chapter").GetProperty(chapter).GetProperty("coreMemories").GetArrayLength();
            Assert.True(nodes.TryGetValue(chapter, out var n) && n == count,
                chapter + " has " + count + " levels and " + n + " nodes: run python3 tools/map/make_nodes.py");
        }
    }
}
