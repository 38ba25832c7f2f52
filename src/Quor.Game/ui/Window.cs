using Quor.Engine.Objects;

namespace QuorCasual.UI;

// Minimal for now: the members the foundation's input reads; the window framework replaces it.
public class Window
{
    public WindowId WindowId { get; set; }

    public SceneObject? SceneObject { get; set; }

    /// <summary>The configuration the window was last shown with.</summary>
    public WindowViewConfiguration? Configuration { get; set; }
}
