/*
 * Turns its object toward a camera in the late update, and does nothing while there is none.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Faces its camera after every frame's updates.</summary>
public sealed class BillBoard : Component
{
    public Transform? cameraTransform;
    public Vector3 worldUp = Vector3.UnitY;

    protected override void OnLateUpdate()
    {
        // Camera.Main is looked up only while the field is null.
        cameraTransform ??= Camera.Main?.Transform;
        if (cameraTransform != null) Transform.LookAt(cameraTransform.Position, worldUp);
    }
}
