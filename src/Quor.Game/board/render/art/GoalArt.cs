using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// Goal pictures that no single board picture gives: the layered blockers and cages as they stand on a cell with a
/// number of layers (the metal plates stacked, the cage over its gem), and the buried robot under its hologram
/// floor. They are painted with the board's own painters, so a goal looks like what the player has to clear.
/// </summary>
public static class GoalArt
{
    public const int SIZE = 96;
    public const string BURIED_ROBOT = "Sprites/Goals/BuriedRobot";

    /// <summary>The gem shown inside the cage picture.</summary>
    public const string CAGED_GEM = "Blue";

    public static string MetalStackPath(int layers) => "Sprites/Goals/Metal" + layers;
    public static string GemCagePath(int layers) => "Sprites/Goals/GemCage" + layers;

    /// <summary>The metal blocker of that many layers: its plates from the base up.</summary>
    public static void PaintMetalStack(Painter p, int layers)
    {
        for (var layer = 1; layer <= layers; layer++) BlockerArt.PaintMetalPlate(p, layer);
    }

    /// <summary>The metal gem cage of that many layers over the gem it holds.</summary>
    public static void PaintGemCage(Painter p, int layers)
    {
        GemArt.PaintGem(p, CAGED_GEM);
        for (var layer = 1; layer <= layers; layer++) CageArt.PaintGemCage(p, layer);
    }

    /// <summary>A robot half seen through a hologram floor cell: what the buried-symbol goal asks to uncover.</summary>
    public static void PaintBuriedRobot(Painter p)
    {
        float s = p.Width;
        var robot = new Texture((int)(s * 0.64f), (int)(s * 0.8f));
        RobotArt.PaintRobot(new Painter(robot), RobotArt.Looks[0]);
        p.Draw(robot, (int)(s * 0.18f), (int)(s * 0.08f));
        FloorArt.PaintHoloLayer(p, 1);
        p.Fill(Shape.Rect(s * 0.1f, s * 0.1f, s * 0.8f, s * 0.8f, s * 0.08f), White(0.08f));
    }

    /// <summary>Hands every goal picture to the catalogue: its path, its short name and its painter.</summary>
    public static void AddEntries(Action<string, string, Action<Painter>> add)
    {
        for (var i = 1; i <= BlockerArt.METAL_PLATES; i++)
        {
            var layers = i;
            add(MetalStackPath(layers), "goal_metal" + layers, q => PaintMetalStack(q, layers));
        }
        for (var i = 1; i <= CageArt.GEM_CAGE_LAYERS; i++)
        {
            var layers = i;
            add(GemCagePath(layers), "goal_gem_cage" + layers, q => PaintGemCage(q, layers));
        }
        add(BURIED_ROBOT, "goal_buried_robot", PaintBuriedRobot);
    }
}
