/*
 * Shows a panel's remaining lives as text that hangs from the panel's transform. OnCreate builds
 * the label, InitComponent starts a count, and SetCurrentDestroyTiles changes it; FinishPanelUI
 * only sets a flag and leaves the text alone.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>The lives counter of a cage panel: a number drawn over the panel's centre.</summary>
[StandIn(StandInOwner.HUD)]
public class CagePanelCounter : Component
{
    private TextRenderer? label;

    public bool IsInit { get; private set; }

    public int Current { get; private set; }

    public bool IsFinished { get; private set; }

    protected override void OnCreate()
    {
        label = Add<TextRenderer>();
        label.FontSize = 40;
        label.CharacterSize = 0.012f;
        label.Color = new Color(1f, 0.95f, 0.7f);
        label.SortingLayerName = BoardTemplates.TILES_LAYER;
    }

    public void Follow(Transform target)
    {
        Transform.SetParent(target, false);
        Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -0.05f);
    }

    public void SetSortingOrder(int order)
    {
        // The label exists only after OnCreate; an order given before that is dropped, not
        // remembered.
        if (label != null) label.SortingOrder = order;
    }

    public void InitComponent(int lives)
    {
        IsInit = true;
        IsFinished = false;
        SetCurrentDestroyTiles(lives);
    }

    public void SetCurrentDestroyTiles(int lives)
    {
        Current = lives;
        // Zero or less blanks the text while Current keeps the raw value: 3 shows "3", 0 shows
        // nothing.
        if (label != null) label.Text = lives > 0 ? lives.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void FinishPanelUI() => IsFinished = true;
}
