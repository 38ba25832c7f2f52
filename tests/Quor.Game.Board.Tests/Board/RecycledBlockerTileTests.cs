using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board;

/// <summary>
/// The blockers that play puts on the board, on the boards of the shipped levels that make them: the plain blocker a
/// character throws (Orvessa 42) and the spreading blocker of Velmoran 9. The first ones of play
/// come out of the spares the board made as it loaded, allocating nothing, and one that lived and went comes back as
/// a blocker built new.
/// </summary>
public sealed class RecycledBlockerTileTests : BoardSceneTest
{
    private static readonly (string Chapter, int Number, int Type)[] kinds =
    [
        ("Orvessa", 42, TileTemplates.BLOCKER_TYPE),
        ("Velmoran", 9, BlockerTemplates.BLOCKER_GROWER_TYPE),
    ];

    public static TheoryData<string, int, int> Kinds()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (chapter, number, type) in kinds) data.Add(chapter, number, type);
        return data;
    }

    private static Match3BoardRenderer Renderer => BoardEngineLinks.ActiveRenderer!;

    private static ObjectTemplate Template(int type) => Renderer.tilesPrefabs.Last(p => p?.tileType == type)!.template;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_blockers_of_a_kind_made_in_play_come_out_of_the_spares_with_one_look_and_allocate_nothing(string chapter, int number, int type)
    {
        Open(chapter, number, DifficultEnum.Normal);
        var world = World.Current;
        var template = Template(type);
        Assert.Equal(Match3BoardRenderer.SPARE_POWER_TILES, world.SpareCount(template));
        // The first two bring the path in use, as the first throw (two blockers) or the first spreads of play do; the
        // two of the next throw are measured.
        var first = Renderer.SpawnSpecificTile(type, 0, false);
        var look = first.tileGraphicController!.tileRendererPrefab!;
        Assert.True(world.SpareCount(look) > 0, "no look of " + template.Name + " waits");
        world.DestroyImmediate(first.SceneObject);
        world.DestroyImmediate(Renderer.SpawnSpecificTile(type, 0, false).SceneObject);

        for (var i = 3; i <= 4; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var tile = Renderer.SpawnSpecificTile(type, 0, false);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Match3BoardRenderer.SPARE_POWER_TILES - i, world.SpareCount(template));
            Assert.Equal(type, tile.tileType);
            // Every tile of the template shows the same look template, so a look that went comes back for the next tile.
            Assert.Same(look, tile.tileGraphicController!.tileRendererPrefab);
            Assert.NotNull(tile.tileGraphicController.tileRenderer);
            Assert.True(bytes == 0, "blocker " + i + " of " + template.Name + ": " + bytes + " B");
            world.DestroyImmediate(tile.SceneObject);
        }
    }

    /// <summary>What a blocker may have gone through before it went: nothing, a hit, quiet moves counted towards a regrowth.</summary>
    public static TheoryData<string, int, int, string> Lives()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var life in new[] { "removed", "hit", "counted" })
            foreach (var (chapter, number, type) in kinds)
                data.Add(chapter, number, type, life);
        return data;
    }

    private static void Live(BlockerTile blocker, string life)
    {
        switch (life)
        {
            case "hit":
                blocker.NumLayers = 3;
                blocker.HitTile();
                Assert.Equal(2, blocker.NumLayers);
                break;
            case "counted":
                blocker.turnsWithoutHits = 4;
                blocker.isRegenerating = true;
                blocker.isShuffle = true;
                blocker.isBadSwitch = true;
                blocker.cantBeTarget = true;
                break;
        }
        // The way a character's landing or a spread takes a tile off: at once, without an effect.
        blocker.DestroyGameObject();
    }

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_blocker_brought_back_after_its_life_is_the_same_as_one_never_used(string chapter, int number, int type, string life)
    {
        Open(chapter, number, DifficultEnum.Normal);
        var used = (BlockerTile)Renderer.SpawnSpecificTile(type, 0, false);
        host.Step(3);
        Live(used, life);
        host.Step();
        Assert.False(used.IsAlive());
        // Past the wait before a destroyed tree may come back.
        host.Step(200);

        var reused = Renderer.SpawnSpecificTile(type, 0, false);
        Assert.Same(used, reused);
        var fresh = Renderer.SpawnSpecificTile(type, 0, false);
        Assert.NotSame(reused, fresh);
        fresh.Transform.LocalPosition = reused.Transform.LocalPosition;
        // Compared once both have started: before, only the caches kept on reuse (the sound library's tile) differ.
        host.Step(3);
        GraphComparer.AssertSameButBroughtBack(fresh.SceneObject, reused.SceneObject);
    }
}
