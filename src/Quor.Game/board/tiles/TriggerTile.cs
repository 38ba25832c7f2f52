using Quor.Engine.Assets;
using Quor.Engine.Loop;

public delegate void TriggerTilesCombined(int typeA, int typeB);

/// <summary>
/// Base of every power tile. Owns the power-tile protocol: the first destroy request with effect fires the tile
/// (its effect is launched and <see cref="AbstractTile.useDestroyEffect"/> cleared); the effect breaks the tile,
/// destroys what it reaches and calls <see cref="FinishDestruction"/> when it ends, which completes the destruction.
/// Two swapped power tiles are handed to the combination controller.
/// </summary>
public abstract class TriggerTile : AbstractTile
{
    public ObjectTemplate? triggerEffect;
    protected int _destroyColor;
    protected bool _isTriggerCombined;

    /// <summary>Raised when a power tile that the player dragged completes its destruction.</summary>
    public static event TriggerTilesCombined? OnTriggerTilesCombined;

    public int destroyColor { get => _destroyColor; set => _destroyColor = value; }

    public bool isTriggerCombined { get => _isTriggerCombined; set => _isTriggerCombined = value; }

    protected override void OnCreate()
    {
        base.OnCreate();
        isTrigger = true;
        _isTriggerCombined = false;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        var renderer = tileGraphicController?.GetRendererComponent();
        if (renderer == null)
        {
            Debug.LogError("[TriggerTile] " + Name + " has no tile renderer: its template is not set up as a coloured tile");
            return;
        }
        // The renderer reads its owner from the arguments and keeps nothing of them.
        rendererArgs[0] = this;
        try { renderer.Init(rendererArgs); }
        finally { rendererArgs[0] = null!; }
    }

    private static readonly object[] rendererArgs = new object[1];

    /// <summary>Fires the tile's power; the base plays the activated sound, each power tile adds its firing.</summary>
    public virtual void TriggerTileAbility() => audioLibrary?.ReproduceActivatedAudio();

    /// <summary>Completes the destruction once the effect is done: no effect, with points, sound and bulk sound.</summary>
    public virtual void FinishDestruction() => TileDestroy(false, true, true, true);

    /// <summary>
    /// The two-branch protocol. Firing: still armed and asked with effect, the tile is marked destroying and fires.
    /// Completing: otherwise, the base step runs (points, sound, queued), reporting the combination when dragged.
    /// </summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (useDestroyEffect && useEffect)
        {
            isDestroying = true;
            TriggerTileAbility();
            return;
        }
        if (wasTappedFirst) CatchTypes(tileType, theOtherTileSwitched != null ? theOtherTileSwitched.tileType : -1);
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    /// <summary>The plain tile's destruction step, for power tiles whose completing branch is their own.</summary>
    protected void BaseTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound) =>
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);

    /// <summary>Launches <see cref="triggerEffect"/> for this tile and disarms it, so the next request completes the destruction.</summary>
    protected DestroyEffect? LaunchTriggerEffect(object[] parameters)
    {
        useDestroyEffect = false;
        if (triggerEffect == null)
        {
            Debug.LogError("[TriggerTile] " + Name + " has no trigger effect");
            return null;
        }
        var instance = DestroyEffect.Make(triggerEffect, null, Transform.Position);
        var effect = instance.Get<DestroyEffect>();
        if (effect == null)
        {
            Debug.LogError("[TriggerTile] the effect " + triggerEffect.Name + " has no DestroyEffect");
            return null;
        }
        effect.InitAndLaunchEffect(this, parameters);
        return effect;
    }

    /// <summary>Swapped with another power tile: no swap back, and the combination controller may take the pair.</summary>
    public override void RaiseEventTileSwitchAnimBegan(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimBegan(neighborTile);
        if (theOtherTileSwitched != null && theOtherTileSwitched.isTrigger) canSwitchBackOnMatchFail = false;
        var combinations = BoardEngineLinks.Manager?.triggersCombinedController;
        _isTriggerCombined = combinations != null && combinations.PrepareCombinedTriggerTiles(this, neighborTile);
    }

    public override void RaiseEventTileSwitchAnimEnded(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimEnded(neighborTile);
        BoardEngineLinks.Manager?.triggersCombinedController?.StartDestroyForTriggerTiles(this, neighborTile);
    }

    public static bool IsValidTarget(AbstractTile? tile) =>
        tile != null && tile.isDestructible && !tile.isDestroying && !tile.isBroken && !tile.cantBeTarget;

    public static bool IsValidTarget(AbstractTile? tile, int destroyColor) => IsValidTarget(tile) && tile!.tileColor == destroyColor;

    public static bool IsNormalOrTriggerTile(AbstractTile? tile) => tile != null && (tile.tileType == TileTypeAsset.NORMAL || tile.isTrigger);

    /// <summary>Whether the engine's board holds a tile of that colour that is not matched, destroying or claimed.</summary>
    public static bool CheckIfColorInBoard(int color)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return false;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                if (piece == null || piece.IsEmpty) continue;
                var t = piece.Tile;
                if (t != null && t.tileColor == color && !t.IsMatched && !t.isDestroying && !t.cantBeTarget) return true;
            }
        return false;
    }

    public static void CatchTypes(int typeA, int typeB) => OnTriggerTilesCombined?.Invoke(typeA, typeB);
}
