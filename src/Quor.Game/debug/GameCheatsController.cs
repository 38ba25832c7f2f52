using Quor.Engine.Maths;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// The in-level cheat panel: wins or loses the level at once, forces a stable-board check, and replaces a tapped
/// tile by a tile of a chosen type and colour. It is made only in a development run, disables itself when it
/// starts, and is switched on and off by the cheat panel's "Game Cheats On/Off"; while disabled it draws nothing
/// and ignores taps.
/// Lifecycle: on the board scene's owner object, referenced by <see cref="QuorGame.gameCheatController"/>.
/// </summary>
public sealed class GameCheatsController : Component
{
    /// <summary>A tile type the panel never offers.</summary>
    public const int TIME_BOMB_TYPE = 6;
    public const int WIN_SCORE = 999999;
    public const int LOSE_SCORE = 1000;

    public bool stopHintsOnCreation = true;
    public int selectedTile = -1;
    public bool visible;
    public int colorType;
    public int directionType;

    private TamblinInputManager? input;
    private bool drawing;

    private static Match3Manager? Manager => Singleton<Match3Manager>.IsInstanceValid ? Match3Manager.Instance : null;

    protected override void OnStart()
    {
        if (TamblinInputManager.IsInstanceValid)
        {
            input = TamblinInputManager.Instance;
            if (input != null) input.Tap += HandleOnTap;
        }
        AbstractTile.OnTileTap += HandleOnTileTap;
        Enabled = false;
    }

    protected override void OnEnable()
    {
        if (drawing || DevToolsRunner.Gui == null) return;
        DevToolsRunner.Gui.AddPanel(Draw);
        drawing = true;
    }

    protected override void OnDisable() => StopDrawing();

    protected override void OnDestroy()
    {
        StopDrawing();
        if (input != null && TamblinInputManager.IsInstanceValid) input.Tap -= HandleOnTap;
        input = null;
        AbstractTile.OnTileTap -= HandleOnTileTap;
    }

    private void StopDrawing()
    {
        if (!drawing) return;
        DevToolsRunner.Gui?.RemovePanel(Draw);
        drawing = false;
    }

    // ---- Taps ----

    private void HandleOnTap(InputEventArgs e)
    {
        if (!Enabled || selectedTile < 0) return;
        // A tap on nothing of the scene (the panels themselves) is no tap on the board.
        var selection = e.gesture.Selection;
        if (selection == null) return;
        var tile = selection.Get<AbstractTile>() ?? selection.GetInParent<AbstractTile>();
        if (tile == null)
        {
            Debug.Log("Fallo GameCheat: no tile under " + selection.Name);
            return;
        }
        PlaceTile(tile);
    }

    private void HandleOnTileTap(AbstractTile tile) => PlaceTile(tile);

    /// <summary>Replaces the tile by one of the selected type, in the chosen colour or a random board colour.</summary>
    public void PlaceTile(AbstractTile? tile)
    {
        if (!Enabled || selectedTile < 0) return;
        var manager = Manager;
        if (stopHintsOnCreation) manager?.hintsController?.StopHintTiles(this, false);
        if (tile == null || !tile.IsAlive() || tile.BoardPiece == null) return;
        var renderer = manager?.ActiveBoard?.boardRenderer;
        if (renderer == null) return;
        var color = colorType != 0 ? colorType : SharedRandom.Range(1, Math.Max(1, renderer.maximumNumBoardColors) + 1);
        renderer.SpawnSpecificTileAt(tile.BoardPiece.BoardPosition, selectedTile, color, false);
        tile.DestroyGameObject();
    }

    // ---- Actions ----

    /// <summary>The score becomes 999999 and the goals report themselves met.</summary>
    public static void Win()
    {
        var manager = Manager;
        if (manager == null) return;
        if (manager.scoreSystem != null) manager.scoreSystem.Score = WIN_SCORE;
        manager.WinConditions?.RaiseOnWinChecked();
    }

    /// <summary>The score becomes 1000 and the lose condition reports itself met.</summary>
    public static void Lose()
    {
        var manager = Manager;
        if (manager == null) return;
        if (manager.scoreSystem != null) manager.scoreSystem.Score = LOSE_SCORE;
        manager.LoseCondition?.RaiseOnLoseChecked();
    }

    public static void Check() => Manager?.logic?.TryCheckStableBoard();

    /// <summary>The distinct tile types of the active board's templates, in order, the time bomb left out.</summary>
    public static List<int> OfferedTileTypes()
    {
        var types = new List<int>();
        var renderer = Manager?.ActiveBoard?.boardRenderer;
        if (renderer == null) return types;
        foreach (var prefab in renderer.tilesPrefabs)
            if (prefab != null && prefab.tileType != TIME_BOMB_TYPE && !types.Contains(prefab.tileType)) types.Add(prefab.tileType);
        return types;
    }

    /// <summary>Pressing the selected type clears the choice (and the colour); another type is selected.</summary>
    public void SelectTileType(int type)
    {
        if (selectedTile == type)
        {
            selectedTile = -1;
            colorType = 0;
        }
        else selectedTile = type;
    }

    // ---- Drawing ----

    private void Draw(DevGui gui)
    {
        if (!Enabled) return;
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        var width = screen.Width * 0.62f;
        gui.BeginArea(0, screen.Height * 0.12f, width, visible ? screen.Height * 0.5f : 2 * DevGui.ROW_HEIGHT + 8, "Game Cheats");
        if (gui.Button(visible ? "Hide" : "Show")) visible = !visible;
        if (!visible) return;
        if (gui.Button("Win")) Win();
        if (gui.Button("Lose")) Lose();
        if (gui.Button("Check")) Check();
        var manager = Manager;
        gui.NewLine();
        gui.Label("Tile (tap a board tile to replace it):");
        foreach (var type in OfferedTileTypes())
        {
            var name = manager?.tileTypeAsset is { } asset && type >= 0 && type < asset.GetNames().Count ? asset.GetNameByIndex(type) : "type " + type;
            var label = (selectedTile == type ? "[√] " : "") + name;
            if (gui.RowWidthLeft < DevGui.Measure(label) + 16f) gui.NewLine();
            if (gui.Button(label)) SelectTileType(type);
        }
        gui.NewLine();
        if (gui.Button((colorType == 0 ? "[√] " : "") + "Random")) colorType = 0;
        var colors = manager?.colorsAsset;
        foreach (var slot in RuleEntry.genericColors)
        {
            var label = (colorType == slot ? "[√] " : "") + (colors?.GetName(slot) is { Length: > 0 } n ? n : "colour " + slot);
            if (gui.RowWidthLeft < DevGui.Measure(label) + 16f) gui.NewLine();
            if (gui.Button(label)) colorType = slot;
        }
        gui.NewLine();
        string[] directions = ["Random", "VER ↑", "HOR →"];
        for (var d = 0; d < directions.Length; d++)
            if (gui.Button((directionType == d ? "[√] " : "") + directions[d])) directionType = d;
        gui.NewLine();
        gui.Label("Authoring (this board):");
        gui.NewLine();
        if (gui.Button("Blockers: no gravity")) AddToBoard<GetAllBlockersInLevelAndChangeGravityToFalse>();
        if (gui.Button("Blockers: no regen")) AddToBoard<GetAllBlockersInLevelAndChangeRegenToFalse>();
        gui.NewLine();
        if (gui.Button("Layered cells: BoardTile layer")) AddToBoard<GetAllIlluminablesInLevelAndChangeLayerToBoardTile>();
    }

    /// <summary>Runs a one-shot authoring helper on the active board's object.</summary>
    public static void AddToBoard<T>() where T : LevelAuthoringHelper, new()
    {
        if (BoardEngineLinks.Manager?.ActiveBoard?.SceneObject is { } board) board.Add<T>();
        else Debug.Log("[GameCheatsController] no board to run " + typeof(T).Name + " on");
    }
}
