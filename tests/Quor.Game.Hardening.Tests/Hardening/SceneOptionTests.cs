using Quor.Game.Tests.App;
using QuorCasual;

namespace Quor.Game.Tests.Hardening;

/// <summary>The scenes the command line's "--scene" takes are the scenes the game registers.</summary>
public sealed class SceneOptionTests : AppTest
{
    [Fact]
    public void The_command_line_takes_every_scene_the_game_registers_and_no_other()
    {
        GameBoot.RegisterScenes(host.World);
        var registered = host.World.Scenes.Catalogue.Select(d => d.Name).Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(registered, GameBoot.SceneNames().Order(StringComparer.Ordinal).ToArray());
        foreach (var name in registered) Assert.Equal(name, Quor.Desktop.Options.Parse(["--scene", name]).Scene);
    }
}
