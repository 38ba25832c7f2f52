/*
 * Puts decorative sprites on a cage panel, choosing them by the panel's size in cells. On start it
 * builds default pieces if none were supplied, then runs a routine that hides every candidate and
 * polls each frame until the panel is initialised. Only then does the virtual Decorate choose
 * which groups to show; the subclass replaces that choice and inherits the rest. Showing and
 * hiding both go through SafeSetActive, which also sets parent and draw order, and places the
 * shown pieces. The panel's death arrives through a static event, so the handler must pick out its
 * own panel.
 */
using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// Dresses a cage panel with small decorations: once the panel is set up it shows one random object of each group
/// that suits the panel's size, attached to the panel's graphic and drawn just above it; when the panel dies it lifts
/// them above the breaking panel.
/// </summary>
public class PanelDecorator : Component
{
    /// <summary>
    /// PanelCreatorController assigns this after adding the decorator and before it initialises the
    /// panel, which is why WaitForPanel tests for both.
    /// </summary>
    public CagePanel? panel;
    /// <summary>
    /// Each group holds interchangeable candidates for one place on the panel; an empty group shows
    /// nothing there.
    /// </summary>
    public SceneObject?[] upperDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] downDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] leftDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] rightDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] ulDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] urDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] dlDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] drDecorators = Array.Empty<SceneObject?>();
    public SceneObject?[] centerDecorators = Array.Empty<SceneObject?>();
    /// <summary>Seeded from the game's random source, so that <c>--seed</c> replays the decorations.</summary>
    public Random random = new(SharedRandom.Range(int.MinValue, int.MaxValue));

    /// <summary>
    /// Built anew on each read, so it sees the arrays that MakeDefaultDecorations swaps in.
    /// </summary>
    private SceneObject?[][] Groups => new[] { upperDecorators, downDecorators, leftDecorators, rightDecorators, ulDecorators, urDecorators, dlDecorators, drDecorators, centerDecorators };

    protected override void OnStart()
    {
        // A non-empty upper or upper-left group is enough to keep the defaults from being built.
        if (upperDecorators.Length == 0 && ulDecorators.Length == 0) MakeDefaultDecorations();
        StartRoutine(WaitForPanel());
    }

    private IEnumerator WaitForPanel()
    {
        CagePanel.OnDie += HandleOnDie;
        DisableAll();
        while (panel == null || !panel.IsAlive() || !panel.IsInit) yield return null;
        Decorate();
    }

    /// <summary>The game's own decorations: rivet plates on the edges and corners, a lock plate in the centre.</summary>
    private void MakeDefaultDecorations()
    {
        SceneObject Piece(string name, string path)
        {
            var obj = new SceneObject(name, Transform);
            var sprite = obj.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(path);
            sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
            obj.Transform.LocalScale = new System.Numerics.Vector3(0.35f);
            return obj;
        }
        // The corner groups stay empty, so with this set Decorate's corner calls do nothing and a
        // 3 by 3 panel shows no decoration.
        upperDecorators = new SceneObject?[] { Piece("Upper", CagePanelRenderer.BOLT_PATH) };
        downDecorators = new SceneObject?[] { Piece("Down", CagePanelRenderer.BOLT_PATH) };
        leftDecorators = new SceneObject?[] { Piece("Left", CagePanelRenderer.BOLT_PATH) };
        rightDecorators = new SceneObject?[] { Piece("Right", CagePanelRenderer.BOLT_PATH) };
        centerDecorators = new SceneObject?[] { Piece("Center", CagePanelRenderer.LOCK_PATH) };
    }

    /// <summary>
    /// A panel 2 wide and 5 high gets left, right and all four corners, but no upper, down or
    /// centre piece; a 1 by 1 panel gets only the upper-left and lower-right corners.
    /// </summary>
    public virtual void Decorate()
    {
        int h = panel!.HorizontalSize, v = panel.VerticalSize;
        if (h > 3)
        {
            DecorateArray(upperDecorators);
            DecorateArray(downDecorators);
        }
        if (v > 3)
        {
            DecorateArray(leftDecorators);
            DecorateArray(rightDecorators);
        }
        DecorateArray(ulDecorators);
        DecorateArray(drDecorators);
        if (h > 1)
        {
            DecorateArray(urDecorators);
            DecorateArray(dlDecorators);
        }
        if (v > 3 && h > 3) DecorateArray(centerDecorators);
    }

    public void DecorateArray(SceneObject?[] array)
    {
        // Without this return, an empty group would yield index 0 and the array access would
        // throw.
        if (array.Length == 0) return;
        SafeSetActive(array[GetRandomIndex(array)], true);
    }

    /// <summary>
    /// The upper bound is exclusive: three candidates give 0, 1 or 2.
    /// </summary>
    public int GetRandomIndex(SceneObject?[] array) => random.Next(0, array.Length);

    public void DisableAll()
    {
        foreach (var group in Groups) DisableArray(group);
    }

    public void DisableArray(SceneObject?[] array)
    {
        foreach (var obj in array) SafeSetActive(obj, false);
    }

    /// <summary>Shows or hides one object and attaches it to the panel's graphic, drawn just above it.</summary>
    public void SafeSetActive(SceneObject? obj, bool active)
    {
        if (obj == null || !obj.IsAlive()) return;
        // Done before the graphic is looked up, so a piece can be hidden even while the panel has
        // no graphic yet.
        obj.SetActive(active);
        var graphic = panel?.cagePanelRenderer;
        var spriteTransform = graphic?.GetSpriteTransform();
        if (graphic == null || spriteTransform == null) return;
        if (obj.Get<SpriteRenderer>() is { } sprite) sprite.SortingOrder = graphic.GetSortingOrder() + 1;
        obj.Transform.SetParent(spriteTransform, true);
        if (active) obj.Transform.Position = AnchorFor(obj, graphic) ?? obj.Transform.Position;
    }

    /// <summary>
    /// The groups are searched in a fixed order, so an object listed in two of them takes the
    /// anchor of the earlier one.
    /// </summary>
    private System.Numerics.Vector3? AnchorFor(SceneObject obj, CagePanelRenderer graphic)
    {
        Transform? anchor = null;
        if (Array.IndexOf(upperDecorators, obj) >= 0) anchor = graphic.cornerUp;
        else if (Array.IndexOf(downDecorators, obj) >= 0) anchor = graphic.cornerDown;
        else if (Array.IndexOf(leftDecorators, obj) >= 0) anchor = graphic.cornerLeft;
        else if (Array.IndexOf(rightDecorators, obj) >= 0) anchor = graphic.cornerRight;
        else if (Array.IndexOf(ulDecorators, obj) >= 0) anchor = graphic.cornerUpLeft;
        else if (Array.IndexOf(urDecorators, obj) >= 0) anchor = graphic.cornerUpRight;
        else if (Array.IndexOf(dlDecorators, obj) >= 0) anchor = graphic.cornerDownLeft;
        else if (Array.IndexOf(drDecorators, obj) >= 0) anchor = graphic.cornerDownRight;
        else if (Array.IndexOf(centerDecorators, obj) >= 0) anchor = graphic.cornerCenter;
        if (anchor == null) return null;
        var p = anchor.Position;
        // The offset is a tenth of the 0.1 depth step per layer in PanelCreatorController and goes
        // the same way.
        return new System.Numerics.Vector3(p.X, p.Y, p.Z - 0.01f);
    }

    public void HandleOnDie(CagePanel dead)
    {
        if (!ReferenceEquals(dead, panel)) return;
        var s = dead.SortingOrder + 1;
        // Hidden candidates get the new order too, which has no visible effect.
        foreach (var group in Groups) SetSortingOrder(s, group);
    }

    public static void SetSortingOrder(int sortingOrder, SceneObject?[] array)
    {
        foreach (var obj in array)
            if (obj.IsAlive() && obj.Get<SpriteRenderer>() is { } sprite) sprite.SortingOrder = sortingOrder;
    }

    /// <summary>
    /// The event is static and would otherwise keep a destroyed decorator referenced; removing a
    /// handler that was never added does nothing.
    /// </summary>
    protected override void OnDestroy() => CagePanel.OnDie -= HandleOnDie;
}

/// <summary>Decorates the four edges only, whatever the panel's size.</summary>
public class MetalBordersPanelDecorator : PanelDecorator
{
    /// <summary>
    /// Corner and centre candidates stay hidden from DisableAll, so the default lock plate never
    /// shows here.
    /// </summary>
    public override void Decorate()
    {
        DecorateArray(upperDecorators);
        DecorateArray(downDecorators);
        DecorateArray(leftDecorators);
        DecorateArray(rightDecorators);
    }
}
