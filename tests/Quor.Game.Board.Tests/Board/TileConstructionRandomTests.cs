using Quor.Engine.Maths;

namespace Quor.Game.Tests.Board;

public class TileConstructionRandomTests
{
    /// <summary>
    /// Tile templates are built once per run and probed with throwaway instances; a draw from the shared random
    /// source there would make a seeded level play differently depending on whether an earlier level built them.
    /// </summary>
    [Fact]
    public void Constructing_a_tile_draws_nothing_from_the_shared_random_source()
    {
        var tileClasses = typeof(AbstractTile).Assembly.GetTypes()
            .Where(t => typeof(AbstractTile).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        Assert.Contains(typeof(MetalGemBlockerTile), tileClasses);
        var drawing = new List<string>();
        foreach (var type in tileClasses)
        {
            SharedRandom.Seed(11);
            var before = SharedRandom.State;
            Activator.CreateInstance(type);
            if (SharedRandom.State != before) drawing.Add(type.Name);
        }
        Assert.Empty(drawing);
    }
}
