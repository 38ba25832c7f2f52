using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace TamblinGames.Core.Utils;

/// <summary>
/// Tells everyone listening when its object's renderer becomes visible to some camera or invisible to all of them;
/// one event is shared by every broadcaster, with the sender given.
/// </summary>
public sealed class VisibilityBroadcaster : Component
{
    public delegate void VisibleChanged(bool visible, VisibilityBroadcaster sender);

    public static event VisibleChanged? OnVisibleChanged;

    private Renderer? watched;

    protected override void OnEnable()
    {
        watched = SceneObject.Get<Renderer>();
        if (watched != null) watched.VisibilityChanged += HandleVisibilityChanged;
    }

    protected override void OnDisable()
    {
        if (watched != null) watched.VisibilityChanged -= HandleVisibilityChanged;
        watched = null;
    }

    private void HandleVisibilityChanged(Renderer renderer, bool visible) => OnVisibleChanged?.Invoke(visible, this);
}
