using System.Reflection;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>Boards played one after another in one run, from the map, as a player plays them.</summary>
public sealed class BoardAfterBoardMemoryTests(Xunit.Abstractions.ITestOutputHelper output) : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    private MapController OpenMap()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        return MapPlayer.FromHomeToMap(host);
    }

    /// <summary>Level <paramref name="number"/> of the map is opened from its node and played by itself to its end; then back to the map.</summary>
    private void PlayBoard(int number)
    {
        var map = MapController.Instance!;
        Assert.True(MapPlayer.RunFlow(host), "the map's flow did not end before level " + number);
        // The map's flow may end on another pop-up (a key gate's, say), which is closed below as a player closes it.
        Assert.True(host.RunUntil(() => Windows.IsReady && (Windows.CurrentPopup != null || !map.IsInputLock), 2400),
            "the map stays busy: " + Windows.CurrentPopup?.WindowId);
        if (Windows.CurrentPopup?.WindowId != WindowId.LevelInfoPopup || BlackBoardLevel() != number)
        {
            if (Windows.CurrentPopup != null) Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 600), "the pop-up stays: " + Windows.CurrentPopup?.WindowId);
            var button = map.pathDrawer!.levelsButtons[number - 1];
            button.SetUnlockedWithoutAnimation();
            button.GotoGame();
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 600), "no pop-up for level " + number);
        }
        EngineServices.Options = new Dictionary<string, string> { [AutoplayDriver.AUTOPLAY_OPTION] = "0" };
        Windows.CurrentPopup!.SceneObject!.Get<LevelInfoViewBase>()!.PlayLevel();
        Assert.True(host.RunUntil(() => World.Current.FindFirst<AutoplayDriver>() != null, 1200),
            "level " + number + " did not start: scene " + Active + ", pop-up " + Windows.CurrentPopup?.WindowId + ", level " + BlackBoardLevel());
        World.Current.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId is WindowId.WinPopup or WindowId.LosePopup or WindowId.SoftLosePopup
            or WindowId.SoftLosePopupConsumable or WindowId.LoseMissionExpertPopup, 30000), "level " + number + " did not end");
        EngineServices.Options = new Dictionary<string, string>();
        // The end's pop-ups are left with the back key, as a player leaves them, until the map is set up again.
        for (var i = 0; i < 40 && !(MapController.IsInstanceValid && MapController.Instance!.Initialized); i++)
        {
            host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup != null || MapController.IsInstanceValid && MapController.Instance!.Initialized, 600);
            if (Windows.CurrentPopup?.SceneObject?.Get<LoseMissionExpertWindowLogic>() is { } missionLost) missionLost.OpenLosePopup();
            else if (Windows.CurrentPopup?.SceneObject?.Get<GamePanelWindowLogic>() is { } panel) panel.Exit();
            else if (Windows.CurrentPopup != null) Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            host.Step(30);
        }
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.Initialized, 2400),
            "no map after level " + number + " (" + AutoplayDriver.Outcome + "): scene " + Active + ", window " + Windows.CurrentWindow?.WindowId + ", pop-up " + Windows.CurrentPopup?.WindowId + ", ready " + Windows.IsReady);
        host.Step(120);
    }

    private static int BlackBoardLevel() => QuorCasual.blackBoard.BlackBoard.Instance?.LevelNumber ?? -1;

    /// <summary>
    /// The managed heap as the program holds it (no collection of the census's own: the map's load collected what the
    /// board left), the live components and the handlers of the class-wide events.
    /// </summary>
    private static (long Heap, int Components, int Handlers) Census() =>
        (GC.GetTotalMemory(false), World.Current.LiveComponentCount, StaticHandlers());

    /// <summary>Handlers of every class-wide event of the game.</summary>
    private static int StaticHandlers()
    {
        var n = 0;
        foreach (var type in typeof(QuorManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || type.GetEvent(field.Name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) == null) continue;
                if (field.GetValue(null) is Delegate d) n += d.GetInvocationList().Length;
            }
        }
        return n;
    }

    /// <summary>
    /// Twenty boards in one run, Orvessa's levels 1 to 20 in turn, each opened from its node on the map and played by
    /// the automatic player to its end, won or lost (each level's predecessors recorded as won, so that a loss does not
    /// bar the next), and left from its end pop-up back to the map: after each board the process's resident memory and
    /// its managed heap as the program holds them (no collection of the test's own: the map's load collected what the
    /// board left, as it does in the program), the live components and the handlers of the game's class-wide events
    /// are taken on the map; then the first five are played again. A new level's robots, scenery and pictures add to
    /// the caches and pools; boards played again add nothing, and no board leaves its scene or a handler behind. Without
    /// the collection at each
    /// load, what the boards left piles up until the next full collection, which play that allocates nothing may not
    /// reach for many boards: the resident memory then grows by some 150 MB over the twenty.
    /// </summary>
    [Fact]
    public void Twenty_boards_played_one_after_another_leave_nothing_behind_and_memory_levels_off()
    {
        SharedRandom.Seed(1);
        // As the program does: what a scene left behind goes as the next one loads.
        host.World.Scenes.CollectOnSingleLoad = true;
        using var drawn = Environment.GetEnvironmentVariable(WINDOW_VARIABLE) == "1" ? new DrawnWindow(host.World) : null;
        OpenMap();
        var heap = new List<long>();
        var components = new List<int>();
        var handlers = new List<int>();
        var resident = new List<long>();
        var lines = new List<string>();
        // The twenty boards, then the first five again: boards whose content the run has seen.
        foreach (var board in Enumerable.Range(1, Boards).Concat(Enumerable.Range(1, Replays)))
        {
            CheatController.AddLevelsToProgression(board, QuorManager.ORVESSA_MAP, DifficultEnum.Normal, includeLast: false);
            MapController.Instance!.pathDrawer?.UpdatePathStatus(true);
            PlayBoard(board);
            var held = System.Diagnostics.Process.GetCurrentProcess().WorkingSet64;
            var census = Census();
            heap.Add(census.Heap);
            components.Add(census.Components);
            handlers.Add(census.Handlers);
            resident.Add(held);
            lines.Add($"{(lines.Count < Boards ? "board" : "again")} {board}: resident {held / MB} MB, managed {census.Heap / MB} MB, components {census.Components}, class-wide handlers {census.Handlers}" +
                (drawn != null ? $", pictures on the GPU {drawn.Renderer.UploadedCount}" : ""));
        }
        var report = string.Join("\n", lines);
        output.WriteLine(report);
        // No board leaves a handler of a class-wide event behind: the second board's count holds to the last.
        Assert.True(handlers.Skip(1).All(h => h == handlers[1]), report);
        // No board leaves its scene behind (a board's scene holds thousands of components): the map after the last
        // board holds no more than its own growth with the player's progress, and what it shows over itself then (the
        // next level's pop-up, a mission's banner), over the first: a few hundred components at most.
        Assert.True(components[^1] < components[0] + 500, report);
        // Memory levels off. A board of a family of levels the run has not played yet builds that family's templates
        // and pictures, which stay for its later boards (Orvessa 14's and 16's among them), so the first twenty add
        // by steps; the last five of them end within 8 MB of each other on the managed heap, and boards played again
        // add nothing: after the five replays the resident memory is within 8 MB of what it was after the twentieth
        // board, and the managed heap within 6 MB.
        var firstTime = heap.Take(Boards).ToList();
        Assert.True(firstTime.TakeLast(5).Max() - firstTime.TakeLast(5).Min() < 8 * MB, report);
        Assert.True(resident[^1] < resident[Boards - 1] + 8 * MB, report);
        Assert.True(heap[^1] < heap[Boards - 1] + 6 * MB, report);
    }

    private const int Boards = 20;
    private const int Replays = 5;
    private const long MB = 1024 * 1024;

    /// <summary>
    /// The environment variable that has the boards drawn in a real window (on the display the process was started
    /// with), through the program's own renderer, whose pictures' GPU copies then count in the resident memory.
    /// </summary>
    public const string WINDOW_VARIABLE = "QUOR_TEST_WINDOW";

    /// <summary>The program's window and renderer drawing every frame of the host's world.</summary>
    private sealed class DrawnWindow : IDisposable
    {
        private readonly Quor.Engine.Raylib.RaylibWindow window;
        public readonly Quor.Engine.Raylib.RaylibRenderer Renderer;

        public DrawnWindow(World world)
        {
            window = new Quor.Engine.Raylib.RaylibWindow(540, 960, "Quor", vsync: false);
            Renderer = new Quor.Engine.Raylib.RaylibRenderer();
            Quor.Engine.Rendering.RenderPipeline.Install(world, Renderer);
            // Presented after the frame is drawn, as the program presents it.
            world.AddPhaseHandler(FramePhase.Render, Raylib_cs.Raylib.EndDrawing);
        }

        public void Dispose()
        {
            Renderer.Dispose();
            window.Dispose();
        }
    }
}
