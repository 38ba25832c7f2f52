/*
 * Runs the game headless and drives the hub's state machine, MekkanBayFSM, from the chapter choice
 * to a map and back. Each test in HubTests starts from Hub(), which plays through the home window,
 * then acts through the window logic or the machine itself and steps the host until the expected
 * state, window or scene is there. State, window and scene change at different moments, so many
 * waits ask for several of them at once. A second, smaller class checks the counting of
 * MapController's input lock on a bare object, without going through the hub.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using Quor.Game.Tests.Foundation;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The hub's machine in the running game: map loads, the two loading flags, entry points, the road back from a level.</summary>
public sealed class HubTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Waits for the home window, presses play and returns the machine once the hub's scene is
    /// active and its window is ready. The result belongs to the scene loaded now: a test that
    /// loads the hub scene again has to read MekkanBayFSM.Instance anew.
    /// </summary>
    private MekkanBayFSM Hub()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        return MekkanBayFSM.Instance!;
    }

    /// <summary>
    /// Counts the state changes announced while act runs that find the machine in the planet state.
    /// The event carries no state, so Count asks the machine; entering twice would therefore give
    /// 2, which a look at the final state could not show.
    /// </summary>
    private static int PlanetEntries(MekkanBayFSM hub, Action act)
    {
        var entries = 0;
        void Count()
        {
            if (hub.IsFsmInPlanetState()) entries++;
        }
        MekkanBayFSM.OnMekkanBayFSMChangedState += Count;
        act();
        MekkanBayFSM.OnMekkanBayFSMChangedState -= Count;
        return entries;
    }

    [Fact]
    public void The_robot_standing_in_the_hub_fans_a_light_beam_to_the_planets_sides_and_the_other_shows_none()
    {
        var hub = Hub();
        hub.StartRoutine(hub.CheckEnterOnScreen(false));
        host.RunSeconds(2f);
        var projectors = host.World.FindAll<QuorCasual.Maps.Effects.HologramCollisionPoints>();
        Assert.Equal(2, projectors.Count);
        // A lone contact takes the first slot, so slot 0 is enough to tell a projector that is lit
        // from one that is not.
        var lit = projectors.Where(p => p.holoHashCode[0] != QuorCasual.Maps.Effects.HologramCollisionPoints.FREE).ToList();
        Assert.Single(lit);
        var dark = projectors.Single(p => !lit.Contains(p));
        // The unlit projector still owns its one pooled beam. It is hidden by an alpha of zero and
        // not by being removed.
        Assert.Single(dark.holoArray);
        Assert.Equal(0f, dark.holoArray[0].Get<Quor.Engine.Rendering.MeshRenderer>()!.Color.A);
        var beam = lit[0].holoArray[0];
        Assert.True(beam.Get<Quor.Engine.Rendering.MeshRenderer>()!.Color.A > 0f);
        // The fan runs from the robot's head to the planet's two sides (in either order), the rest folded onto the head.
        var sides = host.World.FindAll<Quor.Engine.Physics.SphereCollider>().Select(c => c.Transform.Position + c.Center * c.Transform.LossyScale.X).OrderBy(v => v.X).ToArray();
        var head = lit[0].projector!.Position;
        // Vertices are stored relative to the head, so it is added back before comparing. Sorting
        // both pairs by X makes the order of the two contacts irrelevant.
        var tips = new[] { beam.mesh!.Vertices[1] + head, beam.mesh.Vertices[2] + head }.OrderBy(v => v.X).ToArray();
        Assert.True(Vector3.Distance(sides[0], tips[0]) < 0.01f && Vector3.Distance(sides[1], tips[1]) < 0.01f, "tips " + tips[0] + " " + tips[1] + ", sides " + sides[0] + " " + sides[1]);
        // Vertex 0 is the head, 1 and 2 are the tips, and 3 repeats the second tip as the start of
        // a next triangle, so the folded ones begin at 4.
        Assert.All(beam.mesh.Vertices.Skip(4), v => Assert.Equal(Vector3.Zero, v));
        // Its light is whole at the head and fades to nothing where it meets the planet, so it lies over the ring,
        // the planet and the texts as a glow and not as a flat triangle (the beam adds its light to the picture).
        Assert.Equal(255, beam.mesh.Colors[0].A);
        Assert.Equal(0, beam.mesh.Colors[1].A);
        Assert.Equal(0, beam.mesh.Colors[2].A);
    }

    [Fact]
    public void Back_in_the_hub_opens_the_quit_question_back_again_closes_it_and_back_over_options_closes_them()
    {
        Hub();
        // The back key waits for the loading screen to go.
        host.RunSeconds(3f);
        var keys = new VirtualInputSource();
        InputSystem.Current.Source = keys;
        // Press and release each get a frame of their own, so that the game sees the key go down
        // and the next call counts as a new press.
        void Back()
        {
            keys.PressKey(Key.Escape);
            host.Step();
            keys.ReleaseKey(Key.Escape);
            host.Step();
        }
        Back();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.DialogPopup && Windows.IsReady, 300), "Escape in the hub asked nothing");
        Assert.Equal(WindowContext.Dialog_QuitApp, Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.Context);
        Back();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left the quit question open");
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.OpenOptionsWindow();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.OptionsPopup && Windows.IsReady, 300));
        Back();
        // because: the back key closes the top window wherever one is open
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape left the options open");
        // Leaving the quit question with the back key must count as a no, so after all three
        // presses nothing has asked the game to quit.
        Assert.False(World.Current.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_arrow_hides_the_planet_hologram_and_brings_it_back_for_the_chapter_chosen(bool next)
    {
        var hub = Hub();
        host.RunSeconds(2f);
        // The game's utility object is up in play, so the hologram's return is a timed call by name.
        Assert.NotNull(QuorCasual.Utils.HalvaneUtils.Instance);
        var logic = Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!;
        if (next) logic.RightButton();
        else logic.LeftButton();
        // This second has to cover the whole change: the hologram going out, the timed call that
        // brings it back, and the fade in up to a shown value of 1.
        host.RunSeconds(1f);
        Assert.True(hub.planetAnimator!.GetBool(HubHologram.IN));
        Assert.True(hub.lightAnimator!.GetBool(HubHologram.IN));
        Assert.Equal(1f, hub.planetAnimator.shown);
        // A call by name that finds no method shows up in the log, so the log is checked as well
        // as the hologram.
        Assert.False(Logged("is not a registered method"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_planet_state_is_entered_once_after_the_later_of_scene_load_and_blend(bool loadFirst)
    {
        var hub = Hub();
        hub.ChangeStateToLoading();
        // With loadFirst the trace is: loading done, try, still loading; blend done, try, planet
        // entered and both flags cleared; a third try finds no flags and enters nothing. The other
        // row swaps the two flags and must give the same count of 1.
        var entries = PlanetEntries(hub, () =>
        {
            if (loadFirst) hub.SetAsFinishedLoading();
            else hub.SetAsFinishedTransition();
            hub.TryToChangeToStatePlanet();
            Assert.True(hub.IsFsmInLoadingState());
            if (loadFirst) hub.SetAsFinishedTransition();
            else hub.SetAsFinishedLoading();
            hub.TryToChangeToStatePlanet();
            hub.TryToChangeToStatePlanet();
        });
        Assert.Equal(1, entries);
        Assert.True(hub.IsFsmInPlanetState());
        // Both flags must be down again after the entry, or the next map load would start with one
        // half already counted as finished.
        Assert.False(hub.finishedLoading || hub.finishedTransition);
    }

    [Fact]
    public void Go_loads_the_map_on_top_while_the_camera_blends_for_two_seconds_and_back_unloads_it()
    {
        var hub = Hub();
        var camera = hub.mainCamera!;
        var start = camera.Transform.Position;
        var frames = 0;
        var entries = PlanetEntries(hub, () =>
        {
            Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
            Assert.True(hub.IsFsmInLoadingState());
            // Ignored outside chapter selection.
            hub.StartLoadingPlanet(QuorManager.VELMORAN_MAP, true, true);
            // Stepped by hand to count the frames of the blend. The cap of 600 makes a hub that
            // hangs in loading fail the assertions below instead of looping for ever.
            while (!hub.IsFsmInPlanetState() && frames < 600)
            {
                host.Step();
                frames++;
            }
        });
        Assert.Equal(1, entries);
        // 2 s at 60 frames a second, give or take the frame the blend starts and ends on.
        Assert.InRange(frames, 118, 125);
        // Orvessa's map is the one that arrived, so the request for Velmoran made during loading
        // did not take its place.
        Assert.NotNull(World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP));
        // The map is loaded beside the hub, which stays the active scene; that is why going back
        // only has to unload the map.
        Assert.Equal(QuorManager.MEKKANBAY_SCENE, Active);
        // Compared exactly: the blend has to finish on the end camera's position itself and not
        // just close to it.
        Assert.Equal(hub.endCamera!.Transform.Position, camera.Transform.Position);
        Assert.True(MapController.Instance!.Initialized);
        // Once the map is initialised the hub's camera hangs under the map's camera object, so
        // moving that object moves the view. The way back has to undo this before the start
        // position can be right again.
        Assert.Same(MapController.Instance.cameraMap!.Transform, camera.Transform.Parent);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 300));

        // The call is made with ExecuteIfReady, so the wait for a ready map window has to come
        // before it.
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => hub.IsFsmInUnloadingState(), 60));
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState(), 300));
        Assert.Null(World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP));
        Assert.True(Vector3.Distance(start, camera.Transform.Position) < 1e-3f);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 300));
    }

    [Fact]
    public void Going_from_a_map_straight_to_the_next_chapter_loads_that_chapters_portraits()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var asked = new List<string>();
        // The real check is kept and called from the replacement, so asking is recorded while the
        // answers stay the same.
        var present = Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded;
        Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded = b =>
        {
            asked.Add(b);
            return present(b);
        };
        // What the planet-unlocked pop-up's and the missions' next-planet buttons call.
        hub.LoadNextChapter(QuorManager.VELMORAN_MAP);
        // The request itself is the proof here. It is awaited before the map, so a chapter change
        // that loads the map but skips the portraits fails with the list of what was asked for.
        Assert.True(host.RunUntil(() => asked.Contains("textures/atlas/portrait/velmoran"), 300), "the portraits asked for: " + string.Join(", ", asked));
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && World.Current.Scenes.GetLoaded(QuorManager.VELMORAN_MAP) != null, 900), "Velmoran's map did not load");
    }

    [Fact]
    public void Back_from_the_next_chapters_map_the_hub_forgets_the_assets_remembered_from_its_bundle()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        hub.LoadNextChapter(QuorManager.VELMORAN_MAP);
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && World.Current.Scenes.GetLoaded(QuorManager.VELMORAN_MAP) != null
            && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900), "Velmoran's map did not load");
        var bundles = QuorCasual.RewardsSystem.TamblinAssetBundleManager.Instance!;
        // A picture loaded step by step from a bundle while the map is shown is remembered.
        Quor.Engine.Rendering.Texture? loaded = null;
        bundles.StartRoutine(bundles.LoadAssetAsync<Quor.Engine.Rendering.Texture>("textures/logos/spanish", QuorCasual.UI.Windows.HomeMainWindow.LOGO_NAME_PREFIX + "Spanish", t => loaded = t));
        Assert.True(host.RunUntil(() => loaded != null, 120), "the bundle's picture did not load");
        // Taken while the map is still up and checked to be above zero further down; without that,
        // a final count of 0 would also pass if nothing had ever been remembered.
        var remembered = bundles.RememberedAssetCount;
        // The back key closes the narrator's greeting, then leaves the map.
        for (var i = 0; i < 4 && !hub.IsFsmInMekkanBayState(); i++)
        {
            Assert.True(host.RunUntil(() => Windows.IsReady, 300));
            Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            // The result is ignored on purpose: a back press that only closes the greeting leaves
            // the hub unreached, and the loop then presses again, four times at most. The
            // assertion after the loop decides.
            host.RunUntil(() => hub.IsFsmInMekkanBayState(), 300);
        }
        Assert.True(hub.IsFsmInMekkanBayState());
        Assert.Null(World.Current.Scenes.GetLoaded(QuorManager.VELMORAN_MAP));
        Assert.True(remembered > 0);
        Assert.Equal(0, bundles.RememberedAssetCount);
    }

    [Fact]
    public void The_next_chapter_whose_bundles_are_not_all_here_sends_the_player_back_to_the_hub_to_fetch_them()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        // A chapter that needs a bundle of its own the device has not fetched yet.
        QuorManager.Instance!.configuration!.assetBundles!.GetBundlesPerChapter(QuorManager.VELMORAN_MAP)!.bundlesNeeded = ["maps/velmoran-extra"];
        var present = Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded;
        // Reports just the extra bundle as missing and passes other names to the real check, so
        // this one bundle is what keeps the chapter from loading.
        Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded = b => b != "maps/velmoran-extra" && present(b);
        hub.LoadNextChapter(QuorManager.VELMORAN_MAP);
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900),
            "not back on the hub: " + Windows.CurrentWindow?.WindowId);
        // Velmoran stays the current map although neither map is loaded, so the hub comes up on
        // the chapter whose bundles are still to be fetched.
        Assert.Equal(QuorManager.VELMORAN_MAP, QuorMemoryCard.CurrentMap);
        Assert.Null(World.Current.Scenes.GetLoaded(QuorManager.VELMORAN_MAP));
        Assert.Null(World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP));
    }

    [Fact]
    public void The_chosen_chapters_robot_hums_in_beeps_at_the_table_and_beeps_back_while_the_other_hums_out()
    {
        var sounds = new List<string>();
        // Subscribed before Hub() runs, because the robot's entry sound can play while the hub is
        // still coming up. Only PLAY events with "_Mekkan_" in the name are kept, which leaves
        // music and button sounds out.
        AudioEventsBroadcaster.EventSent += (name, option) => { if (option == QuorCasual.Audio.MasterSoundManager.EventOption.PLAY && name.Contains("_Mekkan_", StringComparison.Ordinal)) sounds.Add(name); };
        var hub = Hub();
        var chosen = hub.CurrentMemoryData.memoryMekkan!;
        var other = hub.memories.Select(m => m.memoryMekkan).First(r => r != null && r != chosen)!;
        Assert.True(host.RunUntil(() => chosen.Get<HubHologram>()!.shown >= 1f, 600));
        // Equality with a list of one also shows that the other robot has stayed silent so far.
        Assert.Equal(new[] { chosen.enterAudioEvent }, sounds);
        sounds.Clear();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        host.RunSeconds(1f);
        Assert.Single(sounds);
        // The beep may be any entry of the robot's list, so the test asks for one sound out of
        // that list and not for a certain name.
        Assert.Contains(sounds[0], chosen.mekkanBeepAudioEvents);
        sounds.Clear();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState(), 600));
        host.RunSeconds(1f);
        Assert.Equal(new[] { MekkanRobot.BACK_BEEP_AUDIO }, sounds);
        // Choosing the other chapter sends the first robot out and brings the other in.
        sounds.Clear();
        other.EnterScreen();
        chosen.ExitScreen();
        host.Step(2);
        // Both robots were told to move before the same frames, and which sound goes first does
        // not matter, so both sides are sorted.
        Assert.Equal(new[] { other.enterAudioEvent, chosen.exitAudioEvent }.Order(), sounds.Order());
        // If the two robots shared an entry sound, the checks above could not tell which of them
        // had come in.
        Assert.NotEqual(chosen.enterAudioEvent, other.enterAudioEvent);
    }

    [Fact]
    public void While_a_map_loads_and_unloads_the_hub_shows_none_of_its_chapter_choice_and_back_there_it_all_comes_back()
    {
        var hub = Hub();
        host.RunSeconds(1f);
        var view = Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindow>()!;
        // These objects are looked up once and kept, so the checks during loading, during
        // unloading and after the return are about the same four objects.
        var choice = new[] { view.optionsTransform!.FindChild("Messages")!, view.optionsButton!.SceneObject, view.mapPercentageText!.SceneObject, view.mapPercentageBarImage!.SceneObject };
        // Seen active first, otherwise the later checks that they are hidden would also pass for
        // objects that had never been shown.
        Assert.All(choice, o => Assert.True(o.ActiveInHierarchy, o.Name + " is not shown in the chapter choice"));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        host.Step();
        // Looks at each frame until the map is entered, so a piece that flashes up for a single
        // frame is caught too.
        for (var frame = 0; !hub.IsFsmInPlanetState() && frame < 600; frame++)
        {
            Assert.All(choice, o => Assert.False(o.ActiveInHierarchy, o.Name + " shows while the map loads"));
            host.Step();
        }
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 300));
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => hub.IsFsmInUnloadingState(), 60));
        Assert.All(choice, o => Assert.False(o.ActiveInHierarchy, o.Name + " shows while the map unloads"));
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600));
        // The window may be ready a little before its pieces are switched on again, so they get
        // five frames.
        host.Step(5);
        Assert.All(choice, o => Assert.True(o.ActiveInHierarchy, o.Name + " did not come back"));
    }

    [Fact]
    public void Go_sends_the_chosen_chapters_robot_up_to_the_table_and_back_from_the_map_it_steps_back()
    {
        var hub = Hub();
        var chosen = hub.CurrentMemoryData.memoryMekkan!;
        var other = hub.memories.Select(m => m.memoryMekkan).First(r => r != null && r != chosen)!;
        Assert.True(host.RunUntil(() => chosen.Get<HubHologram>()!.shown >= 1f, 600));
        // Taken once the hologram is fully shown. It is the reference for both directions: place
        // plus tableOffset at the table, and place itself after the return.
        var place = chosen.Transform.LocalPosition;
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // The camera blend takes two seconds, so after one the robot must already stand at the
        // table while the map is still loading.
        host.RunSeconds(1f);
        Assert.True(chosen.isForward);
        Assert.False(other.isForward);
        // ENTER is set for the robot on screen only. The other one has to stay out as well as stay
        // back.
        Assert.True(chosen.Get<HubHologram>()!.GetBool(MekkanRobot.ENTER));
        Assert.False(other.Get<HubHologram>()!.GetBool(MekkanRobot.ENTER));
        var offset = chosen.Get<HubHologram>()!.tableOffset;
        Assert.True(Vector3.Distance(place + offset, chosen.Transform.LocalPosition) < 1e-3f, "at " + chosen.Transform.LocalPosition);

        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState(), 600));
        host.RunSeconds(1f);
        Assert.False(chosen.isForward);
        Assert.True(Vector3.Distance(place, chosen.Transform.LocalPosition) < 1e-3f, "at " + chosen.Transform.LocalPosition);
    }

    [Fact]
    public void The_planet_hologram_fades_out_while_a_map_loads_and_fades_back_in_with_the_hub()
    {
        var hub = Hub();
        var planet = hub.planetAnimator!;
        Assert.True(host.RunUntil(() => planet.shown >= 1f, 600));
        var sounds = new List<string>();
        // A named function rather than a lambda, so that the finally block can take the same
        // handler off the static event even when an assertion fails.
        void Heard(string name, QuorCasual.Audio.MasterSoundManager.EventOption option) => sounds.Add(name);
        AudioEventsBroadcaster.EventSent += Heard;
        try
        {
            Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
            host.RunSeconds(1f);
            Assert.False(planet.GetBool(HubHologram.IN));
            // One second is enough for the whole fade, so the value is compared with exactly zero
            // and not with a small bound.
            Assert.Equal(0f, planet.shown);
            Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
            // Sounds from the way out are dropped here, so the planet's change sound found at the
            // end must come from the return.
            sounds.Clear();
            Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState(), 600));
            Assert.True(planet.SceneObject.ActiveSelf);
            // Read on the frame the hub state is reached: a low value shows that the fade starts
            // again from nothing, where a hologram merely switched back on would already stand at
            // 1.
            Assert.True(planet.shown < 0.5f, "the hologram comes in from nothing, at " + planet.shown);
            Assert.True(host.RunUntil(() => planet.shown >= 1f, 120));
            Assert.Contains(hub.changePlanetAudioEvent, sounds);
        }
        finally
        {
            AudioEventsBroadcaster.EventSent -= Heard;
        }
    }

    /// <summary>
    /// The second row stores the first-play map, which has to be turned into Orvessa's: both the
    /// current map and the loaded scene are checked against the loaded value.
    /// </summary>
    [Theory]
    [InlineData(QuorManager.ORVESSA_MAP, QuorManager.ORVESSA_MAP)]
    [InlineData(MekkanBayFSM.FIRST_PLAY_MAP, QuorManager.ORVESSA_MAP)]
    public void Back_from_a_level_the_hub_lands_on_the_map_and_the_flow_clears_the_result(string stored, string loaded)
    {
        Hub();
        QuorMemoryCard.Current!.user.SetCurrentMap(stored);
        var board = BlackBoard.Instance!;
        // Sets the board as a won level 3 would leave it, before the hub scene is loaded again and
        // reads it.
        board.cameFromGame = true;
        board.isWin = true;
        board.LevelNumber = 3;
        World.Current.Scenes.Load(QuorManager.MEKKANBAY_SCENE);
        // Loading the scene replaces the hub, so there may be frames without an instance;
        // IsInstanceValid is asked first for that reason.
        Assert.True(host.RunUntil(() => MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance!.IsFsmInPlanetState(), 600));
        Assert.Equal(loaded, QuorMemoryCard.CurrentMap);
        Assert.NotNull(World.Current.Scenes.GetLoaded(loaded));
        var map = MapController.Instance!;
        // The map keeps its own copy of the result, which is read before the flow runs. The flow
        // then clears the board, so the same win is not played again on the next visit.
        Assert.True(map.cameFromGameBlackBoardCached);
        Assert.True(map.isWinBlackboardCached);
        Assert.Equal(3, map.levelNumberBlackBoardCached);
        Assert.True(MapPlayer.RunFlow(host));
        Assert.False(board.cameFromGame);
        Assert.False(board.isWin);
        // The entry pose was the node of the level just played.
        var node = QuorManager.Instance!.configuration!.progression!.GetNodePosition(loaded, 2, out _, out _);
        Assert.True(Vector3.Distance(node, MekkanBayFSM.Instance!.endCamera!.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Each row gives: back from a level, level number, chapter in the play context, expected node
    /// index, and optionally the path's map. Rows of four values leave the map at its default,
    /// Orvessa; an index of -1 means that no node is expected.
    /// </summary>
    public static IEnumerable<object?[]> EntryPoints()
    {
        // back from a level, level 5: node index 4
        yield return new object?[] { true, 5, QuorManager.ORVESSA_MAP, 4 };
        // the chapter of the play context with a progression: its next level (none finished: index 0)
        yield return new object?[] { false, 0, QuorManager.ORVESSA_MAP, 0 };
        // no chapter in the play context: the path's start, the first node
        yield return new object?[] { false, 0, null, 0 };
        // a chapter without nodes: the path object's own place
        yield return new object?[] { false, 0, null, -1, "Nowhere" };
    }

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void The_entry_point_follows_the_play_context(bool cameFromGame, int level, string? chapter, int nodeIndex, string map = QuorManager.ORVESSA_MAP)
    {
        Hub();
        var board = BlackBoard.Instance!;
        board.cameFromGame = cameFromGame;
        board.LevelNumber = level;
        board.chapterName = chapter;
        var path = new SceneObject("Path").Add<PathInfo>();
        path.chapter = map;
        // A position of its own lets the test tell the fallback to the path's place from a node's
        // position or from the origin.
        path.Transform.Position = new Vector3(1, 2, 3);
        // The call does two things that are both checked: it returns the position and stores the
        // distance along the path in path.distance, which is 0 when the chapter has no nodes.
        var at = path.GetFirstPointPositionOnPath(out _);
        if (nodeIndex < 0)
        {
            Assert.Equal(new Vector3(1, 2, 3), at);
            Assert.Equal(0f, path.distance);
            return;
        }
        var expected = QuorManager.Instance!.configuration!.progression!.GetNodePosition(QuorManager.ORVESSA_MAP, nodeIndex, out var distance, out _);
        Assert.Equal(expected, at);
        Assert.Equal(distance, path.distance);
    }

    [Fact]
    public void A_locked_end_node_places_the_next_load_at_that_node()
    {
        var hub = Hub();
        // The lock takes a level number, so 5 means node index 4 below. It has to be set before
        // the load starts, because that is when the end camera is placed.
        hub.LockEndNodePosition(QuorManager.ORVESSA_MAP, 5);
        hub.StartLoadingPlanet(QuorManager.ORVESSA_MAP, true, false);
        var expected = QuorManager.Instance!.configuration!.progression!.GetNodePosition(QuorManager.ORVESSA_MAP, 4, out var distance, out _);
        // No frame is stepped in between: the end camera and the path's distance must be right as
        // soon as StartLoadingPlanet returns, for the blend to aim at them.
        Assert.True(Vector3.Distance(expected, hub.endCamera!.Transform.Position) < 1e-3f);
        Assert.Equal(distance, hub.GetCurrentPathInfo()!.distance);
    }

    [Fact]
    public void Windows_over_the_map_lock_it_until_they_hide_and_the_missions_pop_up_neither_takes_nor_gives_back_a_lock()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
        var map = MapController.Instance!;
        Assert.False(map.IsInputLock);
        Windows.NavigateTo(WindowId.MissionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.MissionsPopup && Windows.IsReady, 300));
        Assert.False(map.IsInputLock);
        // Stands for a flow step that locks the map while the missions pop-up is open, which
        // brings the count from 0 to 1.
        map.DisableInput(this);
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        // Two more frames, so that a release arriving just after the pop-up has gone would still
        // be noticed.
        host.Step(2);
        // The missions pop-up took no lock, so its closing leaves the flow step's lock held until the step gives it back.
        Assert.True(map.IsInputLock);
        Assert.Equal(1, map.inputDisableLock);
        Windows.NavigateTo(WindowId.OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.OptionsPopup && Windows.IsReady, 300));
        // The options pop-up adds its own lock to the one already held, 1 + 1 = 2. Closing it
        // gives back that one only, and the last EnableInput brings the count to 0.
        Assert.Equal(2, map.inputDisableLock);
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        host.Step(2);
        Assert.Equal(1, map.inputDisableLock);
        map.EnableInput(this);
        Assert.False(map.IsInputLock);
        Assert.True(hub.IsFsmInPlanetState());
    }
}

/// <summary>The map's counted input lock.</summary>
public sealed class MapInputLockTests : FoundationTest
{
    /// <summary>
    /// Three locks and two releases count 3, 2, 1: still locked and nothing announced. A third
    /// release reaches 0 and announces once. One lock with three releases stays at 0 after the
    /// first, and announces three times.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 3, false, 1)]
    [InlineData(0, 1, false, 1)] // a release without a lock stays at 0 and still announces it
    [InlineData(1, 3, false, 3)] // every release at 0 announces it
    public void Locks_are_counted_and_the_last_release_unlocks(int disables, int enables, bool locked, int announced)
    {
        var map = new SceneObject("Map").Add<MapController>();
        var raised = 0;
        MapController.OnInputEnabled += () => raised++;
        for (var i = 0; i < disables; i++) map.DisableInput(this);
        for (var i = 0; i < enables; i++) map.EnableInput(this);
        Assert.Equal(locked, map.IsInputLock);
        Assert.Equal(announced, raised);
        // The count must not fall below zero, or a surplus release would cancel the next lock and
        // leave the map open under a window.
        Assert.True(map.inputDisableLock >= 0);
    }
}
