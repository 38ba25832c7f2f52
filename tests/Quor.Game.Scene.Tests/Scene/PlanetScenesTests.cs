/*
 * Opens planet levels in a headless board scene and checks their story scenes: which one is
 * active, that its actors load, and how three of them play through. A test opens its level first,
 * then finds the scene's controller in the world, drives it by clicks, turns or goal counts, and
 * steps frames until the animator reaches the named state. The waits are bounded in frames, sixty
 * to a second, so a scene that stalls fails its test instead of hanging it. QuorGame, BlackBoard
 * and the board engine are reached through static instances, which are there only once a level is
 * open.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Layout.Korvath;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Scene;

/// <summary>The planets' level scenes in the board scene: each on its own level with its actors loaded, and the arrival's flight out of the level.</summary>
public sealed class PlanetScenesTests : BoardSceneTest
{
    /// <summary>
    /// Only names listed here are looked up, so an active scene missing from the list would go
    /// unnoticed. Peckers and Korvath Arrival have no row in Levels, so the theory only checks that
    /// they are off.
    /// </summary>
    private static readonly string[] SceneNames = { "Desert Crossing", "Sleepy Robot", "Peckers", "Worms At Night", "Ship Ignition", "Bar Patrons", StoryActorTemplates.PATROL_RECEIVER, "Korvath Arrival", StoryActorTemplates.DUEL_RECEIVER };

    /// <summary>
    /// Runs after the base constructor and, as xUnit makes a new instance for each test, before
    /// each test opens its level.
    /// </summary>
    public PlanetScenesTests() => manager.sceneManager!.InitComponent();

    /// <summary>
    /// An empty third value means that none of SceneNames may be active; level 1 of each chapter is
    /// such a case.
    /// </summary>
    public static TheoryData<string, int, string> Levels => new()
    {
        { "Orvessa", 1, "" },
        { "Orvessa", PlanetScenes.DESERT_LEVEL, "Desert Crossing" },
        { "Orvessa", PlanetScenes.SLEEPY_LEVEL, "Sleepy Robot" },
        { "Orvessa", PlanetScenes.NIGHT_LEVEL, "Worms At Night" },
        { "Orvessa", PlanetScenes.IGNITION_LEVEL, "Ship Ignition" },
        { "Velmoran", PlanetScenes.PATROL_LEVEL, StoryActorTemplates.PATROL_RECEIVER },
        { "Velmoran", PlanetScenes.BAR_LEVEL, "Bar Patrons" },
        { "Velmoran", PlanetScenes.DUEL_LEVEL, StoryActorTemplates.DUEL_RECEIVER },
        { "Velmoran", 1, "" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_scene_plays_only_on_its_own_level_with_all_its_actors(string chapter, int level, string expected)
    {
        Open(chapter, level, DifficultEnum.Normal);
        var layout = QuorGame.Instance!.Layout!.SceneObject;
        // A scene that is absent gives null and fails the pattern just as one switched off does,
        // so both drop out. Comparing the whole array then also fails when a second scene is
        // active beside the expected one.
        var active = SceneNames.Where(n => layout.FindChild(n) is { ActiveSelf: true }).ToArray();
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, active);
        // Only the arrival's own level leaves by the custom exit, though its scene sits switched off in every level.
        Assert.False(QuorGame.Instance!.haveCustomExit);
        // Without a scene there is nothing to find by name, and the lookup below would give null.
        if (expected == "") return;
        var loaders = layout.FindChild(expected)!.GetAllInChildren<ActorLoader>();
        // All is true of an empty list, so without this check a scene with no loaders would pass
        // the wait below.
        Assert.NotEmpty(loaders);
        Assert.True(host.RunUntil(() => loaders.All(l => l.Loaded), 60), "not every actor of " + expected + " loaded");
    }

    [Fact]
    public void The_ships_buttons_come_up_one_after_the_other_and_a_press_too_early_changes_nothing()
    {
        Open("Orvessa", PlanetScenes.IGNITION_LEVEL, DifficultEnum.Normal);
        var ignition = host.World.FindFirst<TurnOnBrastavoController>()!;
        // The ordinal sort puts First Button at index 0 whatever order the world finds them in;
        // the presses below rely on it.
        var buttons = host.World.FindAll<ButtonBrastavoBehaviour>().OrderBy(b => b.Name, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "First Button", "Second Button" }, buttons.Select(b => b.Name));
        var press = new Quor.Engine.UI.PointerEventData();
        // The second button is pressed before either has come up, so the press must not win.
        buttons[1].OnPointerClick(press);
        Assert.False(ignition.win);
        // The limit is the button's own wait in frames plus one second to spare.
        Assert.True(host.RunUntil(() => ignition.firstButtonLoaded, (int)(PlanetScenes.FIRST_BUTTON_SECONDS * 60) + 60));
        Assert.False(ignition.secondButtonLoaded);
        buttons[0].OnPointerClick(press);
        Assert.True(ignition.lightsOn);
        Assert.True(host.RunUntil(() => ignition.sovriAnimator!.GetCurrentStateInfo().IsName("LightsOn"), 30));
        // The limit counts from here, after the wait for LightsOn, so the frames already spent
        // there are the only slack.
        Assert.True(host.RunUntil(() => ignition.secondButtonLoaded, (int)(PlanetScenes.SECOND_BUTTON_SECONDS * 60)));
        buttons[1].OnPointerClick(press);
        Assert.True(ignition.win);
        Assert.True(host.RunUntil(() => ignition.sovriAnimator!.GetCurrentStateInfo().IsName("Win"), 30));
    }

    [Fact]
    public void The_arrival_comes_nearer_with_the_goals_and_after_the_win_its_flight_leaves_the_level()
    {
        Open("Velmoran", PlanetScenes.ARRIVAL_LEVEL, DifficultEnum.Normal);
        var arrival = host.World.FindFirst<KorvathArrivingController>()!;
        var animator = arrival.myAnimator!;
        Assert.True(QuorGame.Instance!.haveCustomExit);
        Assert.True(animator.GetCurrentStateInfo().IsName("Step 0"));
        var conditions = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList;
        // Sets each goal to at least half of its tiles, so a goal of 5 gets 3 and a goal of 1 is
        // complete. That share is what the animator's progress value 2 below stands on.
        foreach (var entry in conditions.OfType<WinCollectTiles>().SelectMany(g => g.destroyTiles)) entry.current = (entry.number + 1) / 2;
        Assert.True(host.RunUntil(() => animator.GetInteger(PlanetScenes.ARRIVAL_PROGRESS) == 2, 40), "the ship did not follow the goals");
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Step 2"), 300));
        // Leaving the win pop-up by its custom exit starts the flight, whose end takes the player out of the level.
        BlackBoard.Instance!.cameFromGame = false;
        RaiseWinCustom();
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Exit"), 30));
        // The flag was cleared just before the exit, so finding it true means that it was set
        // after the exit was pressed.
        Assert.True(host.RunUntil(() => BlackBoard.Instance!.cameFromGame, 300), "the flight did not leave the level");
    }

    [Fact]
    public void On_the_second_versus_level_Sovri_and_Zuffin_strike_on_their_turns_and_Sovri_celebrates_the_win()
    {
        Open("Velmoran", PlanetScenes.DUEL_LEVEL, DifficultEnum.Normal);
        var duel = host.World.FindFirst<OrvessaZuffinBattleController>()!;
        // The fighters are loaded after the scene opens, and the controller's fields stay null
        // until then.
        Assert.True(host.RunUntil(() => duel.player1Controller != null && duel.foe1Controller != null, 60), "the duellists did not load");
        var sovri = duel.player1Controller!;
        var zuffin = duel.foe1Controller!;
        var turns = host.World.FindFirst<BattleController>()!;
        var sparks = new List<string>();
        // The watch goes on the particle's own object because it reads the particle system beside
        // it. The name recorded is that of the fighter struck, so Zuffin's blow adds "Sovri".
        void Watch(BattleActorController fighter, string name) => fighter.hitParticle!.SceneObject.Add<SparksWatch>().played = () => sparks.Add(name);
        Watch(sovri, "Sovri");
        Watch(zuffin, "Zuffin");
        host.Step(5);

        // Each lunges at the other: Zuffin, on the right, to the left.
        var zuffinBody = zuffin.SceneObject.FindChild("Body")!.Transform;
        var zuffinAt = zuffinBody.Position.X;
        var nearest = zuffinAt;
        turns.ChangeTurnToEnemy();
        Assert.True(host.RunUntil(() => zuffin.myAnimator!.GetCurrentStateInfo().IsName("Attack"), 10));
        // The condition also does work: each poll lowers nearest to the leftmost x seen so far.
        // The assignment stands first in the && so that it runs on every poll, whether or not the
        // sparks have come.
        Assert.True(host.RunUntil(() => (nearest = MathF.Min(nearest, zuffinBody.Position.X)) < zuffinAt && sparks.Contains("Sovri"), 90), "Zuffin's blow did not reach Sovri");
        Assert.True(nearest < zuffinAt - 0.5f, "Zuffin did not lunge at Sovri");
        // Zuffin has to be back in idle before the turn passes, or the Hit awaited below would
        // start from the middle of a lunge.
        Assert.True(host.RunUntil(() => zuffin.myAnimator!.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE), 120));

        turns.ChangeTurnToPlayer();
        // Both states must hold on the same frame, so the victim's reaction overlaps the attack.
        Assert.True(host.RunUntil(() => sovri.myAnimator!.GetCurrentStateInfo().IsName("Attack") && zuffin.myAnimator!.GetCurrentStateInfo().IsName("Hit"), 10));
        Assert.True(host.RunUntil(() => sparks.Contains("Zuffin"), 90), "Sovri's blow did not reach Zuffin");

        Match3Logic.RaiseWinGame();
        Assert.True(host.RunUntil(() => sovri.myAnimator!.GetCurrentStateInfo().IsName("Win"), 30));
        // Checked on the very frame on which Sovri is first seen in Win.
        Assert.False(zuffin.myAnimator!.GetCurrentStateInfo().IsName("Win"));
    }

    /// <summary>Reports each time the particle system beside it is played.</summary>
    private sealed class SparksWatch : Quor.Engine.Objects.Component
    {
        public Action? played;
        /// <summary>
        /// The state at the previous update; comparing with it reports a start once and not on
        /// every frame of play.
        /// </summary>
        private bool wasPlaying;

        protected override void OnUpdate()
        {
            // Polled once an update, so a play begun while the system is still playing is not
            // reported again.
            var playing = SceneObject.Get<Quor.Engine.Rendering.ParticleSystem>()!.IsPlaying;
            if (playing && !wasPlaying) played?.Invoke();
            wasPlaying = playing;
        }
    }

    /// <summary>The win pop-up's collect button (its logic alone: the pop-up itself is not open in this test).</summary>
    private static void RaiseWinCustom()
    {
        var o = new SceneObject("Win Panel");
        o.Add<WinPanelWindowLogic>().Exit();
    }
}
