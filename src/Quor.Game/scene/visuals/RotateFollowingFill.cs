using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Turns about z with an image's fill: a full fill is −360 degrees.</summary>
public sealed class RotateFollowingFill : Component
{
    public Image? fillImage;
    public Vector3 newRotation;

    protected override void OnUpdate()
    {
        if (fillImage == null) return;
        var euler = Transform.LocalEulerAngles;
        newRotation = new Vector3(euler.X, euler.Y, fillImage.FillAmount * -360f);
        Transform.LocalEulerAngles = newRotation;
    }
}
