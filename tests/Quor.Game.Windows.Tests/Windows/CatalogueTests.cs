/*
 * Checks the window catalogue at rest and in motion. The first tests read the database records,
 * instantiate their templates in the current world and compare clips, events and text keys with
 * what the records and the translation table promise. The later ones start the program or load the
 * window tour scene, then step the host until the window manager reports ready before they look at
 * its current window, pop-up stack and history. Navigation is animated, so a check made without
 * that wait would see a half-finished change.
 */
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.Demo;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>The game's own catalogue, its templates and clips, its texts, and the window tour.</summary>
public sealed class CatalogueTests : FoundationTest
{
    /// <summary>
    /// Built once and shared by the tests, which only read it.
    /// </summary>
    private static readonly WindowManagerDatabase Database = WindowCatalogue.CreateDatabase();

    /// <summary>
    /// Path parts are relative to the repository's data folder; if that folder is not found, the
    /// null path makes Path.Combine throw.
    /// </summary>
    private static string ReadTable(params string[] parts) =>
        File.ReadAllText(Path.Combine(HeadlessHost.FindRepoFolder("data")!, Path.Combine(parts)));

    [Fact]
    public void Every_window_has_one_record_and_the_start_windows_are_screens()
    {
        var ids = Database.WindowsData.Select(r => r.windowId).ToList();
        // Comparing two sorted lists catches a missing record and a duplicate alike: a second
        // record for one id makes the lists differ in length.
        Assert.Equal(Enum.GetValues<WindowId>().Where(i => i != None).OrderBy(i => i), ids.OrderBy(i => i));
        foreach (var start in new[] { Splash, HomeMain, AgeConfirmMain, MekkanBayMain, GameMain, Empty, MapMain })
            Assert.Equal(WindowType.Navigation, Database.WindowsData.Single(r => r.windowId == start).windowType);
    }

    [Fact]
    public void A_window_takes_one_content_and_a_second_one_is_refused()
    {
        Action<SceneObject> first = root => _ = new SceneObject("First", root.Transform);
        Action<SceneObject> second = root => _ = new SceneObject("Second", root.Transform);
        WindowCatalogue.SetContent(AboutPopup, first);
        WindowCatalogue.SetContent(AboutPopup, first); // the same content again: nothing changes
        // Refusal depends on the delegate: repeating the first one passed, while a different one
        // throws and names the window.
        var error = Assert.Throws<InvalidOperationException>(() => WindowCatalogue.SetContent(AboutPopup, second));
        Assert.Contains("AboutPopup", error.Message);
        // A fresh instance shows that the refused call left no trace: the first content is there
        // and the second is not.
        var instance = World.Current.Instantiate(ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(AboutPopup))!);
        Assert.NotNull(instance.FindChild("First"));
        Assert.Null(instance.FindChild("Second"));
        World.Current.DestroyImmediate(instance);

        // ReplaceContent is the way past the refusal, and the template is loaded again to see the
        // new content.
        WindowCatalogue.ReplaceContent(AboutPopup, second);
        instance = World.Current.Instantiate(ResourceLibrary.LoadTemplate(WindowCatalogue.TemplatePathOf(AboutPopup))!);
        Assert.NotNull(instance.FindChild("Second"));
    }

    [Fact]
    public void Every_template_plays_each_of_its_records_with_clips_that_start_and_end()
    {
        WindowsDemo.InstallContent();
        foreach (var record in Database.WindowsData)
        {
            var instance = World.Current.Instantiate(ResourceLibrary.LoadTemplate(record.templatePath)!);
            Assert.NotNull(instance.Get<RectTransform>());
            var controller = instance.Get<Animator>()!.Controller!;
            Assert.NotEmpty(record.animations);
            foreach (var a in record.animations)
            {
                // The record supplies the animation name and the controller must hold a state of
                // that same name, or there would be nothing to play for that record.
                var state = controller.BaseLayer.Find(a.GetGUIAnimationName());
                Assert.True(state != null, record.windowId + " lacks the state " + a.GetGUIAnimationName());
                var events = state!.Clip!.Events;
                // Both events must sit at the exact ends of the clip, 0 and 1, and carry the name
                // of their own state as argument.
                Assert.Contains(events, e => e.Method == WindowAnimator.TweenStartedEvent && e.NormalizedTime == 0f && (string?)e.Argument == state.Name);
                Assert.Contains(events, e => e.Method == WindowAnimator.TweenEndedEvent && e.NormalizedTime == 1f && (string?)e.Argument == state.Name);
            }
            // An empty path is accepted without a lookup; any other must lead to a child of the
            // instance, or the track would have nothing to move.
            foreach (var track in controller.BaseLayer.States.Where(s => s.Clip != null).SelectMany(s => s.Clip!.Tracks))
                Assert.True(track.Path.Length == 0 || instance.FindChild(track.Path) != null, record.windowId + " has no " + track.Path);
            World.Current.DestroyImmediate(instance);
        }
    }

    [Fact]
    public void Every_key_of_the_windows_is_translated_in_english_and_spanish()
    {
        WindowsDemo.InstallContent();
        var keys = new HashSet<string>();
        foreach (var record in Database.WindowsData)
        {
            var instance = World.Current.Instantiate(ResourceLibrary.LoadTemplate(record.templatePath)!);
            // Inactive objects count too, since their texts can be shown later.
            foreach (var l in instance.GetAllInChildren<Localize>(includeInactive: true)) keys.Add(l.key);
            World.Current.DestroyImmediate(instance);
        }
        var table = new Localization();
        var shipped = ReadTable("content", "Translation", "translations.csv");
        // The table exists in two places and both copies must be identical, so checking the keys
        // of one covers the other.
        Assert.Equal(shipped, ReadTable("resources", "Localization", "translations.csv"));
        var records = TranslationCsvReader.ReadAll(shipped);
        var header = records[0];
        foreach (var language in Enum.GetNames<Localization.ForceLanguagesEnum>()) Assert.Contains(language, header);
        // Columns are found by their header name, so reordering the languages in the table does
        // not break the test.
        var english = header.IndexOf("English");
        var spanish = header.IndexOf("Spanish");
        // The header row is skipped, and when a key occurs twice its first row is the one judged;
        // without the grouping ToDictionary would throw on the duplicate.
        var byKey = records.Skip(1).GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.First());
        // Seven keys are added by hand, so they are checked even if no Localize component in the
        // templates carries them.
        foreach (var key in keys.Concat(new[] { "remaining_day", "remaining_days", "unlimited_lives_period", "morrow_website", "morrow_terms_use", "morrow_privacy_policy", "morrow_costumer_support" }))
        {
            Assert.True(byKey.TryGetValue(key, out var r), "the table lacks " + key);
            // The length is tested first, so a row that ends before the Spanish column fails with
            // its key in the message and not with an index error.
            Assert.True(r!.Count > spanish && r[english].Length > 0 && r[spanish].Length > 0, key + " lacks English or Spanish");
        }
    }

    [Fact]
    public void The_program_opens_on_the_splash_through_the_window_manager()
    {
        QuorCasual.GameBoot.Start(World.Current);
        // The permissions step comes first; the splash scene opens the splash window.
        Assert.True(host.RunUntil(() => World.Current.Scenes.ActiveScene.Name == "0_Splash", 200));
        var manager = WindowManager.Instance!;
        Assert.True(manager.Initialized);
        Assert.Equal(Splash, manager.CurrentWindow!.WindowId);
        // The splash is already the current window while its entry still plays; only after this
        // wait can the alpha be expected at 1.
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        var splash = manager.CurrentWindow.SceneObject!;
        Assert.True(splash.ActiveInHierarchy);
        Assert.Equal("Quor", splash.FindChild("Content/Title")!.Get<Label>()!.Text);
        Assert.Equal(1f, splash.Get<CanvasGroup>()!.Alpha, 3);
        // The placeholder gives way to the empty screen, which lets the scene behind be seen.
        host.RunSeconds(SplashPlaceholder.ShowSeconds + 0.1f);
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        Assert.Equal(Empty, manager.CurrentWindow!.WindowId);
        // The splash object is kept after the change and only switched off.
        Assert.False(splash.ActiveSelf);
        Assert.Empty(manager.CurrentWindow.SceneObject!.GetAllInChildren<Graphic>());
    }

    [Fact]
    public void The_window_tour_navigates_screens_and_stacks_popups_with_their_clips()
    {
        QuorCasual.GameBoot.RegisterScenes(World.Current);
        World.Current.Scenes.Load(WindowsDemo.SceneName);
        host.Step();
        var manager = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        var starts = new List<string>();
        // Subscribed once the first screen has settled, so the list holds only animations started
        // by the presses below.
        manager.OnWindowAnimationStart += (w, c) => starts.Add(w.WindowId + " " + c);

        void Press(string path)
        {
            // The top pop-up receives the press if there is one, otherwise the current screen,
            // just as a player could reach them.
            var top = (Window?)manager.CurrentPopup ?? manager.CurrentWindow!;
            var button = top.SceneObject!.FindChild(path)!.Get<Button>()!;
            button.Press();
            // Press must make the manager busy within the same call. If it stayed ready, the wait
            // below would succeed at once and prove nothing.
            Assert.False(manager.IsReady, path + " started no animation");
            Assert.True(host.RunUntil(() => manager.IsReady, 200), path + " never finished");
        }

        Press("Content/Next");
        Assert.Equal(MekkanBayMain, manager.CurrentWindow!.WindowId);
        Press("Content/Next");
        Assert.Equal(MapMain, manager.CurrentWindow!.WindowId);
        Press("Content/Popup");
        Assert.Equal(new[] { OptionsPopup }, manager.PopupStack.Select(p => p.WindowId));
        Press("Panel/Stack");
        // The stack lists the newest pop-up first, so the two closes below take AboutPopup and
        // then OptionsPopup.
        Assert.Equal(new[] { AboutPopup, OptionsPopup }, manager.PopupStack.Select(p => p.WindowId));
        Press("Panel/Close");
        Press("Panel/Close");
        Assert.Empty(manager.PopupStack);
        Press("Content/Back");
        Assert.Equal(MekkanBayMain, manager.CurrentWindow!.WindowId);
        // Going back drops MapMain from the history, which starts with the current window.
        Assert.Equal(new[] { MekkanBayMain, HomeMain }, manager.WindowHistory);
        Assert.Contains("HomeMain Exit", starts);
        // A screen reached by going back plays EntryReturning, not the plain Entry.
        Assert.Contains("MekkanBayMain EntryReturning", starts);
        Assert.Contains("OptionsPopup Entry", starts);
        Assert.Contains("AboutPopup Exit", starts);
        Assert.Equal("Robot bay", manager.CurrentWindow.SceneObject!.FindChild("Content/Title")!.Get<Label>()!.Text);
    }

    [Fact]
    public void Open_windows_with_their_loops_allocate_nothing_per_frame()
    {
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(540, 960);
        Quor.Engine.Rendering.RenderPipeline.Install(World.Current, new Quor.Engine.Rendering.RecordingRenderBackend());
        QuorCasual.GameBoot.RegisterScenes(World.Current);
        World.Current.Scenes.Load(WindowsDemo.SceneName);
        host.Step();
        var manager = WindowManager.Instance!;
        // The tour's first screen may still be animating here, so the request is queued until the
        // manager is ready.
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => manager.IsReady && manager.CurrentPopup != null, 300));
        host.Step(240); // past the preloads and a few loop cycles
        // The counter covers this thread alone. The difference over 240 frames must be exactly 0,
        // so a single small object created in any of them fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_tap_on_a_tour_button_opens_the_next_screen()
    {
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(540, 960);
        QuorCasual.GameBoot.RegisterScenes(World.Current);
        World.Current.Scenes.Load(WindowsDemo.SceneName);
        host.Step();
        var manager = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        // Layout is computed for the screen size first, because the corners read next depend on
        // it.
        UiSystem.For(World.Current).UpdateLayout(540, 960);
        var corners = manager.CurrentWindow!.SceneObject!.FindChild("Content/Next")!.Get<RectTransform>()!.GetWorldCorners();
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre of the button.
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var finger = Quor.Engine.Input.VirtualInputSource.Install(World.Current);
        finger.Press(centre);
        // Press and release fall in separate frames, so that the input is seen going down and then
        // up.
        host.Step();
        finger.Release();
        host.Step();
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        Assert.Equal(MekkanBayMain, manager.CurrentWindow!.WindowId);
    }

    [Fact]
    public void The_back_key_presses_the_back_button_of_the_top_window_only()
    {
        var keys = Quor.Engine.Input.VirtualInputSource.Install(World.Current);
        QuorCasual.GameBoot.RegisterScenes(World.Current);
        World.Current.Scenes.Load(WindowsDemo.SceneName);
        host.Step();
        var manager = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        // ExecuteIfReady does not wait for a running animation, hence the wait for readiness
        // before each navigation.
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => manager.IsReady, 200));

        keys.TapKey(Quor.Engine.Input.Key.Escape);
        // The manager is still ready when the key is tapped; without this frame the wait below
        // could end before the key had been read.
        host.Step();
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        Assert.Empty(manager.PopupStack);
        Assert.Equal(MekkanBayMain, manager.CurrentWindow!.WindowId); // the screen's own back button was not pressed

        // With no pop-up left, the same key now reaches the screen's own back button and returns
        // to HomeMain.
        keys.TapKey(Quor.Engine.Input.Key.Escape);
        host.Step();
        Assert.True(host.RunUntil(() => manager.IsReady, 200));
        Assert.Equal(HomeMain, manager.CurrentWindow!.WindowId);
    }
}
