using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The game's sprite registry: game sprites (tiles, board pieces, goals), custom sprites of the current map, and
/// UI sprites. Name comparisons are exact and case-sensitive.
/// </summary>
public class AtlasLoader : Component
{
    public const string RESOURCE_PATH = "Game/Thumbnails/AtlasLoader";

    public Sprite?[] UISprites = Array.Empty<Sprite?>();
    public Sprite?[] gameSprites = Array.Empty<Sprite?>();
    public Sprite?[]? customSprites = Array.Empty<Sprite?>();

    /// <summary>The combined list, built anew on each call: game, then custom, then UI sprites, empty entries left out.</summary>
    public Sprite[] GameSprites => GetAllGameSpritesFromAtlas().ToArray();

    public List<Sprite> GetAllGameSpritesFromAtlas()
    {
        var all = new List<Sprite>();
        AddAll(all, gameSprites);
        if (customSprites != null) AddAll(all, customSprites);
        AddAll(all, UISprites);
        return all;
    }

    /// <summary>Adds an atlas loader holding the painted game and UI pictures to the object.</summary>
    public static AtlasLoader AddPainted(SceneObject obj)
    {
        var loader = obj.Add<AtlasLoader>();
        loader.FillPainted();
        return loader;
    }

    private void FillPainted()
    {
        gameSprites = GameArt.SpritesOf(GameArt.GAME_ATLAS).ToArray<Sprite?>();
        UISprites = GameArt.SpritesOf(GameArt.UI_ATLAS).ToArray<Sprite?>();
    }

    private static void AddAll(List<Sprite> into, Sprite?[] from)
    {
        foreach (var s in from)
            if (s != null) into.Add(s);
    }

    public Sprite? GetSpriteFromAtlas(string name)
    {
        foreach (var s in GetAllGameSpritesFromAtlas())
            if (s.Name == name) return s;
        return null;
    }

    public Sprite? GetUISpriteFromAtlas(string name)
    {
        foreach (var s in UISprites)
            if (s != null && s.Name == name) return s;
        return null;
    }

    /// <summary>The game sprite, else the custom sprite, whose name without ".png" equals the wanted name without ".png"; UI sprites are not searched.</summary>
    public Sprite? GetGameSpriteFromAtlas(string spriteName)
    {
        var wanted = CleanSpriteName(spriteName);
        foreach (var s in gameSprites)
            if (s != null && CleanSpriteName(s.Name) == wanted) return s;
        if (customSprites != null)
            foreach (var s in customSprites)
                if (s != null && CleanSpriteName(s.Name) == wanted) return s;
        return null;
    }

    public static string CleanSpriteName(string? spriteName) =>
        string.IsNullOrEmpty(spriteName) ? string.Empty : spriteName.Replace(".png", string.Empty, StringComparison.Ordinal);

    /// <summary>Registers the atlas loader's template: the painted game and UI pictures of the catalogue.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(RESOURCE_PATH)) return;
        ResourceLibrary.Register(RESOURCE_PATH, new ObjectTemplate("AtlasLoader", root => AddPainted(root)));
    }
}
