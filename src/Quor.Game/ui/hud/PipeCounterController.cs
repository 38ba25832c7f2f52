using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The pipe counter beside the moves: each matched pipe gives one extra move and delays the level's trash
/// compactor by one move (it skips an action due on the moves left now); the counter shows "x" and the delayed
/// moves left, counts one down per later change of the moves left (not the one the pipes made), and hides at 0.
/// The HUD exists before the level, so the move counter and the compactor are taken when the level has them.
/// </summary>
public class PipeCounterController : SpecialTileCounterController
{
    public const float BOUNCE_SCALE = 1.5f;
    public const float BOUNCE_TIME = 0.2f;

    public static bool instanced;

    static PipeCounterController() => StaticStateRegistry.Register(() => instanced = false);

    public TrashCompactorBoardController? trashCompactorBoardController;
    public GenericCounter? genericCounter;
    public Vector3 originalLocalScale = Vector3.One;
    public int wallsDelayed;
    public bool ignoreNextUpdateOnMove;

    private LoseMoves? followedMoves;
    private Action<int>? refreshHandler;
    private Action<AbstractTile[]>? pipesHandler;
    private LoseMoves.MoveSetted? movesHandler;

    public int WallsDelayed => wallsDelayed;

    protected override void OnCreate()
    {
        instanced = true;
        genericCounter = Get<GenericCounter>() ?? GetInChildren<GenericCounter>(true);
        trashCompactorBoardController = AbstractBoardController.Find<TrashCompactorBoardController>();
        wallsDelayed = 0;
        if (genericCounter?.uiText != null) originalLocalScale = genericCounter.uiText.Transform.LocalScale;
        UpdateCounter(0);
        refreshHandler ??= HandleOnUiTurnsNeedRefresh;
        pipesHandler ??= HandleOnPipesMatch;
        GameUiController.OnUiTurnsNeedRefresh += refreshHandler;
        PipeEffect.OnPipesMatch += pipesHandler;
        FollowMoves();
    }

    protected override void OnDestroy()
    {
        GameUiController.OnUiTurnsNeedRefresh -= refreshHandler;
        PipeEffect.OnPipesMatch -= pipesHandler;
        if (followedMoves != null) followedMoves.OnMoveSetted -= movesHandler;
        followedMoves = null;
        instanced = false;
    }

    /// <summary>Follows the level's move counter, when it has one and it is not followed yet.</summary>
    private LoseMoves? FollowMoves()
    {
        var moves = BoardEngineLinks.Manager?.LoseCondition as LoseMoves;
        if (ReferenceEquals(moves, followedMoves)) return moves;
        movesHandler ??= HandleOnMoveSetted;
        if (followedMoves != null) followedMoves.OnMoveSetted -= movesHandler;
        followedMoves = moves;
        if (moves != null) moves.OnMoveSetted += movesHandler;
        return moves;
    }

    public void HandleOnPipesMatch(AbstractTile[] tiles)
    {
        var moves = FollowMoves();
        if (!trashCompactorBoardController.IsAlive()) trashCompactorBoardController = AbstractBoardController.Find<TrashCompactorBoardController>();
        var compactor = trashCompactorBoardController;
        if (compactor != null && moves != null)
            foreach (var turn in compactor.doActionOnTurns)
                if (turn == moves.RemainingMoves) compactor.skipAction = true;
        ignoreNextUpdateOnMove = true;
        wallsDelayed += tiles.Length;
        if (moves != null) moves.RemainingMoves += tiles.Length;
        // The HUD animates the moves it gained, which shows this counter with the delayed moves.
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        if (hud != null) hud.UpdateTurnsAnimated(tiles.Length);
        else HandleOnUiTurnsNeedRefresh(tiles.Length);
    }

    public void HandleOnMoveSetted() => UpdateOnMove();

    public void UpdateOnMove()
    {
        if (wallsDelayed <= 0) return;
        if (ignoreNextUpdateOnMove)
        {
            ignoreNextUpdateOnMove = false;
            return;
        }
        wallsDelayed--;
        SetText();
        BounceUpCountText();
        if (wallsDelayed != 0) return;
        ShowCounter(false);
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } hud) hud.turnsPanelIsLocked = false;
    }

    public void HandleOnUiTurnsNeedRefresh(int count)
    {
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } hud) hud.turnsPanelIsLocked = true;
        UpdateCounter(count);
    }

    public void UpdateCounter(int count)
    {
        ShowCounter(count > 0);
        if (Math.Max(count, 0) != wallsDelayed) BounceUpCountText();
        SetText();
    }

    private void SetText()
    {
        if (genericCounter?.uiText != null) genericCounter.uiText.Text = "x" + wallsDelayed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowCounter(bool visible)
    {
        if (genericCounter == null) return;
        genericCounter.SceneObject.SetActive(visible);
        if (genericCounter.lockedImage.IsAlive()) genericCounter.lockedImage!.SetActive(visible);
    }

    public void BounceUpCountText()
    {
        var text = genericCounter?.uiText;
        if (text == null) return;
        var t = text.Transform;
        t.ScaleTo(originalLocalScale * BOUNCE_SCALE, BOUNCE_TIME).WithEase(Ease.OutSine).SetTarget(text.SceneObject)
            .OnComplete(() =>
            {
                if (text.IsAlive()) t.ScaleTo(originalLocalScale, BOUNCE_TIME).WithEase(Ease.InSine).SetTarget(text.SceneObject);
            });
    }
}
