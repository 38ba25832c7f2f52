using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

/// <summary>Moves its object, once, to a corner of the board camera's view, keeping its offset from a reference point.</summary>
public sealed class AnchorToAScreenCorner : Component
{
    public enum Corner { TopLeft = 0, TopRight = 1, BottomRight = 2, BottomLeft = 3 }

    public Transform? cornerReference;
    public Corner cornerToAnchorTo;

    protected override void OnStart() => AnchorToCorner();

    public void AnchorToCorner()
    {
        var offset = cornerReference != null ? Transform.Position - cornerReference.Position : Vector3.Zero;
        var corner = GetCornerPos();
        var z = BoardEngineLinks.Manager?.ActiveBoard?.Transform.Position.Z ?? Transform.Position.Z;
        Transform.Position = new Vector3(corner.X + offset.X, corner.Y + offset.Y, z);
    }

    /// <summary>The chosen corner of the board camera's view in the world (the object's own position without a camera).</summary>
    public Vector3 GetCornerPos()
    {
        var camera = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        if (camera == null) return Transform.Position;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var screen = cornerToAnchorTo switch
        {
            Corner.TopLeft => new Vector3(0, h, 0),
            Corner.TopRight => new Vector3(w, h, 0),
            Corner.BottomRight => new Vector3(w, 0, 0),
            _ => new Vector3(0, 0, 0),
        };
        return camera.ScreenToWorldPoint(screen);
    }
}
