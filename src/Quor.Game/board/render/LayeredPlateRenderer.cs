using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>Stand-in: the metal-gem cage's look, bars over a dimmed gem; it picks its picture when the tile initialises it.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class LayeredPlateRenderer : TileSpriteRenderer
{
    public override void Init(object[] initParameters)
    {
        ownerTile = OwnerFrom(initParameters);
        InitEffectsControllers();
        ShowLayers();
    }

    public void ShowLayers()
    {
        if (spriteRenderer == null) return;
        spriteRenderer.Sprite = GameArt.Get(GameArt.BlockerPath(2));
        var tint = new Color(0.85f, 0.95f, 1f, spriteRenderer.Color.A);
        spriteRenderer.Color = tint;
        color = tint.WithAlpha(1f);
        Transform.LocalScale = new Vector3(0.98f);
    }
}
