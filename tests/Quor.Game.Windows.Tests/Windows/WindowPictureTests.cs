using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.CoinStore;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// Every pop-up of the game, opened on a started game through the window manager as the game opens it (with the
/// parameters the game passes it), shows no image without its picture: nothing the player sees is a white block
/// standing in for an icon, a frame or a badge.
/// </summary>
public sealed class WindowPictureTests : StoreTest
{
    /// <summary>The parameters the game opens a window with; a window not named here is opened without any.</summary>
    private static readonly Dictionary<WindowId, Func<List<object?>>> Parameters = new()
    {
        [WindowId.PowerUpUnlockedPopup] = () => [new PowerUpUnlockedInfo { powerUp = "PU_BLASTER" }],
        [WindowId.PowerUpAchievePopup] = () => [new PowerUpAchieveInfo { powerUp = "PU_SAW", earnedAmount = 3 }],
        [WindowId.NextPlanetPopup] = () => [QuorManager.VELMORAN_MAP],
        [WindowId.RewardsPopup] = () => ["rewards_title", new List<Reward> { new(QuorManager.SOFT_COIN_KEY, 100, "Currency"), new(QuorManager.HARD_COIN_KEY, 5, "Currency") }],
    };

    /// <summary>
    /// Pop-ups this start cannot open as the game does, with the reason: those of a level on the board (opened by
    /// the level's flow), those that show the level the map selected, a character's record or the running event
    /// (this start has no selected level, no collected mission and no event on its day).
    /// </summary>
    private static readonly HashSet<WindowId> OpenedElsewhere =
    [
        WindowId.WinPopup, WindowId.LosePopup, WindowId.SoftLosePopup, WindowId.SoftLosePopupConsumable, WindowId.PausePopup,
        WindowId.QuitLevelPopup, WindowId.ObjectivePopup, WindowId.FreeFallPopup, WindowId.LoseMissionExpertPopup,
        WindowId.LevelInfoPopup, WindowId.LevelInfoPopup_simple, WindowId.CharacterProgressPopup,
        WindowId.EventWinPopup, WindowId.EventLosePopup, WindowId.EventSoftLosePopup, WindowId.EventKeepPlayingPopup,
        WindowId.EventLockedPopup, WindowId.EventTimeRemainingPopup, WindowId.EventComingSoonPopup, WindowId.EventTimeUpPopup,
        WindowId.EventPassTimeUpPopup,
    ];

    public static TheoryData<WindowId> Popups()
    {
        var data = new TheoryData<WindowId>();
        foreach (var record in WindowCatalogue.CreateDatabase().WindowsData)
            if (record.windowType == WindowType.Popup && !OpenedElsewhere.Contains(record.windowId)) data.Add(record.windowId);
        return data;
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void An_opened_pop_up_shows_no_image_without_its_picture(WindowId id)
    {
        Boot();
        var parameters = Parameters.TryGetValue(id, out var make) ? new WindowViewConfiguration(make()) : null;
        Windows.NavigateTo(id, parameters, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 300), id + " did not open");
        var faults = BlankImages(Windows.CurrentPopup!.SceneObject!).ToList();
        Assert.True(faults.Count == 0, id + ": " + string.Join("; ", faults));
    }

    /// <summary>
    /// Shown images without a picture that the player would see as a white block. Plain colour fills (a dimming
    /// veil, a tinted strip) and see-through tap zones have no picture on purpose and are not white.
    /// </summary>
    public static IEnumerable<string> BlankImages(SceneObject window)
    {
        foreach (var image in window.GetAllInChildren<Image>())
        {
            if (image.Sprite != null || !image.Enabled || !image.SceneObject.ActiveInHierarchy) continue;
            var c = image.Color * image.Tint;
            if (c.A < 0.1f || Math.Min(c.R, Math.Min(c.G, c.B)) < 0.8f) continue;
            var size = image.RectTransform.Rect.Size;
            if (size.X < 1f || size.Y < 1f) continue;
            yield return "the image " + PathOf(image.SceneObject, window) + " has no picture";
        }
    }

    private static string PathOf(SceneObject o, SceneObject root)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null && t.Owner != root; t = t.Parent) names.Add(t.Owner.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
