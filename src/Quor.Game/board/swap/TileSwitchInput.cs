using Quor.Engine.Objects;

public delegate bool InputFilterDelegate(AbstractTile? selectedTile, AbstractTile? destinationTile, TileMoveDirection moveDirection);

/// <summary>
/// The gesture input: a recognised drag on a tile gives a direction at once, and taps on two neighbouring tiles ask
/// for their swap. The gesture recognisers feed <see cref="OnDragGesture"/> and <see cref="OnTapGesture"/>.
/// </summary>
public class TileSwitchInput : AbstractTileSwitchInput
{
    public static event Action<SceneObject?>? OnTapGestureRecognized;

    public InputFilterDelegate? InputFilter;
    public GestureRecognizer? dragRecognizer;
    public GestureRecognizer? tapRecognizer;
    public AbstractTile? tapSelectedTile;
    public int dragLock;

    /// <summary>Takes the recognisers from its own object (one recogniser reports both drags and taps) and listens to them.</summary>
    public override void InitComponent()
    {
        Unsubscribe();
        dragRecognizer = Get<GestureRecognizer>();
        tapRecognizer = dragRecognizer;
        if (dragRecognizer == null) Debug.LogError("[TileSwitchInput] InitComponent: no gesture recogniser on " + Name);
        if (dragRecognizer != null) dragRecognizer.OnGesture += HandleGesture;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (dragRecognizer != null) dragRecognizer.OnGesture -= HandleGesture;
    }

    private void HandleGesture(Gesture gesture)
    {
        if (gesture.Kind == GestureKind.Drag) OnDragGesture(gesture.StartSelection, gesture.TotalMove, gesture.State == GestureState.Started);
        else if (gesture.Kind == GestureKind.Tap) OnTapGesture(gesture.StartSelection);
    }

    public void DeactivateDrag() => dragLock++;

    public void ActivateDrag()
    {
        if (dragLock > 0) dragLock--;
    }

    private static bool OnBoardTileLayer(SceneObject? obj) => obj.IsAlive() && obj.Layer == Match3Globals.Instance.layerBoardTile;

    /// <summary>A drag gesture: the object it started on, its total move (screen, y up), and whether it has just started.</summary>
    public void OnDragGesture(SceneObject? startedOn, System.Numerics.Vector2 totalMove, bool started)
    {
        if (!isActive) return;
        if (dragLock > 0)
        {
            tapSelectedTile = null;
            return;
        }
        if (!started || !OnBoardTileLayer(startedOn)) return;
        tapSelectedTile = null;
        var tile = startedOn!.Get<AbstractTile>();
        var direction = BoardAnimations.GetTileMoveDirection(totalMove);
        if (InputFilter == null || InputFilter(tile, null, direction)) BoardEngineLinks.Manager?.boardAnimations?.TryToMoveTile(tile, direction);
    }

    public void OnTapGesture(SceneObject? startedOn)
    {
        if (!isActive) return;
        if (dragLock > 0) tapSelectedTile = null;
        if (!OnBoardTileLayer(startedOn))
        {
            OnTapGestureRecognized?.Invoke(startedOn);
            return;
        }
        var tapped = startedOn!.Get<AbstractTile>();
        if (tapSelectedTile == null)
        {
            tapSelectedTile = tapped ?? startedOn.Transform.Parent?.Owner.Get<AbstractTile>();
            tapSelectedTile?.RaiseEventTileTap();
            return;
        }
        if (InputFilter != null && !InputFilter(tapSelectedTile, tapped, TileMoveDirection.Count))
        {
            tapSelectedTile = null;
            return;
        }
        if (BoardEngineLinks.Manager?.boardAnimations?.TryToMoveTile(tapSelectedTile, tapped) == true) tapSelectedTile = null;
        else
        {
            tapSelectedTile = tapped;
            tapped?.RaiseEventTileTap();
        }
    }
}
