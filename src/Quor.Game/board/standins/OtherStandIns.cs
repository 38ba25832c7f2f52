// Stand-ins for the board tutorials, with the members the board model and the tutorial launchers use.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- Tutorials ----

/// <summary>
/// Stand-in: the board tutorials' controller, with the camera that draws tutorials and the level moments it has
/// seen, so tutorial launchers created after a moment know it has passed.
/// </summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class TutorialBoardController : Singleton<TutorialBoardController>
{
    public Quor.Engine.Rendering.Camera? tutorialsCamera;
    public bool levelLoaded;
    public bool boardShowed;
    public bool startedGame;

    protected override void OnCreate()
    {
        base.OnCreate();
        Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        Match3Logic.OnStartGame += HandleOnStartGame;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        Match3Logic.OnStartGame -= HandleOnStartGame;
        base.OnDestroy();
    }

    private void HandleOnLevelLoaded() => levelLoaded = true;

    private void HandleOnShowBoard(float delay, float duration) => boardShowed = true;

    private void HandleOnStartGame(int boardNumber) => startedGame = true;
}
