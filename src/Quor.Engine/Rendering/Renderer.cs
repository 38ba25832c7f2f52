using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;

namespace Quor.Engine.Rendering;

/// <summary>
/// Something a camera draws. A renderer is drawn while it is enabled and its object is active, by every
/// camera whose culling mask holds its object's layer. Within a camera, renderers draw in order of sorting
/// layer (<see cref="SortingLayers"/>), then <see cref="SortingOrder"/>, then depth along the camera's
/// forward axis (far first), then the order in which they were enabled; except that additively blended particle
/// systems draw after the other renderers of their layer and order (see <see cref="DrawsAfterItsOrder"/>).
/// Subclasses emit their triangles in <see cref="Draw"/>, in the camera's pixel space.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;
    private int sortingLayerIndex;
    private int sortingLayerStamp = -1;
    private Material? sharedMaterial;
    private bool ownsMaterial;
    internal int registryIndex = -1;
    internal int sequence;
    internal int visibleFrame = -1;
    /// <summary>The number of the last camera pass of the compositor that looked at this renderer.</summary>
    internal int seenPass;
    private SceneObject? createdOn;

    /// <summary>The name of the sorting layer; an unknown name sorts as "Default".</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            sortingLayerStamp = -1;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's position in <see cref="SortingLayers.Names"/>.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (sortingLayerStamp != SortingLayers.Version)
            {
                sortingLayerIndex = SortingLayers.SortIndexOf(sortingLayerName);
                sortingLayerStamp = SortingLayers.Version;
            }
            return sortingLayerIndex;
        }
    }

    /// <summary>The material as assigned, possibly shared with other renderers; setting it drops a private copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first use the shared material (or a new one) is copied, so writes to
    /// it change this renderer only.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial != null ? new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" } : new Material();
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Whether some camera drew it in the last rendered frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>
    /// Raised after a frame's drawing with true when some camera drew the renderer and none did the frame
    /// before, and with false when no camera drew it any more (or it was disabled).
    /// </summary>
    public event Action<Renderer, bool>? VisibilityChanged;

    internal void SetVisible(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        if (VisibilityChanged == null) return;
        try { VisibilityChanged(this, visible); }
        catch (Exception e) { Diagnostics.EngineLog.Error($"Visibility handler of '{Name}' failed: {e}", this); }
    }

    /// <summary>
    /// Whether the renderer draws after the others of its sorting layer and order. Additive particle systems do: sparks
    /// and glows of one layer then follow one another and share a GPU draw, instead of alternating with alpha-blended
    /// ones and breaking the draws; adding light commutes, so among themselves their order does not show.
    /// </summary>
    internal virtual bool DrawsAfterItsOrder => false;

    /// <summary>The point whose distance along a camera's forward axis sorts renderers of equal layer and order.</summary>
    public virtual Vector3 SortPoint => Transform.Position;

    /// <summary>Object layer (decides which cameras draw it).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>
    /// A copied renderer (copying a live object) gets a registry slot of its own, no visibility listeners and
    /// a copy of a material it owned.
    /// </summary>
    protected internal override void OnCreate()
    {
        RenderPipeline.For(World.Current).NoteCreated();
        var copied = createdOn != null;
        createdOn = SceneObject;
        registryIndex = -1;
        visibleFrame = -1;
        IsVisible = false;
        if (!copied) return;
        VisibilityChanged = null;
        if (!ownsMaterial || sharedMaterial == null) return;
        // A reused copy writes the original's material into the one it made in its last life.
        if (IsReusedCopy && copiedMaterial != null) copiedMaterial.CopyFrom(sharedMaterial);
        else copiedMaterial = new Material(sharedMaterial);
        sharedMaterial = copiedMaterial;
    }

    /// <summary>The material this renderer made as a copy of a live one, written again when it is a copy once more.</summary>
    [KeptOnReuse] private Material? copiedMaterial;

    protected internal override void OnEnable() => RenderPipeline.For(World.Current).Register(this);

    protected internal override void OnDisable()
    {
        RenderPipeline.For(World.Current).Unregister(this);
        SetVisible(false);
    }

    protected internal override void OnDestroy() => RenderPipeline.For(World.Current).NoteDestroyed();

    /// <summary>
    /// Emits this renderer's triangles as <paramref name="view"/>'s camera sees them. Answers whether anything
    /// was emitted (false when culled or empty).
    /// </summary>
    protected internal abstract bool Draw(CameraView view, DrawList list);

    /// <summary>The material's tint and blend mode, or white and alpha blending without a material.</summary>
    protected Color MaterialTint => sharedMaterial?.Color ?? Color.White;
    protected BlendMode MaterialBlend => sharedMaterial?.Blend ?? BlendMode.Alpha;

    protected static Color32 Tint(Color a, Color b) => (Color32)(a * b);
}
