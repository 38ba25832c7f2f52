using Quor.Engine.Assets;
using Quor.Engine.Objects;

public delegate void BoardRendererEventHandler(AbstractBoardRenderer sender);

/// <summary>
/// Base of the component on each board object that turns a laid-out board into a playable grid.
/// Lifecycle: created with the board object; <see cref="InitComponent"/> runs once, inside the board's
/// initialisation (after the controllers' pre-level step, before their main step): started-set-up event,
/// tiles, rendering (links, layout, initial fill), finished-set-up event. It then lives as long as the board.
/// </summary>
public abstract class AbstractBoardRenderer : Component
{
    /// <summary>The level number the tuning table's per-level keys are built with; nothing sets it, so it stays 0.</summary>
    public static int levelIndex;

    /// <summary>Raised first thing in the set-up.</summary>
    public static event BoardRendererEventHandler? OnBoardStartedSetup;

    /// <summary>Raised once the grid is complete and linked; from then on every cell may rely on its neighbours.</summary>
    public static event BoardRendererEventHandler? OnBoardFinishedSetup;

    /// <summary>The tile templates usable on this board, each with the type its tile carries.</summary>
    public TilePrefab?[] tilesPrefabs = Array.Empty<TilePrefab?>();

    /// <summary>The cell templates, each carrying a <see cref="Match3BoardPiece"/> or a subclass.</summary>
    public ObjectTemplate?[] prefabsPieces = Array.Empty<ObjectTemplate?>();

    public ObjectTemplate? boardBackgroundOverrided;

    public AbstractWinCondition? winConditions;
    public AbstractLoseCondition? loseCondition;

    private BoardData? cachedBoardData;

    /// <summary>When set, every cell draws its background from it instead of its own template.</summary>
    public ObjectTemplate? BoardBackgroundOverrided
    {
        get => boardBackgroundOverrided;
        set => boardBackgroundOverrided = value;
    }

    /// <summary>The grid on the renderer's object, allocated (numRows by numColumns empty slots) the first time it is asked for.</summary>
    public BoardData? boardData
    {
        get
        {
            if (cachedBoardData.IsAlive()) return cachedBoardData;
            cachedBoardData = Get<BoardData>();
            cachedBoardData?.InitComponent();
            return cachedBoardData;
        }
    }

    public abstract void SetupBoardTiles();

    public abstract void SetupBoardRendering();

    /// <summary>The set-up skeleton: started event, tiles, rendering, finished event.</summary>
    public virtual void InitComponent()
    {
        RaiseBoardStartedSetupEvent();
        SetupBoardTiles();
        SetupBoardRendering();
        RaiseBoardFinishedSetupEvent();
    }

    public virtual void RaiseBoardStartedSetupEvent() => OnBoardStartedSetup?.Invoke(this);

    public virtual void RaiseBoardFinishedSetupEvent() => OnBoardFinishedSetup?.Invoke(this);
}

/// <summary>A code-built tile template with the tile type, colour and colour flag its tile starts with.</summary>
public sealed class TilePrefab
{
    public TilePrefab(ObjectTemplate template, int tileType, int tileColor, bool canHaveColor)
    {
        this.template = template;
        this.tileType = tileType;
        this.tileColor = tileColor;
        this.canHaveColor = canHaveColor;
    }

    public readonly ObjectTemplate template;
    public readonly int tileType;
    public readonly int tileColor;
    public readonly bool canHaveColor;

    public string Name => template.Name;

    public override string ToString() => template.Name;
}
