using System.Collections;
using System.Globalization;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Chooses the cells a configurable behaviour's later steps aim at: up to <see cref="ammountOfTargets"/> cells by the
/// kinds of tile they hold (preferring tiles of a possible move, falling back on Normal tiles), then every cell of the
/// zones when short, then one tile per kind anywhere. The chosen tiles are locked against moves, matches, gravity and
/// shuffles, and the choice is announced. A drop goal first in the level caps the amount by the drops still missing.
/// </summary>
public class SelectTargetsBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public bool lockTargets = true;
    public int ammountOfTargets;
    public List<SpecificSenderData> seekTargetsData = new();
    public bool useAllBoard = true;
    public List<FilterInZone> zoneFilters = new();
    public bool priorizeTilesInPossibleMatch;
    public bool targetNormalTilesWhenNoTarget;

    public static event Action<List<AbstractBoardPiece>>? OnTargetsSelected;

    // The board's tiles, read at each pass; the zones' and the kinds' candidates.
    private readonly List<AbstractTile> boardTiles = new();
    private readonly List<AbstractBoardPiece> zoneCandidates = new();
    private readonly List<AbstractBoardPiece> kindCandidates = new();
    private readonly List<AbstractTile> fitting = new();
    private readonly List<AbstractBoardPiece> chosen = new();

    public override void DoAction()
    {
        base.DoAction();
        RunRoutine(SelectSteps.For(this));
    }

    // Hand-written steps: a character's choice of targets at every few moves, on the per-move path of play that must not allocate.
    /// <summary>Waits for a stable board when set to, chooses, and lets the next step start a frame later.</summary>
    private sealed class SelectSteps : PooledSteps<SelectSteps, SelectTargetsBaseBehaviourActor>
    {
        private bool chosen;

        protected override bool Step()
        {
            var actor = Owner;
            if (StepIndex == 0) chosen = false;
            if (chosen) return false;
            if (actor.waitForStableBoardToStart && BoardEngineLinks.Logic is { IsBoardStable: false }) return true;
            actor.Select();
            actor.FinishAction();
            chosen = true;
            return true;
        }
    }

    /// <summary>The work of one action: the amount capped, the cells chosen and locked, the choice announced.</summary>
    public void Select()
    {
        UpdateAmountOfTargets();
        var behaviour = baseBehaviour;
        var cells = GetTargetBoardPieces();
        if (behaviour != null) behaviour.targetPieces = cells;
        if (lockTargets) LockTargets(cells);
        OnTargetsSelected?.Invoke(cells);
    }

    private static QuorDropWinCondition? FirstDropGoal()
    {
        var goals = BoardEngineLinks.Manager?.WinConditions as MultipleWinConditions;
        return goals is { winConditionsList.Count: > 0 } ? goals.winConditionsList[0] as QuorDropWinCondition : null;
    }

    /// <summary>Lowers the amount to the drops still missing when the first goal is a drop goal; it stays lowered.</summary>
    public void UpdateAmountOfTargets()
    {
        var drop = FirstDropGoal();
        if (drop == null) return;
        Debug.Log("ammountOfTargets checking... ");
        if (drop.destroyTiles.Length == 0 || drop.destroyTiles[0] == null) return;
        var pair = drop.destroyTiles[0];
        var missing = pair.number - pair.current - DropTile.aliveDropTiles;
        if (missing >= ammountOfTargets) return;
        ammountOfTargets = missing;
        Debug.Log("ammountOfTargets modified: " + ammountOfTargets.ToString(CultureInfo.InvariantCulture) + " (" + pair.number.ToString(CultureInfo.InvariantCulture)
            + " - " + pair.current.ToString(CultureInfo.InvariantCulture) + " - " + DropTile.aliveDropTiles.ToString(CultureInfo.InvariantCulture) + " ) ");
    }

    /// <summary>Whether the drops on the board plus the ones this action will spawn cover every drop still missing.</summary>
    public bool HasPendingSpawn()
    {
        var drop = FirstDropGoal();
        if (drop == null || drop.destroyTiles.Length == 0 || drop.destroyTiles[0] == null) return false;
        var pair = drop.destroyTiles[0];
        return ammountOfTargets + DropTile.aliveDropTiles >= pair.number - pair.current;
    }

    public int GetTargetsAmmountLimitedByDropWinCondition()
    {
        var drop = FirstDropGoal();
        if (drop == null || drop.destroyTiles.Length == 0 || drop.destroyTiles[0] == null) return 0;
        var pair = drop.destroyTiles[0];
        Debug.LogError("[SelectTargetsBaseBehaviourActor] drop goal entry: " + pair.number.ToString(CultureInfo.InvariantCulture) + " - " + pair.current.ToString(CultureInfo.InvariantCulture));
        return pair.number - pair.current - DropTile.aliveDropTiles;
    }

    private static void Note(string text) => Debug.Log(text, new Color(0f, 1f, 1f), null, Debug.Priority.Low);

    /// <summary>The board's tiles, in the step's own list (valid until the next call).</summary>
    private List<AbstractTile> BoardTiles()
    {
        boardTiles.Clear();
        BoardEngineLinks.Manager?.boardData?.GetAllTilesInBoard(boardTiles);
        return boardTiles;
    }

    // The notes of a choice are written only when their priority is logged: the texts are made for nothing otherwise.
    private static bool Noting => Debug.IsLogged(Debug.Priority.Low);

    private static string Cells(List<AbstractBoardPiece> cells) => string.Join(", ", cells.Select(c => c.BoardPosition.ToString()));

    private void NoteCount(string label, List<AbstractBoardPiece> result)
    {
        if (!Noting) return;
        Note(label + " COUNT: " + result.Count.ToString(CultureInfo.InvariantCulture) + "/" + ammountOfTargets.ToString(CultureInfo.InvariantCulture));
        Note(label + ": " + Cells(result));
    }

    /// <summary>
    /// The three passes: kinds (first pass), the zones' cells (second), one tile per kind anywhere (third). The answer
    /// is the step's own list, filled again at each choice: the behaviour holds it as the action's targets until the
    /// next one, and the steps that act on the targets over several frames take their copy of it as they start.
    /// </summary>
    public List<AbstractBoardPiece> GetTargetBoardPieces()
    {
        var result = chosen;
        result.Clear();
        if (ammountOfTargets > 0) FirstPass(result);
        NoteCount("DEFAULT PIECES", result);
        if (result.Count >= ammountOfTargets) return result;

        Note("FALTAN CANIDADTOS; BUSCANDO OTROS!!!!");
        zoneCandidates.Clear();
        foreach (var tile in BoardTiles())
        {
            if (tile.BoardPiece is not { } cell || !IsPieceInZones(cell)) continue;
            zoneCandidates.Add(cell);
            if (Noting) Note("FPOSIBLE CANDIDATO: " + cell.BoardPosition);
        }
        Draw(zoneCandidates, result);
        Debug.Log(" ");
        NoteCount("FINAL PIECES", result);
        if (result.Count >= ammountOfTargets) return result;

        Note("FINALISIMA FALTAN CANIDADTOS; BUSCANDO OTROS!!!!");
        kindCandidates.Clear();
        foreach (var kind in seekTargetsData)
        {
            Debug.Log("");
            var info = new TileSpawnInfo(kind.tileType, kind.isByColor, kind.specificColor, false, false, true, true);
            fitting.Clear();
            foreach (var tile in BoardTiles())
                if (info.IsSameTile(tile)) fitting.Add(tile);
            if (fitting.Count == 0) continue;
            if (fitting[SharedRandom.Range(0, fitting.Count)].BoardPiece is { } cell) kindCandidates.Add(cell);
        }
        Draw(kindCandidates, result);
        Debug.Log(" ");
        NoteCount("FINALISIMA PIECES", result);
        return result;
    }

    private void FirstPass(List<AbstractBoardPiece> result)
    {
        var possible = GenericListPool<AbstractBoardPiece>.GetList();
        var preferred = GenericListPool<AbstractBoardPiece>.GetList();
        var normal = GenericListPool<AbstractBoardPiece>.GetList();
        possible.Clear();
        preferred.Clear();
        normal.Clear();
        foreach (var tile in BoardTiles())
        {
            if (tile.BoardPiece is not { } cell) continue;
            if (!useAllBoard && !IsPieceInZones(cell)) continue;
            if (!tile.isDestructible || tile.cantBeTarget || tile.IsMoving) continue;
            foreach (var kind in seekTargetsData)
                if (kind.Matches(tile)) possible.Add(cell);
            if (tile.tileType == TileTypeAsset.NORMAL) normal.Add(cell);
        }
        if (priorizeTilesInPossibleMatch && BoardEngineLinks.Manager?.matchesController is { } finder)
        {
            var matches = GenericListPool<PossibleMatch>.GetList();
            matches.Clear();
            finder.FindPossibleMatches(matches, true);
            foreach (var match in matches)
                for (var i = possible.Count - 1; i >= 0; i--)
                {
                    var tile = possible[i].Tile;
                    if (tile == null || match.matcheableTiles == null || !match.matcheableTiles.Contains(tile)) continue;
                    preferred.Add(possible[i]);
                    possible.RemoveAt(i);
                }
            GenericListPool<PossibleMatch>.RecycleList(matches);
        }
        if (Noting) Note("---- ammountOfTargets: " + ammountOfTargets.ToString(CultureInfo.InvariantCulture) + " - possiblePieces: " + possible.Count.ToString(CultureInfo.InvariantCulture));
        for (var n = 0; n < ammountOfTargets; n++)
        {
            var from = preferred.Count > 0 ? preferred : possible.Count > 0 ? possible : targetNormalTilesWhenNoTarget && normal.Count > 0 ? normal : null;
            if (from == null) break;
            var at = SharedRandom.Range(0, from.Count);
            result.Add(from[at]);
            from.RemoveAt(at);
        }
        GenericListPool<AbstractBoardPiece>.RecycleList(possible);
        GenericListPool<AbstractBoardPiece>.RecycleList(preferred);
        GenericListPool<AbstractBoardPiece>.RecycleList(normal);
    }

    /// <summary>Every candidate not yet chosen joins the result, in random order (even beyond the amount).</summary>
    private static void Draw(List<AbstractBoardPiece> candidates, List<AbstractBoardPiece> result)
    {
        while (candidates.Count > 0)
        {
            var at = SharedRandom.Range(0, candidates.Count);
            var cell = candidates[at];
            candidates.RemoveAt(at);
            if (result.Contains(cell)) continue;
            result.Add(cell);
            if (Noting) Note("FORCED ADDED TILE - current: " + result.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    public bool IsPieceInZones(AbstractBoardPiece cell)
    {
        if (zoneFilters == null) return false;
        foreach (var zone in zoneFilters)
            if (zone != null && zone.IsPieceInrange(cell.BoardPosition)) return true;
        return false;
    }

    /// <summary>Locks every chosen tile that has a gravity controller; the helpers destroy, replace or keep them later.</summary>
    public static void LockTargets(List<AbstractBoardPiece> cells)
    {
        foreach (var cell in cells)
        {
            if (cell.Tile is not { gravity: not null } tile) continue;
            tile.gravity.AffectsGravity = false;
            tile.cantBeTarget = true;
            tile.IsUserMoveable = false;
            tile.CanBeMatched = false;
            tile.canBeShuffled = false;
        }
    }
}

/// <summary>Collects the scene objects marked as character targets for the later steps of the action.</summary>
public class SelectCharacterTargetsBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public const string DEFAULT_TAG = "CharacterTarget";

    public string targetCharacterTag = DEFAULT_TAG;

    public override void DoAction()
    {
        base.DoAction();
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        var wait = WaitForStableBoardIfNeeded();
        while (wait.MoveNext()) yield return wait.Current;
        if (baseBehaviour != null) baseBehaviour.targetCharacters = World.Current.FindAllByTag(targetCharacterTag);
        FinishAction();
        yield return null;
    }
}
