using Core.Json.Levels;
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.RewardsSystem;
using SaveGame;

namespace QuorCasual.Utils;

/// <summary>One thumbnail of a goal: how many targets it stands for, as decimal text, and its picture.</summary>
public sealed class QuantitySprite
{
    public string quantity = "0";
    public Sprite? sprite;

    public QuantitySprite() { }

    public QuantitySprite(string quantity, Sprite? sprite)
    {
        this.quantity = quantity;
        this.sprite = sprite;
    }
}

/// <summary>One goal of one board as the goal panels show it.</summary>
public sealed class GoalWinConditionData
{
    /// <summary>"single" or "multi", the same for every goal of a board.</summary>
    public string id = HalvaneUtils.GOAL_TYPE_MULTI;
    public string title = "";
    public List<QuantitySprite> goals = new();
}

/// <summary>The goals a level will show, computed before play from its catalogue record and its board layouts.</summary>
public sealed partial class HalvaneUtils
{
    public const string BUILT_IN_LEVELS = "Game/Puzzles/Levels/{0}/{1}";

    /// <summary>
    /// Board index to that board's goals. Targets are counted on the level's first board (named with "1") for every
    /// board record; the layouts come from the player's current chapter, which is also what callers pass.
    /// </summary>
    public static Dictionary<int, List<GoalWinConditionData>> GetLevelGoals(string chapterName, AbstractLevel? level)
    {
        var result = new Dictionary<int, List<GoalWinConditionData>>();
        var root = GetBoards(level, chapterName, out var boards);
        try
        {
            var puzzles = level?.puzzle;
            if (puzzles == null) return result;
            for (var i = 0; i < puzzles.Count; i++)
            {
                var goals = new List<GoalWinConditionData>();
                result[i] = goals;
                var quantities = new List<int>();
                var targets = GetLevelTargets(boards, level!, i);
                if (targets != null)
                    foreach (var list in targets)
                        if (list != null) quantities.AddRange(list);
                var position = 0;
                var entries = new List<(WinConditionData? Data, List<QuantitySprite> Sprites)>();
                var record = puzzles[i];
                var objectives = record != null ? record.Objectives : null;
                if (objectives != null)
                    foreach (var (_, serializer) in objectives)
                    {
                        var data = serializer?.GetData();
                        var sprites = new List<QuantitySprite>();
                        if (data?.thumbnails != null)
                            for (var j = 0; j < data.thumbnails.Length; j++)
                                sprites.Add(new QuantitySprite(GetQuantity(serializer!, quantities, ref position).ToString(System.Globalization.CultureInfo.InvariantCulture), data.thumbnails[j] ?? QuorCasual.UI.GoalPictures.OfObjective(serializer!, j, root)));
                        entries.Add((data, sprites));
                    }
                var id = entries.Count == 1 && entries[0].Sprites.Count == 1 ? GOAL_TYPE_SINGLE : GOAL_TYPE_MULTI;
                // A goal without data keeps an empty title (its thumbnails cannot be read either).
                foreach (var (data, sprites) in entries) goals.Add(new GoalWinConditionData { id = id, title = data?.title ?? "", goals = sprites });
            }
            return result;
        }
        finally
        {
            if (root.IsAlive()) World.Current.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Builds the level's boards for the chapter: from its layout document in the persistent folder when there is one,
    /// else from the built-in level template. Answers the object to destroy once counted (the built level, or the
    /// instance made of the template; the template itself is never touched), or none when nothing was built.
    /// </summary>
    public static SceneObject? GetBoards(AbstractLevel? level, string chapterName, out Board[] boards)
    {
        boards = Array.Empty<Board>();
        if (level == null)
        {
            BreadCrumb("Get Boards: level is null");
            return null;
        }
        // Outside the board scene (a map's level pop-up) the boards are built from templates nobody registered yet.
        QuorCasual.Art.GameArt.EnsureBuilt();
        BoardTemplates.RegisterAll();
        QuorLevelLoader.RegisterResources();
        SceneObject? levelObject;
        try
        {
            levelObject = LevelLayoutFiles.BuildLevel(chapterName, level.description);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("[HalvaneUtils] GetBoards: " + e.Message);
            levelObject = null;
        }
        if (levelObject == null)
        {
            BreadCrumb("Get Boards: no level object for " + level.description);
            return null;
        }
        boards = levelObject.GetAllInChildren<Board>().ToArray();
        return levelObject;
    }

    /// <summary>The counts of board record <paramref name="boardIndex"/>, always taken on the board named with "1" (else the first).</summary>
    public static List<List<int>>? GetLevelTargets(Board[]? boards, AbstractLevel level, int boardIndex)
    {
        if (boards == null || boards.Length == 0 || level.puzzle == null || boardIndex >= level.puzzle.Count) return null;
        Board? board = null;
        foreach (var b in boards)
            if (b.SceneObject.Name.Contains('1'))
            {
                board = b;
                break;
            }
        board ??= boards[0];
        return QuorBoardObjectiveFinder.CheckValues(board, level.puzzle[boardIndex]);
    }

    /// <summary>
    /// The count for the next thumbnail: a battle goal's own first number, else the next counted value (0 past the
    /// end). The battle goal's own entry in the counts is stepped over too, so the goals after it read their own.
    /// </summary>
    public static int GetQuantity(AbstractWinConditionSerializer serializer, List<int>? quantities, ref int quantityIndex)
    {
        if (serializer is QuorBattleModeWinSerializer)
        {
            var q = serializer.GetData().quantity;
            if (quantities != null && quantityIndex < quantities.Count) quantityIndex++;
            return q.Length > 0 ? q[0] : 0;
        }
        if (quantities == null || quantityIndex >= quantities.Count) return 0;
        return quantities[quantityIndex++];
    }

    /// <summary>Crash-report breadcrumbs go nowhere in this game; they are kept as diagnostics of the developer log.</summary>
    private static void BreadCrumb(string text) => Debug.Log("[HalvaneUtils] " + text);
}
