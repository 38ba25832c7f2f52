// Stand-ins for the board tutorials and the board characters, with the members the board model calls.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- Tutorials ----

/// <summary>Stand-in: the board tutorials' controller, with the camera that draws tutorials.</summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class TutorialBoardController : Singleton<TutorialBoardController>
{
    public Quor.Engine.Rendering.Camera? tutorialsCamera;
}

// ---- Board characters ----

/// <summary>Stand-in: a board character behaviour that frees caged tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class CageDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;

    /// <summary>Finishes the panel at once, as the wreckage would.</summary>
    public void DoDestroy(CagePanel panel) => panel.DestroyCagePanel(true);
}

/// <summary>Stand-in: a board character behaviour that takes drop tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class DropperDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

