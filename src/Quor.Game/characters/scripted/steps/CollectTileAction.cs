using System.Collections;
using System.Globalization;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>The scripted steps that own a counter over their character.</summary>
public interface IUICounterOwner
{
    UICounter? GetUICounter();
}

/// <summary>
/// Counts the board's removed tiles of one type or colour into a goal entry, by the tiles' values; each time the goal
/// is reached it reports and keeps the excess.
/// </summary>
public sealed class CheckDestroyTiles
{
    private DestroyTilesPair? tileData;
    private bool listening;

    public DestroyTilesPair? TileData => tileData;

    public Action<DestroyTilesPair, AbstractTile>? OnTileDestroyed;
    public Action<DestroyTilesPair, AbstractTile>? OnFullDestroyed;

    public void Init(DestroyTilesPair goal)
    {
        tileData = goal;
        if (listening) return;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        listening = true;
    }

    public void Destroy()
    {
        if (!listening) return;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        listening = false;
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tileData is not { } goal || tile == null) return;
        var matches = goal.isByColor ? tile.tileColor == goal.tileColor : tile.GetTileType() == goal.tileType;
        if (matches)
        {
            goal.current += tile.TileValue;
            OnTileDestroyed?.Invoke(goal, tile);
        }
        if (goal.current >= goal.number)
        {
            OnFullDestroyed?.Invoke(goal, tile);
            goal.current -= goal.number;
        }
    }
}

/// <summary>
/// Gives the character a goal of tiles to be removed from the board. While the step is current a counter over the
/// character shows "current/number" and each counted tile flies to it as a copy; the step finishes once the goal is
/// reached and every copy has landed. Counting goes on during the character's other steps: a goal reached meanwhile
/// finishes the step at its next entry, and the excess counts towards the next goal.
/// </summary>
public class CollectTileAction : AbstractAction, IUICounterOwner
{
    public const string COUNTER_TEMPLATE = UICounterTemplate.RESOURCE_PATH;

    public CollectTileActionData editorData = new();
    public UICounter? uiCounter;
    public readonly CheckDestroyTiles destroyChecker = new();
    public int pendingTiles;
    public bool gameEnded;
    public bool hideUi;
    public int reachedGoals;
    private bool subscribed;

    public CollectTileActionData Data => (CollectTileActionData)data;
    public DestroyTilesPair Goal => Data.destroyData;

    public override void InitComponent()
    {
        base.InitComponent();
        destroyChecker.Init(Goal);
        destroyChecker.OnTileDestroyed = HandleOnTileDestroyed;
        destroyChecker.OnFullDestroyed = HandleOnFullDestroyed;
        AISearchController.Find()?.AddLevelAISearch(CollectTilesActionController.COLLECT_SEARCH);
        if (subscribed) return;
        GameUiController.OnQuorUiInitialized += HandleOnQuorUiInitialized;
        Match3Logic.OnWinGame += HandleOnGameEnded;
        Match3Logic.OnLoseGame += HandleOnGameEnded;
        subscribed = true;
    }

    /// <summary>Only the goal entry and the removal after the run carry over; the other keys of a collect record have no effect.</summary>
    public override void InitData()
    {
        var record = new CollectTileActionData { destroyData = editorData.destroyData, destroyAfterExecute = editorData.destroyAfterExecute };
        data = record;
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        destroyChecker.OnTileDestroyed = null;
        destroyChecker.OnFullDestroyed = null;
        destroyChecker.Destroy();
        if (!subscribed) return;
        GameUiController.OnQuorUiInitialized -= HandleOnQuorUiInitialized;
        Match3Logic.OnWinGame -= HandleOnGameEnded;
        Match3Logic.OnLoseGame -= HandleOnGameEnded;
        subscribed = false;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        SetPendingAction(false);
        BlockUI(false);
    }

    public override void OnExit()
    {
        SetPendingAction(true);
        BlockUI(true);
    }

    public UICounter? GetUICounter() => uiCounter;

    public void HideUIPermanently() => hideUi = true;

    /// <summary>Shows <paramref name="current"/> of <paramref name="total"/> and sets the goal so; a total of -1 keeps the goal's number.</summary>
    public void SetCollectorValue(int current, int total)
    {
        if (total == -1) total = Goal.number;
        ShowGoal(current, total);
        Goal.current = current;
        Goal.number = total;
    }

    private void HandleOnGameEnded() => gameEnded = true;

    private void HandleOnTileDestroyed(DestroyTilesPair goal, AbstractTile tile)
    {
        if (gameEnded || !initiated || hideUi || uiCounter == null || !tile.IsAlive() || HalvaneUtils.Instance is not { } utils) return;
        pendingTiles++;
        utils.CreateFakeTileAndMoveTo(tile, CounterPointOnBoard(), new HalvaneUtils.TweenMoveProperties(), null, _ =>
        {
            pendingTiles--;
            ShowGoal();
        });
    }

    /// <summary>The point of the board's world under the counter: through the HUD camera to the screen and back through the board camera.</summary>
    private System.Numerics.Vector3 CounterPointOnBoard()
    {
        var at = uiCounter!.Transform.Position;
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        return hud != null && board != null ? board.ScreenToWorldPoint(hud.WorldToScreenPoint(at)) : at;
    }

    /// <summary>Each reached goal finishes one entry of the step, once no copy is in flight; reached goals wait in a count.</summary>
    private void HandleOnFullDestroyed(DestroyTilesPair goal, AbstractTile tile)
    {
        BlockUI(true);
        reachedGoals++;
        if (reachedGoals == 1 && this.IsAlive()) StartRoutine(WaitUntilReach());
    }

    private IEnumerator WaitUntilReach()
    {
        while (reachedGoals > 0)
        {
            if (pendingTiles < 1 && executing)
            {
                reachedGoals--;
                RaiseOnFinishAction();
            }
            yield return null;
        }
    }

    private void BlockUI(bool hide)
    {
        if (uiCounter == null) return;
        if (hideUi || hide) uiCounter.FadeOut();
        else uiCounter.FadeIn();
        uiCounter.Block(hide || hideUi);
        ShowGoal();
    }

    private void ShowGoal() => ShowGoal(Goal.current, Goal.number);

    /// <summary>"current/number" and a bar of their ratio; a goal of 0 shows a full bar.</summary>
    private void ShowGoal(int current, int number)
    {
        if (uiCounter == null) return;
        uiCounter.SetText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, number));
        uiCounter.SetProgress(number == 0 ? 1f : (float)current / number);
    }

    private void HandleOnQuorUiInitialized()
    {
        if (!this.IsAlive() || uiCounter != null || !QuorGame.IsInstanceValid || QuorGame.Instance?.UI is not { } ui) return;
        uiCounter = ui.CreateNewUICounter(UICounterTemplate.Load());
        if (uiCounter == null) return;
        StartRoutine(FollowCharacter());
        Goal.specificTileThumbnail = Thumbnail();
        uiCounter.SetImage(Goal.specificTileThumbnail);
        uiCounter.FadeOut();
        ShowGoal();
    }

    private IEnumerator FollowCharacter()
    {
        while (Character == null) yield return null;
        while (Character?.Animator == null) yield return null;
        while (Character?.Animator is not { wasRendererInitializated: true }) yield return null;
        if (uiCounter.IsAlive()) uiCounter!.SetTransformToFollow(Character!.Animator!.UITransform);
    }

    /// <summary>The colour's picture when the record names no sprite (always, in play); else the named built-in sprite.</summary>
    private Sprite? Thumbnail()
    {
        if (!string.IsNullOrEmpty(Data.spriteName)) return GameArt.GetByName(Data.spriteName);
        var colour = BoardEngineLinks.Manager?.colorsAsset?.GetName(Goal.tileColor) ?? "";
        var atlas = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader : null;
        return atlas?.GetUISpriteFromAtlas(colour + ".png") ?? (colour.Length > 0 ? GameArt.Get(GameArt.GemPath(colour)) : null);
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(CollectTileAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new CollectTileActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class CollectTileActionData : AbstractActionData
    {
        public DestroyTilesPair destroyData = new();
        public CharactersRecipesOffset recipeOffset = new() { mediumOffset = -999, hardOffset = -999 };
        public string spriteName = "";

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["tileType"] = destroyData.tileType;
            map["isByColor"] = destroyData.isByColor;
            map["tileColor"] = destroyData.tileColor;
            map["number"] = destroyData.number;
            map["current"] = destroyData.current;
            map["specificTileThumbnail"] = destroyData.specificTileThumbnail?.Name ?? "";
            map["mediumOffset"] = recipeOffset.mediumOffset;
            map["hardOffset"] = recipeOffset.hardOffset;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            destroyData = new DestroyTilesPair
            {
                tileType = RecordValues.Int(map, "tileType"),
                isByColor = RecordValues.Flag(map, "isByColor"),
                tileColor = RecordValues.Int(map, "tileColor"),
                number = Math.Max(0, RecordValues.Int(map, "number")),
                current = RecordValues.Int(map, "current"),
            };
            spriteName = RecordValues.Text(map, "specificTileThumbnail");
            recipeOffset = new CharactersRecipesOffset { mediumOffset = RecordValues.Int(map, "mediumOffset", -1), hardOffset = RecordValues.Int(map, "hardOffset", -1) };
        }
    }
}
