// Stand-ins for the board tutorials, with the members the board model calls.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- Tutorials ----

/// <summary>Stand-in: the board tutorials' controller, with the camera that draws tutorials.</summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class TutorialBoardController : Singleton<TutorialBoardController>
{
    public Quor.Engine.Rendering.Camera? tutorialsCamera;
}
