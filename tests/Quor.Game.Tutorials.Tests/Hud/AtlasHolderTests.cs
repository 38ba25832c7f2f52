/*
 * Checks how sprites are found by name in the portrait atlas, and how a custom holder's sprites
 * reach the game atlas. xUnit makes a new instance of the class for each test, so every test gets
 * its own headless host, disposed afterwards.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

public sealed class AtlasHolderTests : IDisposable
{
    private readonly Quor.Engine.Hosting.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Sprite Named(string name) => Sprite.FromTexture(new Texture(2, 2, name), 2f);

    [Fact]
    public void A_portrait_is_found_by_its_exact_name_past_empty_entries()
    {
        var atlas = new SceneObject("PortraitAtlas").Add<PortraitAtlasLoader>();
        var kj = Named("KJ7_Portrait");
        // The null entry must be stepped over, and of two sprites with the same name the first
        // wins: index 2 is returned, not index 3.
        atlas.sprites = new Sprite?[] { null, Named("Other"), kj, Named("KJ7_Portrait") };
        Assert.Same(kj, atlas.GetPortraitSpriteFromAtlas("KJ7_Portrait"));
        Assert.Null(atlas.GetPortraitSpriteFromAtlas("kj7_portrait"));
        Assert.Null(atlas.GetPortraitSpriteFromAtlas("KJ7_Portrait.png"));
        Assert.Null(atlas.GetPortraitSpriteFromAtlas(""));
    }

    [Fact]
    public void The_built_in_portrait_atlas_is_an_object_holding_every_painted_robot()
    {
        var parent = new SceneObject("Hub");
        var atlas = PortraitAtlasLoader.Create(parent.Transform)!;
        Assert.Same(parent.Transform, atlas.Transform.Parent);
        Assert.Equal(QuorCasual.Art.RobotArt.Looks.Count, atlas.sprites.Length);
        var first = atlas.sprites[0]!;
        Assert.Same(first, atlas.GetPortraitSpriteFromAtlas(first.Name));
    }

    [Fact]
    public void The_custom_holder_gives_its_sprites_to_the_game_atlas_and_leaves_no_object_behind()
    {
        const string path = "Tests/Custom_Game_Atlas";
        var wall = Named("CustomWall.png");
        // The sprites are registered as a template under a path, the way SpritesOf expects to
        // receive them.
        ResourceLibrary.Register(path, new ObjectTemplate("Custom_Game_Atlas", root => root.Add<CustomAtlasGameLoader>().sprite = new Sprite?[] { wall }));
        try
        {
            var loader = new SceneObject("Atlas").Add<AtlasLoader>();
            loader.customSprites = CustomAtlasGameLoader.SpritesOf(ResourceLibrary.LoadTemplate(path));
            host.Step();
            // Unlike the portrait lookup, which needs the full name, this one finds the sprite
            // named CustomWall.png when asked for CustomWall.
            Assert.Same(wall, loader.GetGameSpriteFromAtlas("CustomWall"));
            Assert.Null(host.World.FindByName("Custom_Game_Atlas(Clone)"));
            Assert.Empty(CustomAtlasGameLoader.SpritesOf(null));
            Assert.Empty(CustomAtlasGameLoader.BuiltIn());
        }
        finally
        {
            // The library is static, so the path is removed even on failure, or later tests would
            // still find the template.
            ResourceLibrary.Unregister(path);
        }
    }
}
