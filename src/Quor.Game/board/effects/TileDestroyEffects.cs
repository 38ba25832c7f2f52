using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

/// <summary>
/// Base of the tile destruction graphics that are destroy effects: a tile's graphics make one where the tile dies
/// (<see cref="TileGraphicController.SpawnDestroyRenderer"/>), hand it the tile as its owner and the tile's colour
/// (<see cref="UpdateMaterial"/>); what the graphic shows is its subclass's. Its launch does nothing.
/// </summary>
public class TileDestroyEffect : DestroyEffect
{
    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters) { }

    /// <summary>The dying tile's colour, handed over as the graphic is made.</summary>
    public virtual void UpdateMaterial(int tileColor) { }
}

/// <summary>
/// The destruction graphic of the game's special tiles: at its start it shows the burst of its owner's colour, from
/// <see cref="DestroyEffectsPrefabsArray"/> (indexed by colour minus 1), where the owner died, under the board's
/// effects. Being a destroy effect it holds the board unstable while it exists, so it ends once it has shown the
/// burst (or at once without an owner); the burst lives on by itself.
/// </summary>
public class HoloTriggerDestroyEffectController : TileDestroyEffect
{
    /// <summary>How long a burst is shown.</summary>
    public const float BURST_SECONDS = 5f;

    public ObjectTemplate?[] DestroyEffectsPrefabsArray = Array.Empty<ObjectTemplate?>();

    // The owner's colour when it died: by the first frame its object may already serve another tile.
    private int ownerColor;

    public override void UpdateMaterial(int tileColor) => ownerColor = tileColor;

    protected override void OnStart()
    {
        var index = ownerColor - 1;
        if (ownerTile != null && index >= 0 && index < DestroyEffectsPrefabsArray.Length && DestroyEffectsPrefabsArray[index] is { } burst)
            EffectPools.Spawn(burst, BoardEngineLinks.Manager?.fxPool, Transform.Position, Transform.Rotation, BURST_SECONDS, null);
        SceneObject.Destroy();
    }
}
