/*
 * Checks the idle actors of the world layouts in two ways: by opening whole levels and looking at
 * which actor kinds appear, and by building one actor from its template and stepping the headless
 * host through its animation. The level test waits for the loaders before it searches for
 * controllers. The single-actor tests go through Make, which registers and instantiates a
 * template, mostly by way of Started, which also raises the level-loaded event and steps once.
 * They then wait on animator states, particles, positions or colours within a bounded run.
 */
using Core.Json.Levels;
using QuorCasual.blackBoard;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;

namespace Quor.Game.Tests.Scene;

/// <summary>The small idle actors of the layouts: where they stand in the levels, and what their animations call.</summary>
public sealed class IdleActorPlacementTests : BoardSceneTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scene manager is initialised afresh
    /// before each body runs.
    /// </summary>
    public IdleActorPlacementTests() => manager.sceneManager!.InitComponent();

    /// <summary>
    /// A row holds the chapter, the level, the controller kinds that must stand there and the kinds
    /// that must not. An empty array makes no demand: the last row checks only that two kinds are
    /// missing from the first Velmoran level.
    /// </summary>
    public static TheoryData<string, int, string[], string[]> Levels => new()
    {
        { "Orvessa", 1, new[] { nameof(OrvessaUstrelKJ7Controller), nameof(IdleWormController) }, new[] { nameof(IdleSkrevvitController), nameof(IdlePeckersController) } },
        { "Orvessa", PlanetScenes.PECKERS_LEVEL, new[] { nameof(IdlePeckersController) }, new[] { nameof(IdleSkrevvitController) } },
        { "Orvessa", ActorTemplates.OrvessaWreckerLevels[0] + 1, new[] { nameof(IdleSkrevvitController), nameof(IdleWormController) }, Array.Empty<string>() },
        { "Velmoran", IdleActorTemplates.VelmoranConnectionLevels[0], new[] { nameof(VelmoranBarCharacterController) }, Array.Empty<string>() },
        { "Velmoran", 1, Array.Empty<string>(), new[] { nameof(VelmoranBarCharacterController), nameof(IdleWormController) } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_kind_stands_and_starts_only_on_the_levels_of_its_layout(string chapter, int level, string[] present, string[] absent)
    {
        Open(chapter, level, DifficultEnum.Normal);
        var loaders = host.World.FindAll<ActorLoader>();
        // Controllers are searched for only after the loaders report loaded. Searching earlier
        // could miss a required kind, or pass an absence check merely because the actor had not
        // arrived yet.
        Assert.True(host.RunUntil(() => loaders.All(l => l.Loaded), 60), "not every actor loaded");
        var actors = host.World.FindAll<AbstractIdleActorController>();
        foreach (var kind in present)
        {
            // The match is on the exact runtime type name, so a subclass of a listed kind would
            // not count as that kind.
            var ofKind = actors.Where(a => a.GetType().Name == kind).ToList();
            Assert.NotEmpty(ofKind);
            Assert.All(ofKind, a => Assert.True(a.Started, kind + " did not start"));
        }
        foreach (var kind in absent) Assert.DoesNotContain(actors, a => a.GetType().Name == kind);
        // Only the Velmoran connection row names the bar character as present, so only there must
        // its connection spawner be set.
        if (present.Contains(nameof(VelmoranBarCharacterController)))
            Assert.NotNull(host.World.FindFirst<VelmoranBarCharacterController>()!.connectionSpawner);
    }

    [Fact]
    public void The_scrapyard_holds_the_sparking_robot_the_alert_scout_and_a_ship_parked_with_its_engines_off()
    {
        var layout = Make("ScrapstormLayout");
        // ToDictionary throws on a repeated key, so this line also requires that no two loaders in
        // the scrapyard name the same template.
        var loaders = layout.GetAllInChildren<ActorLoader>(true).ToDictionary(l => l.actorTemplateName);
        Assert.Contains(IdleActorTemplates.KJ7_SPARKY, loaders.Keys);
        Assert.Contains(IdleActorTemplates.SOVRI_ALERT, loaders.Keys);
        // The array comparison is exact: the ship's loader must pass one configuration entry and
        // no other.
        Assert.Equal(new[] { IdleActorTemplates.STILL }, loaders[IdleActorTemplates.PARKED_SHIP].actorConfiguration);

        var ship = Make(IdleActorTemplates.PARKED_SHIP);
        var parked = ship.Get<ShipIdleFlyingActorController>()!;
        // The ship is made outside the layout, so no loader hands it a configuration; the test
        // passes the word itself and then waits for the matching animator state.
        parked.Configure(new List<string> { "still" });
        Assert.True(host.RunUntil(() => parked.myAnimator!.GetCurrentStateInfo().IsName(IdleActorTemplates.STILL), 30));
        Assert.All(parked.engineObjects, e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void The_sparking_robot_throws_its_sparks_as_it_works()
    {
        var kj7 = Started<KJ7SparkyActorController>(IdleActorTemplates.KJ7_SPARKY);
        Assert.True(host.RunUntil(() => kj7.sparkParticle!.IsPlaying, 4 * 60));
    }

    [Fact]
    public void The_worm_rises_out_of_its_dune_after_three_seconds_and_sinks_five_later()
    {
        var worm = Started<IdleWormController>(IdleActorTemplates.WORM);
        var animator = worm.myAnimator!;
        Assert.True(animator.GetCurrentStateInfo().IsName("Hidden"));
        // The probe falls just short of three seconds, so a worm that rises too early fails here;
        // the bounded wait below then leaves room for the rise to reach its sway.
        host.RunSeconds(2.8f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Hidden"));
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Sway"), 90));
        host.RunSeconds(4f);
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Hidden"), 120));
    }

    [Fact]
    public void The_rolling_robot_rolls_into_the_scene_after_ten_seconds_and_back_ten_later()
    {
        var kj7 = Started<OrvessaUstrelKJ7Controller>(IdleActorTemplates.KJ7_ROLLING);
        // Home is read after the actor has started and serves as the reference for both later
        // checks. They fall about 9.5, 12.5 and 22.5 seconds in: still at home, at least half a
        // unit to the right, and home again.
        var home = kj7.Transform.Position.X;
        host.RunSeconds(9.5f);
        Assert.Equal(home, kj7.Transform.Position.X, 3);
        host.RunSeconds(3f);
        var away = kj7.Transform.Position.X;
        Assert.True(away > home + 0.5f, "it did not roll towards the middle");
        host.RunSeconds(10f);
        // One decimal is compared here against three before the roll, so the robot may come to
        // rest slightly off its starting point.
        Assert.Equal(home, kj7.Transform.Position.X, 1);
    }

    [Fact]
    public void The_creature_pecks_at_its_pile_and_when_the_board_grows_it_jumps_away_and_the_pile_breaks()
    {
        var skrevvit = Started<IdleSkrevvitController>(IdleActorTemplates.SKREVVIT);
        Assert.True(host.RunUntil(() => skrevvit.peckParticle!.IsPlaying, 60), "the peck throws no chips");
        Assert.True(host.RunUntil(() => skrevvit.pluckParticle!.IsPlaying, 150), "no scrap is plucked");

        // The handler is called directly with a new argument, so the reaction is tested without a
        // board that really expands. It comes after the peck and the pluck have been seen, because
        // the creature leaves the pile afterwards.
        skrevvit.HandleOnPreAwakeAllExpandableBoardPieces(new());
        Assert.True(host.RunUntil(() => skrevvit.scrapAnimator!.GetCurrentStateInfo().IsName("Broken"), 10));
        Assert.True(skrevvit.breakScrapParticle!.IsPlaying);
        Assert.True(host.RunUntil(() => skrevvit.myAnimator!.GetCurrentStateInfo().IsName("Gone"), 90));
    }

    [Fact]
    public void The_pecking_birds_kick_up_sand_and_feathers_as_they_peck()
    {
        var birds = Started<IdlePeckersController>(StoryActorTemplates.PECKERS);
        // The test sets the enter trigger itself, as no story controller is there to send the
        // birds in. The three waits then run one after another, each starting where the last one
        // ended.
        birds.myAnimator!.SetTrigger(PeckersKJ7Controller.ENTER_TRIGGER);
        Assert.True(host.RunUntil(() => birds.sandParticle!.IsPlaying, 20));
        Assert.True(host.RunUntil(() => birds.sparkParticle!.IsPlaying, 90));
        Assert.True(host.RunUntil(() => birds.feathersParticle!.IsPlaying, 120));
    }

    [Theory]
    [InlineData(IdleActorTemplates.SOVRI_ALERT, "Alert")]
    [InlineData(IdleActorTemplates.BAR_GUEST, IdleActorTemplates.COLLECTED_TRIGGER)]
    public void Sovri_looks_up_at_a_goal_and_the_bar_guest_cheers_a_collection(string template, string state)
    {
        // The two templates carry different controllers, so the shared base type is requested and
        // the branch below picks the call that suits the actual one.
        var actor = Started<AbstractIdleActorController>(template);
        host.RunSeconds(2.2f);
        // Sovri's goal handler is given null, so it has to react without reading the goal. The
        // guest is told which trigger to play, and the expected state carries the same name as
        // that trigger.
        if (actor is GromdalSovriController sovri) sovri.HandleOnGoalCompleted(null);
        else ((VelmoranBarCharacterController)actor).React(IdleActorTemplates.COLLECTED_TRIGGER);
        Assert.True(host.RunUntil(() => actor.myAnimator!.GetCurrentStateInfo().IsName(state), 10));
    }

    [Fact]
    public void The_compactors_head_lamp_runs_from_blue_through_green_and_back_every_two_seconds()
    {
        // Make is used instead of Started, so the lamp has to run its colours without the
        // level-loaded event.
        var compactor = Make(ActorTemplates.T5K9_COMPACTOR);
        var lamp = compactor.FindChild(ActorTemplates.T5K9_LAMP)!.Get<SpriteRenderer>()!;
        var greens = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // The difference is positive while green leads and negative while blue leads, so one
            // number per frame is enough to follow the pass.
            greens.Add(lamp.Material.Color.G - lamp.Material.Color.B);
        }
        // Green leads at the middle of each pass, blue at its ends: two passes in 2.5 s.
        Assert.True(greens[55..65].Max() > 0.3f, "no green at the middle of the first pass");
        // Sample i is taken after i + 1 steps, so indices 115 to 124 cover roughly 1.93 to 2.08
        // seconds, around the end of a two-second pass.
        Assert.True(greens[115..125].Min() < -0.1f, "not back to blue at the end of the pass");
        // The last 25 samples reach to 2.5 seconds, where green has to lead blue again.
        Assert.True(greens.Skip(125).Max() > 0f, "the second pass did not start");
    }

    /// <summary>
    /// Resources are registered before the template is looked up by name. A test may call this more
    /// than once, as the scrapyard test does, so registering again must do no harm.
    /// </summary>
    private SceneObject Make(string template)
    {
        WorldLayouts.RegisterResources();
        StoryActorTemplates.RegisterResources();
        return host.World.Instantiate(ResourceLibrary.LoadTemplate(template)!);
    }

    /// <summary>The actor of the template, started as in a level that has loaded.</summary>
    private T Started<T>(string template) where T : AbstractIdleActorController
    {
        // The actor has to exist before the event is raised so that it can respond to it, and the
        // step gives it a frame in which to start. Callers therefore receive an actor already one
        // frame into its run.
        var actor = Make(template).Get<T>()!;
        Match3Logic.RaiseLevelLoaded();
        host.Step();
        Assert.True(actor.Started);
        return actor;
    }
}
