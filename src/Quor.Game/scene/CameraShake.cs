using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>
/// Shakes the camera it sits on while <see cref="shake"/> (seconds of shaking left) is above 0: each frame the camera
/// stands at its rest position plus a random point inside a sphere of radius <see cref="shakeAmount"/>, and the time
/// left runs down by the frame time times <see cref="decreaseFactor"/>. Once it has run down the camera is back at rest.
/// The rest position is the local position the camera had when the component was enabled, or where the camera
/// resizer last placed it (<see cref="MoveRest"/>); disabling puts it back.
/// </summary>
public class CameraShake : Component
{
    public float shake;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Transform? camTransform;
    public Vector3 originalPos;

    protected override void OnCreate() => camTransform ??= Transform;

    protected override void OnEnable() => originalPos = camTransform!.LocalPosition;

    protected override void OnDisable()
    {
        if (camTransform != null && camTransform.Owner.IsAlive()) camTransform.LocalPosition = originalPos;
    }

    /// <summary>The camera was placed anew (fitted to a board or a window): it rests, and shakes around, there from now on.</summary>
    public void MoveRest(Vector3 localPosition)
    {
        originalPos = localPosition;
        if (shake <= 0f && camTransform != null) camTransform.LocalPosition = localPosition;
    }

    protected override void OnUpdate()
    {
        var t = camTransform!;
        if (shake > 0f)
        {
            t.LocalPosition = originalPos + SharedRandom.InsideUnitSphere * shakeAmount;
            shake -= GameTime.Delta * decreaseFactor;
            return;
        }
        shake = 0f;
        t.LocalPosition = originalPos;
    }
}
