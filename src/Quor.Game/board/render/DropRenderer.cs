using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>The drop tile's look: one of its sprite options, drawn at random per tile, faded in by the appear effect.</summary>
public class DropRenderer : TileSpriteRenderer
{
    public List<Sprite?> spriteOptions = new();
    public int randomIndex;

    public override void Init(object[] initParameters)
    {
        ownerTile = OwnerFrom(initParameters);
        InitEffectsControllers();
        PickSprite();
    }

    /// <summary>Chooses the variant and shows its sprite.</summary>
    public void PickSprite()
    {
        spriteRenderer ??= Get<SpriteRenderer>();
        if (spriteOptions.Count == 0) return;
        randomIndex = SharedRandom.Range(0, spriteOptions.Count);
        if (spriteRenderer != null) spriteRenderer.Sprite = spriteOptions[randomIndex];
    }
}
