/*
 * Tests the engine glow components on bare sprite renderers and on the layout's ship, then the
 * Zuffin actors and the layout settings that place them. A headless host is created for each test
 * between two resets of the static registry, and Instantiate puts templates into the current world
 * that the host steps. The actor tests call turn, goal and win handlers directly, then wait for
 * the animator state or object visibility that should follow.
 */
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>The engine glow of the layouts' ship and Zuffin's rescue on the second planet's versus level.</summary>
public sealed class LayoutActorPlacementTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// The registry is reset before the host is built, so the host starts from cleared static state
    /// and not from what an earlier test left behind.
    /// </summary>
    public LayoutActorPlacementTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    /// <summary>
    /// The host goes first, so anything it touches while shutting down is cleared by the reset that
    /// follows.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Uses the current world instead of a field, so it depends on the host made in the
    /// constructor. Both registrations come before the lookup by name and must tolerate being
    /// repeated, since some tests call this several times.
    /// </summary>
    private static SceneObject Instantiate(string template)
    {
        WorldLayouts.RegisterResources();
        StoryActorTemplates.RegisterResources();
        return Quor.Engine.Loop.World.Current.Instantiate(ResourceLibrary.LoadTemplate(template)!);
    }

    /// <summary>
    /// The intensity is written to the material unchanged, while the alpha is held between 0 and 1:
    /// 1.5 gives 1, -0.2 gives 0, and 0.4 stays 0.4.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, 1f)]
    [InlineData(-0.2f, -0.2f, 0f)]
    [InlineData(0.4f, 0.4f, 0.4f)]
    public void The_engine_controller_drives_the_glow_from_its_intensity(float intensity, float written, float alpha)
    {
        var glow = new SceneObject("Glow").Add<SpriteRenderer>();
        glow.Material.SetColor(EngineController.COLOR_PROPERTY, new Color(0.2f, 0.4f, 0.6f, 1f));
        var engine = glow.SceneObject.Add<EngineController>();
        engine.Reset();
        // The index is set after Reset, which does not leave it on the renderer's first material;
        // the test without a named material relies on that.
        engine.materialIndex = 0;
        engine.intensity = intensity;
        host.Step();
        Assert.Equal(written, glow.Material.GetFloat(EngineController.INTENSITY_PROPERTY));
        var colour = glow.Material.GetColor(EngineController.COLOR_PROPERTY);
        // Only the alpha may change; red, green and blue keep the values set above. The next check
        // requires the material's plain tint to match the colour property.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), colour);
        Assert.Equal(colour, glow.Material.Color);
    }

    /// <summary>
    /// Both rows start outside their bounds, 0.9 above a range of 0.1 to 0.5 and 0.2 below a range
    /// of 0.5 to 0.8, so the looper first has to bring the alpha into range.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, 0.1f, 0.5f)]
    [InlineData(true, 0.2f, 0.5f, 0.8f)]
    public void A_glow_pulses_its_renderers_tint_between_its_bounds(bool fullPower, float startAlpha, float min, float max)
    {
        var glow = new SceneObject("Glow").Add<SpriteRenderer>();
        glow.Material.Color = new Color(0.4f, 0.8f, 1f, startAlpha);
        var looper = glow.SceneObject.Add<GlowLooper>();
        // The renderer and the power flag are set before InitComponent, so they are in place when
        // the looper initialises.
        looper._renderer = glow;
        looper.startAtFullPower = fullPower;
        looper.InitComponent();
        var alphas = new List<float>();
        for (var i = 0; i < 360; i++)
        {
            host.Step();
            alphas.Add(glow.Material.Color.A);
        }
        // From 0.9 the regular glow falls first; from 0.2 the full glow rises first. Then it turns at its bounds, a frame's step past them at most.
        Assert.Equal(startAlpha > max, alphas[1] < alphas[0]);
        // The first 240 frames are dropped so that the way in from the starting alpha does not
        // count, which leaves 120 samples of steady pulsing.
        var settled = alphas.Skip(240).ToList();
        // The margins are uneven: the pulse may pass a bound by 0.02 but may stop 0.05 short of
        // it. For the regular glow the lowest alpha must lie between 0.08 and 0.15.
        Assert.InRange(settled.Min(), min - 0.02f, min + 0.05f);
        Assert.InRange(settled.Max(), max - 0.05f, max + 0.02f);
        Assert.Equal(new Color(0.4f, 0.8f, 1f, alphas[^1]), glow.Material.Color);
    }

    [Fact]
    public void An_engine_controller_without_the_material_it_names_does_nothing()
    {
        var glow = new SceneObject("Glow").Add<SpriteRenderer>();
        var engine = glow.SceneObject.Add<EngineController>();
        // No material index is set after Reset, so the controller names no material of this
        // renderer, and the intensity property must never be created on it.
        engine.Reset();
        engine.intensity = 0.5f;
        host.Step();
        Assert.False(glow.Material.HasProperty(EngineController.INTENSITY_PROPERTY));
    }

    [Fact]
    public void The_layouts_ship_throbs_its_engine_as_it_drifts()
    {
        var layout = Instantiate("OrvessaLayout");
        var engine = layout.FindChild("Ship")!.GetInChildren<EngineController>()!;
        // The cast also requires that the ship's engine is drawn by a sprite renderer.
        var glow = (SpriteRenderer)engine.meshRenderer!;
        var seen = new HashSet<float>();
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            // Rounding to tenths merges tiny differences, so more than three entries means at
            // least four clearly different strengths. The later check for 1 is met by an alpha of
            // 0.95 or more.
            seen.Add(MathF.Round(glow.Material.Color.A, 1));
        }
        Assert.Equal(BlendMode.Additive, glow.Material.Blend);
        Assert.True(seen.Count > 3, "the glow's strength changes along the drift");
        Assert.Contains(1f, seen);
    }

    [Fact]
    public void Zuffin_cuts_at_the_net_on_the_players_turn_and_hops_at_each_goal()
    {
        var zuffin = Instantiate(StoryActorTemplates.ZUFFIN_RESCUE);
        var rescue = zuffin.Get<ZuffinRescueHeroicController>()!;
        var animator = zuffin.Get<Animator>()!;
        host.Step();
        // The enemy's turn comes first to show that it starts no cut: five frames later the
        // animator is still idle.
        rescue.HandleOnTurnChanged(BattleController.TurnStates.enemyTurn);
        host.Step(5);
        Assert.True(animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE));

        rescue.HandleOnTurnChanged(BattleController.TurnStates.playerTurn);
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Cut"), 10));
        var net = rescue.net!;
        // The net must vanish before it is awaited again. Without this wait the next one would
        // pass at once, because the net starts out visible.
        Assert.True(host.RunUntil(() => !net.ActiveSelf, 60), "the slash takes the net away");
        Assert.True(host.RunUntil(() => net.ActiveSelf, 60), "and it comes back");
        // The cut has to finish before the goal is reported, so the hop is seen to start from
        // idle.
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE), 90));

        rescue.HandleOnGoalCompleted(null);
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Hop"), 10));
    }

    [Fact]
    public void The_rescue_is_switched_on_for_the_second_planets_versus_level()
    {
        var layout = Instantiate("VelmoranLayout").Get<BaseLayout>()!;
        // Assert.Single fails on no match as well as on several, so exactly one setting may hold
        // the rescue scene. The null-conditional name check lets empty object slots pass by.
        var setting = Assert.Single(layout.customLevelSettings, s => s!.layoutObjects.Any(o => o?.Name == "Rescue Scene"));
        // The setting stores a level number one below the constant, so the two must be kept in
        // step when either changes.
        Assert.Equal((PlanetScenes.VELMORAN, PlanetScenes.RESCUE_LEVEL - 1), (setting!.chapter, setting.levelNumber));
        var scene = setting.layoutObjects.Single()!;
        Assert.False(scene.ActiveSelf);
        // The scene is inactive in the layout, so the search has to include inactive children to
        // reach its loader.
        Assert.Equal(StoryActorTemplates.ZUFFIN_RESCUE, scene.GetInChildren<ActorLoader>(true)!.actorTemplateName);
    }

    [Fact]
    public void Every_kind_of_Zuffin_stands_in_a_world_layout()
    {
        var templates = new[] { "OrvessaLayout", "VelmoranLayout" }
            .SelectMany(l => Instantiate(l).GetAllInChildren<ActorLoader>(true))
            .Select(loader => loader.actorTemplateName).Distinct().ToList();
        var kinds = new List<Type>();
        foreach (var template in templates)
        {
            var actor = Instantiate(template);
            kinds.AddRange(actor.GetAllInChildren<AbstractIdleActorController>(true).Select(a => a.GetType()));
            // The controller types are already recorded, so the actor can be removed before the
            // next template is built.
            actor.Destroy();
        }
        foreach (var kind in new[] { typeof(ZuffinCoreController), typeof(ZuffinHeroicController), typeof(ZuffinLaunchNetActorController), typeof(ZuffinRescueHeroicController) })
            Assert.Contains(kind, kinds);
    }

    [Fact]
    public void The_desert_Zuffin_comes_out_of_its_mound_and_hops_at_the_win()
    {
        var zuffin = Instantiate(StoryActorTemplates.ZUFFIN);
        var core = zuffin.Get<ZuffinCoreController>()!;
        var animator = zuffin.Get<Animator>()!;
        // The mound has to be visible before the first step, since Zuffin's opening animation
        // brings it out of the sand.
        Assert.True(core.mound!.ActiveSelf);
        host.Step();
        Assert.True(animator.GetCurrentStateInfo().IsName("Sand Out"));
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE), 120));
        Assert.False(core.mound.ActiveSelf, "the mound sinks away once Zuffin is out");
        // The win is raised only after Zuffin has reached idle, so the hop is not confused with
        // the way out of the mound.
        core.Handle_OnWinGame();
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Hop"), 10));
    }

    [Fact]
    public void The_birds_Zuffin_throws_its_net_a_second_after_the_win()
    {
        var layout = Instantiate("OrvessaLayout").Get<BaseLayout>()!;
        var peckers = Assert.Single(layout.customLevelSettings, s => s!.layoutObjects.Any(o => o?.Name == "Peckers"))!.layoutObjects.Single()!;
        // The net thrower has to belong to the birds' own group, so it appears on the same level
        // as they do.
        Assert.Contains(peckers.GetAllInChildren<ActorLoader>(true), l => l.actorTemplateName == StoryActorTemplates.ZUFFIN_NET);

        // A separate thrower is built from the template; the layout above serves only to check the
        // placement.
        var zuffin = Instantiate(StoryActorTemplates.ZUFFIN_NET);
        var thrower = zuffin.Get<ZuffinLaunchNetActorController>()!;
        var animator = zuffin.Get<Animator>()!;
        host.Step();
        thrower.Handle_OnWinGame();
        // At 0.8 seconds the thrower must still be idle, and the short wait after it lets the
        // throw begin around the one-second mark.
        host.RunSeconds(0.8f);
        Assert.True(animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE), "it waits a second");
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Throw"), 30));
        // The net is still hidden as the throw begins and appears only during it, so this check
        // must come before the wait for it.
        Assert.False(thrower.netObject!.ActiveSelf);
        Assert.True(host.RunUntil(() => thrower.netObject.ActiveSelf, 120), "the net flies out");
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Thrown"), 60));
        Assert.False(thrower.isWalking);
    }
}
