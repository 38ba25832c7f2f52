namespace Quor.Engine.Rendering.Painting;

/// <summary>Pictures packed into a few textures (pages), each reachable by its name as a <see cref="Sprite"/>.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, Sprite> sprites;

    internal Atlas(string name, List<Texture> pages, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Pages = pages;
        this.sprites = sprites;
    }

    public string Name { get; }
    public IReadOnlyList<Texture> Pages { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? Get(string name) => sprites.GetValueOrDefault(name);
}
