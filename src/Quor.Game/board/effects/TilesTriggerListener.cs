using Quor.Engine.Objects;
using Quor.Engine.Physics;
using TamblinGames.Core.Utils;

/// <summary>
/// Sits on an effect's trigger collider and reports what the volume touches. On entry (while enabled) a tile goes to
/// <see cref="OnTileEntered"/> alone when that is set; otherwise the cell, the cage panel (when panels are looked
/// for) and the detector are reported in that order. Every step a collider stays, the detector that entered last
/// is reported as staying (enabled or not). On exit (while enabled) tile, cell, panel and detector are reported, and
/// the remembered detector is forgotten.
/// </summary>
public class TilesTriggerListener : Component, ITriggerListener
{
    public Action<AbstractTile>? OnTileEntered, OnTileExit;
    public Action<Match3BoardPiece>? OnBoardPieceEntered, OnBoardPieceExit;
    public Action<CagePanel>? OnCagePanelEntered, OnCagePanelExit;
    public Action<DestroyEffectDetector>? OnDetectorEnter, OnDetectorStay, OnDetectorExit;
    public bool checkForPanels;

    public AbstractTile? tileComponent;
    public Match3BoardPiece? boardPieceComponent;
    public CagePanel? cagePanelComponent;
    public DestroyEffect? destroyEffect;
    public DestroyEffectDetector? currentDetector;
    public Collider? triggerCollider;

    protected override void OnCreate() => LookUp();

    protected override void OnStart() => LookUp();

    private void LookUp()
    {
        destroyEffect ??= GetInParent<DestroyEffect>(true);
        triggerCollider ??= Get<Collider>();
    }

    /// <summary>Switches the listener's collider off, so nothing more is reported.</summary>
    public void DisableCollider()
    {
        LookUp();
        if (triggerCollider != null) triggerCollider.Enabled = false;
    }

    /// <summary>Forgets every callback (the owning effect does this when it goes).</summary>
    public void ClearCallbacks()
    {
        OnTileEntered = OnTileExit = null;
        OnBoardPieceEntered = OnBoardPieceExit = null;
        OnCagePanelEntered = OnCagePanelExit = null;
        OnDetectorEnter = OnDetectorStay = OnDetectorExit = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled) return;
        var obj = other.SceneObject;
        tileComponent = obj.Get<AbstractTile>();
        if (tileComponent != null && OnTileEntered != null)
        {
            OnTileEntered(tileComponent);
            return;
        }
        boardPieceComponent = obj.Get<Match3BoardPiece>();
        if (boardPieceComponent != null) OnBoardPieceEntered?.Invoke(boardPieceComponent);
        if (checkForPanels)
        {
            cagePanelComponent = obj.Get<CagePanel>();
            if (cagePanelComponent != null) OnCagePanelEntered?.Invoke(cagePanelComponent);
        }
        currentDetector = obj.Get<DestroyEffectDetector>();
        if (currentDetector != null) OnDetectorEnter?.Invoke(currentDetector);
    }

    public void OnTriggerStay(Collider other)
    {
        if (currentDetector != null && currentDetector.IsAlive()) OnDetectorStay?.Invoke(currentDetector);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Enabled) return;
        var obj = other.SceneObject;
        tileComponent = obj.Get<AbstractTile>();
        if (tileComponent != null) OnTileExit?.Invoke(tileComponent);
        boardPieceComponent = obj.Get<Match3BoardPiece>();
        if (boardPieceComponent != null) OnBoardPieceExit?.Invoke(boardPieceComponent);
        if (checkForPanels)
        {
            cagePanelComponent = obj.Get<CagePanel>();
            if (cagePanelComponent != null) OnCagePanelExit?.Invoke(cagePanelComponent);
        }
        if (currentDetector != null && currentDetector.IsAlive()) OnDetectorExit?.Invoke(currentDetector);
        currentDetector = null;
    }
}

/// <summary>A marker a cell or object carries to be told when a destroy effect passes over it.</summary>
public class DestroyEffectDetector : Component
{
    public System.Numerics.Vector3 DestroyEffectPosition;
    public Action<DestroyEffect>? OnDestroyEffectEnter, OnDestroyEffectStay, OnDestroyEffectExit;

    public AbstractTile? Tile { get; private set; }
    public AbstractBoardPiece? Piece { get; private set; }

    protected override void OnCreate()
    {
        Tile = Get<AbstractTile>();
        Piece = Get<AbstractBoardPiece>();
    }

    public void RaiseDestroyEffectEnter(DestroyEffect effect) => OnDestroyEffectEnter?.Invoke(effect);
    public void RaiseDestroyEffectStay(DestroyEffect effect) => OnDestroyEffectStay?.Invoke(effect);
    public void RaiseDestroyEffectExit(DestroyEffect effect) => OnDestroyEffectExit?.Invoke(effect);
}

/// <summary>Plays the audio event of each sound step its own effect asks for; a step without a name plays nothing.</summary>
public class DestroyEffectSound : Component
{
    public List<string> destroyEffectAudioEvents = new();
    public DestroyEffect? myDestroyEffect;
    // The handler given when subscribing and the subscription's ticket, so that unsubscribing makes nothing; the handler
    // is kept when the effect comes back, so that subscribing again makes none either.
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private Action<DestroyEffect, int>? sfxRequested;
    private int sfxTicket;

    protected override void OnCreate()
    {
        myDestroyEffect ??= Get<DestroyEffect>();
        if (!ReferenceEquals(sfxRequested?.Target, this)) sfxRequested = HandleSfxRequested;
        sfxTicket = DestroyEffect.onDestroyEffectSFXRequested.AddTicketed(sfxRequested, this);
    }

    protected override void OnDestroy() => DestroyEffect.onDestroyEffectSFXRequested.Remove(sfxRequested, sfxTicket);

    private void HandleSfxRequested(DestroyEffect effect, int step)
    {
        if (!ReferenceEquals(effect, myDestroyEffect) || step < 0 || step >= destroyEffectAudioEvents.Count) return;
        var name = destroyEffectAudioEvents[step];
        if (!string.IsNullOrEmpty(name)) AudioEventsBroadcaster.SendAudioEvent(name, EventOption.PLAY, null);
    }
}
