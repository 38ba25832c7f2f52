/*
 * Counts hits against the cells a character occupies and finishes the step when enough have come.
 * OnEnter calls PrepareBoardPieces, which puts a neighbour listener and an effect detector on the
 * cells and fills empty ones with one shared auxiliary tile. Their events reach handlers that call
 * IncrementMatches, with memory lists to keep one match, destroyer or effect from scoring twice.
 * Reaching numMatches only marks the action as pending; HandleOnStableBoard later resets the
 * count, frees the cells and finishes. InitComponent has to run first, as it creates the auxiliary
 * tile and subscribes to the events that DestroyComponent releases.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The character stands on a rectangle of cells and takes hits: each match group next to it, each other destroyer of
/// tiles next to it (a colour bomb, another character), each destroy effect passing over it and each hit on its
/// auxiliary tile counts once. A counter over it shows the hits; at the goal the lose check waits, and on the next
/// stable board the cells are freed, the hits reset and the step finishes. Outside the grid it stands for itself as a
/// cell that seeking special tiles may aim at while it can still take hits.
/// </summary>
public class MatchesListenerAction : AbstractAction, IUICounterOwner
{
    public const string CHARACTER_SEARCH = "Character";
    public const string COMPLETED = "INCREMENT ACTION";
    public static readonly string[] ExcludedDestroyers = { "Directional", "Bomb", "CrystalBomb", "Blaster", "Saw", "KJ7" };
    private static readonly Color Cyan = new(0f, 1f, 1f);

    public MatchesListenerActionData editorData = new();
    public event Action? OnMatchReceived;
    public event Action? OnMatchesCompleted;
    /// <summary>
    /// Hits so far, without a cap: with numMatches 3, a fourth hit before the board is stable makes
    /// it 4 and raises both events again.
    /// </summary>
    public int currentMatches;
    public readonly List<NeighbourMatchesListener> nearListeners = new();
    public readonly List<DestroyEffectDetector> nearDetectors = new();
    /// <summary>
    /// This list and the two after it remember what has already scored. They are emptied at a new
    /// move and at a stable board, after which the same destroyer can score again.
    /// </summary>
    public readonly List<AbstractTile> tilesAffected = new();
    public readonly List<string> charactersAffected = new();
    public readonly List<DestroyEffect> destroyEffectAffected = new();
    public CharacterEmptyBoardPiece? emptyBoardPiece;
    public CharacterAuxiliarTile? auxiliarTile;
    public UICounter? uiCounter;
    private bool subscribed;

    public MatchesListenerActionData Data => (MatchesListenerActionData)data;

    /// <summary>The cell outside the grid that stands for the character.</summary>
    public AbstractBoardPiece? EmptyBoardPiece => emptyBoardPiece;

    public bool CanReceiveHits => currentMatches < Data.numMatches;

    public override void InitData() => data = new MatchesListenerActionData(editorData);

    public override void InitComponent()
    {
        base.InitComponent();
        AISearchController.Find()?.AddLevelAISearch(CHARACTER_SEARCH);
        if (emptyBoardPiece == null)
        {
            var holder = new SceneObject("CharacterBoardPiece", Transform);
            holder.Transform.LocalPosition = Vector3.Zero;
            emptyBoardPiece = holder.Add<CharacterEmptyBoardPiece>();
        }
        CreateAuxiliarTile();
        if (Get<MatchesListenerDevKey>() == null) SceneObject.Add<MatchesListenerDevKey>().step = this;
        // These events belong to other classes and can outlive this component. The flag keeps a
        // repeated call from subscribing twice and tells DestroyComponent whether there is
        // anything to release.
        if (subscribed) return;
        subscribed = true;
        GameUiController.OnQuorUiInitialized += HandleOnQuorUiInitialized;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
    }

    private void CreateAuxiliarTile()
    {
        if (emptyBoardPiece == null) return;
        Debug.Log("CreateAuxiliarTile!!! ");
        var obj = new SceneObject("CharacterAuxiliarTile", emptyBoardPiece.Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        auxiliarTile = obj.Add<CharacterAuxiliarTile>();
        auxiliarTile.cantBeTarget = false;
        auxiliarTile.OnFakeDestroy += HandleOnFakeDestroy;
        emptyBoardPiece.Tile = auxiliarTile;
        _ = new SceneObject("Model", obj.Transform);
        if (auxiliarTile.gravity != null) auxiliarTile.gravity.AffectsGravity = false;
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        UnsuscribeNearPieces();
        if (auxiliarTile.IsAlive()) auxiliarTile!.OnFakeDestroy -= HandleOnFakeDestroy;
        if (!subscribed) return;
        subscribed = false;
        GameUiController.OnQuorUiInitialized -= HandleOnQuorUiInitialized;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Clears the mark that IncrementMatches sets at the goal, so a step entered again does not
        // start as pending. The hit count is not reset here.
        SetPendingAction(false);
        ShowHits();
        PrepareBoardPieces();
    }

    public UICounter? GetUICounter() => uiCounter;

    /// <summary>The hits still needed become <paramref name="count"/>.</summary>
    public void SetTargetCount(int count)
    {
        // With 10 hits needed, a count of 4 sets 6 as done, and a count of 12 sets -2. No event is
        // raised, even when a count of 0 puts the hits at the goal.
        currentMatches = editorData.numMatches - count;
        ShowHits();
    }

    /// <summary>
    /// Skips the executing and repeat checks that guard hits from neighbours and effects.
    /// </summary>
    public void ForceReceiveHit() => IncrementMatches();

    public void FinishAction() => RaiseOnFinishAction();

    public bool ExistInLastMatch(IEnumerable<AbstractTile> tiles) => tiles.Any(tilesAffected.Contains);

    /// <summary>Takes the rectangle from the published cell and the character's size; no published cell takes none.</summary>
    public void PrepareBoardPieces()
    {
        // Lets go of the cells of an earlier call first, so that no handler is attached twice.
        UnsuscribeNearPieces();
        var key = string.IsNullOrEmpty(data.keyForManageData) ? boardPieceKey : data.keyForManageData;
        var target = GetTemporalData(key, defaultVector);
        // defaultVector is also the fallback of the lookup above, so getting it back means that no
        // cell was published.
        if (target == defaultVector || HalvaneUtils.Instance is not { } utils) return;
        var size = GetTemporalData(sizeOnBoardKey) is Vector2 published ? published : Character?.Animator?.sizeOnBoard ?? Vector2.One;
        var corner = utils.GetBoardPiece((int)target.Y, (int)target.X);
        var cells = utils.GetBoardPieces(target, size).Where(p => p != null).Select(p => p!).ToList();
        foreach (var cell in cells)
        {
            var listener = cell.Get<NeighbourMatchesListener>() ?? cell.SceneObject.Add<NeighbourMatchesListener>();
            // One tile is shared by the empty cells, so it is made again here if it has been
            // destroyed since.
            if (!auxiliarTile.IsAlive()) CreateAuxiliarTile();
            // A cell still holding a tile of its own keeps it: the shared auxiliary tile would leave that tile orphaned.
            if (cell.Tile == null) cell.Tile = auxiliarTile;
            foreach (var excluded in ExcludedDestroyers)
                if (!listener.excludeByDestroyEffect.Contains(excluded)) listener.excludeByDestroyEffect.Add(excluded);
            listener.OnNeighborTileDestroy += HandleOnNeighborTileDestroy;
            nearListeners.Add(listener);
            var detector = cell.Get<DestroyEffectDetector>();
            if (detector == null)
            {
                detector = cell.SceneObject.Add<DestroyEffectDetector>();
                // Middle of the rectangle, counted right and down from the corner cell: a size of
                // 3 by 2 gives an offset of (1, -0.5), and 1 by 1 gives none. Without a corner
                // cell, the current cell's position is the base.
                var centre = (corner?.Transform.Position ?? cell.Transform.Position) + new Vector3((size.X - 1f) / 2f, -(size.Y - 1f) / 2f, 0f);
                detector.DestroyEffectPosition = centre;
                if (emptyBoardPiece != null) emptyBoardPiece.Transform.Position = centre;
            }
            detector.OnDestroyEffectEnter += HandleOnDestroyEffectEnter;
            nearDetectors.Add(detector);
        }
    }

    public void UnsuscribeNearPieces()
    {
        foreach (var listener in nearListeners)
        {
            if (!listener.IsAlive()) continue;
            // Empties the cell only if it holds the shared tile, so a tile of its own stays on the
            // board.
            if (listener.SceneObject.Get<AbstractBoardPiece>() is { } cell && ReferenceEquals(cell.Tile, auxiliarTile)) cell.Tile = null;
            listener.OnNeighborTileDestroy -= HandleOnNeighborTileDestroy;
            // Removal is immediate because PrepareBoardPieces goes on to ask the same cells for a
            // listener and must not find this one.
            World.Current.DestroyImmediate(listener);
        }
        nearListeners.Clear();
        foreach (var detector in nearDetectors)
        {
            if (!detector.IsAlive()) continue;
            detector.OnDestroyEffectEnter -= HandleOnDestroyEffectEnter;
            World.Current.DestroyImmediate(detector);
        }
        nearDetectors.Clear();
    }

    public void IncrementMatches()
    {
        currentMatches++;
        ShowHits();
        OnMatchReceived?.Invoke();
        // Below the goal nothing more happens. At the goal the action is marked pending before
        // OnMatchesCompleted is raised, and finishing is left to HandleOnStableBoard.
        if (currentMatches < Data.numMatches) return;
        Debug.Log(COMPLETED);
        SetPendingAction(true);
        OnMatchesCompleted?.Invoke();
    }

    internal void HandleOnNeighborTileDestroy(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        if (!executing || tile == null || tilesAffected.Contains(tile)) return;
        // A match of three or more scores once as a group. The tiles in matchedWithTiles are
        // remembered, so when a second tile of a four-tile match reports from another cell, the
        // check above drops it.
        if (tile.IsMatched && tile.matchedWithTiles.Count >= 3)
        {
            tilesAffected.AddRange(tile.matchedWithTiles);
            IncrementMatches();
            return;
        }
        var by = tile.destroyedBy ?? "";
        // Other destruction scores by the destroyer's name: two tiles broken by the same one give
        // a single hit until the memory is cleared. No name, or the character's own, gives none.
        if (by.Length == 0 || by == (Character?.characterName ?? "") || charactersAffected.Contains(by)) return;
        charactersAffected.Add(by);
        IncrementMatches();
    }

    internal void HandleOnDestroyEffectEnter(DestroyEffect effect)
    {
        // One effect can enter the detectors of several cells, yet the same object scores once.
        if (!executing || destroyEffectAffected.Contains(effect)) return;
        destroyEffectAffected.Add(effect);
        IncrementMatches();
    }

    private void HandleOnFakeDestroy()
    {
        if (Debug.IsLogged(Debug.Priority.Low))
            Debug.Log("TILE DESTROYED IN MY BOARDPIECE: " + (Character?.characterName ?? "") + " by " + auxiliarTile?.destroyedBy, Cyan, Debug.Priority.Low);
        // Counts without a memory check, so two fake destroys in one move are two hits. The target
        // flag is then cleared so that the tile can be aimed at again.
        IncrementMatches();
        if (auxiliarTile != null) auxiliarTile.cantBeTarget = false;
    }

    private void ClearMemory()
    {
        tilesAffected.Clear();
        charactersAffected.Clear();
        destroyEffectAffected.Clear();
    }

    internal void HandleOnNewMove(AbstractTile? a, AbstractTile? b) => ClearMemory();

    private void HandleOnStableBoard()
    {
        ClearMemory();
        if (currentMatches < Data.numMatches) return;
        // The count is reset before ShowHits and before the finish, so the counter shows 0 and a
        // later run begins from none.
        currentMatches = 0;
        UnsuscribeNearPieces();
        ShowHits();
        if (string.IsNullOrEmpty(Data.waitForAnimation)) RaiseOnFinishAction();
        else Character?.DoWhenAnimatorState(Data.waitForAnimation, RaiseOnFinishAction);
    }

    private void ShowHits() => uiCounter?.UpdateData(currentMatches, Data.numMatches);

    private void HandleOnQuorUiInitialized()
    {
        if (!this.IsAlive() || uiCounter != null || !QuorGame.IsInstanceValid || QuorGame.Instance?.UI is not { } ui) return;
        uiCounter = ui.CreateNewUICounter(UICounterTemplate.Load(string.IsNullOrEmpty(Data.uiPrefab) ? MatchesListenerActionData.defaultUI : Data.uiPrefab));
        if (uiCounter == null) return;
        StartRoutine(WaitForBoardEventAction.FollowCharacter(this, uiCounter));
        uiCounter.FadeOut();
        // Hits may have come before the counter existed, when ShowHits did nothing, so they are
        // shown now.
        ShowHits();
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(MatchesListenerAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new MatchesListenerActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class MatchesListenerActionData : AbstractActionData
    {
        /// <summary>
        /// Fallback for a blank or missing prefab name. Assigning it does not change the initial
        /// value of uiPrefab, which is taken from RESOURCE_PATH directly.
        /// </summary>
        public static string defaultUI = UICounterTemplate.RESOURCE_PATH;

        public int numMatches = 3;
        public string uiPrefab = UICounterTemplate.RESOURCE_PATH;
        public string waitForAnimation = "";

        public MatchesListenerActionData() { }

        public MatchesListenerActionData(MatchesListenerActionData other) : base(other)
        {
            numMatches = other.numMatches;
            uiPrefab = other.uiPrefab;
            waitForAnimation = other.waitForAnimation;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["numMatches"] = numMatches;
            map["uiPrefab"] = uiPrefab;
            map["waitForAnimation"] = waitForAnimation;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            // Without a map these fields keep their values, so a fresh record asks for 3 hits.
            if (value is not IDictionary<string, object?> map) return;
            numMatches = RecordValues.Int(map, "numMatches");
            uiPrefab = RecordValues.Text(map, "uiPrefab", defaultUI);
            waitForAnimation = RecordValues.Text(map, "waitForAnimation");
        }
    }
}

/// <summary>In a development run, each release of the P key is one hit on the step of the same object.</summary>
public class MatchesListenerDevKey : Component
{
    public MatchesListenerAction? step;

    protected override void OnUpdate()
    {
        // Goes straight to IncrementMatches, so a key release scores without the repeat checks and
        // even when the step is initiated but not executing.
        if (step is { IsInitiated: true } && QuorCasual.DevTools.DevToolsRunner.IsDevelopmentRun && InputSystem.Current.GetKeyUp(Key.P)) step.IncrementMatches();
    }
}
