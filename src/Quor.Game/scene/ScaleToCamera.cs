/*
 * Fits an object to the rectangle a camera sees at a given distance, measured from the world
 * points of two opposite viewport corners. DoScale makes the first fit, on start or when called,
 * and stores the resulting scale. An orientation change then starts checkScale, which measures
 * again after a fixed step and carries over any scaling applied since. The stored scale links the
 * two: while it is zero, orientation changes are ignored.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// Places and scales an object so that it spans a camera's view (its width, or its height), and follows the screen
/// when it turns once a first fit was made. A square screen counts as portrait here.
/// </summary>
public class ScaleToCamera : Component
{
    public Camera? myCamera;
    public float distanceFromCamera;
    public bool scaleOnStart;
    public bool scaleOnOrientation = true;
    public bool moveToCenter;
    public float positionX = 0.5f;
    public float positionY = 0.5f;
    public bool scaleObject;
    public bool scaleByHeight;
    /// <summary>
    /// A fraction of the measured span, as the paddings are: 0.1 adds a tenth.
    /// </summary>
    public float percentScaleAdded;
    public float normalPadding;
    public bool differentPaddingOrientation;
    public float portraitPadding;
    public float landScapePadding;
    public Vector3 topRightPoint;
    public Vector3 bottomLeftPoint;
    public float currentScale;
    public ScreenOrientation originalOrientation = ScreenOrientation.Portrait;

    /// <summary>The scale of the last fit; zero until the first.</summary>
    public Vector3 originalScale { get; private set; }

    protected override void OnCreate()
    {
        originalScale = Vector3.Zero;
        OrientationListener.OnOrientationChanged += ChangeOrientation;
    }

    protected override void OnStart()
    {
        if (scaleOnStart) DoScale();
    }

    protected override void OnDestroy() => OrientationListener.OnOrientationChanged -= ChangeOrientation;

    public void DoScale()
    {
        if (myCamera == null) return;
        Corners();
        var screen = EngineServices.Screen;
        originalOrientation = screen.Height < screen.Width ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        if (moveToCenter) Center();
        // Leaving here keeps originalScale at zero, so ChangeOrientation will not center the
        // object again either.
        if (!scaleObject) return;
        var padding = differentPaddingOrientation
            ? (originalOrientation == ScreenOrientation.LandscapeLeft ? landScapePadding : portraitPadding)
            : normalPadding;
        var s = Scaled(padding);
        originalScale = new Vector3(s);
        Transform.LocalScale = originalScale;
    }

    public void ChangeOrientation(ScreenOrientation orientation)
    {
        if (originalScale == Vector3.Zero || !scaleOnOrientation || !SceneObject.ActiveSelf) return;
        StartRoutine(checkScale(orientation));
    }

    public IEnumerator checkScale(ScreenOrientation orientation)
    {
        yield return Wait.FixedStep;
        // Checked after the wait, because Corners uses the camera without a check of its own.
        if (myCamera == null) yield break;
        Corners();
        if (moveToCenter) Center();
        if (!scaleObject) yield break;
        var padding = differentPaddingOrientation
            ? (orientation == ScreenOrientation.LandscapeLeft ? landScapePadding : portraitPadding)
            : normalPadding;
        currentScale = Scaled(padding);
        // Keeps the ratio between the present scale and the last fit: with a last fit of 10, a
        // present scale of 5 and a new fit of 6, the result is 3. The division needs a nonzero
        // last fit, which ChangeOrientation checks first.
        var s = Transform.LocalScale.X / originalScale.X * currentScale;
        Transform.LocalScale = new Vector3(s);
        // Stores the bare fit, not the scale just applied, or the next ratio would lose that
        // factor.
        originalScale = new Vector3(currentScale);
    }

    private void Corners()
    {
        bottomLeftPoint = myCamera!.ViewportToWorldPoint(new Vector3(0f, 0f, distanceFromCamera));
        topRightPoint = myCamera.ViewportToWorldPoint(new Vector3(1f, 1f, distanceFromCamera));
    }

    private void Center() => Transform.Position = new Vector3(
        bottomLeftPoint.X + (topRightPoint.X - bottomLeftPoint.X) * positionX,
        bottomLeftPoint.Y + (topRightPoint.Y - bottomLeftPoint.Y) * positionY,
        bottomLeftPoint.Z);

    private float Scaled(float padding)
    {
        var span = scaleByHeight ? MathF.Abs(bottomLeftPoint.Y - topRightPoint.Y) : MathF.Abs(bottomLeftPoint.X - topRightPoint.X);
        // Both fractions apply to the bare span: a span of 10 with 0.1 added and a padding of 0.05
        // gives 10 + 1 - 0.5 = 10.5.
        return span + span * percentScaleAdded - span * padding;
    }
}
