using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;

/// <summary>The plain coloured tile.</summary>
public class NormalTile : AbstractTile
{
    public string originalEditorModeIconName = string.Empty;
    /// <summary>
    /// The renderer's initialisation arguments (this tile), made with the tile, so that a spare built ahead (whose first
    /// life is a bringing back) has them too; a copy of a live tile makes its own.
    /// </summary>
    [KeptOnReuse] private object[] rendererArgs;

    public NormalTile() => rendererArgs = [this];

    /// <summary>Base initialisation, then the tile's renderer (when it has one) is given the tile.</summary>
    public override void InitComponent()
    {
        base.InitComponent();
        if (!ReferenceEquals(rendererArgs[0], this)) rendererArgs = [this];
        tileGraphicController?.GetRendererComponent()?.Init(rendererArgs);
    }
}

/// <summary>The game's normal tile: shows a travel particle while it is swapped.</summary>
public class QuorNormalTile : NormalTile
{
    public ObjectTemplate? travelParticlePrefab;
    public SceneObject? travelParticle;

    public override void RaiseEventTileSwitchAnimBegan(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimBegan(neighborTile);
        if (travelParticlePrefab == null) return;
        var model = tileModelTransform ?? Transform;
        travelParticle = World.Current.Instantiate(travelParticlePrefab, model, model.Position, model.Rotation);
    }

    public override void RaiseEventTileSwitchAnimEnded(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimEnded(neighborTile);
        if (travelParticlePrefab == null) return;
        if (travelParticle.IsAlive()) travelParticle.Destroy();
        travelParticle = null;
    }
}

/// <summary>The empty slot of a conveyor belt, created by its type name "ConveyorBeltEmptyTile".</summary>
public class ConveyorBeltEmptyTile : QuorNormalTile
{
}

/// <summary>Base of the game's special level tiles and blockers; each one created lists its type as spawnable.</summary>
public class SpecialTile : AbstractTile
{
    public int variant = 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        RuleEntry.TileSpawnType.Add(tileType);
    }
}
