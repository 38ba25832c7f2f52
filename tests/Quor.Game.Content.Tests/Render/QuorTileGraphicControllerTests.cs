/*
 * Tests how QuorTileGraphicController composes its template and bundle names, and that a request
 * for graphics made too early is honoured later. Make builds a blocker tile, a child named Model
 * and the controller in one batched run of the world, and the tests read or step the controller it
 * returns.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Layout;

namespace Quor.Game.Tests.Render;

public class QuorTileGraphicControllerTests : LayoutFixture
{
    private static QuorTileGraphicController Make(int variant, bool haveVariant)
    {
        QuorTileGraphicController graphics = null!;
        World.Current.RunBatched(() =>
        {
            var obj = new SceneObject("Special");
            var tile = obj.Add<BlockerTile>();
            tile.variant = variant;
            _ = new SceneObject("Model", obj.Transform);
            graphics = obj.Add<QuorTileGraphicController>();
            graphics.allowChapterRenderer = true;
            graphics.rendererName = "Dropper";
            graphics.namePrefab = "DropRenderer";
            graphics.destroyPrefab = "DropDestroy";
            graphics.haveVariant = haveVariant;
        });
        return graphics;
    }

    [Fact]
    public void Variant_names_and_the_lower_cased_chapter_bundle()
    {
        var graphics = Make(2, true);
        // Variant 2 is appended to both names, so DropRenderer becomes DropRenderer2. With
        // haveVariant false the same 2 leaves the name as it was.
        Assert.Equal(("DropRenderer2", "DropDestroy2"), (graphics.completeNamePrefab, graphics.completeDestroyPrefab));
        Assert.Equal("tiles/orvessa/dropper", graphics.BundleName());
        Assert.Equal("DropRenderer", Make(2, false).completeNamePrefab);
    }

    [Fact]
    public void Graphics_asked_for_before_the_templates_are_ready_are_made_once_they_are()
    {
        var graphics = Make(1, false);
        // No renderer template is set yet, so five steps later the graphics are still not loaded,
        // although the destroy side is already configured.
        graphics.UpdateGraphics(2);
        host.Step(5);
        Assert.False(graphics.AreGraphicsLoaded);
        Assert.True(graphics.isDestroyConfigured);

        // Setting the template and its flag by hand plays the end of loading. One step then makes
        // the renderer from the remembered request, without a second UpdateGraphics.
        graphics.tileRendererPrefab = new ObjectTemplate("DropRenderer", o => o.Add<Quor.Engine.Rendering.SpriteRenderer>());
        graphics.isRendererConfigured = true;
        host.Step();
        Assert.True(graphics.AreGraphicsLoaded);
        Assert.Equal("DropRenderer", graphics.tileRenderer!.Name);
    }
}
