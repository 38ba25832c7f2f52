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

    public LayoutActorPlacementTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    private static SceneObject Instantiate(string template)
    {
        WorldLayouts.RegisterResources();
        StoryActorTemplates.RegisterResources();
        return Quor.Engine.Loop.World.Current.Instantiate(ResourceLibrary.LoadTemplate(template)!);
    }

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
        engine.materialIndex = 0;
        engine.intensity = intensity;
        host.Step();
        Assert.Equal(written, glow.Material.GetFloat(EngineController.INTENSITY_PROPERTY));
        var colour = glow.Material.GetColor(EngineController.COLOR_PROPERTY);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), colour);
        Assert.Equal(colour, glow.Material.Color);
    }

    [Fact]
    public void An_engine_controller_without_the_material_it_names_does_nothing()
    {
        var glow = new SceneObject("Glow").Add<SpriteRenderer>();
        var engine = glow.SceneObject.Add<EngineController>();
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
        var glow = (SpriteRenderer)engine.meshRenderer!;
        var seen = new HashSet<float>();
        for (var i = 0; i < 240; i++)
        {
            host.Step();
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
        rescue.HandleOnTurnChanged(BattleController.TurnStates.enemyTurn);
        host.Step(5);
        Assert.True(animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE));

        rescue.HandleOnTurnChanged(BattleController.TurnStates.playerTurn);
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Cut"), 10));
        var net = rescue.net!;
        Assert.True(host.RunUntil(() => !net.ActiveSelf, 60), "the slash takes the net away");
        Assert.True(host.RunUntil(() => net.ActiveSelf, 60), "and it comes back");
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName(StoryActorTemplates.IDLE), 90));

        rescue.HandleOnGoalCompleted(null);
        Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo().IsName("Hop"), 10));
    }

    [Fact]
    public void The_rescue_is_switched_on_for_the_second_planets_versus_level()
    {
        var layout = Instantiate("VelmoranLayout").Get<BaseLayout>()!;
        var setting = Assert.Single(layout.customLevelSettings, s => s!.layoutObjects.Any(o => o?.Name == "Rescue Scene"));
        Assert.Equal((PlanetScenes.VELMORAN, PlanetScenes.RESCUE_LEVEL - 1), (setting!.chapter, setting.levelNumber));
        var scene = setting.layoutObjects.Single()!;
        Assert.False(scene.ActiveSelf);
        Assert.Equal(StoryActorTemplates.ZUFFIN_RESCUE, scene.GetInChildren<ActorLoader>(true)!.actorTemplateName);
    }
}
