using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// The level loader's base: runs the concrete loader's level loading, keeps the level's boards in playing order and
/// the active one among them, switches to the next board and announces every change of the active board.
/// Lifecycle: lives with the board scene; the engine's load state runs <see cref="LoadLevelFromBlackboard"/> once.
/// </summary>
public abstract class AbstractMatch3Loader : Component
{
    public Board? ActiveBoard { get; private set; }
    public bool centerToPosition = true;
    public List<Board>? boards;

    public delegate void ActiveBoardChange(Board board);

    /// <summary>A new board is the active one.</summary>
    public static ActiveBoardChange? OnActiveBoardChange;

    static AbstractMatch3Loader() => StaticStateRegistry.Register(() => OnActiveBoardChange = null);

    protected override void OnCreate() => boards ??= new List<Board>();

    /// <summary>Loads the level's boards into the engine logic's <c>multiLevels</c>.</summary>
    public abstract IEnumerator LoadLevel();

    public void InitBoards() => boards = new List<Board>();

    /// <summary>The concrete loading, then the board list from the loaded objects, then the first board made active.</summary>
    public virtual IEnumerator LoadLevelFromBlackboard()
    {
        yield return StartRoutine(LoadLevel());
        var logic = BoardEngineLinks.Logic;
        if (logic != null) ConvertGameObjectsToLevel(logic.multiLevels);
        if (boards != null && boards.Count > 0) SetCurrentBoard(boards[0], true);
    }

    /// <summary>Appends each object's board once; objects without a board are skipped.</summary>
    public void ConvertGameObjectsToLevel(List<SceneObject> levels)
    {
        boards ??= new List<Board>();
        for (var i = 0; i < levels.Count; i++)
        {
            var board = levels[i].IsAlive() ? levels[i].Get<Board>() : null;
            if (board != null && !boards.Contains(board)) boards.Add(board);
        }
    }

    /// <summary>The later boards get their renderers ready; the first is also initialised and framed, and starts its sounds.</summary>
    public virtual void InitializeAllAvailableBoards()
    {
        if (boards == null || boards.Count == 0)
        {
            ActiveBoard?.Initialize();
            return;
        }
        for (var i = 1; i < boards.Count; i++)
        {
            boards[i].SceneObject.SetActive(true);
            boards[i].boardRenderer?.InitializeBoardRenderer();
        }
        var first = boards[0];
        first.SceneObject.SetActive(true);
        first.boardRenderer?.InitializeBoardRenderer();
        first.Initialize();
        first.LockBoardCamera();
        if (!centerToPosition) first.Transform.LocalPosition = new Vector3(1000f, 1000f, 1000f);
        first.LaunchBoardAudios();
    }

    public Board? GetNextLevel() => GetNextLevelInLevelList();

    /// <summary>The board after the active one (the first after the last), made active and announced.</summary>
    public Board? GetNextLevelInLevelList()
    {
        if (boards == null || ActiveBoard == null) return ActiveBoard;
        var p = boards.IndexOf(ActiveBoard);
        if (p < 0) return ActiveBoard;
        SetCurrentBoard(boards[(p + 1) % boards.Count], true);
        return ActiveBoard;
    }

    /// <summary>Makes the board active: its object on, every other board's off; announced when asked.</summary>
    public void SetCurrentBoard(Board board, bool launchEvent)
    {
        ActiveBoard = board;
        if (board.IsAlive()) board.SceneObject.SetActive(true);
        if (boards != null)
            for (var i = 0; i < boards.Count; i++)
                if (!ReferenceEquals(boards[i], board) && boards[i].IsAlive()) boards[i].SceneObject.SetActive(false);
        if (launchEvent) OnActiveBoardChange?.Invoke(board);
    }

    /// <summary>Sets the active board without touching the other boards' objects (a board's own renderer set-up, demos).</summary>
    public void SetActiveBoard(Board? board, bool raiseEvent)
    {
        ActiveBoard = board;
        if (raiseEvent && board != null) OnActiveBoardChange?.Invoke(board);
    }
}

/// <summary>Takes a level object already placed in the scene, or the built-in example level, and plays its boards.</summary>
public class BasicLevelLoader : AbstractMatch3Loader
{
    public const string EXAMPLE_LEVEL = "Level/Level_example";

    public override IEnumerator LoadLevel()
    {
        yield return null;
        var level = Quor.Engine.Loop.World.Current.FindFirst<MultiBoardLevel>();
        if (level == null)
        {
            var made = ResourceLibrary.Instantiate(EXAMPLE_LEVEL);
            var container = BoardEngineLinks.Manager?.boardVisualContainer;
            if (made != null)
            {
                if (container != null) made.SetParent(container.Owner, keepWorld: false);
                made.Transform.LocalPosition = Vector3.Zero;
                level = made.Get<MultiBoardLevel>();
            }
        }
        var logic = BoardEngineLinks.Logic;
        if (level == null || logic == null) yield break;
        var position = 0;
        var children = level.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var board = children[i].Owner.Get<Board>();
            if (board == null) continue;
            board.levelPosition = position++;
            logic.multiLevels.Add(board.SceneObject);
        }
        if (logic.multiLevels.Count > 0) logic.multiLevels[0].Transform.LocalPosition = Vector3.Zero;
    }
}
