/// <summary>
/// A cell with a stack of floor layers under its tiles. Each tile destroyed on it (in the destroy turn) and each
/// effect hit removes one layer; the last one raises <see cref="OnLayeredBoardPieceHasNoLayersLeft"/>, once in the
/// cell's life. The illumination goal and the buried symbols follow these events.
/// </summary>
public class LayeredBoardPiece : Match3BoardPiece
{
    public int NumLayers = 1;
    public bool isIlluminable;
    public int initialNumLayers = 1;
    public bool raisedHasNoLayers;
    private bool listening;
    private Action<AbstractTile>? destroyedHandler;

    /// <summary>The cell lost a layer through a hit or a destroyed tile (the last one included).</summary>
    public static event Action<AbstractBoardPiece>? OnLayeredBoardPieceHit;

    /// <summary>The cell's layers reached 0 (at most once per cell).</summary>
    public static event Action<AbstractBoardPiece>? OnLayeredBoardPieceHasNoLayersLeft;

    public int InitialNumLayers => initialNumLayers;

    public LayeredBoardPieceRenderer? LayerRenderer => pieceRenderer as LayeredBoardPieceRenderer;

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        base.InitComponent(boardRenderer);
        NumLayers = Math.Max(1, NumLayers);
        Listen(true);
        initialNumLayers = NumLayers;
        UpdateGraphics();
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    /// <summary>Shows the layer of the current count.</summary>
    public virtual void UpdateGraphics()
    {
        if (NumLayers > 0) LayerRenderer?.SetLayer(NumLayers - 1);
        else LayerRenderer?.DisableAllLayers();
    }

    public override bool HasLayers() => true;

    public override int GetLayersLeft() => NumLayers;

    /// <summary>An effect passed over the cell.</summary>
    public override void HitPiece()
    {
        if (NumLayers > 0) RemoveLayer();
    }

    /// <summary>Only the tile destroyed on the last layer scores the cell.</summary>
    public override void LaunchAddScore()
    {
        if (NumLayers == 1) base.LaunchAddScore();
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tile is BlockerTile || !ReferenceEquals(tile.BoardPiece, this)) return;
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => TileDestroyed(tile));
    }

    public void TileDestroyed(AbstractTile tile) => RemoveLayer();

    /// <summary>Removes one layer while any is left; the hit event follows every removal.</summary>
    public void RemoveLayer()
    {
        if (NumLayers <= 0) return;
        NumLayers--;
        if (NumLayers == 0)
        {
            LayerRenderer?.DisableAllLayers();
            RaiseOnLayeredBoardPieceHasNoLayersLeft();
            Listen(false);
        }
        else LayerRenderer?.SetLayer(NumLayers - 1);
        OnLayeredBoardPieceHit?.Invoke(this);
    }

    /// <summary>Sets the count directly (power-ups, scripted characters); raises no hit event.</summary>
    public void ManualSetLayers(int newLayers)
    {
        if (newLayers > 0 && NumLayers <= 0) Listen(true);
        NumLayers = newLayers;
        if (newLayers > 0)
        {
            LayerRenderer?.SetLayer(newLayers - 1);
            return;
        }
        NumLayers = 0;
        LayerRenderer?.DisableAllLayers();
        RaiseOnLayeredBoardPieceHasNoLayersLeft();
        Listen(false);
    }

    /// <summary>Strips every layer at once.</summary>
    public virtual void ForceDestroy()
    {
        NumLayers = 0;
        LayerRenderer?.DisableAllLayers();
        RaiseOnLayeredBoardPieceHasNoLayersLeft();
        Listen(false);
        OnLayeredBoardPieceHit?.Invoke(this);
    }

    public void RaiseOnLayeredBoardPieceHasNoLayersLeft()
    {
        if (raisedHasNoLayers) return;
        raisedHasNoLayers = true;
        OnLayeredBoardPieceHasNoLayersLeft?.Invoke(this);
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        destroyedHandler ??= HandleOnAnyTileDestroyed;
        if (on) Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        else Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        listening = on;
    }
}

/// <summary>
/// The layered cell of the game's own levels. Its floor's renderer template comes from the current chapter's bundle
/// "boardpieces/{chapter}/{rendererName}", or from the built-in resources when the configuration keeps that bundle
/// out of bundles; the layers are shown once the template is there.
/// </summary>
public class QuorLayeredBoardPiece : LayeredBoardPiece
{
    public const string BUNDLE_PREFIX = "boardpieces/{0}/{1}";

    public string rendererName = "";
    public string namePrefab = "";
    public bool isRendererConfigured;

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        UpdatePrefab();
        base.InitComponent(boardRenderer);
    }

    public void UpdatePrefab()
    {
        var bundle = ChapterTemplates.BundleName(BUNDLE_PREFIX, rendererName);
        LoadRenderer(bundle, ChapterTemplates.IsExcluded(bundle));
    }

    /// <summary>
    /// From the resources the template is there before the cell's initialisation builds its renderer; from a bundle it
    /// comes later, and the cell rebuilds its renderer then.
    /// </summary>
    public void LoadRenderer(string bundle, bool isExcluded)
    {
        ChapterTemplates.Resolve(bundle, isExcluded, namePrefab, template =>
        {
            // A name the resources do not hold keeps the template's own floor.
            if (template != null) pieceRendererPrefab = template;
            isRendererConfigured = true;
            if (!isExcluded) UpdatePieceRenderer();
        });
    }

    /// <summary>Shows the layers at once when the template is there, else in the first frame it is.</summary>
    public override void UpdateGraphics()
    {
        if (isRendererConfigured)
        {
            base.UpdateGraphics();
            return;
        }
        StartRoutine(WaitForRenderer());
    }

    private System.Collections.IEnumerator WaitForRenderer()
    {
        while (!isRendererConfigured) yield return Quor.Engine.Routines.Wait.NextFrame;
        base.UpdateGraphics();
    }
}
