using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic needs a <see cref="UI.RectTransform"/> (one is added when it is
/// created) and is drawn when it is enabled and its object active, under an active canvas, in hierarchy order
/// (parents before children, siblings in order). Its colour is <see cref="Color"/> times the tint of a
/// selectable that drives it, times the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Component, ILayoutElement
{
    private RectTransform? rect;

    /// <summary>The graphic's own colour; tweens of colour and alpha change it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Set by a button or toggle to show its state; multiplied into <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect.IsAlive() ? rect : rect = Get<RectTransform>() ?? Add<RectTransform>();

    public Color32 DrawColor => (Color32)(Color * Tint);

    protected internal override void OnCreate() => rect = Get<RectTransform>() ?? Add<RectTransform>();

    /// <summary>A copy finds its own rect transform again.</summary>
    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => rect = null;

    /// <summary>Draws the graphic; the painter is set to the element's placement.</summary>
    protected internal abstract void Paint(UiPainter painter);

    /// <summary>Whether a point in the element's local space hits it (the whole rectangle by default).</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);

    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => 0;
    public virtual float FlexibleHeight => -1;
}
