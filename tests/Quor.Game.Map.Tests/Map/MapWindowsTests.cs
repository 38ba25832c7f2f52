/*
 * Runs the whole game under a test host and checks the map screen with the pop-ups opened over it.
 * Most tests go through OpenMap, which walks from the main scene through the hub to the map, then
 * write progress and coins straight into the current save and call into the window components as a
 * button would. Input of that kind takes effect over later game steps, so a test waits with
 * host.RunUntil for a window to be current and the manager ready before it reads the view. The
 * gate tests add OpenGate, which redraws the path from the changed save and taps the level's
 * button. Level numbers in texts count from 1, while node and progression indexes count from 0.
 */
using System.Numerics;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.MekkanBay;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The map screen and its pop-ups in the running game: the key gate, the motivator, the next-planet and coming-soon pop-ups.</summary>
public sealed class MapWindowsTests : AppTest
{
    /// <summary>
    /// Read anew at each use; it has a value once the game has started, so a test must first get
    /// past StartAndReach.
    /// </summary>
    private WindowManager Windows => WindowManager.Instance!;

    private const string Chapter = QuorManager.ORVESSA_MAP;

    /// <summary>
    /// Walks main scene, home window, hub and planet, waiting at each stop because the next step
    /// reads the window that has just become current. The callback runs in the hub, when the save
    /// and the managers exist but the map has not been opened, so keys or settings changed there
    /// are already in place when the map is set up.
    /// </summary>
    private PathDrawerPlanet OpenMap(Action? before = null)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        before?.Invoke();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        host.Step(2);
        // The cast is a check too: a map with another kind of path drawer fails here.
        return (PathDrawerPlanet)MapController.Instance!.pathDrawer!;
    }

    /// <summary>
    /// The index is zero-based and inclusive: Finish(8) writes entries 0 to 8, which are levels 1
    /// to 9. It changes the save alone, so a map already on screen has to be refreshed afterwards,
    /// as OpenGate does.
    /// </summary>
    private static void Finish(int farthest)
    {
        for (var i = 0; i <= farthest; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(Chapter, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
    }

    /// <summary>
    /// Sets both balances instead of adding to them; leaving out the second argument empties the
    /// hard coins.
    /// </summary>
    private static void Coins(int soft, int hard = 0)
    {
        QuorMemoryCard.Current!.currency.SetSoftCoins(soft);
        QuorMemoryCard.Current!.currency.SetHardCoins(hard);
    }

    /// <summary>Taps the gate at level <paramref name="level"/> and answers its pop-up's view once shown.</summary>
    private HeroicMemoryInfoPopUpWindowView OpenGate(PathDrawerPlanet drawer, int level = 10)
    {
        // The map was drawn before the test wrote its progress, so path and nodes are brought up
        // to date first; the tap then meets a gate that knows which levels are finished.
        drawer.UpdatePathStatus(true);
        drawer.InitNodes();
        ((HeroicLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(level - 1)!).OnTap();
        // The tap merely starts the opening. The view is fetched once the pop-up is current and
        // the manager is ready, so its texts and buttons are filled in.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.HeroicMemoryInfoPopup && Windows.IsReady, 300));
        return Windows.CurrentPopup!.SceneObject!.Get<HeroicMemoryInfoPopUpWindowView>()!;
    }

    [Theory]
    // farthest finished, soft coins, (levels met, coins met, purchase, earn, next level, hard option), coins missing
    [InlineData(8, 500, true, true, true, false, false, true, "")] // because: level 9 finished and 500 ≥ 400
    [InlineData(8, 300, true, false, false, true, false, true, "100")] // because: 100 coins short
    [InlineData(6, 500, false, true, false, false, true, false, "")] // because: levels 8 and 9 are still to finish
    public void The_gate_pop_up_shows_its_two_conditions_and_the_matching_actions(int farthest, int coins, bool levelsMet, bool coinsMet,
        bool purchase, bool earn, bool next, bool hard, string missing)
    {
        // Progress and coins are written before the gate is opened, because the pop-up works out
        // its conditions from them when it is shown.
        var drawer = OpenMap();
        Finish(farthest);
        Coins(coins);
        var view = OpenGate(drawer);
        // Entry 0 of the goals is the levels condition and entry 1 the coins condition, the same
        // order as their texts below.
        Assert.Equal((levelsMet, coinsMet), (view.goalsToOpen[0].IsChecked, view.goalsToOpen[1].IsChecked));
        Assert.Equal("Finish levels 1 to 9", view.goalsToOpen[0].VisibleText!.Text);
        Assert.Equal("Hold 400 memory discs", view.goalsToOpen[1].VisibleText!.Text);
        Assert.Equal((purchase, earn, next), (view.purchaseButton!.SceneObject.ActiveSelf, view.earnButton!.SceneObject.ActiveSelf, view.nextlevelButton!.SceneObject.ActiveSelf));
        // The hard coin option is not switched off like the three buttons: its canvas group turns
        // invisible and stops taking input. It stays on offer when just the coins are short, and
        // goes when levels are missing.
        Assert.Equal(hard, view.canvasGroup!.Interactable);
        Assert.Equal(hard ? 1f : 0f, view.canvasGroup.Alpha);
        // The two prices are compared where the purchase button is on show: 400 soft coins or 25
        // hard ones for the first gate.
        if (purchase) Assert.Equal(("400", "25"), (view.unlockCostText!.Text, view.hardCoinCostText!.Text));
        // An empty string in the row means no shortfall to check. With 300 coins against 400, the
        // earn button reads "100".
        if (missing.Length > 0)
        {
            Assert.Equal(missing, view.earnCostText!.Text);
            // Once shown, "Incomplete" plays over the conditions.
            host.Step(2);
            // Either state counts, since the animator may still be blending into "Incomplete"
            // after two steps.
            Assert.True(view.conditionsAnimator!.GetCurrentStateInfo().IsName("Incomplete") || view.conditionsAnimator.GetNextStateInfo().IsName("Incomplete"));
        }
        Assert.True(view.closeButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One gate button opens the pop-up twice in a row with opposite settings, so a close button
    /// left as the first showing had it would fail the second pass.
    /// </summary>
    [Theory]
    [InlineData(true, false)] // because: after the coins reward's showing, a tap on the gate may close it again
    [InlineData(false, true)] // because: after a tap's showing, the coins reward's showing still may not be closed
    public void The_gate_pop_up_shown_again_offers_its_close_button_as_its_opener_says(bool firstDisabled, bool secondDisabled)
    {
        var drawer = OpenMap();
        Finish(8);
        drawer.UpdatePathStatus(true);
        drawer.InitNodes();
        var gate = (HeroicLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(9)!;
        foreach (var disabled in new[] { firstDisabled, secondDisabled })
        {
            gate.OpenMemoryKeyRequest(disabled);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.HeroicMemoryInfoPopup && Windows.IsReady, 300));
            var view = Windows.CurrentPopup!.SceneObject!.Get<HeroicMemoryInfoPopUpWindowView>()!;
            Assert.Equal(!disabled, view.closeButton!.SceneObject.ActiveSelf);
            // Closes through the view's Back, which serves both passes, including the one whose
            // close button is inactive. The wait that follows lets the pop-up go before the loop
            // opens it again.
            view.Back(true);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        }
    }

    /// <summary>
    /// A key given before the map opens takes care of the gate at level 10, and Finish(18)
    /// completes levels 1 to 19. The gate at level 20 then asks for the range that starts after the
    /// first gate, 11 to 19.
    /// </summary>
    [Fact]
    public void The_second_gate_names_the_levels_after_the_first_and_long_prices_take_the_last_text_width()
    {
        var drawer = OpenMap(() => QuorManager.Instance!.itemController!.AddKey(Chapter));
        Finish(18);
        var view = OpenGate(drawer, 20);
        Assert.Equal("Finish levels 11 to 19", view.goalsToOpen[0].VisibleText!.Text);
        Assert.Equal("Hold 900 memory discs", view.goalsToOpen[1].VisibleText!.Text);
        // Text widths are picked by the length of the price: 1500, with four digits, takes index
        // 3, and the eight digits of 12,345,678 run past the table and take its last entry.
        Assert.Equal(view.sizeOfSoftCoinGoals[3], view.SoftCoinGoalSize(1500));
        Assert.Equal(view.sizeOfSoftCoinGoals[^1], view.SoftCoinGoalSize(12_345_678));
    }

    /// <summary>The language columns of the shipped translation table.</summary>
    public static TheoryData<string> TableLanguages()
    {
        // xUnit reads this static member without a running game, so the table comes from disk. The
        // first row is the header; its first two columns are skipped and the rest are the language
        // names, one test case each.
        var text = File.ReadAllText(Path.Combine(Quor.Engine.Hosting.HeadlessHost.FindRepoFolder("data")!, "content", "Translation", "translations.csv"));
        return new TheoryData<string>(TranslationCsvReader.ReadAll(text)[0].Skip(2));
    }

    /// <summary>
    /// Each language is tried with three prices, and each condition must show text, fit the width
    /// of its own line and stay between the panel's left and right sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableLanguages))]
    public void The_gate_conditions_read_whole_on_one_line_in_every_language_of_the_table(string language)
    {
        // The flag is static and outlives the test, so its value is kept here and put back in the
        // finally block even when an assertion fails. It is changed before OpenMap, so the game
        // starts under the new value.
        var development = Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild;
        try
        {
            Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = false;
            var drawer = OpenMap(() => QuorManager.Instance!.itemController!.AddKey(Chapter));
            QuorManager.Instance!.forceLanguage = true;
            // The column name must match a member of the enum exactly; a language column without
            // one makes the parse throw and fails its case.
            QuorManager.Instance.languangesAvailables = Enum.Parse<Localization.ForceLanguagesEnum>(language);
            Finish(18);
            Coins(0);
            // The second gate names the widest range of levels of the map; its price and those of the other shipped gates.
            var view = OpenGate(drawer, 20);
            var panel = view.SceneObject.FindChild(WindowClips.PanelPath)!.Get<Quor.Engine.UI.RectTransform>()!;
            foreach (var price in new[] { 400, 900, 1200 })
            {
                // Changing the price does not rewrite the text by itself. CheckGoals writes the
                // conditions anew, and the layout has to be updated after that, because the widths
                // and corners measured below are its results.
                view.heroicMemoryConfiguration!.keysToUnlock = price;
                view.CheckGoals();
                Quor.Engine.UI.UiSystem.Current.UpdateLayout(Quor.Engine.Platform.EngineServices.Screen.Width, Quor.Engine.Platform.EngineServices.Screen.Height);
                var (pMin, pMax) = Box(panel);
                foreach (var goal in view.goalsToOpen)
                {
                    var text = goal.VisibleText!;
                    Assert.True(text.SceneObject.ActiveInHierarchy && text.Text.Length > 0, language + ": a condition shows no text");
                    // One unit of tolerance keeps rounding in the text measurement from failing a
                    // line that fits.
                    Assert.True(text.PreferredWidth <= text.RectTransform.Rect.Width + 1f,
                        language + ": \"" + text.Text + "\" (" + text.PreferredWidth + ") does not fit its line (" + text.RectTransform.Rect.Width + ")");
                    var (tMin, tMax) = Box(text.RectTransform);
                    // Both boxes come from world corners, so they can be compared although text
                    // and panel have different parents. Just the horizontal extent is checked.
                    Assert.True(tMin.X >= pMin.X && tMax.X <= pMax.X, language + ": the line of \"" + text.Text + "\" passes the panel's side");
                }
            }
        }
        finally { Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = development; }
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the corners, so the result does not depend on
    /// the order in which they are returned.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Quor.Engine.UI.RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>
    /// Refused rows repeat their starting balances, since a refusal must take nothing. In the last
    /// row 500 soft coins would cover the 400 asked, yet payment in hard coins is refused and does
    /// not fall back on them.
    /// </summary>
    public static IEnumerable<object[]> Purchases()
    {
        // soft coins, hard coins, pay with hard coins, paid, coins left (soft, hard)
        yield return new object[] { 500, 0, false, true, 100, 0 }; // because: 400 soft coins pay the gate
        yield return new object[] { 100, 30, true, true, 100, 5 }; // because: 25 hard coins pay it, the price the catalogue gives
        yield return new object[] { 300, 0, false, false, 300, 0 }; // because: 100 soft coins short: nothing is taken
        yield return new object[] { 500, 10, true, false, 500, 10 }; // because: 15 hard coins short
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Paying_opens_the_gate_moves_the_camera_unlocks_the_node_and_closes(int soft, int hard, bool withHardCoins, bool paid, int softLeft, int hardLeft)
    {
        var drawer = OpenMap();
        Finish(8);
        Coins(soft, hard);
        var view = OpenGate(drawer);
        var opened = new List<int>();
        // Subscribed before the payment so that the event cannot be missed; the list also shows
        // how often it was raised and for which node.
        HeroicMemoryInfoPopUpWindowView.OnGateOpened += (_, _, index) => opened.Add(index);
        if (withHardCoins) view.SkipGate();
        else view.PurchaseVirtualItem();
        // Balances, key count and canClose are compared before the host takes another step, so the
        // payment has to be settled within the call itself.
        Assert.Equal((softLeft, hardLeft), (QuorMemoryCard.Current!.currency.GetSoftCoins(), QuorMemoryCard.Current.currency.GetHardCoins()));
        Assert.Equal(paid ? 1 : 0, QuorManager.Instance!.itemController!.GetKeys(Chapter));
        Assert.Equal(!paid, view.canClose);
        var gate = (HeroicLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(9)!;
        if (!paid)
        {
            // Two seconds give a wrongly closing gate pop-up or the store's own pop-up time to
            // show.
            host.RunSeconds(2f);
            // Short of soft coins the store offers the missing ones over the gate pop-up; short of hard coins it only refuses.
            Assert.Equal(withHardCoins ? WindowId.HeroicMemoryInfoPopup : WindowId.BuySoftCoinPopup, Windows.CurrentPopup?.WindowId);
            // The gate pop-up must still be open, even where the store's offer lies over it and is
            // the current one.
            Assert.NotNull(Windows.GetActiveWindow(WindowId.HeroicMemoryInfoPopup));
            Assert.False(gate.IsUnlocked);
            return;
        }
        // A paid gate does not close on the close button; the unlock plays, then 0.5 s later the map follows.
        view.BackButton();
        // After 0.9 seconds the event must not have come yet, which proves that the close button
        // did not cut the unlock short. The wait after it then expects exactly one event, with
        // index 9 for level 10.
        host.RunSeconds(0.9f);
        Assert.Empty(opened);
        Assert.True(host.RunUntil(() => opened.Count == 1, 120));
        Assert.Equal(9, opened[0]);
        Assert.True(gate.IsUnlocked);
        Assert.True(gate.IsActive);
        // Another pop-up may follow the gate's, so it is enough that the current one is no longer
        // the gate.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null || Windows.CurrentPopup.WindowId != WindowId.HeroicMemoryInfoPopup, 120));
        var mover = MapController.Instance!.moveCameraBehaviour!;
        var distance = QuorManager.Instance.configuration!.progression!.GetNodeDistance(Chapter, 9);
        // The camera moves along the path by distance, so it has arrived when its distance matches
        // that of node 9; the small margin allows for float arithmetic.
        Assert.True(host.RunUntil(() => Math.Abs(mover.T_CurrentDistance - distance) < 1e-3f, 120));
    }

    /// <summary>
    /// The first banner runs before this test subscribes to the end event, the later one after. The
    /// working flag must fall in both cases, because ShowMotivator returns false while it is set.
    /// </summary>
    [Fact]
    public void The_motivator_refuses_a_second_banner_and_is_free_again_at_its_end_without_listeners()
    {
        OpenMap();
        var view = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        Assert.True(view.ShowMotivator("Well done", WindowMotivatorsEnum.LeftToRight, "first"));
        Assert.False(view.ShowMotivator("Again", WindowMotivatorsEnum.RightToLeft, "second"));
        // The refused call must leave the running banner's text alone.
        Assert.Equal("Well done", view.motivatorText[0].Text);
        Assert.True(host.RunUntil(() => !view.isMotivatorWorking, 300));
        var ended = new List<string>();
        MapMainViewConfigurator.OnMotivatorEnded += ended.Add;
        Assert.True(view.ShowMotivator("Next", WindowMotivatorsEnum.RightToRight, "third"));
        Assert.True(host.RunUntil(() => !view.isMotivatorWorking, 300));
        // The event carries the id passed as the last argument. The list holds "third" alone:
        // "first" ended before the subscription and "second" never ran.
        Assert.Equal(new[] { "third" }, ended);
    }

    /// <summary>
    /// Visibility is read from the canvas group's alpha at three moments: waiting, one second into
    /// the run, and two steps after the end. A banner that was merely moved off screen would keep
    /// its alpha and fail.
    /// </summary>
    [Fact]
    public void The_motivator_banner_is_unseen_where_it_waits_off_screen_and_seen_while_it_runs()
    {
        OpenMap();
        var view = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        // because: a screen wider than the reference shows the place the banner waits in
        var banner = view.motivatorAnimator!.SceneObject.Get<Quor.Engine.UI.CanvasGroup>()!;
        host.Step(2);
        Assert.Equal(0f, banner.Alpha);
        Assert.True(view.ShowMotivator("Well done", WindowMotivatorsEnum.LeftToRight, "first"));
        host.RunSeconds(1f);
        Assert.Equal(1f, banner.Alpha);
        Assert.True(host.RunUntil(() => !view.isMotivatorWorking, 300));
        host.Step(2);
        Assert.Equal(0f, banner.Alpha);
    }

    // the gate pictures are built in → the map asks for their bundle
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_map_loads_its_gate_pictures_bundle_unless_the_pictures_are_built_in(bool builtIn, bool requested)
    {
        const string bundle = "maps/heroicinfo/orvessa";
        var asked = new List<string>();
        void Asked(string name) => asked.Add(name);
        // The handler is attached before the map opens, since the request comes while the map
        // loads. Being a named local function, the same handler can be taken off the static event
        // in the finally block.
        AssetBundleDownloadManager.OnAssetBundleInitialized += Asked;
        try
        {
            OpenMap(() =>
            {
                // The list names the bundles whose pictures are built in. The shipped settings
                // must contain this one, or the first row would test nothing; the second row
                // removes it while still in the hub, so the map finds it missing and asks for the
                // bundle.
                var excluded = QuorManager.Instance!.configuration!.GetDataConfiguration.assetBundles!.AtlasExcludedFromBundles!;
                Assert.Contains(bundle, excluded);
                if (!builtIn) excluded.Remove(bundle);
            });
            // The map keeps the bundle's name in both cases; what differs is whether it is
            // requested.
            Assert.Equal(bundle, MapController.Instance!.heroicImagesBundle);
            Assert.Equal(requested, asked.Contains(bundle));
        }
        finally
        {
            AssetBundleDownloadManager.OnAssetBundleInitialized -= Asked;
        }
    }

    [Fact]
    public void The_top_panel_counts_lives_and_coins_and_its_back_button_returns_to_the_hub()
    {
        OpenMap();
        Coins(1234, 7);
        var view = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        // The coins were written straight to the save, so the panel is told to read them again.
        view.UpdateUI();
        Assert.Equal(("1234", "7"), (view.memoryShardUiController!.softCoinsCounter!.Text, view.gemsUiController!.hardCoinsCounter!.Text));
        Assert.Equal("∞", view.livesUiController!.livesCounter!.Text);
        view.memoryShardUiController.softCoinsButton!.OnClick.Invoke();
        // The soft coins button opens a pop-up over the map. It has to be gone and the manager
        // ready again before the back button is tried.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MemoryLockedPopup && Windows.IsReady, 300));
        Windows.CurrentPopup!.SceneObject!.Get<MemoryLockedWindowLogic>()!.ExitButton();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        host.Step(2);
        Windows.CurrentWindow!.SceneObject!.Get<MapMainWindowLogic>()!.BackButton();
        // The return is judged by the hub's state machine, not by a window.
        Assert.True(host.RunUntil(() => MekkanBayFSM.Instance!.IsFsmInMekkanBayState(), 600));
    }

    /// <summary>
    /// The chapter to announce travels as the first parameter of the window configuration. Closing
    /// the pop-up must change the saved map, load Velmoran's scene and bring the state machine to
    /// the planet state, and the waits follow that order.
    /// </summary>
    [Fact]
    public void The_next_planet_pop_up_shows_Velmoran_and_moves_the_hub_there_when_it_closes()
    {
        OpenMap();
        Windows.NavigateTo(WindowId.NextPlanetPopup, new WindowViewConfiguration(new List<object?> { QuorManager.VELMORAN_MAP }), NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.NextPlanetPopup && Windows.IsReady, 300));
        var view = Windows.CurrentPopup!.SceneObject!.Get<PlanetUnlockedConfigurator>()!;
        Assert.Equal("Velmoran", view.planetName!.Text);
        Assert.Same(GameArt.Get(GameArt.BackgroundPath("Chapter2")), view.popupImage!.Sprite);
        Windows.CurrentPopup.SceneObject.Get<PlanetUnlockedWindowLogic>()!.NextPlanet();
        Assert.True(host.RunUntil(() => QuorMemoryCard.CurrentMap == QuorManager.VELMORAN_MAP && World().Scenes.GetLoaded(QuorManager.VELMORAN_MAP) != null, 900));
        Assert.True(host.RunUntil(() => MekkanBayFSM.Instance!.IsFsmInPlanetState(), 900));
        Assert.Equal(QuorManager.VELMORAN_MAP, MekkanBayFSM.Instance!.CurrentMemoryData.memoryName);
    }

    private static Quor.Engine.Loop.World World() => Quor.Engine.Loop.World.Current;

    /// <summary>
    /// Shows the pop-up first for Velmoran, then with no chapter or with one that has no picture of
    /// its own. The second showing must fall back to the template's name and picture instead of
    /// keeping Velmoran's.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")] // because: no next chapter: nothing to move on to
    [InlineData(new[] { QuorManager.ORVESSA_MAP }, QuorManager.ORVESSA_MAP)] // because: a chapter without a picture of its own
    public void The_next_planet_pop_up_shown_again_starts_from_its_template_and_the_chapter_it_is_given(string[] parameters, string planet)
    {
        OpenMap();
        // A fresh copy of the template supplies the expected defaults. It is destroyed at once,
        // before the real pop-up is opened.
        var made = World().Instantiate(Quor.Engine.Assets.ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(WindowId.NextPlanetPopup))!);
        var template = made.Get<PlanetUnlockedConfigurator>()!;
        var (templatePicture, templateName) = (template.popupImage!.Sprite, template.planetName!.Text);
        World().DestroyImmediate(made);
        var first = ShowNextPlanet(QuorManager.VELMORAN_MAP);
        Assert.Equal("Velmoran", first.View.planetName!.Text);
        // Shows that the first opening really replaced the picture; without this the comparison at
        // the end could pass with nothing reset.
        Assert.NotSame(templatePicture, first.View.popupImage!.Sprite);
        Windows.ClosePopup(WindowId.NextPlanetPopup, NavigationActionPriority.ExecuteWhenReady);
        // Closing the Velmoran pop-up sets off the move to that planet, so the second showing
        // waits until the move is over and the manager is ready.
        Assert.True(host.RunUntil(() => QuorMemoryCard.CurrentMap == QuorManager.VELMORAN_MAP && MekkanBayFSM.Instance!.IsFsmInPlanetState() && Windows.IsReady, 1500));

        var second = ShowNextPlanet(parameters);
        Assert.Equal(planet, second.Logic.planet);
        Assert.Equal(templateName, second.View.planetName!.Text);
        Assert.Same(templatePicture, second.View.popupImage!.Sprite);
    }

    /// <summary>
    /// Called without arguments it sends an empty parameter list, not null. View and logic are
    /// taken from the same pop-up object, so both describe the same showing.
    /// </summary>
    private (PlanetUnlockedConfigurator View, PlanetUnlockedWindowLogic Logic) ShowNextPlanet(params string[] parameters)
    {
        Windows.NavigateTo(WindowId.NextPlanetPopup, new WindowViewConfiguration(parameters.Cast<object?>().ToList()), NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.NextPlanetPopup && Windows.IsReady, 300));
        var popup = Windows.CurrentPopup!.SceneObject!;
        return (popup.Get<PlanetUnlockedConfigurator>()!, popup.Get<PlanetUnlockedWindowLogic>()!);
    }

    /// <summary>
    /// Recreates the return from a won game without playing one: the save gets a finished chapter,
    /// the blackboard gets the result, and then the hub scene is loaded and left to announce what
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(QuorManager.ORVESSA_MAP, WindowId.NextPlanetPopup)] // because: the first win of Orvessa's last node announces Velmoran
    [InlineData(QuorManager.VELMORAN_MAP, WindowId.ComingSoonPopup)] // because: the coming-soon settings name Velmoran's last node
    public void Back_from_the_first_win_of_a_chapter_end_the_map_announces_what_comes_next(string chapter, WindowId popup)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var last = QuorManager.Instance!.configuration!.progression!.GetNodeCount(chapter);
        var progression = QuorMemoryCard.Current!.planetProgression;
        // Indexes run from 0 to last - 1, and the chapter's final node is the one entry that gets
        // 1 where the others get 2.
        for (var i = 0; i < last; i++) progression.AddOrUpdateProgression(chapter, QuorManager.CORE_MEMORY_KEY, i, i == last - 1 ? 1 : 2, 100);
        progression.LockProgression(chapter, QuorManager.CORE_MEMORY_KEY, false);
        QuorMemoryCard.Current.user.SetCurrentMap(chapter);
        // The hub finds the game's result here, so these fields are filled before the scene is
        // loaded. LevelNumber counts from 1 and therefore equals the node count, one more than the
        // last index.
        var board = QuorCasual.blackBoard.BlackBoard.Instance!;
        board.chapterName = chapter;
        board.LevelNumber = last;
        board.cameFromGame = true;
        board.isWin = true;
        board.isFarthestLevel = true;
        World().Scenes.Load(QuorManager.MEKKANBAY_SCENE);
        // The manager is read through a null check because the condition already runs while the
        // scene is loading.
        Assert.True(host.RunUntil(() => WindowManager.Instance?.CurrentPopup?.WindowId == popup && WindowManager.Instance.IsReady, 1200));
        Assert.True(MapPlayer.RunFlow(host));
    }

    [Theory]
    [InlineData(QuorManager.ORVESSA_MAP, "Chapter1")]
    [InlineData(QuorManager.VELMORAN_MAP, "Chapter2")]
    public void The_coming_soon_picture_follows_the_saved_current_map(string map, string look)
    {
        OpenMap();
        QuorMemoryCard.Current!.user.SetCurrentMap(map);
        // The blackboard names Orvessa in both rows. In the Velmoran row it disagrees with the
        // save, so the expected "Chapter2" picture can come only from the saved map.
        QuorCasual.blackBoard.BlackBoard.Instance!.chapterName = QuorManager.ORVESSA_MAP;
        Windows.NavigateTo(WindowId.ComingSoonPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.ComingSoonPopup && Windows.IsReady, 300));
        Assert.Same(GameArt.Get(GameArt.BackgroundPath(look)), Windows.CurrentPopup!.SceneObject!.Get<ComingSoonPopupViewConfigurator>()!.popupImage!.Sprite);
    }
}
