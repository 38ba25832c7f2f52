/*
 * Tests the graphics a TileGraphicController makes for a tile, which are the coloured renderer,
 * the hit graphic and the destroy graphic, and then the sprite lookups of AtlasLoader. NewTile
 * instantiates a tile from a library template, and a test drives the controller found on it.
 * UpdateGraphics comes first, since it makes the renderer and gives the tile its colour. The atlas
 * tests need no tile and work on a loader filled by hand or on the registered template.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Layout;
using QuorCasual.UI;

namespace Quor.Game.Tests.Render;

public class TileGraphicControllerTests : LayoutFixture
{
    private static AbstractTile NewTile(string template = TileTemplates.NORMAL_TILE) =>
        World.Current.Instantiate(ResourceLibrary.LoadTemplate(template)!).Get<AbstractTile>()!;

    [Fact]
    public void Graphics_are_made_once_for_the_colour_under_the_model_named_like_their_template()
    {
        var tile = NewTile();
        var graphics = tile.tileGraphicController!;
        graphics.UpdateGraphics(3);
        Assert.Equal(3, tile.tileColor);
        Assert.Equal("QuorGem_Blue", graphics.tileRenderer!.Name);
        Assert.Same(tile.tileModelTransform, graphics.tileRenderer.Transform.Parent);
        Assert.NotNull(graphics.targetThumbnail);
        // A second request is ignored as a whole: neither the renderer nor the tile's colour moves
        // from 3 to 1. Replacing existing graphics takes ForceUpdateGraphics.
        graphics.UpdateGraphics(1);
        Assert.Equal(3, tile.tileColor);
        Assert.Equal("QuorGem_Blue", graphics.tileRenderer.Name);
        graphics.ForceUpdateGraphics(1);
        Assert.Equal("QuorGem_Red", graphics.tileRenderer!.Name);
    }

    [Fact]
    public void A_colourless_tile_keeps_its_colour_and_a_colour_outside_the_table_gives_no_renderer()
    {
        var blocker = NewTile(TileTemplates.BLOCKER_TILE);
        // The blocker gets its renderer although it ignores the requested colour 4 and stays at 0.
        blocker.tileGraphicController!.UpdateGraphics(4);
        Assert.Equal(0, blocker.tileColor);
        Assert.True(blocker.tileGraphicController.IsTileRendererInstantiated());

        var gem = NewTile();
        // Colour 9 has no renderer, yet the graphics count as loaded. AreGraphicsLoaded therefore
        // does not promise that tileRenderer is set.
        gem.tileGraphicController!.UpdateGraphics(9);
        Assert.False(gem.tileGraphicController.IsTileRendererInstantiated());
        Assert.True(gem.tileGraphicController.AreGraphicsLoaded);
    }

    [Fact]
    public void The_hit_graphic_is_made_once_and_the_destroy_graphic_not_after_it_was_dropped()
    {
        var tile = NewTile();
        var graphics = tile.tileGraphicController!;
        graphics.UpdateGraphics(2);
        graphics.SpawnHitByTriggerRenderer();
        graphics.SpawnHitByTriggerRenderer();
        // Counting by name under the model shows that two calls left one hit graphic. Spawning it
        // also marks the tile as broken.
        Assert.Single(tile.tileModelTransform!.Owner.GetAllInChildren<Quor.Engine.Rendering.SpriteRenderer>(true),
            s => s.SceneObject.Name == TileGraphicController.HIT_BY_TRIGGER_NAME);
        Assert.True(tile.isBroken);

        // The template is dropped before the first spawn, so the spawn that follows has nothing to
        // make and leaves no destroy graphic.
        graphics.NullifyDestroyRendererPrefab();
        graphics.SpawnDestroyRenderer();
        Assert.False(graphics.IsTileDestroyRendererInstantiated());
    }

    [Fact]
    public void The_destroy_graphic_stays_at_the_tile_for_five_seconds()
    {
        var tile = NewTile();
        // A position away from the origin shows that the destroy graphic is placed at the tile.
        tile.Transform.Position = new System.Numerics.Vector3(2, 3, 0);
        var graphics = tile.tileGraphicController!;
        graphics.UpdateGraphics(1);
        graphics.SpawnDestroyRenderer();
        // Kept in a local because the controller clears its own field when the five seconds end,
        // and the object is still inspected after that.
        var burst = graphics.tileDestroyRenderer!;
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), burst.Transform.Position);
        host.RunSeconds(4.9f);
        Assert.True(burst.ActiveInHierarchy);
        Assert.True(graphics.IsTileDestroyRendererInstantiated());
        host.RunSeconds(0.2f);
        // Back in the scene's effect pools: the controller has forgotten it.
        Assert.False(burst.ActiveSelf);
        Assert.False(graphics.IsTileDestroyRendererInstantiated());
        Assert.Null(graphics.tileDestroyRenderer);
    }

    // ---- Atlas loader ----

    private static Quor.Engine.Rendering.Sprite Named(string name) =>
        new(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), new System.Numerics.Vector2(0.5f), 100f, name);

    [Fact]
    public void Game_sprites_are_found_without_png_and_ui_sprites_only_by_the_general_lookup()
    {
        var loader = new SceneObject("Atlas").Add<AtlasLoader>();
        var game = Named("gem_red");
        // Same name as the game sprite but a separate object, so Assert.Same can tell which array
        // won. The game sprites go before the custom ones.
        var custom = Named("gem_red");
        var ui = Named("button_ok");
        // The null slot comes first, so a lookup has to step over empty entries to reach gem_red.
        loader.gameSprites = new Quor.Engine.Rendering.Sprite?[] { null, game };
        loader.customSprites = new Quor.Engine.Rendering.Sprite?[] { custom, Named("map_icon") };
        loader.UISprites = new Quor.Engine.Rendering.Sprite?[] { ui };

        Assert.Same(game, loader.GetGameSpriteFromAtlas("gem_red.png"));
        Assert.Same(game, loader.GetSpriteFromAtlas("gem_red"));
        // map_icon is only among the custom sprites, which the game lookup searches too. It does
        // not search the UI sprites, so button_ok gives null there.
        Assert.NotNull(loader.GetGameSpriteFromAtlas("map_icon"));
        Assert.Null(loader.GetGameSpriteFromAtlas("button_ok"));
        Assert.Same(ui, loader.GetSpriteFromAtlas("button_ok"));
        Assert.Same(ui, loader.GetUISpriteFromAtlas("button_ok"));
        // Names are compared with their case, so a capital G finds nothing.
        Assert.Null(loader.GetSpriteFromAtlas("Gem_red"));
        // Two game slots and two custom slots make 4: the null slot is counted and the UI sprite
        // is not.
        Assert.Equal(4, loader.GameSprites.Length);
        Assert.Equal("", AtlasLoader.CleanSpriteName(null));
    }

    [Fact]
    public void The_atlas_loader_template_holds_the_painted_pictures()
    {
        // The template has to be registered under RESOURCE_PATH before the library is asked to
        // instantiate it.
        AtlasLoader.RegisterTemplate();
        var loader = ResourceLibrary.Instantiate(AtlasLoader.RESOURCE_PATH)!.Get<AtlasLoader>()!;
        Assert.NotNull(loader.GetGameSpriteFromAtlas("gem_red"));
        Assert.NotNull(loader.GetUISpriteFromAtlas("panel"));
    }
}
