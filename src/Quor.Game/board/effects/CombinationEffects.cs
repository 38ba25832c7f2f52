using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

/// <summary>
/// Row or column tile with row or column tile: one line effect along the owner's row and one along its column, then
/// the effect removes itself in the same call. The pair's points are merged onto the owner.
/// </summary>
public class QuorDestroyEffect_CrossDirectional : QuorDestroyEffect
{
    public ObjectTemplate? directionalEffect;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_DIRECTIONAL;
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null)
        {
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        Transform.Position = owner.Transform.Position;
        MergePoints(owner);
        PlaceUnderFxPool();
        LogicChain();
    }

    internal static void MergePoints(AbstractTile owner)
    {
        var partner = owner.theOtherTileSwitched;
        if (partner == null) return;
        owner.numPoints += partner.numPoints;
        partner.numPoints = 0;
    }

    public void LogicChain()
    {
        var line = ownerTile as DirectionalDestroyTile;
        var at = CellPosition(ownerTile);
        if (line != null) line.direction = Direction.Horizontal;
        SpawnInitAndLaunchDirectionalEffect(directionalEffect, ownerTile, at, 0f);
        if (line != null) line.direction = Direction.Vertical;
        SpawnInitAndLaunchDirectionalEffect(directionalEffect, ownerTile, at, 90f);
        SceneObject.Destroy();
    }

    internal static Vector3 CellPosition(AbstractTile? tile) =>
        tile?.BoardPiece != null ? tile.BoardPiece.Transform.Position : tile?.Transform.Position ?? Vector3.Zero;

    /// <summary>Launches one line effect for the line owner, then moves it to the given position.</summary>
    internal static DestroyEffect? SpawnInitAndLaunchDirectionalEffect(ObjectTemplate? template, AbstractTile? lineOwner, Vector3 position, float effectAngle)
    {
        if (template == null) return null;
        var obj = Make(template, null, position);
        var effect = obj.Get<DestroyEffect>();
        if (effect == null) return null;
        effect.InitAndLaunchEffect(lineOwner, new object[] { effectAngle });
        if (obj.IsAlive()) obj.Transform.Position = position;
        return effect;
    }
}

/// <summary>
/// Row or column tile with a bomb: three row sweeps and three column sweeps centred on the owner's cell, all owned
/// by the row or column tile of the pair; then the effect removes itself in the same call.
/// </summary>
public class QuorDestroyEffect_TripleCrossDirectional : QuorDestroyEffect
{
    public ObjectTemplate? directionalEffect;
    public AbstractTile? auxOwnerTile;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_DIRECTIONAL;
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null)
        {
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        auxOwnerTile = owner is DirectionalDestroyTile ? owner : owner.theOtherTileSwitched;
        if (auxOwnerTile?.theOtherTileSwitched != null) QuorDestroyEffect_CrossDirectional.MergePoints(auxOwnerTile);
        destroyColor = owner.tileColor;
        Transform.Position = owner.Transform.Position;
        PlaceUnderFxPool();
        var centre = QuorDestroyEffect_CrossDirectional.CellPosition(owner);
        var line = auxOwnerTile as DirectionalDestroyTile;
        if (line != null) line.direction = Direction.Horizontal;
        for (var i = -1; i <= 1; i++)
            QuorDestroyEffect_CrossDirectional.SpawnInitAndLaunchDirectionalEffect(directionalEffect, auxOwnerTile,
                centre + new Vector3(0f, i * Match3BoardRenderer.vertTileDistance, 0f), 0f);
        if (line != null) line.direction = Direction.Vertical;
        for (var i = -1; i <= 1; i++)
            QuorDestroyEffect_CrossDirectional.SpawnInitAndLaunchDirectionalEffect(directionalEffect, auxOwnerTile,
                centre + new Vector3(i * Match3BoardRenderer.horizTileDistance, 0f, 0f), 90f);
        SceneObject.Destroy();
    }
}

/// <summary>Bomb with bomb (launched once for each bomb): one blast of two rings (5 by 5) around the owner's cell.</summary>
public class QuorDestroyEffect_BombBomb : QuorDestroyEffect
{
    public ObjectTemplate? bombEffect;
    public int numNeighborLayersToExplode = 2;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_BOMB;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null)
        {
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        PlaceUnderFxPool();
        // At the owner's cell, not its art: the swap animation leaves the dragged bomb's art over its partner, and the
        // two blasts must centre on the two cells of the pair.
        SpawnInitAndLaunchBombEffect(QuorDestroyEffect_CrossDirectional.CellPosition(owner));
        SceneObject.Destroy();
    }

    public void SpawnInitAndLaunchBombEffect(Vector3 position)
    {
        if (bombEffect == null) return;
        var obj = Make(bombEffect, null, position);
        var blast = obj.Get<QuorDestroyEffect_Bomb>();
        if (blast == null) return;
        blast.numNeighborLayersToExplode = numNeighborLayersToExplode;
        blast.InitAndLaunchEffect(ownerTile, Array.Empty<object>());
        if (obj.IsAlive()) obj.Transform.Position = position;
    }
}
