// Stand-in for the scene around the board: the world layout of a level.
using Quor.Engine.Objects;

/// <summary>Stand-in: the world layout of a level, with its first-plane camera.</summary>
[StandIn(StandInOwner.SCENE_AROUND_BOARD)]
public class BaseLayout : Component
{
    public Quor.Engine.Rendering.Camera? firstPlaneCamera;
}
