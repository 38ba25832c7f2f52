using System.Numerics;
using Quor.Engine.Objects;

namespace QuorCasual.Game.Effects;

/// <summary>
/// A square trigger area, <see cref="numNeighborLayersToExplode"/> cells across (with a fifth of a cell to spare),
/// placed around a position for an owner tile. It has no launch of its own: <see cref="InitEffect"/> places it. Like
/// every destroy effect it holds the board unstable while it exists; it ends, releasing that hold, when
/// <see cref="EndShield"/> is called or when its owner is gone (an unplaced shield ends after its first frame).
/// </summary>
public class ShieldEffect : DestroyEffect
{
    public Transform? shieldTrigger;
    public float numNeighborLayersToExplode = 1f;
    public AbstractTile? effectOwner;
    public TilesTriggerListener? triggerListener;

    private bool ended;

    public void InitEffect(AbstractTile owner, Vector3 destroyTriggerPos)
    {
        effectOwner = owner;
        ownerTile = owner;
        if (shieldTrigger == null) return;
        shieldTrigger.Position = destroyTriggerPos;
        triggerListener = shieldTrigger.Owner.Get<TilesTriggerListener>();
        StartTriggerScale();
    }

    public void StartTriggerScale()
    {
        if (shieldTrigger == null) return;
        var n = numNeighborLayersToExplode;
        shieldTrigger.LocalScale = new Vector3(Match3BoardRenderer.horizTileDistance * n * 1.2f, Match3BoardRenderer.vertTileDistance * n * 1.2f, 1f);
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters) { }

    /// <summary>Ends the shield: its object goes, and with it the board's unstable hold.</summary>
    public void EndShield()
    {
        if (ended) return;
        ended = true;
        SceneObject.Destroy();
    }

    protected override void OnUpdate()
    {
        if (!effectOwner.IsAlive()) EndShield();
    }
}
