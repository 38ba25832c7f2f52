/*
 * Drives the front-end windows inside the running game, from the age gate through home, options
 * and about to the hub, and also checks the reset of player data on disk. AgeGate, Home and Hub
 * start the game and bring it to a scene, while Screen and Popup wait until a window is current
 * and the window manager is ready before they hand out its component. Tests then call button
 * methods or send keys through a virtual input source, and read the windows, the save and the
 * settings. Replacement services such as links, dialogs or screen size are set before Home starts
 * the game. Check holds the layout rules for one window at one size.
 */
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Windows;

/// <summary>The front end in the running game: the age gate, home, options, about and the hub window.</summary>
public sealed class FrontEndWindowsTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Waiting for the id alone would not do: the window can be current while the manager is still
    /// busy with its transition. The message names the window that never came.
    /// </summary>
    private T Screen<T>(WindowId id) where T : class
    {
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == id && Windows.IsReady, 600), "no " + id);
        return Windows.CurrentWindow!.SceneObject!.Get<T>()!;
    }

    /// <summary>
    /// Looks at the current pop-up, so with several open it waits for this one to be on top. T may
    /// be any component on the pop-up's root object, and so the same pop-up is read through its
    /// logic or its configurator.
    /// </summary>
    private T Popup<T>(WindowId id) where T : class
    {
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 300), "no pop-up " + id);
        return Windows.CurrentPopup!.SceneObject!.Get<T>()!;
    }

    /// <summary>
    /// The save without an age has to be stored before the start, since it is what leads the game
    /// to the age gate instead of the main scene.
    /// </summary>
    private AgeConfirmWindowLogic AgeGate()
    {
        StoreSaveGame(SaveWithoutAge);
        Assert.True(StartAndReach(QuorManager.AGEGATE_SCENE));
        return Screen<AgeConfirmWindowLogic>(WindowId.AgeConfirmMain);
    }

    private HomeMainWindow Home()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        return Screen<HomeMainWindow>(WindowId.HomeMain);
    }

    /// <summary>
    /// Takes the player's way through the play button, so the hub scene and its window are set up
    /// as in the game. The scene becomes active first, and its window is awaited separately.
    /// </summary>
    private MekkanBayWindow Hub()
    {
        Home().PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE, 900));
        return Screen<MekkanBayWindow>(WindowId.MekkanBayMain);
    }

    /// <summary>
    /// Press and release each get a step of their own. The game sees the key go down in one frame
    /// and up in the next, so pressing the same key again counts as a new press.
    /// </summary>
    private void PressKey(VirtualInputSource keys, Key key)
    {
        keys.PressKey(key);
        host.Step();
        keys.ReleaseKey(key);
        host.Step();
    }

    // ---- Age gate ----

    public static TheoryData<string, string, int, bool> AgeTyping => new()
    {
        // digits typed ("<" erases), what the display shows, the age stored after confirming, adult
        { "42", "42", 42, true },
        { "007", "007", 7, false },
        { "100", "100", 100, true },
        { "18", "18", 18, true },
        { "17", "17", 17, false },
        { "101", "101", 0, false },
        { "1234", "123", 0, false },
        { "<<5", "5", 5, false },
        { "0", "0", 0, false },
    };

    /// <summary>
    /// The display keeps what was typed while the stored age is its number: "007" stays on display
    /// and stores 7. In "1234" the fourth digit is dropped, and the remaining 123 is refused for
    /// being over 100. Erasing an empty display does nothing, so "&lt;&lt;5" reads "5".
    /// </summary>
    [Theory]
    [MemberData(nameof(AgeTyping))]
    public void The_age_gate_takes_up_to_three_digits_and_stores_only_ages_from_1_to_100(string typed, string shown, int age, bool adult)
    {
        var gate = AgeGate();
        Assert.False(gate.introButton!.Interactable);
        foreach (var c in typed)
        {
            if (c == '<') gate.Erase();
            else gate.EnterNumber(c - '0');
            // The button follows the presence of digits and not their value, so it is also enabled
            // for an age that Enter will refuse.
            Assert.Equal(gate.DisplayText.Length > 0, gate.introButton.Interactable);
        }
        Assert.Equal(shown, gate.DisplayText);
        gate.Enter();
        var user = QuorMemoryCard.Current!.user;
        Assert.Equal(age, user.GetAge());
        Assert.Equal(adult, user.IsAdult());
        // An age of 0 in the table means that nothing was stored, which covers the typed "0" as
        // well as numbers that are too high.
        if (age == 0)
        {
            // Refused: the digits stay and the player stays in the window.
            Assert.Equal(shown, gate.DisplayText);
            // A refusal can only be shown by waiting: the main scene must not become active within
            // the time allowed.
            Assert.False(host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 240));
            return;
        }
        // The stored value is read as a plain object, so it is converted to long before the
        // comparison, whatever integer type the reader chose.
        Assert.Equal((long)age, Convert.ToInt64(StoredUser()["age"]));
        Assert.True(host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 900));
    }

    [Fact]
    public void The_age_gate_reads_the_keyboard_one_key_a_frame_and_a_second_start_skips_it()
    {
        // Both launches use this folder, so the second one finds the age that the first one saved.
        // The random name keeps parallel or repeated runs apart.
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-front-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        var gate = AgeGate();
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        // Backspace on an empty display must leave it empty.
        PressKey(keys, Key.Backspace);
        Assert.Equal("", gate.DisplayText);
        // Typing 2 and 9, erasing the 9 and typing 5 gives "25". The sequence mixes the keypad
        // with the digit row to cover both.
        foreach (var key in new[] { Key.Keypad2, Key.Digit9, Key.Backspace, Key.Digit5 }) PressKey(keys, key);
        Assert.Equal("25", gate.DisplayText);
        PressKey(keys, Key.KeypadEnter);
        Assert.True(host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 900));
        Screen<HomeMainWindow>(WindowId.HomeMain);

        Relaunch(dataDir);
        var seen = new List<string>();
        // The handler is attached before the start so that a brief visit to the age gate would be
        // recorded too. Looking at the final scene alone would miss it.
        World.Current.Scenes.ActiveSceneChanged += (_, now) => seen.Add(now.Name);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.DoesNotContain(QuorManager.AGEGATE_SCENE, seen);
        Assert.Equal(25, QuorMemoryCard.Current!.user.GetAge());
        // The host is shut down first, so that the game is no longer using the folder when it is
        // deleted.
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    // ---- Home ----

    [Fact]
    public void Back_on_home_opens_the_quit_question_back_again_closes_it_and_back_over_options_closes_them()
    {
        var home = Home();
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        PressKey(keys, Key.Escape);
        Popup<DialogPanelWindowLogic>(WindowId.DialogPopup);
        // The dialog pop-up serves several questions, and its context is what identifies this one
        // as the quit question.
        Assert.Equal(WindowContext.Dialog_QuitApp, Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.Context);
        PressKey(keys, Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        home.OptionsButton();
        Popup<OptionsWindowLogic>(WindowId.OptionsPopup);
        PressKey(keys, Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left the options open");
        // Gives a quit question raised by the same key press time to appear before its absence is
        // checked.
        host.Step(30);
        // Only the options closed: no quit question came after them, and the home screen stays.
        Assert.Null(Windows.CurrentPopup);
        Assert.Equal(WindowId.HomeMain, Windows.CurrentWindow?.WindowId);
        Assert.False(World.Current.QuitRequested);
    }

    [Theory]
    [InlineData("options")]
    [InlineData("album and its help")]
    public void Back_over_the_hubs_pop_ups_closes_them_one_by_one_and_back_again_asks_to_quit(string opened)
    {
        var view = Hub();
        // The hub window can be ready while the loading screen is still up, so the test waits for
        // that to go before sending keys.
        Assert.True(host.RunUntil(() => !QuorCasual.Menu.Loading.LoadingScreen.isInstanced(), 900), "the loading screen stays");
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        WindowId[] stack;
        if (opened == "options")
        {
            Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.OpenOptionsWindow();
            Popup<OptionsWindowLogic>(WindowId.OptionsPopup);
            stack = new[] { WindowId.OptionsPopup };
        }
        else
        {
            view.albumUIController!.albumButton!.OnClick.Invoke();
            Popup<QuorCasual.UI.Album.AlbumPopupWindowLogic>(WindowId.AlbumPopup).ShowInfo();
            Popup<MissionCycleWindowLogic>(WindowId.MissionCyclePopup);
            // Listed from the top down, the order in which Escape has to close them: the help lies
            // over the album it was opened from.
            stack = new[] { WindowId.MissionCyclePopup, WindowId.AlbumPopup };
        }
        for (var i = 0; i < stack.Length; i++)
        {
            PressKey(keys, Key.Escape);
            // For the last entry this is null, and the comparison below then holds once no pop-up
            // is left. With the album case the first Escape must reveal AlbumPopup and the second
            // must leave nothing.
            WindowId? below = i + 1 < stack.Length ? stack[i + 1] : null;
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == below && Windows.IsReady, 300), "Escape left " + stack[i] + " open");
        }
        host.Step(30);
        Assert.Null(Windows.CurrentPopup);
        PressKey(keys, Key.Escape);
        Popup<DialogPanelWindowLogic>(WindowId.DialogPopup);
        Assert.Equal(WindowContext.Dialog_QuitApp, Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.Context);
    }

    [Fact]
    public void Play_goes_to_the_hub_and_the_options_open_in_the_android_context()
    {
        var home = Home();
        var played = 0;
        // The event is static and raised within PlayButton itself, so the count is checked right
        // after the call without a step between.
        HomeMainWindow.OnPlayButton += () => played++;
        home.OptionsButton();
        var options = Popup<OptionsWindowConfigurator>(WindowId.OptionsPopup);
        Assert.True(options.androidPanel!.ActiveSelf);
        Assert.False(options.defaultPanel!.ActiveSelf);
        // The request is made to run when the manager is ready, so it is followed by a wait for
        // the pop-up to go.
        Windows.Back(false, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        home.PlayButton();
        Assert.Equal(1, played);
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE, 900));
        Screen<MekkanBayWindow>(WindowId.MekkanBayMain);
    }

    [Fact]
    public void The_reset_asks_first_and_only_a_yes_removes_the_player_data_and_quits()
    {
        var home = Home();
        var save = QuorMemoryCard.FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // The file and the setting below are planted so that their removal can be seen. After the
        // cancel the file must still exist, which shows that the question alone deletes nothing.
        File.WriteAllText(save, "{}");
        EngineServices.Settings.SetInt("Sound_FX_Enabled", 0);
        home.AskResetAndShutDown();
        Assert.True(home.resetConfirmation!.ActiveSelf);
        home.CancelReset();
        Assert.False(home.resetConfirmation.ActiveSelf);
        Assert.True(File.Exists(save));
        home.AskResetAndShutDown();
        home.ResetAndShutDown();
        Assert.False(File.Exists(save));
        Assert.False(EngineServices.Settings.HasKey("Sound_FX_Enabled"));
        // Quitting is a request recorded on the world, so the test can read it and carry on.
        Assert.True(World.Current.QuitRequested);
    }

    // ---- Options and about ----

    public static TheoryData<string, string> Switches => new()
    {
        { nameof(OptionsWindowLogic.ToggleFX), "Sound_FX_Enabled" },
        { nameof(OptionsWindowLogic.ToggleMusic), "Sound_Music_Enabled" },
        { nameof(OptionsWindowLogic.ToogleVO), "Sound_VO_Enabled" },
    };

    /// <summary>
    /// The rows name the methods to call, and they are invoked by reflection. The names come from
    /// nameof, so a renamed method still matches its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_stores_its_key_and_shows_the_state_read_back(string toggle, string key)
    {
        Home().OptionsButton();
        var options = Popup<OptionsWindowLogic>(WindowId.OptionsPopup);
        var panel = options.CurrentPanel()!;
        var (on, off) = toggle switch
        {
            nameof(OptionsWindowLogic.ToggleFX) => (panel.fxOn!, panel.fxOff!),
            nameof(OptionsWindowLogic.ToggleMusic) => (panel.musicOn!, panel.musicOff!),
            _ => (panel.voOn!, panel.voOff!),
        };
        // The switch must start in the on state, or the two toggles below would be checked the
        // wrong way round.
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        void Toggle() => typeof(OptionsWindowLogic).GetMethod(toggle)!.Invoke(options, null);
        Toggle();
        // The fallback of -1 tells a key that was never stored apart from a stored 0.
        Assert.Equal(0, EngineServices.Settings.GetInt(key, -1));
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Toggle();
        Assert.Equal(1, EngineServices.Settings.GetInt(key, -1));
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 40)]
    [InlineData(2, 30)]
    [InlineData(1, 20)]
    [InlineData(7, 20)]
    [InlineData(0, 20)]
    public void The_quality_buttons_store_20_30_or_40_and_only_that_marker_shows(int level, int stored)
    {
        Home().OptionsButton();
        var options = Popup<OptionsWindowLogic>(WindowId.OptionsPopup);
        // Goes to the highest setting first, so the rows expecting 20 or 30 have to change the
        // stored value instead of finding it there.
        options.ToggleQuality(3);
        options.ToggleQuality(level);
        // Level 3 stores 40 and level 2 stores 30. The other levels tried, 1, 7 and 0, store 20,
        // so values outside the buttons' range end at the lowest setting.
        Assert.Equal(stored, EngineServices.Settings.GetInt("CustomDeviceLevel"));
        var panel = options.CurrentPanel()!;
        Assert.Equal(new[] { stored == 20, stored == 30, stored == 40 }, new[] { panel.qualityLow!.ActiveSelf, panel.qualityMedium!.ActiveSelf, panel.qualityHigh!.ActiveSelf });
    }

    [Fact]
    public void An_options_pop_up_without_the_android_panel_logs_and_shows_nothing()
    {
        Home().OptionsButton();
        var options = Popup<OptionsWindowLogic>(WindowId.OptionsPopup);
        // With no panels to search, the lookup for the android platform finds nothing, and the
        // toggle has to report that instead of failing on a missing panel.
        options.panelsForPlatforms = Array.Empty<OptionsWindowLogic.Panel>();
        global::Debug.enableDebug = true;
        options.ToggleMusic();
        Assert.True(Logged("[OptionsWindowLogic] NOT FOUND PANEL FOR PLATFORM android"));
    }

    public static TheoryData<string, string, string> Links => new()
    {
        { nameof(AboutPanelWindowLogic.OpenMorrowWebsite), "morrow_website", "http://quor.example/" },
        { nameof(AboutPanelWindowLogic.OpenMorrowTerms), "morrow_terms", "http://quor.example/terms" },
        { nameof(AboutPanelWindowLogic.OpenMorrowPrivacy), "morrow_privacy", "http://quor.example/privacy" },
        { nameof(AboutPanelWindowLogic.OpenMorrowSupport), "morrow_support", "http://quor.example/support" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void An_about_link_asks_first_and_opens_its_page_once_the_question_has_gone(string button, string actionKey, string address)
    {
        var links = new RecordingLinks();
        // The recorder replaces the link service before the game starts, so pages are noted in a
        // list and no browser opens.
        EngineServices.Links = links;
        Home().OptionsButton();
        Popup<OptionsWindowLogic>(WindowId.OptionsPopup).OpenAboutPopup();
        var about = Popup<AboutPanelWindowLogic>(WindowId.AboutPopup);
        Assert.Equal("Version 1.0.0", about.versionNumber!.Text);
        typeof(AboutPanelWindowLogic).GetMethod(button)!.Invoke(about, null);
        var question = Popup<DialogPanelWindowLogic>(WindowId.DialogPopup);
        var configuration = Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!;
        Assert.Equal(WindowContext.Dialog_ExitApp, configuration.Context);
        // The question carries the action key as its first parameter. This ties the dialog to the
        // link that was pressed, as the same dialog serves all the links.
        Assert.Equal(actionKey, configuration.parameters![0]);
        Assert.Empty(links.Opened);
        question.YesButtonAction();
        // The page is opened only after the dialog has closed, so the list is still empty right
        // after the answer and has to be awaited.
        Assert.True(host.RunUntil(() => links.Opened.Count > 0, 300));
        Assert.Equal(address, Assert.Single(links.Opened));
        // Answering removes just the question, and the about pop-up below it becomes the current
        // one again.
        Assert.Equal(WindowId.AboutPopup, Windows.CurrentPopup?.WindowId);
    }

    [Fact]
    public void On_a_restricted_profile_every_about_link_shows_the_device_notice_and_no_question()
    {
        var dialogs = new ScriptedDeviceDialogs();
        EngineServices.Dialogs = dialogs;
        // Set before Home, so the game already runs under the restricted profile when the about
        // pop-up opens.
        EngineServices.RestrictedProfile = new FixedRestrictedProfile(true);
        Home().OptionsButton();
        Popup<OptionsWindowLogic>(WindowId.OptionsPopup).OpenAboutPopup();
        var about = Popup<AboutPanelWindowLogic>(WindowId.AboutPopup);
        about.OpenMorrowWebsite();
        about.OpenMorrowTerms();
        about.OpenMorrowPrivacy();
        about.OpenMorrowSupport();
        // Leaves time for a question that must not come, as navigation to a pop-up takes a few
        // frames to show.
        host.Step(30);
        Assert.Equal(WindowId.AboutPopup, Windows.CurrentPopup?.WindowId);
        // One notice per link pressed: four calls give four entries of this kind.
        Assert.Equal(4, dialogs.Shown.Count(d => d.Kind == DeviceDialogKind.RestrictedProfile));
    }

    // ---- Hub ----

    [Theory]
    [InlineData(0.625f, 62)]
    [InlineData(0.875f, 88)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(0.126f, 13)]
    public void The_completion_shows_the_nearest_whole_percentage_halves_to_even(float ratio, int shown) =>
        Assert.Equal(shown, MekkanBayWindow.PercentageOf(ratio));

    [Fact]
    public void The_completion_counts_the_stars_won_against_three_per_map_node()
    {
        var view = Hub();
        var progression = QuorMemoryCard.Current!.planetProgression;
        // Orvessa has one node per shipped level, of up to three stars: 37 stars of three per node.
        var stars = 3f * Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa");
        // Twelve nodes with three stars and the thirteenth with one make 12 * 3 + 1 = 37 stars,
        // the figure used in the checks below.
        for (var i = 0; i < 13; i++) Assert.True(progression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, i == 12 ? 1 : 3, 100));
        // Changing the progression does not redraw the window, so UpdateUI is called before the
        // labels are read.
        view.UpdateUI();
        Assert.Equal(MekkanBayWindow.PercentageOf(37f / stars) + "% completed", view.mapPercentageText!.Text);
        // The bar takes the ratio itself, compared to three decimals, while the label shows it
        // rounded to a whole percentage.
        Assert.Equal(37f / stars, view.mapPercentageBarImage!.FillAmount, 3);
        // All stars but one: the first chapter counts as finished from 98 % on.
        for (var i = 12; i < stars / 3; i++) progression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, i == 12 ? 2 : 3, 100);
        view.UpdateUI();
        // One star is still missing here, yet the label reads 100, because of the threshold for
        // the first chapter.
        Assert.Equal("100% completed", view.mapPercentageText.Text);
    }

    [Fact]
    public void The_go_badge_shows_the_completed_missions_of_the_current_map_and_hides_without_any()
    {
        var view = Hub();
        var missions = QuorManager.Instance!.missionsManager!;
        var mission = missions.missionsDataController.SelectMissions(chapterName: QuorManager.ORVESSA_MAP).First();
        // The badge counts the entries in the list, so the same mission three times is enough to
        // make it read 3.
        missions.completedMissionsByChapterName[QuorManager.ORVESSA_MAP] = Enumerable.Repeat(mission, 3).ToList();
        view.UpdateUI();
        Assert.True(view.goButtonNotificationsContent!.ActiveSelf);
        Assert.Equal("3", view.goButtonNotificationsCountText!.Text);
        // The key stays and its list becomes empty, so this covers a map with no completed
        // missions and not an unknown map.
        missions.completedMissionsByChapterName[QuorManager.ORVESSA_MAP] = new();
        view.UpdateUI();
        Assert.False(view.goButtonNotificationsContent.ActiveSelf);
    }

    [Fact]
    public void The_hub_shows_the_chapter_in_upper_case_and_its_arrows_wrap_between_chapters_saving_the_current_map()
    {
        var view = Hub();
        var logic = view.Get<MekkanBayWindowLogic>()!;
        Assert.Equal("ORVESSA", view.mekkanName!.Text);
        Assert.Equal("The first memory: a garden world of waking robots.", view.mekkanDescription!.Text);
        Assert.True(view.goButton!.SceneObject.ActiveSelf);
        Assert.False(view.lockedGraphic!.ActiveSelf);
        Assert.Equal("0% completed", view.mapPercentageText!.Text);
        Assert.True(view.mapPercentageText.SceneObject.ActiveSelf);
        Assert.False(view.goButtonNotificationsContent!.ActiveSelf);

        logic.RightButton();
        Assert.Equal("VELMORAN", view.mekkanName.Text);
        Assert.True(view.lockedGraphic.ActiveSelf);
        Assert.True(view.commingSoon!.ActiveSelf);
        Assert.False(view.goButton.SceneObject.ActiveSelf);
        Assert.Equal("Finish Orvessa to open this memory", view.lockedChapterInfoRich!.Text);
        Assert.True(view.lockedChapterInfoRich.SceneObject.ActiveSelf);
        Assert.False(view.mapPercentageText.SceneObject.ActiveSelf);
        // Moving the selection is enough to save it. Both the loaded save and the stored user data
        // must already name the new map, though that chapter is locked.
        Assert.Equal(QuorManager.VELMORAN_MAP, QuorMemoryCard.CurrentMap);
        Assert.Equal(QuorManager.VELMORAN_MAP, StoredUser()["currentMap"]);

        // A locked chapter is not entered.
        logic.GoToPlanet();
        // The state machine must still be in the hub state, which shows that the request to enter
        // was turned down.
        Assert.True(MekkanBayFSM.Instance!.IsFsmInMekkanBayState());

        // With two chapters, one more step to the right wraps round to the first, and a step to
        // the left from the first wraps to the last.
        logic.RightButton();
        Assert.Equal("ORVESSA", view.mekkanName.Text);
        logic.LeftButton();
        Assert.Equal("VELMORAN", view.mekkanName.Text);
        logic.LeftButton();
        Assert.Equal("ORVESSA", view.mekkanName.Text);
    }

    [Fact]
    public void The_hub_window_follows_the_four_states_from_selection_to_the_map_and_back()
    {
        var view = Hub();
        var hub = MekkanBayFSM.Instance!;
        var entered = new List<string>();
        MekkanBayWindowLogic.OnSelectMap += entered.Add;
        Assert.Equal(WindowStateEnum.MekkanBay, view.currentWindowState);
        Assert.True(view.optionsButton!.SceneObject.ActiveSelf);
        view.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.Equal(new[] { QuorManager.ORVESSA_MAP }, entered);
        // The loading state is applied within the call to GoToPlanet, so it is read before any
        // step lets the game move on.
        Assert.Equal(WindowStateEnum.Loading, view.currentWindowState);
        Assert.False(view.optionsButton.SceneObject.ActiveSelf);
        Assert.False(view.selectorArrows[0]!.ActiveSelf);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
        Assert.True(hub.IsFsmInPlanetState());
        // The back key waits for the map's opening flow to end.
        Assert.True(Quor.Game.Tests.Map.MapPlayer.RunFlow(host));
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));

        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        PressKey(keys, Key.Escape);
        // The unloading state lasts only until the hub is back, so it is awaited on its own before
        // the return is checked. Waiting for the hub alone would pass over it.
        Assert.True(host.RunUntil(() => hub.IsFsmInUnloadingState(), 60));
        Assert.Equal(WindowStateEnum.Unloading, view.currentWindowState);
        // The state machine and the window manager finish separately, so the test waits for both
        // before it reads the window.
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600));
        Assert.Equal(WindowStateEnum.MekkanBay, view.currentWindowState);
        Assert.True(view.selectorArrows[0]!.ActiveSelf);
        Assert.True(view.goButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_locked_starting_chapter_shows_its_lock_without_a_notice_naming_no_chapter()
    {
        // A stored save without progression: the first chapter gets a locked progression, and it has no chapter before it.
        StoreSaveGame("{\"version\":\"1.0.0\",\"user\":{\"age\":30}}");
        var view = Hub();
        Assert.Equal("ORVESSA", view.mekkanName!.Text);
        Assert.True(view.lockedGraphic!.ActiveSelf);
        Assert.False(view.goButton!.SceneObject.ActiveSelf);
        // The notice names the chapter to finish first, as it does for Velmoran. Orvessa has none
        // before it, so both the rich and the plain label must be hidden.
        Assert.False(view.lockedChapterInfoRich!.SceneObject.ActiveSelf);
        Assert.False(view.lockedChapterInfoPlain!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_chapter_information_pop_up_shows_the_selection_changes_it_and_enters_it()
    {
        Hub();
        Windows.NavigateTo(WindowId.MekkanInfo, null, NavigationActionPriority.ExecuteWhenReady);
        var info = Popup<MekkanInfoWindow>(WindowId.MekkanInfo);
        Assert.Equal("ORVESSA", info.memoryName!.Text);
        var logic = info.Get<MekkanInfoWindowLogic>()!;
        logic.RightButton();
        Assert.Equal("VELMORAN", info.memoryName.Text);
        Assert.Equal("Frozen workshops under a violet sky.", info.memoryDescription!.Text);
        // Goes back to Orvessa, because Velmoran is locked and could not be entered in the next
        // line.
        logic.LeftButton();
        logic.OpenMekkanMemory();
        Assert.True(MekkanBayFSM.Instance!.IsFsmInLoadingState());
        // Entering the chapter also closes the pop-up, with no separate back request from the
        // test.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null, 300));
    }

    [Fact]
    public void The_banners_follow_the_interstitial_pop_up_and_are_removed_last_to_first()
    {
        var view = Hub();
        var banners = view.bannerTransform!;
        // The names do not matter. The two children stand in for promotion banners, so that the
        // removal has more than one object to take out.
        _ = new SceneObject("Banner A", banners.Transform);
        _ = new SceneObject("Banner B", banners.Transform);
        host.Step(40);
        Assert.True(banners.ActiveSelf);
        Windows.NavigateTo(WindowId.InterstitialPopup, null, NavigationActionPriority.ExecuteWhenReady);
        // The container follows the pop-up over time, so the change is awaited and not expected
        // straight after the navigation request.
        Assert.True(host.RunUntil(() => !banners.ActiveSelf, 120));
        view.RemoveAllPromotionsBanner();
        // Removed objects leave the hierarchy once the frame has run, so the children are counted
        // after a step.
        host.Step();
        Assert.Equal(0, banners.Transform.ChildCount);
    }

    [Fact]
    public void The_minimal_layout_stays_through_state_and_selection_changes()
    {
        var view = Hub();
        view.Minimalist();
        view.Get<MekkanBayWindowLogic>()!.RightButton();
        view.ApplyWindowState(WindowStateEnum.MekkanBay);
        // The selection has moved to the right, but the label still reads the first chapter: the
        // minimal layout is not redrawn by a change of selection or state.
        Assert.Equal("ORVESSA", view.mekkanName!.Text);
        // Asks for visibility through the hierarchy, since the button may be hidden by a parent
        // while its own flag is still set.
        Assert.False(view.optionsButton!.SceneObject.ActiveInHierarchy);
        Assert.False(view.memoryNameTransform!.ActiveSelf);
        Assert.All(view.selectorArrows, a => Assert.False(a!.ActiveSelf));
        // Even a direct request to show the arrows has no effect in the minimal layout.
        view.ShowArrows();
        Assert.All(view.selectorArrows, a => Assert.False(a!.ActiveSelf));
    }

    [Fact]
    public void A_window_state_missing_from_the_template_is_an_error_that_names_it()
    {
        var view = Hub();
        // Takes one state out of the template's list, so the lookup fails for a valid enum value
        // and the message must name it.
        view.windowStates = view.windowStates.Where(s => s.name != WindowStateEnum.Loading).ToArray();
        var error = Assert.Throws<InvalidOperationException>(() => view.ApplyWindowState(WindowStateEnum.Loading));
        Assert.Equal("Window State Loading not found", error.Message);
    }

    // ---- Layout ----

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 600, 800 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_front_end_window_keeps_its_controls_inside_the_window_and_clear_of_the_background_planet(int width, int height)
    {
        // The size is fixed before the game starts, so the windows are built and laid out for it
        // from the beginning.
        EngineServices.Screen = new FixedScreen(width, height);
        var home = Home();
        Check(Windows.CurrentWindow!, width, height);
        home.OptionsButton();
        Popup<OptionsWindowLogic>(WindowId.OptionsPopup).OpenAboutPopup();
        Popup<AboutPanelWindowLogic>(WindowId.AboutPopup);
        // Options and about are both open, and the whole stack is checked, not just the pop-up on
        // top.
        foreach (var popup in Windows.PopupStack) Check(popup, width, height);
        // Two pop-ups are open, so two back requests are queued, and the wait below covers both.
        Windows.Back(false, NavigationActionPriority.ExecuteWhenReady);
        Windows.Back(false, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        home.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE, 900));
        Screen<MekkanBayWindow>(WindowId.MekkanBayMain);
        Check(Windows.CurrentWindow!, width, height);
        // Moves on to the locked chapter, so the lock, its notice and the other controls of that
        // layout are checked as well.
        MekkanBayFSM.Instance!.SelectNextMemory();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindow>()!.UpdateUI();
        Check(Windows.CurrentWindow!, width, height);
    }

    /// <summary>
    /// Asserts that a window's visible graphics lie within the given size and that its controls and
    /// texts stay off the planet and the moon. The layout is recomputed first, because the corners
    /// read below depend on it.
    /// </summary>
    private static void Check(Window window, int width, int height)
    {
        UiSystem.Current.UpdateLayout(width, height);
        var look = QuorCasual.Art.SceneArt.Looks.Single(l => l.Name == "Home");
        var planet = look.PlanetAt!.Value;
        var moon = look.MoonAt!.Value;
        float w = width, h = height;
        // Positions are fractions of the screen, with the vertical one flipped to match the
        // corners. The radii follow the width alone: at 540 wide the planet's base radius is 108,
        // stretched to 183.6 across and 135 up and down, and the moon's is 18.9.
        var decorations = new[]
        {
            (X: planet.X * w, Y: (1 - planet.Y) * h, Rx: 0.2f * w * 1.7f, Ry: 0.2f * w * 1.25f),
            (X: moon.X * w, Y: (1 - moon.Y) * h, Rx: 0.035f * w, Ry: 0.035f * w),
        };
        // Layers named as backgrounds and the reset question are left out, as are fully
        // transparent graphics, which cannot be seen to overlap anything.
        var graphics = window.SceneObject!.GetAllInChildren<Graphic>()
            .Where(g => g.Name is not ("Background" or "Backdrop" or "Dim" or "Background Effect" or "Reset Confirmation") && g.Color.A > 0f).ToList();
        // Without this, a window with no graphics left after the filter would pass, as the loop
        // would check nothing.
        Assert.NotEmpty(graphics);
        foreach (var g in graphics)
        {
            var c = g.RectTransform.GetWorldCorners();
            // Corners 0 and 2 are opposite ones and serve as minimum and maximum. Half a pixel of
            // tolerance allows for rounding in the layout.
            Assert.True(c[0].X >= -0.5f && c[0].Y >= -0.5f && c[2].X <= w + 0.5f && c[2].Y <= h + 0.5f, $"{window.WindowId}/{g.Name} leaves the {width}x{height} window");
            // An empty label draws nothing, so it may lie over a decoration, but it has already
            // had to pass the bounds check above.
            if (g is Label { Text.Length: 0 }) continue;
            // Panels of pop-ups lie over the dimmed background; only their controls and texts must keep clear.
            if (g.Name == WindowClips.PanelPath) continue;
            foreach (var d in decorations)
            {
                // Compares rectangles: the graphic is clear if it lies wholly to one side of the
                // decoration's bounding box. That is stricter than the round shape, as a graphic
                // near a corner of the box counts as overlapping.
                var apart = c[2].X < d.X - d.Rx || c[0].X > d.X + d.Rx || c[2].Y < d.Y - d.Ry || c[0].Y > d.Y + d.Ry;
                Assert.True(apart, $"{window.WindowId}/{g.Name} lies over the background's planet or moon at {width}x{height}");
            }
        }
    }

    // ---- Reset of player data ----

    [Fact]
    public void The_reset_removes_the_games_own_entries_and_settings_and_nothing_outside_the_data_folder()
    {
        // The data folder and the folder outside it share one random root, so the final delete
        // clears both whatever the outcome.
        var root = Path.Combine(Path.GetTempPath(), "quor-reset-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(Path.Combine(data, "Json"));
        Directory.CreateDirectory(Path.Combine(data, "BundleCache", "ab"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        File.WriteAllText(Path.Combine(data, "Json", "SaveGame.json"), "{}");
        File.WriteAllText(Path.Combine(data, "BundleCache", "ab", "x.bin"), "x");
        File.WriteAllText(Path.Combine(data, "assetBundleManifest_Desktop"), "m");
        // A file the game does not know lies right beside its own entries. It must survive, so the
        // reset cannot simply delete the whole data folder.
        File.WriteAllText(Path.Combine(data, "notes.txt"), "not the game's");
        // Links inside the game's folders lead outside: the links go, what they point at stays.
        Directory.CreateSymbolicLink(Path.Combine(data, "Levels"), outside);
        // The links cover a game folder that is itself a link, a linked folder inside a real one
        // and a linked file. A delete that followed any of them would reach keep.txt.
        Directory.CreateSymbolicLink(Path.Combine(data, "Json", "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(data, "Json", "keep-link.txt"), Path.Combine(outside, "keep.txt"));
        var settings = new MemorySettingsStore();
        settings.SetInt("Sound_FX_Enabled", 0);
        try
        {
            PlayerDataReset.Run(data, settings);
            Assert.False(Directory.Exists(Path.Combine(data, "Json")));
            Assert.False(Directory.Exists(Path.Combine(data, "BundleCache")));
            Assert.False(File.Exists(Path.Combine(data, "assetBundleManifest_Desktop")));
            // The target still exists, so a link left behind would make this check true. False
            // therefore means that the link itself is gone.
            Assert.False(Directory.Exists(Path.Combine(data, "Levels")));
            Assert.True(File.Exists(Path.Combine(data, "notes.txt")));
            // Reads the content and not just the presence, so a file emptied through its link
            // would be noticed too.
            Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            Assert.False(settings.HasKey("Sound_FX_Enabled"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Paths are compared after they are resolved: "data/../outside" ends up beside the folder, and
    /// "data-other" merely starts with the same letters. The folder itself does not count as
    /// inside, and a trailing slash on it makes no difference.
    /// </summary>
    [Theory]
    [InlineData("data", "data/Json/a", true)]
    [InlineData("data", "data", false)]
    [InlineData("data", "data/../outside", false)]
    [InlineData("data", "data-other/Json", false)]
    [InlineData("data/", "data/Json", true)]
    public void Only_paths_strictly_inside_the_data_folder_count_as_its_own(string folder, string path, bool inside)
    {
        var root = Path.GetTempPath();
        Assert.Equal(inside, PlayerDataReset.IsInside(Path.Combine(root, folder), Path.Combine(root, path)));
    }

    [Fact]
    public void A_missing_data_folder_removes_nothing_and_still_clears_the_settings()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("APP_VERSION", "1.0.0");
        // Run returns how many entries it removed. A folder that does not exist gives 0 without an
        // exception, and the settings are cleared all the same.
        Assert.Equal(0, PlayerDataReset.Run(Path.Combine(Path.GetTempPath(), "quor-none-" + Guid.NewGuid().ToString("N")), settings));
        Assert.False(settings.HasKey("APP_VERSION"));
    }

    [Fact]
    public void The_hub_album_button_counts_unseen_characters_and_opens_the_album()
    {
        var view = Hub();
        var album = view.albumUIController!;
        Assert.False(album.albumNotification!.ActiveSelf);
        // Starting one character makes it unseen in the album, so after the redraw the badge
        // appears and reads 1.
        QuorManager.Instance!.missionsManager!.GetCharacter("Orvessa", "Sovri")!.SetIsStarted(true);
        view.UpdateUI();
        Assert.True(album.albumNotification.ActiveSelf);
        Assert.Equal("1", album.albumNotificationText!.Text);
        album.albumButton!.OnClick.Invoke();
        Popup<QuorCasual.UI.Album.AlbumPopupWindowConfigurator>(WindowId.AlbumPopup);
    }

    [Theory]
    [InlineData(WindowId.EventCharacterLockedPopup, "A robot of the event", "wakes up in the event")]
    [InlineData(WindowId.EventCharacterLevelupPopup, "Help it grow", "raise its level")]
    public void An_event_robots_page_says_what_the_event_does_for_it_and_closes_each_time(WindowId page, string title, string text)
    {
        Hub();
        // The second round shows that the page can be opened again after it was closed and is
        // filled in the same way.
        for (var time = 0; time < 2; time++)
        {
            Windows.NavigateTo(page, null, NavigationActionPriority.ExecuteWhenReady);
            var logic = Popup<EventCharacterWindowLogic>(page);
            // Only labels visible through the hierarchy are collected, so a text in a switched-off
            // part of the template cannot satisfy the checks.
            var texts = logic.SceneObject.GetAllInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text).ToList();
            Assert.Contains(title, texts);
            Assert.Contains(texts, t => t.Contains(text));
            Assert.Contains("Play", texts);
            logic.ExitButton();
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        }
    }

    [Fact]
    public void The_albums_help_explains_missions_and_closes_back_to_the_album_each_time()
    {
        var view = Hub();
        view.albumUIController!.albumButton!.OnClick.Invoke();
        var album = Popup<QuorCasual.UI.Album.AlbumPopupWindowLogic>(WindowId.AlbumPopup);
        for (var time = 0; time < 2; time++)
        {
            album.ShowInfo();
            var help = Popup<MissionCycleWindowLogic>(WindowId.MissionCyclePopup);
            var texts = help.SceneObject.GetAllInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text).ToList();
            Assert.Contains("Missions and robots", texts);
            // The length separates paragraphs from the title and button texts: each key must yield
            // one text of more than 40 characters, and nothing else on the page may be that long.
            Assert.Equal(MissionCycleWindowLogic.ParagraphKeys.Length, texts.Count(t => t.Length > 40));
            // A text starting with the key prefix would mean that a key is displayed in place of
            // its translation.
            Assert.DoesNotContain(texts, t => t.Contains("Coming soon") || t.StartsWith("missioncycle_"));
            help.ExitButton();
            // Waits until the album is on top again, which both proves the return and lets the
            // next round open the help from it.
            Popup<QuorCasual.UI.Album.AlbumPopupWindowLogic>(WindowId.AlbumPopup);
        }
    }

    [Fact]
    public void Back_closes_the_power_up_gift_as_its_ok_does()
    {
        Home();
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        // The gift travels as the first navigation parameter, which supplies the pop-up with the
        // power-up and the amount to show.
        var gift = new PowerUpAchieveInfo { powerUp = "Blaster", earnedAmount = 2 };
        Windows.NavigateTo(WindowId.PowerUpAchievePopup, new WindowViewConfiguration(new List<object?> { gift }), NavigationActionPriority.ExecuteWhenReady);
        Popup<HalvaneWindowLogic>(WindowId.PowerUpAchievePopup);
        PressKey(keys, Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left the power-up gift open");
        Assert.Equal(WindowId.HomeMain, Windows.CurrentWindow!.WindowId);
    }

    [Fact]
    public void The_publisher_products_window_shows_its_template_unchanged_whatever_it_is_opened_with_and_closes()
    {
        Home();
        // The context and the parameters belong to other uses on purpose: the window must show its
        // template texts regardless of them.
        var configuration = new WindowViewConfiguration(WindowContext.VideoRewardPopup_watchVideo, new List<object?> { "ignored", 3 });
        Windows.NavigateTo(WindowId.MorrowProductsWindow, configuration, NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<MorrowProductsWindowConfigurator>(WindowId.MorrowProductsWindow);
        var texts = view.SceneObject.GetAllInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("More games", texts);
        Assert.Contains("Discover the other games of our studio.", texts);
        // Single also requires that exactly one button has this name, so a missing or doubled
        // close button fails here.
        var close = view.SceneObject.GetAllInChildren<Button>().Single(b => b.SceneObject.Name == "Close");
        close.OnClick.Invoke();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        Assert.Equal(WindowId.HomeMain, Windows.CurrentWindow!.WindowId);
    }
}
