using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

/// <summary>
/// Raises <see cref="OnTap"/> when a tap of its gesture recogniser lands inside a collider. The recogniser and the
/// collider default to the ones on the same object. A tap's position is a screen point: it is taken into the world
/// along the camera's ray through it (the main camera unless one is set), at the depth of the collider's centre, and
/// tested against the collider's world-space box there.
/// </summary>
public sealed class TapGestureReceiver : Component, ITriggerListener, ICollisionListener
{
    public const string DASHES = "-----";

    public GestureRecognizer? tapRecognizer;
    public Collider? colliderToApply;
    public Camera? tapCamera;
    public UiEvent OnTap = new();

    private GestureRecognizer? subscribedTo;

    protected override void OnCreate()
    {
        tapRecognizer ??= Get<GestureRecognizer>();
        colliderToApply ??= Get<Collider>();
        if (tapRecognizer == null) return;
        tapRecognizer.OnGesture += HandleGesture;
        subscribedTo = tapRecognizer;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null) subscribedTo.OnGesture -= HandleGesture;
        subscribedTo = null;
    }

    private void HandleGesture(Gesture gesture)
    {
        if (gesture.Kind == GestureKind.Tap) OnTapRecognized(gesture);
    }

    public void OnTapRecognized(Gesture gesture)
    {
        if (gesture.StartSelection is { } selected && selected.IsAlive()) Debug.Log(DASHES + ": " + selected.Name, this);
        if (colliderToApply.IsAlive() && Contains(colliderToApply, gesture.Position)) OnTap.Invoke();
    }

    /// <summary>Whether the screen point, taken into the world at the collider's depth, lies inside its world box.</summary>
    public bool Contains(Collider collider, Vector2 screenPoint)
    {
        var bounds = collider.Bounds;
        var camera = tapCamera.IsAlive() ? tapCamera : Camera.Main;
        if (camera == null) return bounds.Contains(new Vector3(screenPoint, 0f));
        var (origin, direction) = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        if (MathF.Abs(direction.Z) < 1e-6f) return false;
        var t = (bounds.Center.Z - origin.Z) / direction.Z;
        return bounds.Contains(origin + direction * t);
    }

    public void OnTriggerEnter(Collider other) => Debug.Log(DASHES + nameof(OnTriggerEnter), this);

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    public void OnCollisionEnter(Collision collision) => Debug.Log(DASHES + nameof(OnCollisionEnter), this);

    public void OnCollisionStay(Collision collision) { }

    public void OnCollisionExit(Collision collision) { }
}
