using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace TamblinGames.Core.Utils;

/// <summary>Copies of tile pictures for flying effects: an object showing the picture where the tile is.</summary>
public sealed class SpriteUtils
{
    public const string COPY_SORTING_LAYER = "Tiles";
    public const int COPY_SORTING_ORDER = 100;

    private static SpriteUtils? instance;

    static SpriteUtils() => StaticStateRegistry.Register(() => instance = null);

    public static SpriteUtils Instance => instance ??= new SpriteUtils();

    /// <summary>
    /// A new object "Copy of " + the picture's name showing the picture at <paramref name="spawnPosition"/>, with the
    /// tile's world scale, rotation and layer, drawn at order 100 in "Tiles".
    /// </summary>
    public SpriteRenderer CopyTile(Sprite? sprite, Transform tile, System.Numerics.Vector3 spawnPosition)
    {
        var copy = new SceneObject("Copy of " + (sprite?.Name ?? "null"));
        return Show(copy.Add<SpriteRenderer>(), sprite, tile, spawnPosition);
    }

    /// <summary>
    /// The same copy on an object of <paramref name="template"/> (a picture and what flies it), brought back by the
    /// world's recycler once an earlier one is gone, so that a copy made ahead with the level is all a flight needs.
    /// The object keeps the template's name.
    /// </summary>
    public SpriteRenderer CopyTileOn(ObjectTemplate template, Sprite? sprite, Transform tile, System.Numerics.Vector3 spawnPosition)
    {
        var copy = World.Current.InstantiateRecycled(template);
        var renderer = copy.Get<SpriteRenderer>() ?? throw new InvalidOperationException("the copy template \"" + template.Name + "\" makes no picture");
        return Show(renderer, sprite, tile, spawnPosition);
    }

    private static SpriteRenderer Show(SpriteRenderer renderer, Sprite? sprite, Transform tile, System.Numerics.Vector3 spawnPosition)
    {
        var copy = renderer.SceneObject;
        renderer.Sprite = sprite;
        copy.Transform.LocalScale = tile.LossyScale;
        copy.Transform.Position = spawnPosition;
        copy.Transform.Rotation = tile.Rotation;
        copy.Layer = tile.Owner.Layer;
        renderer.SortingLayerName = COPY_SORTING_LAYER;
        renderer.SortingOrder = COPY_SORTING_ORDER;
        return renderer;
    }

    public SpriteRenderer CopyTile(SpriteRenderer renderer, Transform tile) => CopyTile(renderer.Sprite, tile, tile.Position);
}
