using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The painted plate of a layered blocker: the sturdier the plate, the more layers are left. It picks its picture
/// when the tile initialises it and whenever asked to show a layer count.
/// </summary>
public class LayeredPlateRenderer : TileSpriteRenderer
{
    public enum Look { Plates, Armoured, Cage }

    public Look look;

    public override void Init(object[] initParameters)
    {
        ownerTile = OwnerFrom(initParameters);
        InitEffectsControllers();
        ShowLayers(ownerTile is BlockerTile b ? b.NumLayers : 1);
    }

    public void ShowLayers(int layers)
    {
        if (spriteRenderer == null) return;
        var plate = look switch
        {
            Look.Armoured => BoardArt.BLOCKER_LAYERS,
            Look.Cage => 2,
            _ => Math.Clamp(layers, 1, BoardArt.BLOCKER_LAYERS),
        };
        spriteRenderer.Sprite = GameArt.Get(GameArt.BlockerPath(plate));
        if (look == Look.Cage)
        {
            // A caged gem: the plate drawn as bars over a dimmed gem.
            var tint = new Color(0.85f, 0.95f, 1f, spriteRenderer.Color.A);
            spriteRenderer.Color = tint;
            color = tint.WithAlpha(1f);
        }
        Transform.LocalScale = new Vector3(0.98f);
    }
}
