using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>
/// The drop goal: a tile-collection goal whose entries all name the drop tile, counted as drop tiles leave the board.
/// Progress counts a collected drop tile as the board's row count and one still on the board by its depth; the
/// board's exit cells get an exit mark once a drop tile is on a stable board, and again whenever the board's
/// borders change.
/// </summary>
public class QuorDropWinCondition : WinCollectTiles
{
    public const string DROP_TYPE_NAME = "Drop";
    public const string EXIT_GRAPHIC_PATH = "Game/BoardElements/DropExitGraphic";
    public const string ERROR_TEXT = "ERROR: Every tile must be a DropTile";

    public List<SceneObject> exitGraphics = new();
    private bool subscribed;
    private Action<float, float>? showHandler;
    private Action? recalculationHandler;

    public override string messageError => ERROR_TEXT;

    public override bool CheckErrors()
    {
        if (destroyTiles.Length == 0) return true;
        var drop = DropType(TileTypeAsset.CreateShipped());
        foreach (var entry in destroyTiles)
            if (entry == null || entry.tileType != drop) return true;
        return false;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        exitGraphics = new List<SceneObject>();
        if (subscribed) return;
        showHandler ??= HandleOnShowBoard;
        recalculationHandler ??= HandleOnDropExitGraphicsNeedRecalculation;
        Match3Logic.OnShowBoard += showHandler;
        DropTile.OnDropExitGraphicsNeedRecalculation += recalculationHandler;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
        if (!subscribed) return;
        Match3Logic.OnShowBoard -= showHandler;
        DropTile.OnDropExitGraphicsNeedRecalculation -= recalculationHandler;
        subscribed = false;
    }

    private static int DropType(TileTypeAsset? registry) => registry?.GetTileByName(DROP_TYPE_NAME) ?? -1;

    private static int ManagerDropType()
    {
        var manager = BoardEngineLinks.Manager;
        return DropType(manager?.tileTypeAsset ?? TileTypeAsset.CreateShipped());
    }

    public override float CalculateObjectiveProgress()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        var drop = ManagerDropType();
        var rows = grid?.numRows ?? 0;
        int wanted = 0, collected = 0;
        foreach (var entry in destroyTiles)
        {
            if (entry == null || entry.tileType != drop) continue;
            wanted += entry.number;
            collected += entry.current;
        }
        if (rows <= 0 || wanted <= 0) return 0f;
        long depth = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < grid!.numColumns; c++)
                if (grid[r, c]?.Tile is DropTile) depth += r + 1;
        return Math.Clamp((collected * (float)rows + depth) / (rows * (float)wanted), 0f, 1f);
    }

    public void HandleOnShowBoard(float a, float b) => StartRoutine(WaitForFirstDropperAliveAndActiveToDrawExitGraphics());

    public void HandleOnDropExitGraphicsNeedRecalculation() => PlaceExitGraphicsOnExitPieces();

    private IEnumerator WaitForFirstDropperAliveAndActiveToDrawExitGraphics()
    {
        while (DropTile.aliveDropTiles <= 0 || BoardEngineLinks.Logic is not { IsBoardStable: true }) yield return null;
        PlaceExitGraphicsOnExitPieces();
    }

    public void PlaceExitGraphicsOnExitPieces()
    {
        foreach (var mark in exitGraphics)
            if (mark.IsAlive()) mark.Destroy();
        exitGraphics.Clear();
        bool boardLimit = true, columnLimit = false;
        var drop = ManagerDropType();
        var prefabs = BoardEngineLinks.ActiveRenderer?.tilesPrefabs;
        if (prefabs != null)
            foreach (var prefab in prefabs)
            {
                if (prefab == null || prefab.tileType != drop) continue;
                var probe = new DropTile();
                FloorTemplates.ConfigureDrop(probe);
                boardLimit = probe.destroyOnBoardLimit;
                columnLimit = probe.destroyOnColumnLimit;
                break;
            }
        foreach (var cell in GetExitBoardPieces(boardLimit, columnLimit))
            if (SpawnExitGraphic(cell) is { } mark) exitGraphics.Add(mark);
    }

    /// <summary>The exit cells, rows then columns: lower-edge cells, and with the column limit the feet of columns over holes.</summary>
    public static List<Match3BoardPiece> GetExitBoardPieces(bool destroyOnBoardLimit, bool destroyOnColumnLimit)
    {
        var list = new List<Match3BoardPiece>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return list;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c] is not Match3BoardPiece cell || cell.IsEmpty) continue;
                var atEdge = destroyOnBoardLimit && cell.neighbors[(int)LinkType.Bottom] == null;
                var overHoles = destroyOnColumnLimit && AllBotPiecesAreEmpty(cell);
                if (atEdge || overHoles) list.Add(cell);
            }
        return list;
    }

    public static bool AllBotPiecesAreEmpty(Match3BoardPiece cell) => DropTile.AllBotPiecesAreEmpty(cell);

    public static SceneObject? SpawnExitGraphic(AbstractBoardPiece cell)
    {
        var template = ResourceLibrary.LoadTemplate(EXIT_GRAPHIC_PATH);
        if (template == null) return null;
        var mark = World.Current.Instantiate(template, cell.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, -1.5f * Match3BoardRenderer.halfVertTileDistance, 0f);
        return mark;
    }
}

/// <summary>
/// The older drop goal: a tile-collection goal of drop tiles that follows the scene's target-tile spawner and shows
/// the remaining count of a tracked drop's entry each time the spawner reports one destroyed.
/// </summary>
public class DropWinCondition : WinCollectTiles
{
    public QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers.BasicSpawnerController? spawner;

    /// <summary>(tile type, the entry's remaining count minus one) after each tracked drop destroyed.</summary>
    public event Action<int, int>? OnGoalValueChanged;

    private Action<int>? destroyedHandler;

    public override string messageError => QuorDropWinCondition.ERROR_TEXT;

    public override bool CheckErrors()
    {
        if (destroyTiles.Length == 0) return true;
        var drop = TileTypeAsset.CreateShipped().GetTileByName(QuorDropWinCondition.DROP_TYPE_NAME);
        foreach (var entry in destroyTiles)
            if (entry == null || entry.tileType != drop) return true;
        return false;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        if (spawner.IsAlive() && destroyedHandler != null) spawner!.OnTargetTileDestroyed -= destroyedHandler;
        spawner = World.Current.FindFirst<QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers.BasicSpawnerController>();
        if (spawner == null) return;
        destroyedHandler ??= HandleOnTargetTileDestroyed;
        spawner.OnTargetTileDestroyed += destroyedHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (spawner.IsAlive() && destroyedHandler != null) spawner!.OnTargetTileDestroyed -= destroyedHandler;
    }

    /// <summary>The last entry of the type shows what is left of it; a type no entry names is ignored.</summary>
    public void HandleOnTargetTileDestroyed(int type)
    {
        DestroyTilesPair? entry = null;
        foreach (var e in destroyTiles)
            if (e != null && e.tileType == type) entry = e;
        if (entry == null) return;
        var left = entry.number - entry.current;
        UpdateGoalInfo(this, left.ToString(System.Globalization.CultureInfo.InvariantCulture), "-1", null);
        GoalValueChanged(type, left - 1);
    }

    public void GoalValueChanged(int type, int value) => OnGoalValueChanged?.Invoke(type, value);
}
