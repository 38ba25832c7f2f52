using Quor.Engine.Assets;
using Quor.Engine.Objects;

/// <summary>
/// The one place where tile templates are built in code: a tile object carries its tile class with the three
/// companions (graphics, gravity, sounds), a collider, and a child "Model" for the art. The look belongs to the
/// graphics companion, so it can change here without touching behaviour.
/// </summary>
public static class TileTemplates
{
    /// <summary>A template for tile class T; <paramref name="configure"/> sets the template's values (type, colour, flags, points).</summary>
    public static ObjectTemplate Make<T>(string name, Action<T>? configure = null) where T : AbstractTile, new() =>
        new(name, root =>
        {
            var tile = root.Add<T>();
            root.Add<TileGraphicController>();
            root.Add<TileGravityController>();
            root.Add<BasicTileAudioLibrary>();
            root.Add<BoxColliderStandIn>();
            _ = new SceneObject("Model", root.Transform);
            configure?.Invoke(tile);
        });

    /// <summary>A template with the type and colour its tiles start with, for a board renderer's list.</summary>
    public static TilePrefab Prefab<T>(string name, int tileType, int tileColor = 0, Action<T>? configure = null) where T : AbstractTile, new()
    {
        var canHaveColor = true;
        var template = Make<T>(name, t =>
        {
            t.tileType = tileType;
            t.tileColor = tileColor;
            configure?.Invoke(t);
            canHaveColor = t.canHaveColor;
        });
        return new TilePrefab(template, tileType, tileColor, canHaveColor);
    }

    /// <summary>The plain coloured tile (type 0, colour given at spawn, 60 points).</summary>
    public static TilePrefab Normal() => Prefab<QuorNormalTile>("NormalTile", TileTypeAsset.NORMAL, 0, t => t.numPoints = 60);
}
