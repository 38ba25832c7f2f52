/*
 * Plays the map screen through simulated touches and keys and checks that its missions and album
 * buttons open their pop-ups and come back afterwards. Each test starts with OpenMapWithLevelsWon,
 * which brings up the map with a chosen number of finished levels. A tap starts navigation that
 * takes several steps, so it is followed by a RunUntil with a step limit before the result is
 * checked. OpenAlbum reaches the album through the map's own button, while NodeUnder and Box turn
 * scene elements into screen coordinates.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Map;
using QuorCasual.UI;
using QuorCasual.UI.Album;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The map's album and missions buttons under the finger: each button shown answers its tap.</summary>
public sealed class MapAlbumAndMissionsButtonTests : MapFingerTest
{
    private SceneObject MapScreen => Windows.CurrentWindow!.SceneObject!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_missions_button_shows_only_while_the_map_has_missions_and_then_opens_them_even_over_a_node(int won)
    {
        var map = OpenMapWithLevelsWon(won);
        var button = ((MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!).missionsButton!;
        // With 0 levels won the button must be hidden and the test ends at the return below; with
        // 1 it must be visible and the test goes on to the tap.
        Assert.Equal(won > 0, button.ActiveInHierarchy);
        if (!button.ActiveInHierarchy) return;
        // The camera stays where the node was found, so the point lies on both node and button,
        // and the tap shows which of them answers.
        var at = NodeUnder(map, button) ?? throw new Xunit.Sdk.XunitException("no camera place puts a node under the missions button");
        TapAt(at);
        // Waits for whichever pop-up comes, so that a wrong one is reported by the id check and
        // not as a timeout.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup != null && Windows.IsReady, 300), "the missions button opened nothing");
        Assert.Equal(WindowId.MissionsPopup, Windows.CurrentPopup!.WindowId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_missions_pop_up_closed_by_its_button_or_the_back_key_gives_the_missions_button_back_each_time(bool backKey)
    {
        OpenMapWithLevelsWon(1);
        var button = ((MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!).missionsButton!;
        // The second round proves that the button still works after it has come back once.
        for (var showing = 1; showing <= 2; showing++)
        {
            Assert.True(host.RunUntil(() => button.ActiveInHierarchy && Windows.IsReady, 300), "no missions button, showing " + showing);
            Tap(MapScreen, "Missions");
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady, 300), "the missions did not open, showing " + showing);
            Assert.False(button.ActiveInHierarchy, "the missions button stays under its pop-up");
            if (backKey) finger.TapKey(Quor.Engine.Input.Key.Escape);
            else Tap(Windows.CurrentPopup!.SceneObject!, "Close");
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "the missions did not close, showing " + showing);
        }
        Assert.True(host.RunUntil(() => button.ActiveInHierarchy, 60), "the missions button did not come back");
    }

    /// <summary>Moves the map's camera along its path until an open node lies under the element; answers that node's point on the screen.</summary>
    private System.Numerics.Vector2? NodeUnder(QuorCasual.Maps.MapController map, SceneObject element)
    {
        CentreOf(element);
        // Corner 0 is the lower left and corner 2 the upper right.
        var c = element.Get<RectTransform>()!.GetWorldCorners();
        // Tries distances from 0 to 19.75 in quarter steps. The host steps after each move let the
        // scene follow before the nodes are measured.
        for (var d = 0f; d < 20f; d += 0.25f)
        {
            map.moveCameraBehaviour!.SetCameraAtDistance(d);
            host.Step(2);
            foreach (var node in map.pathDrawer!.levelsButtons)
            {
                // Locked nodes and nodes scaled below half size are not accepted as the tap's
                // rival target.
                if (!node.IsUnlocked || node.Transform.LocalScale.X < 0.5f) continue;
                var p = Quor.Engine.Rendering.Camera.Main!.WorldToScreenPoint(node.Transform.Position);
                // The node's point must lie more than 10 units inside each edge, so that the tap
                // falls clearly within the button.
                if (p.X > c[0].X + 10 && p.X < c[2].X - 10 && p.Y > c[0].Y + 10 && p.Y < c[2].Y - 10) return new System.Numerics.Vector2(p.X, p.Y);
            }
        }
        return null;
    }

    private List<AlbumCharacterItem> OpenAlbum()
    {
        var configured = false;
        // A named function, so that the same delegate can be taken off the event again, before the
        // assertion can end the test.
        void Configured() => configured = true;
        AlbumPopupWindowConfigurator.OnConfigured += Configured;
        Tap(MapScreen, "Album");
        // The event says that the cards are configured; the other conditions say that the album is
        // the current pop-up and that navigation has settled, so it can be tapped.
        var opened = host.RunUntil(() => configured && Windows.CurrentPopup?.WindowId == WindowId.AlbumPopup && Windows.IsReady, 600);
        AlbumPopupWindowConfigurator.OnConfigured -= Configured;
        Assert.True(opened, "the album did not open");
        host.Step(3);
        var view = Windows.CurrentPopup!.SceneObject!.Get<AlbumPopupWindowConfigurator>()!;
        return view.albumChapterInfoList.SelectMany(c => c.albumCharacterDataList).Select(d => d.albumCharacterItem!).ToList();
    }

    [Fact]
    public void The_albums_info_button_opens_how_missions_and_the_album_work_and_closes_back_to_the_album()
    {
        OpenMapWithLevelsWon(1);
        OpenAlbum();
        Tap(Windows.CurrentPopup!.SceneObject!, "Info");
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionCyclePopup && Windows.IsReady, 300),
            "the info button opened nothing: " + Windows.CurrentPopup?.WindowId);
        Tap(Windows.CurrentPopup!.SceneObject!, "Close");
        // The info pop-up was opened from the album, so closing it must lead back there and not to
        // the map.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.AlbumPopup && Windows.IsReady, 300));
    }

    /// <summary>The rectangle of an element on the screen: left, bottom, right, top.</summary>
    private static (float Left, float Bottom, float Right, float Top) Box(SceneObject element)
    {
        CentreOf(element);
        var c = element.Get<RectTransform>()!.GetWorldCorners();
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void A_held_locked_or_unknown_card_shows_its_whole_tip_inside_the_list_in_either_row()
    {
        OpenMapWithLevelsWon(1);
        var cards = OpenAlbum();
        // The parent of the chapter content serves as the frame that a tip must not leave.
        var list = Box(Windows.CurrentPopup!.SceneObject!.Get<AlbumPopupWindowConfigurator>()!.chapterContent!.Transform.Parent!.Owner);
        var closed = cards.Where(c => c.characterData!.iconState != IconState.unlocked).ToList();
        Assert.True(closed.Count >= 2, "no closed cards to hold");
        var rows = new HashSet<float>();
        foreach (var card in closed)
        {
            var centre = CentreOf(card.SceneObject);
            // A card whose centre is outside the frame cannot be held by the finger, so it is left
            // out.
            if (centre.Y < list.Bottom || centre.Y > list.Top) continue;
            // Cards of one row share a rounded height, so the set holds one entry per row.
            rows.Add(MathF.Round(centre.Y));
            finger.Press(centre);
            host.Step(30);
            var tip = Box(card.tooltipText!.SceneObject);
            finger.Release();
            // Gives the tip time to go before the next card is held.
            host.Step(200);
            // Half a unit of tolerance absorbs rounding at the edges.
            Assert.True(tip.Left >= list.Left - 0.5f && tip.Right <= list.Right + 0.5f && tip.Bottom >= list.Bottom - 0.5f && tip.Top <= list.Top + 0.5f,
                card.characterData!.name + "'s tip " + tip + " is cut by the list " + list);
        }
        // Skipped cards could leave a single row tested; this makes sure that tips were measured
        // in at least two.
        Assert.True(rows.Count >= 2, "the cards held were all in one row");
    }
}
