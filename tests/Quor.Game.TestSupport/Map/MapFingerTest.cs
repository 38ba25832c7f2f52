using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>
/// The Orvessa map reached from home and the hub with a number of its levels already won, and a finger that taps
/// its nodes and the buttons of its windows through the input path.
/// </summary>
public abstract class MapFingerTest : AppTest
{
    protected const string Chapter = QuorManager.ORVESSA_MAP;
    protected readonly VirtualInputSource finger;

    protected MapFingerTest()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        finger = VirtualInputSource.Install(host.World);
    }

    protected static WindowManager Windows => WindowManager.Instance!;

    /// <summary>The map with its first <paramref name="won"/> levels won once; its opening flow answered (dialogues read, missions list closed).</summary>
    protected MapController OpenMapWithLevelsWon(int won)
    {
        ReachMap(won);
        Assert.True(MapPlayer.RunFlow(host));
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null && !MapController.Instance!.IsInputLock, 600), "the map stays busy");
        return MapController.Instance!;
    }

    /// <summary>
    /// The map with its first <paramref name="won"/> levels won once, shown, its opening flow left to run;
    /// <paramref name="atHome"/> runs on the home screen, before its play button is tapped.
    /// </summary>
    protected MapController ReachMap(int won, Action? atHome = null)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        for (var i = 0; i < won; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(Chapter, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current!.user.SetCurrentMap(Chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        atHome?.Invoke();
        Tap(Windows.CurrentWindow!.SceneObject!, "Play");
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        return MapController.Instance!;
    }

    /// <summary>The centre of a UI element on the screen.</summary>
    protected static Vector2 CentreOf(SceneObject element)
    {
        UiSystem.For(World.Current).UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var corners = element.Get<RectTransform>()!.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    protected void TapAt(Vector2 at)
    {
        finger.Press(at);
        host.Step();
        finger.Release();
        host.Step();
    }

    protected void Tap(SceneObject element) => TapAt(CentreOf(element));

    /// <summary>Taps the active element of that name inside a window.</summary>
    protected void Tap(SceneObject window, string name)
    {
        var element = Find(window.Transform, name);
        Assert.True(element != null, "no " + name + " in " + window.Name);
        Tap(element!);
    }

    protected static SceneObject? Find(Transform at, string name)
    {
        if (at.Owner.Name == name && at.Owner.ActiveInHierarchy) return at.Owner;
        foreach (var child in at.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Taps a level's node on the map, the camera first brought to it as a drag would.</summary>
    protected void TapNode(MapController map, int levelNumber)
    {
        map.moveCameraBehaviour!.SetCameraAtLevel(levelNumber - 1);
        host.Step(3);
        var node = map.pathDrawer!.GetAbstractLevelButtonFromLevelIndex(levelNumber - 1)!;
        var at = Camera.Main!.WorldToScreenPoint(node.Transform.Position);
        TapAt(new Vector2(at.X, at.Y));
    }

    /// <summary>The level pop-up on top, once the window manager is still; none when another window is on top.</summary>
    protected static LevelInfoViewBase? LevelPopupOnTop() =>
        Windows.CurrentPopup?.WindowId is WindowId.LevelInfoPopup or WindowId.LevelInfoPopup_simple ? Windows.CurrentPopup.SceneObject?.Get<LevelInfoViewBase>() : null;

    /// <summary>Whether a level load has been asked for since the last scene came in.</summary>
    protected static bool LoadingALevel => BlackBoard.isLoadingLevel;
}
