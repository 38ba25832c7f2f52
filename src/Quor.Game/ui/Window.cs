using Quor.Engine.Objects;

namespace QuorCasual.UI;

// Minimal for now: the members the foundation's input reads; the window framework replaces it.
public class Window
{
    public WindowId WindowId { get; set; }

    public SceneObject? SceneObject { get; set; }

    /// <summary>Fills the window's view; holds the configuration the window was last shown with.</summary>
    public WindowViewConfigurator? WindowViewConfigurator { get; set; }
}

// Minimal for now: the window framework replaces it.
public abstract class WindowViewConfigurator : Component
{
    public WindowViewConfiguration? Configuration { get; set; }
}

// Minimal for now: the configurator of the stand-in pop-ups the stand-in window manager opens.
public sealed class PlainWindowViewConfigurator : WindowViewConfigurator
{
}
