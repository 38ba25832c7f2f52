using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// Everything of a painter's state that decides the pixels and colours of what a graphic paints, apart from the
/// graphic itself: the element's matrix, the canvas's camera and its mapping, the screen height and the group alpha.
/// </summary>
internal readonly struct PaintPlacement(Matrix4x4 matrix, Camera.ScreenProjection projection, bool projected, IUiCamera? camera, int screenHeight, float alpha)
{
    private readonly Matrix4x4 matrix = matrix;
    private readonly Camera.ScreenProjection projection = projection;
    private readonly bool projected = projected;
    private readonly IUiCamera? camera = camera;
    private readonly int screenHeight = screenHeight;
    private readonly float alpha = alpha;

    /// <summary>
    /// Whether painting under <paramref name="o"/> gives the same result: equal numbers throughout, and a camera of
    /// this engine's own (another kind of camera may map points differently from one call to the next).
    /// </summary>
    public bool Same(in PaintPlacement o) =>
        matrix == o.matrix && screenHeight == o.screenHeight && alpha == o.alpha && ReferenceEquals(camera, o.camera) &&
        projected == o.projected && (camera == null || projected && projection.Same(o.projection));
}
