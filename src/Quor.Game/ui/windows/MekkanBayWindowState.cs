using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>The objects shown only in one state of the hub window.</summary>
public sealed class MekkanBayWindowState
{
    public WindowStateEnum name;
    public List<SceneObject?> objectsExclusive = new();
}
