using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: <see cref="Alpha"/> multiplies the colour of every graphic below, a group
/// that is not <see cref="Interactable"/> makes the selectables below not interactable, and one that does not
/// <see cref="BlocksRaycasts"/> lets the pointer pass through its graphics. Groups combine with the groups
/// above them unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above an object allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.Get<CanvasGroup>();
            if (g is not { IsActiveAndEnabled: true }) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The combined alpha and raycast blocking of the groups at and above an object.</summary>
    public static (float Alpha, bool BlocksRaycasts) Combined(SceneObject o)
    {
        float a = 1f;
        var blocks = true;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.Get<CanvasGroup>();
            if (g is not { IsActiveAndEnabled: true }) continue;
            a *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return (a, blocks);
    }
}
