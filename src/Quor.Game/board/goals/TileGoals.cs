using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>Shared helpers of the goals that count destroyed tiles in the turn director's destroy turn.</summary>
public static class TileGoalCounting
{
    /// <summary>Registers, for the destroyed tile, a destroy-turn action (Basic, priority 0) that calls the goal's count.</summary>
    public static void RegisterDestroyTurn(object sender, AbstractTile tile, Action<AbstractTile> count)
    {
        var director = BoardEngineLinks.TurnDirector;
        if (director == null)
        {
            count(tile);
            return;
        }
        director.LockDestroyTurn(sender, Match3TurnDirector.TurnStates.Basic, 0, count, tile);
    }

    /// <summary>The family of a tile type; the empty text for a type the registry does not know.</summary>
    public static string FamilyOf(int tileType)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset ?? ResourceLibrary.Load<TileTypeAsset>(TileTypeAsset.RESOURCE_PATH);
        if (types == null || tileType < 0 || tileType >= types.GetNames().Count) return string.Empty;
        return types.GetTileFamily(tileType);
    }

    /// <summary>A count as text: kept texts from −max to max of the most made ahead (<see cref="ReserveTexts(int)"/>), others made.</summary>
    public static string Text(int value)
    {
        if (value >= 0) return value < countTexts.Length ? countTexts[value] : Made(value);
        return value > -pastTexts.Length ? pastTexts[-value] : Made(value);
    }

    private static string Made(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The texts of the counts 0, 1, 2 … and of those past the number (-1, -2 …, entry 0 unused) made so far; they
    // never change, so they outlive levels.
    private static string[] countTexts = [], pastTexts = [];

    /// <summary>
    /// Makes the texts of the counts −<paramref name="max"/> to <paramref name="max"/> as the goals are set up, so
    /// that counting down in play makes none, the tiles counted past the number in the goal's last pass included.
    /// </summary>
    public static void ReserveTexts(int max)
    {
        Reserve(ref countTexts, max, 1);
        Reserve(ref pastTexts, max, -1);
    }

    private static void Reserve(ref string[] texts, int max, int sign)
    {
        if (max < texts.Length) return;
        var grown = new string[max + 1];
        Array.Copy(texts, grown, texts.Length);
        for (var i = texts.Length; i <= max; i++) grown[i] = Made(sign * i);
        texts = grown;
    }

    /// <summary>
    /// <see cref="ReserveTexts(int)"/> for the largest number the entries ask for, or for the board's cells when more
    /// (a pass destroying every tile of the board counts past the number by as many).
    /// </summary>
    public static void ReserveTexts(DestroyTilesPair[] entries)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        var max = grid == null ? 0 : grid.numRows * grid.numColumns;
        for (var i = 0; i < entries.Length; i++) max = Math.Max(max, entries[i].number);
        ReserveTexts(max);
    }

    /// <summary>Σ clamp(current, 0, number) ÷ Σ number; 1 for entries that want nothing.</summary>
    public static float Progress(DestroyTilesPair[] entries)
    {
        float done = 0, wanted = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            done += Math.Clamp(entries[i].current, 0, Math.Max(entries[i].number, 0));
            wanted += entries[i].number;
        }
        return wanted <= 0 ? 1f : done / wanted;
    }

    public static int Left(DestroyTilesPair[] entries)
    {
        var left = 0;
        for (var i = 0; i < entries.Length; i++) left += Math.Max(0, entries[i].number - entries[i].current);
        return left;
    }

    /// <summary>The first problem of the entries: a target below 1, or an entry already counted up to its target.</summary>
    public static string? FirstError(DestroyTilesPair[] entries)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].number < 1) return "Destroy Tiles: Target could not be 0";
            if (entries[i].current >= entries[i].number) return "Destroy Tiles: Current can't be more than Target";
        }
        return null;
    }

    public static WinConditionStatusData Status(DestroyTilesPair[] entries, int from, int count)
    {
        var status = new WinConditionStatusData(count);
        for (var i = 0; i < count; i++)
        {
            var e = entries[from + i];
            status.isTile[i] = true;
            status.isByColor[i] = e.isByColor;
            status.tileData[i] = e.isByColor ? e.tileColor : e.tileType;
            status.remaining[i] = e.number - e.current;
        }
        return status;
    }
}

/// <summary>Collect a number of tiles of given types, colours or families; one tile may count for several entries.</summary>
public class WinCollectTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
    public Sprite?[] colorThumbNails = Array.Empty<Sprite?>();
    public string errorText = "";
    private bool listening;
    private readonly Action<AbstractTile> tileDestroyed;
    // Made once: leaving the listeners when the goal is done makes no delegate then.
    private readonly Action<AbstractTile> anyTileDestroyed;

    public WinCollectTiles()
    {
        tileDestroyed = TileDestroyed;
        anyTileDestroyed = OnAnyTileDestroyed;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        TileGoalCounting.ReserveTexts(destroyTiles);
        Subscribe();
    }

    private void Subscribe()
    {
        if (listening) return;
        Match3TurnDirector.OnAnyTileDestroyed += anyTileDestroyed;
        listening = true;
    }

    protected void Unsubscribe()
    {
        if (!listening) return;
        Match3TurnDirector.OnAnyTileDestroyed -= anyTileDestroyed;
        listening = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    public virtual void OnAnyTileDestroyed(AbstractTile tile) => TileGoalCounting.RegisterDestroyTurn(this, tile, tileDestroyed);

    /// <summary>Counts the tile for every entry it fits, checks the goal, then caps done entries at their target.</summary>
    public void TileDestroyed(AbstractTile tile)
    {
        if (!tile.IsAlive()) return;
        UpdateTileDestroyPairs(tile);
        var allDone = destroyTiles.Length > 0;
        for (var i = 0; i < destroyTiles.Length; i++)
        {
            if (destroyTiles[i].current >= destroyTiles[i].number) destroyTiles[i].current = destroyTiles[i].number;
            else allDone = false;
        }
        if (allDone) Unsubscribe();
    }

    public void UpdateTileDestroyPairs(AbstractTile tile)
    {
        if (tile.CanCountForWinCondition())
            for (var i = 0; i < destroyTiles.Length; i++)
            {
                var entry = destroyTiles[i];
                if (!Counts(entry, tile)) continue;
                entry.current += tile.TileValue;
                UpdateGoalInfo(this, TileGoalCounting.Text(entry.number - entry.current), "-1", tile);
            }
        CheckWin();
    }

    public static bool Counts(DestroyTilesPair entry, AbstractTile tile)
    {
        if (entry.isByFamily)
        {
            if (!string.Equals(TileGoalCounting.FamilyOf(tile.tileType), entry.familyType, StringComparison.Ordinal)) return false;
            return !entry.isByColor || (tile.canHaveColor && tile.tileColor == entry.tileColor);
        }
        if (entry.isByColor) return tile.canHaveColor && tile.tileColor == entry.tileColor;
        return tile.tileType == entry.tileType;
    }

    public override bool Check()
    {
        for (var i = 0; i < destroyTiles.Length; i++)
            if (destroyTiles[i].current < destroyTiles[i].number) return false;
        return true;
    }

    public override float CalculateObjectiveProgress() => TileGoalCounting.Progress(destroyTiles);

    public override int GetObjectivesLeft() => TileGoalCounting.Left(destroyTiles);

    public override Sprite? GetThumbnail(int index) => index >= 0 && index < destroyTiles.Length ? destroyTiles[index].specificTileThumbnail : null;

    public override void InitializeGoalInfo()
    {
        for (var i = 0; i < destroyTiles.Length; i++)
            CreateAndInitializeGoalInfo(destroyTiles[i].specificTileThumbnail, TileGoalCounting.Text(destroyTiles[i].number - destroyTiles[i].current), true, destroyTiles[i]);
    }

    public override object?[] GetCondition() => ConditionOf(destroyTiles);

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => errorText;

    public override bool CheckErrors()
    {
        var error = TileGoalCounting.FirstError(destroyTiles);
        if (error == null) return false;
        errorText = error;
        return true;
    }

    public override void UpdateMinimumWinRequirement() { }

    public override WinConditionStatusData GetWinConditionStatus() => TileGoalCounting.Status(destroyTiles, 0, destroyTiles.Length);
}

/// <summary>Collect tiles entry after entry; after an entry is done, tiles are ignored until the HUD has moved on.</summary>
public class WinCollectTilesSequential : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
    public int numberOfSequencesCompleted;
    public bool waitUntilExternal = true;
    public bool isWaiting;
    public string errorText = "";
    private bool listening;
    private readonly Action<AbstractTile> tileDestroyed;
    // Made once: leaving the listeners when the goal is done makes no delegate then.
    private readonly Action<AbstractTile> anyTileDestroyed;

    public WinCollectTilesSequential()
    {
        tileDestroyed = TileDestroyed;
        anyTileDestroyed = OnAnyTileDestroyed;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        TileGoalCounting.ReserveTexts(destroyTiles);
        numberOfSequencesCompleted = 0;
        if (!listening) Match3TurnDirector.OnAnyTileDestroyed += anyTileDestroyed;
        listening = true;
    }

    private void Unsubscribe()
    {
        if (!listening) return;
        Match3TurnDirector.OnAnyTileDestroyed -= anyTileDestroyed;
        listening = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    public virtual void OnAnyTileDestroyed(AbstractTile tile) => TileGoalCounting.RegisterDestroyTurn(this, tile, tileDestroyed);

    public void TileDestroyed(AbstractTile tile)
    {
        if (waitUntilExternal && isWaiting) return;
        if (!tile.IsAlive()) return;
        UpdateTileDestroyPairs(tile);
        CheckWin();
    }

    /// <summary>Counts the tile for the entry being worked on only.</summary>
    public void UpdateTileDestroyPairs(AbstractTile tile)
    {
        if (numberOfSequencesCompleted < 0 || numberOfSequencesCompleted >= destroyTiles.Length) return;
        var entry = destroyTiles[numberOfSequencesCompleted];
        var counts = entry.isByColor
            ? tile.canHaveColor && tile.tileColor == entry.tileColor && tile is not MetalGemBlockerTile
            : tile.tileType == entry.tileType;
        if (!counts) return;
        entry.current += tile.TileValue;
        UpdateGoalInfo(this, TileGoalCounting.Text(entry.number - entry.current), "-" + TileGoalCounting.Text(tile.TileValue), tile);
    }

    /// <summary>Moves to the next entry when the current one is done; met when the last entry is done.</summary>
    public override bool Check() => AllDestroyed();

    public bool AllDestroyed()
    {
        if (numberOfSequencesCompleted < 0 || numberOfSequencesCompleted >= destroyTiles.Length) return destroyTiles.Length == 0 || numberOfSequencesCompleted >= destroyTiles.Length;
        var entry = destroyTiles[numberOfSequencesCompleted];
        if (entry.current < entry.number) return false;
        if (numberOfSequencesCompleted < destroyTiles.Length - 1)
        {
            isWaiting = true;
            numberOfSequencesCompleted++;
            return false;
        }
        Unsubscribe();
        return true;
    }

    public override float CalculateObjectiveProgress() => TileGoalCounting.Progress(destroyTiles);

    public override int GetObjectivesLeft() => TileGoalCounting.Left(destroyTiles);

    public override Sprite? GetThumbnail(int index) => index >= 0 && index < destroyTiles.Length ? destroyTiles[index].specificTileThumbnail : null;

    public override void InitializeGoalInfo()
    {
        if (destroyTiles.Length == 0) return;
        CreateAndInitializeGoalInfo(null, TileGoalCounting.Text(destroyTiles[0].number - destroyTiles[0].current), true, destroyTiles[0]);
    }

    public override object?[] GetCondition() =>
        ConditionOf(numberOfSequencesCompleted >= 0 && numberOfSequencesCompleted < destroyTiles.Length ? destroyTiles[numberOfSequencesCompleted] : null);

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => errorText;

    public override bool CheckErrors()
    {
        var error = TileGoalCounting.FirstError(destroyTiles);
        if (error == null) return false;
        errorText = error;
        return true;
    }

    public override void UpdateMinimumWinRequirement() { }

    public override WinConditionStatusData GetWinConditionStatus() =>
        destroyTiles.Length == 0 ? new WinConditionStatusData(1) : TileGoalCounting.Status(destroyTiles, destroyTiles.Length - 1, 1);
}

/// <summary>Clear every tile of given types from the board: the goal recounts the board instead of counting tiles.</summary>
public class WinDestroyTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
    public bool[] tilesWillFlyToUI = Array.Empty<bool>();
    public string errorText = "";
    public int[] maxTilesOnBoardCount = Array.Empty<int>();
    public int[] tilesOnBoardCount = Array.Empty<int>();
    public bool isManaged;
    private bool subscribed;

    // Made with the goal: the first settled board hands it to the turn director.
    private readonly Action<AbstractTile> onTileCreated;

    public WinDestroyTiles() => onTileCreated = HandleOnTileCreatedOnBoard;

    public override void InitComponent()
    {
        base.InitComponent();
        tilesOnBoardCount = new int[destroyTiles.Length];
        maxTilesOnBoardCount = new int[destroyTiles.Length];
        GetTilesOfTypeOnBoardCount();
        Array.Copy(tilesOnBoardCount, maxTilesOnBoardCount, tilesOnBoardCount.Length);
        CheckWin();
        if (subscribed) return;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        AbstractTile.OnAnyTileGameObjDestroyed += HandleOnAnyTileGameObjDestroyed;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed)
        {
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
            AbstractTile.OnAnyTileGameObjDestroyed -= HandleOnAnyTileGameObjDestroyed;
        }
        if (isManaged) Match3TurnDirector.OnTileCreated -= onTileCreated;
        subscribed = false;
        isManaged = false;
    }

    /// <summary>Counts the tiles of each entry's type on the board, rows then columns; the counts are also the entries' targets.</summary>
    public void GetTilesOfTypeOnBoardCount()
    {
        for (var i = 0; i < tilesOnBoardCount.Length; i++) tilesOnBoardCount[i] = 0;
        for (var i = 0; i < destroyTiles.Length; i++) destroyTiles[i].number = 0;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var tile = grid[r, c]?.Tile;
                if (tile == null || !tile.IsAlive()) continue;
                for (var i = 0; i < destroyTiles.Length; i++)
                {
                    if (destroyTiles[i].tileType != tile.tileType) continue;
                    tilesOnBoardCount[i]++;
                    destroyTiles[i].number++;
                }
            }
    }

    /// <summary>Tiles created before the board first settles are not followed one by one.</summary>
    public void HandleOnStableBoard()
    {
        if (isManaged) return;
        isManaged = true;
        Match3TurnDirector.OnTileCreated += onTileCreated;
    }

    public void HandleOnTileCreatedOnBoard(AbstractTile tile)
    {
        if (!this.IsAlive())
        {
            Match3TurnDirector.OnTileCreated -= onTileCreated;
            return;
        }
        UpdateIfOfType(tile);
    }

    public void HandleOnAnyTileGameObjDestroyed(AbstractTile tile) => UpdateIfOfType(tile);

    private void UpdateIfOfType(AbstractTile tile)
    {
        for (var i = 0; i < destroyTiles.Length; i++)
        {
            if (destroyTiles[i].tileType != tile.tileType) continue;
            UpdateValues(tile, i);
            return;
        }
    }

    public void UpdateValues(AbstractTile tile, int entry)
    {
        GetTilesOfTypeOnBoardCount();
        UpdateGoalInfo(this, TileGoalCounting.Text(tilesOnBoardCount[entry]), "-1", tile);
        CheckWin();
    }

    public override bool Check()
    {
        for (var i = 0; i < tilesOnBoardCount.Length; i++)
        {
            if (tilesOnBoardCount[i] < 1) continue;
            destroyTiles[i].current = destroyTiles[i].number - tilesOnBoardCount[i];
            return false;
        }
        return true;
    }

    public override float CalculateObjectiveProgress()
    {
        float now = 0, max = 0;
        for (var i = 0; i < tilesOnBoardCount.Length; i++)
        {
            now += tilesOnBoardCount[i];
            max += maxTilesOnBoardCount[i];
        }
        return max <= 0 ? 1f : Math.Clamp(1f - now / max, 0f, 1f);
    }

    public override int GetObjectivesLeft()
    {
        if (tilesOnBoardCount.Length == 0) return 999;
        var least = int.MaxValue;
        for (var i = 0; i < tilesOnBoardCount.Length; i++) least = Math.Min(least, tilesOnBoardCount[i]);
        return least;
    }

    public override Sprite? GetThumbnail(int index) => index >= 0 && index < destroyTiles.Length ? destroyTiles[index].specificTileThumbnail : null;

    public override void InitializeGoalInfo()
    {
        for (var i = 0; i < destroyTiles.Length; i++)
            CreateAndInitializeGoalInfo(destroyTiles[i].specificTileThumbnail, TileGoalCounting.Text(i < tilesOnBoardCount.Length ? tilesOnBoardCount[i] : 0),
                i < tilesWillFlyToUI.Length && tilesWillFlyToUI[i], destroyTiles[i]);
    }

    public override object?[] GetCondition() => ConditionOf(destroyTiles);

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => errorText;

    public override bool CheckErrors() => false;

    public override void UpdateMinimumWinRequirement() { }

    public override WinConditionStatusData GetWinConditionStatus()
    {
        var status = TileGoalCounting.Status(destroyTiles, 0, destroyTiles.Length);
        for (var i = 0; i < destroyTiles.Length && i < tilesOnBoardCount.Length; i++) status.remaining[i] = tilesOnBoardCount[i];
        return status;
    }
}

/// <summary>
/// Two alternative sets of entries; met when either set is done (every entry counted strictly past its number).
/// It has no HUD entry; its goal list is itself, its data the two option arrays, and it reports no error.
/// </summary>
public class WinDestroyThisOrThat : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTilesOptionA = Array.Empty<DestroyTilesPair>();
    public DestroyTilesPair[] destroyTilesOptionB = Array.Empty<DestroyTilesPair>();

    public static event Action<DestroyTilesPair>? OnThisOrThatDestroyedObjectiveTiles;
    public static event Action<DestroyTilesPair[]>? OnThisOrThatDestroyedOptionA;
    public static event Action<DestroyTilesPair[]>? OnThisOrThatDestroyedOptionB;

    private bool listening;
    private readonly Action<AbstractTile> tileDestroyed;

    public WinDestroyThisOrThat() => tileDestroyed = UpdateTileDestroyPairsThisOrThat;

    public override void InitComponent()
    {
        base.InitComponent();
        if (!listening) Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        listening = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening) Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        listening = false;
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile) => TileGoalCounting.RegisterDestroyTurn(this, tile, tileDestroyed);

    public void UpdateTileDestroyPairsThisOrThat(AbstractTile tile)
    {
        if (CountOption(destroyTilesOptionA, tile)) OnThisOrThatDestroyedOptionA?.Invoke(destroyTilesOptionA);
        if (CountOption(destroyTilesOptionB, tile)) OnThisOrThatDestroyedOptionB?.Invoke(destroyTilesOptionB);
        CheckWin();
    }

    /// <summary>Counts the tile for each entry whose key it carries; true when it counted for every entry of the option.</summary>
    private static bool CountOption(DestroyTilesPair[] option, AbstractTile tile)
    {
        var counted = 0;
        for (var i = 0; i < option.Length; i++)
        {
            var entry = option[i];
            var key = entry.isByColor ? entry.tileColor : entry.tileType;
            if ((entry.isByColor ? tile.tileColor : tile.tileType) != key) continue;
            entry.current += tile.TileValue;
            counted++;
            OnThisOrThatDestroyedObjectiveTiles?.Invoke(entry);
        }
        return counted == option.Length;
    }

    private static bool Done(DestroyTilesPair[] option)
    {
        if (option.Length == 0) return false;
        for (var i = 0; i < option.Length; i++)
            if (option[i].current <= option[i].number) return false;
        return true;
    }

    public override bool Check() => CheckAtLeastOneOptionDestroyed();

    public bool CheckAtLeastOneOptionDestroyed()
    {
        if (!Done(destroyTilesOptionA) && !Done(destroyTilesOptionB)) return false;
        UpdateMinimumWinRequirement();
        return true;
    }

    private static float Ratio(DestroyTilesPair[] option)
    {
        float done = 0, wanted = 0;
        for (var i = 0; i < option.Length; i++)
        {
            done += option[i].current;
            wanted += option[i].number;
        }
        return wanted <= 0 ? 0f : done / wanted;
    }

    public override float CalculateObjectiveProgress() => Math.Max(Ratio(destroyTilesOptionA), Ratio(destroyTilesOptionB));

    public override Sprite? GetThumbnail(int index) => null;

    public override object?[] GetCondition() => new object?[] { destroyTilesOptionA, destroyTilesOptionB };

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => "";

    public override bool CheckErrors() => false;

    public override void UpdateMinimumWinRequirement() { }
}
