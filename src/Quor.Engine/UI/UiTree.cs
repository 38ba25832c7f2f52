using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>Look-ups of the UI tree.</summary>
public static class UiTree
{
    /// <summary>The nearest active canvas at or above the element.</summary>
    public static Canvas? GetInParentCanvas(this RectTransform rt)
    {
        for (var o = rt.SceneObject; o != null; o = o.Parent)
            if (o.Get<Canvas>() is { IsActiveAndEnabled: true } c) return c;
        return null;
    }
}
