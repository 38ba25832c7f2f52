/*
 * Walks the game's start from the permissions scene through the splash and the age gate to the
 * home screen, with scripted or waiting dialogs, virtual touches and keys, and stored saves in
 * place of a player. A test first sets the services and the save it needs, since the start reads
 * them, then calls StartAndReach or GameBoot and steps the host until a scene or window is up. It
 * then checks scenes, windows, settings and the save. Windows are used only once the manager
 * reports ready, because they are still entering before that.
 */
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.Menu;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames.Engine.Splashes;

namespace Quor.Game.Tests.App;

public sealed class StartupScreensTests : AppTest
{
    /// <summary>
    /// The cast holds only after a test has installed a ScriptedDeviceDialogs, so this is read
    /// after that assignment.
    /// </summary>
    private ScriptedDeviceDialogs Dialogs => (ScriptedDeviceDialogs)EngineServices.Dialogs;

    [Theory]
    [InlineData(0, "1", 1, true, true)]      // first launch, accepted
    [InlineData(0, "0", -1, false, true)]    // first launch, refused
    [InlineData(0, "yes", -1, false, true)]  // only "1" means yes
    [InlineData(1, "", 1, true, false)]      // later launches reuse the answer
    [InlineData(-1, "", -1, false, false)]
    [InlineData(5, "", 5, false, false)]     // any other stored value skips the question, notifications off
    public void The_notification_question_is_asked_once_and_the_splash_follows(int stored, string answer, int kept, bool granted, bool asked)
    {
        // The stored answer, the dialogs and the scripted reply must be in place before the start,
        // because the question is settled before the splash scene is reached.
        EngineServices.Settings.SetInt(AndroidPermissions.NOTIFICATION_DIALOG_KEY, stored);
        EngineServices.Dialogs = new ScriptedDeviceDialogs();
        Dialogs.Answers[DeviceDialogKind.Notification] = answer;
        Assert.True(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        Assert.Equal(asked, Dialogs.Shown.Count == 1);
        Assert.Equal(kept, EngineServices.Settings.GetInt(AndroidPermissions.NOTIFICATION_DIALOG_KEY));
        Assert.Equal(granted, AndroidPermissions.notificationsGranted);
    }

    private const string QuestionEn = "Do you want notifications when your lives are full and events begin?";
    private const string AlertEn = "The game cannot run without the permissions it needs. It will close now.";

    public static TheoryData<string, string, bool, string> PermissionTexts => new()
    {
        // device language and identifier, permissions granted (the question) or not (the alert), the message shown;
        // a language whose column the table leaves empty shows the English text
        { "en", "en_US", true, QuestionEn },
        { "es", "es_MX", true, "¿Quieres avisos cuando tus vidas estén llenas y empiecen los eventos?" },
        { "fr", "fr_FR", true, QuestionEn },
        { "en", "en_GB", false, AlertEn },
        { "es", "es_ES", false, "El juego no puede funcionar sin los permisos que necesita. Se cerrará ahora." },
        { "de", "de_DE", false, AlertEn },
    };

    [Theory]
    [MemberData(nameof(PermissionTexts))]
    public void The_permission_messages_are_in_the_device_language_from_the_first_scene(string code, string id, bool granted, string message)
    {
        // The locale is put back in the finally block, so a failed check cannot leave a foreign
        // language for later tests.
        var saved = EngineServices.Locale;
        try
        {
            EngineServices.Locale = new FixedLocale(code, id);
            EngineServices.Permissions = new FixedPermissions(granted);
            EngineServices.Dialogs = new ScriptedDeviceDialogs();
            // Refused permissions keep the splash from being reached, so the call must return the
            // same value as the grant itself.
            Assert.Equal(granted, StartAndReach(QuorManager.SPLASH_SCENE, 60));
            Assert.Equal(message, Assert.Single(Dialogs.Shown).Message);
        }
        finally { EngineServices.Locale = saved; }
    }

    [Fact]
    public void Without_permissions_the_alert_quits_and_the_splash_is_never_reached()
    {
        EngineServices.Permissions = new FixedPermissions(granted: false);
        EngineServices.Dialogs = new ScriptedDeviceDialogs();
        Assert.False(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        Assert.Equal(DeviceDialogKind.Alert, Assert.Single(Dialogs.Shown).Kind);
        // Quitting is only a request on the world here, which lets the test observe it after the
        // alert has been answered.
        Assert.True(World.Current.QuitRequested);
    }

    [Fact]
    public void A_waiting_dialog_is_shown_in_game_and_answered_by_its_buttons()
    {
        // These dialogs do not answer themselves: the request stays pending, and the game stays in
        // the permissions scene, until a button is tapped.
        var dialogs = new PendingDeviceDialogs();
        EngineServices.Dialogs = dialogs;
        var finger = VirtualInputSource.Install(host.World);
        QuorCasual.GameBoot.Start(host.World);
        host.Step(5);
        Assert.Equal(QuorManager.PERMISSIONS_SCENE, Active);
        var request = Assert.Single(dialogs.Pending);
        // The player taps "Yes" with the finger.
        Quor.Engine.UI.UiSystem.Current.UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var corners = World.Current.FindByName("Yes")!.Get<Quor.Engine.UI.RectTransform>()!.GetWorldCorners();
        // Corners 0 and 2 are opposite, so their mean is the button's centre: (100, 200) and (300,
        // 260) give (200, 230).
        var centre = (corners[0] + corners[2]) / 2f;
        finger.Tap(host, new System.Numerics.Vector2(centre.X, centre.Y));
        Assert.True(request.IsAnswered);
        Assert.Equal("1", request.Answer);
        Assert.True(host.RunUntil(() => Active == QuorManager.SPLASH_SCENE, 10));
        Assert.Equal(1, EngineServices.Settings.GetInt(AndroidPermissions.NOTIFICATION_DIALOG_KEY));
    }

    public static TheoryData<string, int, bool> AgeEntries => new()
    {
        // keys pressed ("<" is backspace), the age stored, whether the home scene follows
        { "25OK", 25, true },
        { "1OK", 1, true },
        { "100OK", 100, true },
        { "OK", 0, false },
        { "0OK", 0, false },
        { "101OK", 0, false },
        { "1234OK", 0, false },     // a fourth digit is not taken: 123 is out of range
        { "29<8OK", 28, true },
    };

    [Theory]
    [MemberData(nameof(AgeEntries))]
    public void The_age_window_takes_ages_from_1_to_100(string keys, int age, bool goesHome)
    {
        StoreSaveGame(SaveWithoutAge);
        Assert.True(StartAndReach(QuorManager.AGEGATE_SCENE));
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.AgeConfirmMain && windows.IsReady, 300));
        var logic = windows.CurrentWindow!.SceneObject!.Get<AgeConfirmWindowLogic>()!;
        for (var i = 0; i < keys.Length; i++)
        {
            // OK takes two characters of the entry, so the index moves on once more to pass the K.
            // For 29<8OK the window holds 2, 29, 2 and 28, and then confirms 28.
            if (keys[i] == 'O') { logic.Enter(); i++; }
            else if (keys[i] == '<') logic.Erase();
            else logic.EnterNumber(keys[i] - '0');
        }
        // A refused entry leaves the age at 0, the value expected in the rows that do not go home.
        Assert.Equal(age, QuorMemoryCard.Current!.user.GetAge());
        // The confirmed age is written at once (the age gate is not a scene whose saves are skipped).
        Assert.Equal(age, StoredUser()["age"]);
        // For a refused entry all 900 frames must pass without the home scene, so false is the
        // wanted result there.
        Assert.Equal(goesHome, host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 900));
    }

    [Fact]
    public void A_new_player_is_given_age_99_and_goes_from_the_splash_straight_home_without_a_save_written()
    {
        var seen = new List<string>();
        // Subscribed before the start, so the permissions scene is recorded as well.
        World.Current.Scenes.ActiveSceneChanged += (_, now) => seen.Add(now.Name);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Neither the age gate nor the empty scene appears, unlike on the road of a player whose
        // save has no age.
        Assert.Equal(new[] { "Permissions", "0_Splash", "1_Main" }, seen);
        Assert.Equal(99, QuorMemoryCard.Current!.user.GetAge());
        Assert.True(QuorMemoryCard.Current.user.IsAdult());
        // The given age lives in memory only; reaching home must not create the save file.
        Assert.False(File.Exists(QuorMemoryCard.FilePath));
    }

    [Fact]
    public void A_player_without_an_age_walks_permissions_splash_age_gate_and_home_and_the_next_launch_goes_straight_home()
    {
        // A folder of the test's own, passed to both launches, lets the second one find what the
        // first has saved.
        var dataDir = Path.Combine(Path.GetTempPath(), "quor-app-" + Guid.NewGuid().ToString("N"));
        Relaunch(dataDir);
        StoreSaveGame(SaveWithoutAge);
        var seen = new List<string>();
        World.Current.Scenes.ActiveSceneChanged += (_, now) => seen.Add(now.Name);
        var finished = 0;
        SplashesLauncher.OnFinishSplashes += () => finished++;
        Assert.True(StartAndReach(QuorManager.AGEGATE_SCENE));
        // The splashes ran to their end once, since nothing was tapped.
        Assert.Equal(1, finished);
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.AgeConfirmMain && windows.IsReady, 300));
        // Typed on the keyboard: 3, 0, Enter.
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        foreach (var key in new[] { Key.Digit3, Key.Digit0, Key.Enter })
        {
            // The key is down for one frame and up for the next, so each press is seen as a
            // separate one.
            keys.PressKey(key);
            host.Step();
            keys.ReleaseKey(key);
            host.Step();
        }
        Assert.True(host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.HomeMain, 300));
        // The age gate is left through the empty scene, which is active for a while before home.
        Assert.Equal(new[] { "Permissions", "0_Splash", "1_AgeGate", "9_Empty", "1_Main" }, seen);
        Assert.Equal(30, QuorMemoryCard.Current!.user.GetAge());

        // The second launch gets no new save from the test, so the age of 30 and the boot count of
        // 2 can only come from the folder.
        Relaunch(dataDir);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.Equal(30, QuorMemoryCard.Current!.user.GetAge());
        Assert.Equal(2, QuorMemoryCard.Current.user.GetBootTimes());
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_tap_skips_the_splashes_once_the_manager_is_ready()
    {
        var finished = 0;
        SplashesLauncher.OnFinishSplashes += () => finished++;
        var input = new VirtualInputSource();
        InputSystem.Current.Source = input;
        Assert.True(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        input.Press(new System.Numerics.Vector2(100, 100));
        host.Step();
        input.Release();
        var start = GameTime.Now;
        Assert.True(host.RunUntil(() => Active == QuorManager.MAIN_SCENE, 900));
        // A tap leaves the splash scene without raising the finish event, so code that must run on
        // both roads cannot hang on that event alone.
        Assert.Equal(0, finished);
        // The splashes take about 6 s when left alone, so under 3 s shows that the tap cut them
        // short.
        Assert.True(GameTime.Now - start < 3f);
    }

    [Fact]
    public void The_splash_scene_starts_the_window_manager_and_leaves_only_errors_in_its_developer_log()
    {
        StoreSaveGame(SaveWithoutAge);
        Assert.True(StartAndReach(QuorManager.AGEGATE_SCENE));
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.AgeConfirmMain && windows.IsReady, 300));
        // Once the start is over only errors pass, which is why the later line about the age
        // window's show logic must be missing from the log.
        Assert.Equal(DebugTools.LogLevel.Error, DebugTools.Debugger.LogLevel);
        Assert.True(Logged("Splash hasn't a PopupConfigurator"));    // logged while the manager starts
        Assert.False(Logged("Executing show logic: AgeConfirmMain"));
        Assert.False(Logged("Level is null"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_backgrounds_planet_and_moon_stay_clear_of_the_age_and_home_screens_controls(bool aged)
    {
        if (!aged) StoreSaveGame(SaveWithoutAge);
        var target = aged ? WindowId.HomeMain : WindowId.AgeConfirmMain;
        Assert.True(StartAndReach(aged ? QuorManager.MAIN_SCENE : QuorManager.AGEGATE_SCENE));
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == target && windows.IsReady, 300));
        float w = EngineServices.Screen.Width, h = EngineServices.Screen.Height;
        Quor.Engine.UI.UiSystem.Current.UpdateLayout((int)w, (int)h);
        var look = QuorCasual.Art.SceneArt.Looks.Single(l => l.Name == "Home");
        // The largest planet the picture can hold, with its ring, and the moon; picture rows grow downwards.
        var planet = look.PlanetAt!.Value;
        var moon = look.MoonAt!.Value;
        // Positions are fractions of the picture, with rows counted from the top, so Y is flipped
        // to match the corners, which are measured from the bottom. Rx and Ry are half extents: on
        // a screen 1000 wide the planet with its ring reaches 340 sideways and 250 up and down,
        // and the moon 35 each way.
        var decorations = new[]
        {
            (X: planet.X * w, Y: (1 - planet.Y) * h, Rx: 0.2f * w * 1.7f, Ry: 0.2f * w * 1.25f),
            (X: moon.X * w, Y: (1 - moon.Y) * h, Rx: 0.035f * w, Ry: 0.035f * w),
        };
        // The full-size backdrops would overlap by their nature and fully transparent graphics are
        // not seen, so both are left out.
        var controls = windows.CurrentWindow!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Graphic>()
            .Where(g => g.Name is not ("Background" or "Backdrop") && g.Color.A > 0f).ToList();
        // Without this check an empty list would let the loop below pass with nothing examined.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var c = control.RectTransform.GetWorldCorners();
            foreach (var d in decorations)
            {
                // The boxes are apart when the control lies wholly on one side: with a centre at
                // 500 and a half extent of 340, a control that ends at 150 is clear, and one that
                // ends at 160 is not, as touching counts as overlap.
                var apart = c[2].X < d.X - d.Rx || c[0].X > d.X + d.Rx || c[2].Y < d.Y - d.Ry || c[0].Y > d.Y + d.Ry;
                Assert.True(apart, control.Name + " lies over the background's planet or moon");
            }
        }
    }

    [Fact]
    public void The_game_listens_for_window_resizes_from_its_first_scene_on()
    {
        var heard = new List<TamblinGames.Core.Utils.ScreenOrientation>();
        TamblinGames.Core.Utils.OrientationListener.OnOrientationChanged += heard.Add;
        Assert.True(StartAndReach(QuorManager.SPLASH_SCENE, 60));
        // Wider than high, so the listener must report landscape. The list holds this one entry
        // for the whole run, which shows that the start itself reported no change.
        EngineServices.Screen = new FixedScreen(1200, 700);
        host.Step(2);
        Assert.Equal(new[] { TamblinGames.Core.Utils.ScreenOrientation.LandscapeLeft }, heard);
    }

    [Fact]
    public void The_home_screen_shows_the_version_and_the_legal_form_until_the_terms_are_accepted()
    {
        var finger = VirtualInputSource.Install(host.World);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE));
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.HomeMain && windows.IsReady, 300));
        var home = windows.CurrentWindow!.SceneObject!;
        Assert.Equal(EngineServices.Paths.AppVersion, home.FindChild("Content/Version")!.Get<Quor.Engine.UI.Label>()!.Text);
        var form = home.FindChild("Content/Legal Form")!;
        Assert.True(form.ActiveInHierarchy);
        Quor.Engine.UI.UiSystem.Current.UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var corners = form.FindChild("Accept Terms")!.Get<Quor.Engine.UI.RectTransform>()!.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        // The tap goes through the input system at the button's centre, so it also proves that
        // nothing else covers the button.
        finger.Tap(host, new System.Numerics.Vector2(centre.X, centre.Y));
        Assert.False(form.ActiveInHierarchy);
        Assert.Equal(1, EngineServices.Settings.GetInt(AcceptTerms.ACCEPTED_TERMS_KEY));
    }

    [Fact]
    public void The_help_page_opens_from_home_as_a_game_window_and_its_close_button_closes_it_each_time()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE));
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.HomeMain && windows.IsReady, 300));
        var sounds = new List<string>();
        var events = new List<string>();
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        HalvaneWindowLogic.OnEnter += id => { if (id == WindowId.HowToPlayPopup) events.Add("enter"); };
        HalvaneWindowLogic.OnExit += id => { if (id == WindowId.HowToPlayPopup) events.Add("exit"); };
        // The second round shows that closing leaves the page fit to open again, with its button,
        // sounds and events working as before.
        for (var showing = 1; showing <= 2; showing++)
        {
            sounds.Clear();
            events.Clear();
            windows.NavigateTo(WindowId.HowToPlayPopup, null, NavigationActionPriority.ExecuteIfReady);
            host.Step();
            // Fetched by id from the active windows because the page is still entering after one
            // frame, and the button must be seen in its locked state.
            var close = windows.GetActiveWindow(WindowId.HowToPlayPopup)!.SceneObject!.FindChild(WindowClips.PanelPath + "/Close")!.Get<Quor.Engine.UI.Button>()!;
            Assert.False(close.Interactable, "the close button waits for the page's entry, showing " + showing);
            Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.HowToPlayPopup && windows.IsReady, 300), "showing " + showing);
            Assert.True(close.Interactable);
            Assert.Single(sounds, s => s == "UI_Appear");
            close.OnClick.Invoke();
            // Checked at once, with no frame stepped: the lock must be set by the click itself.
            Assert.False(close.Interactable, "a closing page takes no second tap");
            Assert.True(host.RunUntil(() => windows.CurrentPopup == null && windows.IsReady, 300), "showing " + showing);
            // The page is a popup laid over home, so the current window is the same after it
            // closes.
            Assert.Equal(WindowId.HomeMain, windows.CurrentWindow?.WindowId);
            Assert.Single(sounds, s => s == "UI_Disappear");
            Assert.Equal(new[] { "enter", "exit" }, events);
        }
    }
}
