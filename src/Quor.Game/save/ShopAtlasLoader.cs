using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace QuorCasual.Payments;

/// <summary>
/// The pictures the store pop-ups can use: a fixed list from the template and the pictures the promotions add at
/// run time, looked up by a normalised name (trimmed, lower case, without ".png").
/// </summary>
public sealed class ShopAtlasLoader : Component
{
    public const string RESOURCE_NAME = "ShopAtlasLoader";

    /// <summary>The painted icons the shipped store offers show (coins, gems, lives, moves).</summary>
    private static readonly string[] shippedIcons = { "Coin", "Gem", "Heart", "Moves", "Star" };

    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public List<Sprite>? BundlesSprites = new();

    /// <summary>None for an empty name; else the name trimmed, in lower case, with every ".png" removed (after lower-casing).</summary>
    public static string? ClearName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return name.Trim().ToLowerInvariant().Replace(".png", "", StringComparison.Ordinal);
    }

    /// <summary>The first picture of the fixed list, then of the added ones, whose cleared name matches.</summary>
    public Sprite? GetShopSpriteFromAtlas(string? name)
    {
        var wanted = ClearName(name);
        if (wanted == null || BundlesSprites == null) return null;
        foreach (var s in sprites)
            if (s != null && ClearName(s.Name) == wanted) return s;
        foreach (var s in BundlesSprites)
            if (s != null && ClearName(s.Name) == wanted) return s;
        return null;
    }

    /// <summary>Registers the built-in template "ShopAtlasLoader" when it is not registered yet.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(RESOURCE_NAME)) return;
        ResourceLibrary.Register(RESOURCE_NAME, new ObjectTemplate(RESOURCE_NAME, static root =>
        {
            var loader = root.Add<ShopAtlasLoader>();
            var list = new List<Sprite?>();
            // The store's records name the icons by their short names ("Coin"): the atlas holds named views of them.
            foreach (var icon in shippedIcons)
                if (GameArt.Get(GameArt.IconPath(icon)) is { } s) list.Add(new Sprite(s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit, icon, s.Border));
            loader.sprites = list.ToArray();
        }));
    }
}

/// <summary>The shop pictures a promotion bundle carries (its object "CustomShopAtlas"); the promotions add them to the shop atlas.</summary>
public sealed class CustomAtlasShopLoader : Component
{
    public Sprite?[] sprite = Array.Empty<Sprite?>();
}
