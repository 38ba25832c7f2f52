using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// The enemy of versus levels. In its turn it waits a moment, collects every possible move, scores each by the
/// battle cells it would take, sorts the moves into buckets, picks a bucket by chance and plays the move at the
/// position in that bucket set by the level's difficulty, shown by its hand. The swap runs through the board's normal
/// swap path, so the enemy's matches and cascades behave like the player's.
/// Lifecycle: a board controller made from the layout's "QuorBattleController" entry; its hand is made at
/// initialisation and hidden except while a move is played.
/// </summary>
public class BattleMatcherController : BattleController
{
    public const string HAND_TEMPLATE = "QuorEnemyHand";
    public const string ENTRY_TRIGGER = "Entry";
    public const string EXIT_TRIGGER = "Exit";

    /// <summary>A scored candidate move.</summary>
    public sealed class PossibleMatchAndValue
    {
        public PossibleMatch possibleMatch;
        public int AIValue;

        public PossibleMatchAndValue(PossibleMatch possibleMatch, int value)
        {
            this.possibleMatch = possibleMatch;
            AIValue = value;
        }
    }

    public float difficulty = 100f;
    public float chanceToCreateTrigger;
    public int consecutiveTurnsEnemyCanCreateTriggers = -1;
    public float chanceToIncludeTriggers;
    public ObjectTemplate? enemyHandPrefab;
    public float entryClip = 0.3f;
    public float exitClip = 0.3f;

    public string enemyKey = "";
    public SceneObject? enemyHand;
    public Animator? enemyHandAnimator;
    public int consecutiveActionsCounter;

    /// <summary>Raised with the moved tile when the enemy's swap was accepted.</summary>
    public static event Action<AbstractTile>? OnEnemyMoved;

    private readonly Action<TurnStates> turnHandler;
    private bool listeningTurns;

    public BattleMatcherController() => turnHandler = HandleOnTurnChanged;

    public override void InitComponent()
    {
        base.InitComponent();
        consecutiveActionsCounter = 0;
        if (!listeningTurns) OnTurnChanged += turnHandler;
        listeningTurns = true;
        var manager = BoardEngineLinks.Manager;
        var goals = manager?.ActiveBoard?.winCondition;
        if (manager == null || goals == null) Debug.LogError("Couldn't init BattleActorMatcher correctly");
        else
            foreach (var goal in goals.GetWinConditions())
                if (goal is QuorBattleModeWinCondition battle)
                {
                    enemyKey = battle.player02Key;
                    break;
                }
        SetUpHand();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listeningTurns) OnTurnChanged -= turnHandler;
        listeningTurns = false;
        StopAllRoutines();
    }

    public void HandleOnTurnChanged(TurnStates newTurn)
    {
        if (newTurn == TurnStates.playerTurn) consecutiveActionsCounter = 0;
    }

    public override void DoAction()
    {
        if (BoardEngineLinks.Manager == null)
        {
            Debug.LogError("Couldn't DoAction, bad logic expected");
            return;
        }
        StartRoutine(EnemyActionRoutine());
    }

    public override void CancelAction()
    {
        isActing = false;
        StopAllRoutines();
    }

    private static bool Stable => BoardEngineLinks.Logic is not { IsBoardStable: false };

    private IEnumerator EnemyActionRoutine()
    {
        PossibleMatch? chosen = null;
        yield return Wait.Seconds(delayBeforeAction);
        while (chosen == null)
        {
            if (!Stable)
            {
                yield return null;
                continue;
            }
            var found = GetAllPossibleMatches();
            while (Stable && (found == null || found.Count == 0))
            {
                Recycle(found);
                yield return null;
                found = GetAllPossibleMatches();
            }
            Recycle(found);
            var fresh = GetAllPossibleMatches();
            if (fresh != null && fresh.Count > 0)
            {
                var pick = AIMatchPriorityChooser(fresh);
                chosen = PossibleMatch.CreatePossibleMatch(pick);
            }
            Recycle(fresh);
            yield return null;
        }
        yield return StartRoutine(EnemyMove(chosen));
        consecutiveActionsCounter++;
        FinishAction();
    }

    private static void Recycle(List<PossibleMatch>? list)
    {
        if (list == null) return;
        PossibleMatch.DisposePossibleMatchList(list);
        list.Clear();
        GenericListPool<PossibleMatch>.RecycleList(list);
    }

    /// <summary>Every possible move on the board, redundant ones removed, in a pooled list the caller gives back.</summary>
    public List<PossibleMatch>? GetAllPossibleMatches()
    {
        var finder = BoardEngineLinks.Manager?.matchesController;
        if (finder == null)
        {
            Debug.LogError("Couldn't get possible matches, bad logic expected");
            return null;
        }
        var list = GenericListPool<PossibleMatch>.GetList();
        list.Clear();
        finder.FindPossibleMatches(list, true);
        return list;
    }

    /// <summary>What one counted tile (on a battle cell) adds to a move's score: its cell's owner and its kind.</summary>
    public static int TileScore(AbstractTile tile, BattleBoardPiece cell)
    {
        var owner = cell.ownedBy switch { BattleBoardPiece.PieceOwnedBy.player => 2, BattleBoardPiece.PieceOwnedBy.none => 1, BattleBoardPiece.PieceOwnedBy.enemy => -1, _ => 0 };
        var kind = tile.tileType switch { TileTypeAsset.COLORBOMB => 20, TileTypeAsset.CRYSTALBOMB => 2, _ => tile is TriggerTile ? 10 : 0 };
        return owner + kind;
    }

    /// <summary>A move's score and whether it moves a special tile standing on a battle cell.</summary>
    public static (int Score, bool HasSpecial) Score(PossibleMatch move)
    {
        var score = 0;
        var special = false;
        if (move.matcheableTiles == null) return (0, false);
        foreach (var tile in move.matcheableTiles)
        {
            if (tile == null || tile.BoardPiece is not BattleBoardPiece cell) continue;
            score += TileScore(tile, cell);
            if (tile is TriggerTile) special = true;
        }
        return (score, special);
    }

    /// <summary>
    /// The enemy's choice: scored moves go to the large (4 or more tiles, while still allowed), special, positive or
    /// non-positive bucket; a bucket is picked by chance, sorted by score (later entries first among equals), and the
    /// entry at the difficulty's position is played. When the drawn bucket is empty (say every move has a special but
    /// the special bucket was not drawn) the first non-empty one of positive, non-positive, special, large and the
    /// dropped large moves is taken the same way, so any possible move can be chosen and the enemy always plays.
    /// </summary>
    public PossibleMatch AIMatchPriorityChooser(List<PossibleMatch> matchesCollection)
    {
        var large = new List<PossibleMatchAndValue>();
        var specials = new List<PossibleMatchAndValue>();
        var positive = new List<PossibleMatchAndValue>();
        var nonPositive = new List<PossibleMatchAndValue>();
        var dropped = new List<PossibleMatchAndValue>();
        var largeOpen = consecutiveTurnsEnemyCanCreateTriggers == -1 || consecutiveActionsCounter < consecutiveTurnsEnemyCanCreateTriggers;
        foreach (var move in matchesCollection)
        {
            var (score, hasSpecial) = Score(move);
            var entry = new PossibleMatchAndValue(move, score);
            var size = move.matcheableTiles?.Count ?? 0;
            if (size >= 4 && largeOpen) large.Add(entry);
            else if (hasSpecial) specials.Add(entry);
            else if (size >= 4) dropped.Add(entry);
            else if (score >= 1) positive.Add(entry);
            else nonPositive.Add(entry);
        }

        List<PossibleMatchAndValue> picked;
        if (SharedRandom.Range(0f, 100f) > 100f - chanceToCreateTrigger && large.Count > 0) picked = large;
        else if (SharedRandom.Range(0f, 100f) > 100f - chanceToIncludeTriggers)
            picked = specials.Count > 0 ? specials : positive.Count > 0 ? positive : nonPositive;
        else picked = positive.Count > 0 ? positive : nonPositive;

        if (picked.Count == 0) picked = new[] { positive, nonPositive, specials, large, dropped }.FirstOrDefault(b => b.Count > 0)
                                         ?? throw new ArgumentException("no possible move to choose from", nameof(matchesCollection));
        var sorted = SortByScore(picked);
        return sorted[DifficultyIndex(difficulty, sorted.Count)].possibleMatch;
    }

    /// <summary>Ascending by score; each entry goes before the first placed one of equal or higher score, so later entries lead among equals.</summary>
    public static List<PossibleMatchAndValue> SortByScore(List<PossibleMatchAndValue> bucket)
    {
        var sorted = new List<PossibleMatchAndValue>(bucket.Count);
        foreach (var entry in bucket)
        {
            var at = sorted.FindIndex(e => e.AIValue >= entry.AIValue);
            if (at < 0) sorted.Add(entry);
            else sorted.Insert(at, entry);
        }
        return sorted;
    }

    /// <summary>0 for one entry, else floor(difficulty / 100 × (n − 1)) in single precision, kept inside the list.</summary>
    public static int DifficultyIndex(float difficulty, int count)
    {
        if (count <= 1) return 0;
        var index = (int)MathF.Floor(difficulty / 100f * (count - 1));
        return Math.Clamp(index, 0, count - 1);
    }

    // ---- Playing the move with the hand ----

    public IEnumerator EnemyMove(PossibleMatch matchToDo)
    {
        var source = matchToDo.toMoveTile;
        var cell = source?.BoardPiece as Match3BoardPiece;
        var animations = BoardEngineLinks.Manager?.boardAnimations;
        if (source == null || cell == null || animations == null) yield break;
        var (target, direction) = matchToDo.directionToMove switch
        {
            DirectionToMoveTile.Up => (cell.Top, TileMoveDirection.Top),
            DirectionToMoveTile.Right => (cell.Right, TileMoveDirection.Right),
            DirectionToMoveTile.Down => (cell.Bottom, TileMoveDirection.Bottom),
            DirectionToMoveTile.Left => (cell.Left, TileMoveDirection.Left),
            _ => ((Match3BoardPiece?)null, TileMoveDirection.Count),
        };
        var hand = enemyHand;
        if (hand != null)
        {
            hand.Transform.Position = (source.tileModelTransform ?? source.Transform).Position + new Vector3(0f, 0f, -2f);
            hand.SetActive(true);
            enemyHandAnimator?.SetTrigger(ENTRY_TRIGGER);
            hand.Transform.LocalScale = Vector3.Zero;
            hand.Transform.ScaleTo(Vector3.One, entryClip).WithEase(Ease.OutBack).SetTarget(hand);
        }
        yield return Wait.Seconds(entryClip);

        var swapTime = animations.tileSwitchAnimDelay;
        if (hand != null && target != null)
            hand.Transform.MoveTo(target.Transform.Position + new Vector3(0f, 0f, -2f), swapTime).WithEase(Ease.InSine).SetTarget(hand);
        animations.SetOriginalAnimDuration();
        if (source.IsAlive() && animations.TryToMoveTile(source, direction)) OnEnemyMoved?.Invoke(source);
        else Debug.Log("TryToMoveTile is failing", this, Debug.Priority.Low);
        yield return Wait.Seconds(animations.tileSwitchAnimDelay);

        if (hand != null)
        {
            enemyHandAnimator?.SetTrigger(EXIT_TRIGGER);
            hand.Transform.ScaleTo(Vector3.Zero, exitClip).WithEase(Ease.InQuad).SetTarget(hand);
        }
        yield return Wait.Seconds(exitClip);
        hand?.SetActive(false);
    }

    /// <summary>The hand: made from its template under the board's effect container, with the painted robot hand, hidden.</summary>
    private void SetUpHand()
    {
        if (enemyHand != null) return;
        var template = enemyHandPrefab ?? ResourceLibrary.LoadTemplate(HAND_TEMPLATE);
        if (template == null) return;
        enemyHand = World.Current.Instantiate(template);
        var fx = BoardEngineLinks.Manager?.fxPool;
        if (fx != null) enemyHand.SetParent(fx.Owner);
        else
        {
            Debug.LogError("Failed to set hand parent");
            enemyHand.SetParent(SceneObject);
        }
        enemyHandAnimator = enemyHand.GetInChildren<Animator>(true);
        enemyHand.SetActive(false);
    }
}
