using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board;
using QuorCasual.Utils;
using Xunit;

namespace Quor.Game.Tests.Utils;

/// <summary>Fakes made ahead at board load: the first flights of play take them, building nothing, and they show as a fake built then would.</summary>
public sealed class FakeTilesMadeAheadTests : BoardFixture
{
    private Sprite Picture(AbstractTile tile) =>
        tile.tileModelTransform!.Owner.GetInChildren<SpriteRenderer>(true)!.Sprite = Sprite.FromTexture(new Texture(4, 4, "gem " + tile.tileColor), 4f);

    [Fact]
    public void TheFirstFakesOfPlayAreTheOnesMadeAheadAndLookLikeNewOnes()
    {
        Build("1 2 3", "2 3 1");
        var u = HalvaneUtils.Instance!;
        var tiles = new[] { T(0, 0), T(0, 1), T(1, 2) };
        var pictures = tiles.Select(Picture).ToArray();
        // A fake built here, as play without fakes made ahead would build it.
        Picture(T(1, 0));
        var built = u.CreateFakeTileAndInit(T(1, 0), true)!;
        var template = ResourceLibrary.LoadTemplate(HalvaneUtils.FAKE_TILE_TEMPLATE)!;
        var fakes = new SceneObject?[tiles.Length];
        for (var round = 0; round < 2; round++)
        {
            HalvaneUtils.MakeFlightsAhead(tiles.Length);
            Assert.Equal(tiles.Length, World.Current.SpareCount(template));
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < tiles.Length; i++) fakes[i] = u.CreateFakeTileAndInit(tiles[i], true);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, World.Current.SpareCount(template));
            // The first round grows the lists the fakes join, as the board's tiles have before any flight.
            if (round == 0)
                foreach (var fake in fakes) fake!.Destroy();
            else Assert.Equal(0, bytes);
        }

        for (var i = 0; i < tiles.Length; i++)
        {
            var fake = fakes[i]!;
            Assert.NotSame(built, fake);
            Assert.True(fake.ActiveSelf);
            Assert.Same(pictures[i], fake.Get<SpriteRenderer>()!.Sprite);
            Assert.True(fake.Get<SpriteRenderer>()!.Enabled);
            Assert.Equal(built.Name, fake.Name);
            Assert.Equal(built.Layer, fake.Layer);
            Assert.Equal(built.Parent, fake.Parent);
            Assert.Equal(built.Transform.LocalScale, fake.Transform.LocalScale);
            Assert.Equal(tiles[i].Transform.Position, fake.Transform.Position);
            Assert.Equal(built.Components.Select(c => c.GetType()), fake.Components.Select(c => c.GetType()));
        }
    }
}
