using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;

namespace QuorCasual.Maps.Bases;

/// <summary>The look of a planet level node: the hard-level ribbon and the mission tile besides the common look.</summary>
public sealed class PinLevelButtonRenderer : AbstractLevelButtonRenderer
{
    public const float TURN_THRESHOLD = 0.1f;

    public Renderer? shadow;
    public SceneObject? hardRibbon;
    public SceneObject? tileToCollect;
    public SpriteRenderer? tileSpriteRenderer;
    private bool hasShadow;

    public override void InitComponent()
    {
        base.InitComponent();
        hasShadow = shadow != null;
    }

    protected override void OnUpdate()
    {
        if (hasShadow && shadow.IsAlive() && !shadow!.IsVisible) return;
        FaceCamera(TURN_THRESHOLD);
    }

    public override void ShowHard() => hardRibbon?.SetActive(true);

    public override bool HasTileToCollect() => tileToCollect != null && tileSpriteRenderer != null;

    public override void ShowTileToCollect(Sprite? sprite)
    {
        if (!HasTileToCollect()) return;
        tileToCollect!.SetActive(true);
        tileSpriteRenderer!.Sprite = sprite;
    }
}

/// <summary>The look of a gate node: its key counter and the purchasable look; it turns without a shadow test.</summary>
public sealed class PinGateButtonRenderer : AbstractLevelButtonRenderer
{
    public const float TURN_THRESHOLD = 0.1f;

    public SceneObject? hardRibbon;
    public SceneObject? barNumLock;
    public NumberProgressRenderer? textKeysRenderer;

    protected override void OnUpdate() => FaceCamera(TURN_THRESHOLD);

    public override void SetAsPurchasable() => Trigger("Purchasable");

    public override void ShowHard() => hardRibbon?.SetActive(true);
}
