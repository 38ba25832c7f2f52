/*
 * Turns each goal of a board record into a set of parallel arrays, then fills their counts in one
 * walk over the built board. CheckValues picks a Prepare method by the goal's class, hands the
 * results to FindTargets, which raises the counts in place, and copies them out. Destroy and
 * illumination goals start at zero and depend on the board; other goals bring their own numbers
 * and the walk skips them.
 */
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Objects;

namespace QuorCasual.Utils;

/// <summary>
/// Counts, for a built board and its board record, how many targets of each goal the board holds: tiles of each
/// type or colour for destroy goals, layered cells for illumination goals; other goals report their own numbers.
/// </summary>
public static class QuorBoardObjectiveFinder
{
    /// <summary>One goal's targets and their counts.</summary>
    public sealed class WinConditionValues
    {
        /// <summary>
        /// Slot k of quantities, targets and hasColor belongs to the same goal entry.
        /// </summary>
        public int[] quantities;
        /// <summary>
        /// Holds a boxed int (tile type or colour) when areTiles is set, otherwise a Type that
        /// cells are tested against.
        /// </summary>
        public object?[] targets;
        public bool[] hasColor;
        public bool areTiles;
        public bool ignore;

        public WinConditionValues(int length)
        {
            quantities = new int[length];
            targets = new object?[length];
            hasColor = new bool[length];
        }

        public WinConditionValues(int length, bool ignore) : this(length) => this.ignore = ignore;
    }

    /// <summary>One list of counts per goal of the record's current difficulty, in document order.</summary>
    public static List<List<int>> CheckValues(Board? board, Core.Json.Levels.BoardData puzzle)
    {
        var objectives = puzzle.Objectives;
        var values = new WinConditionValues[objectives.Count];
        var i = 0;
        foreach (var (_, goal) in objectives)
        {
            values[i++] = goal switch
            {
                WinDestroyTilesSerializer destroy => PrepareWinDestroyTiles(destroy),
                WinIlluminableSerializer illuminable => PrepareWinWinIlluminable(illuminable),
                _ => PrepareIgnore(goal),
            };
        }
        // Must follow the preparation of the goals, since it changes their quantities in place.
        // Without a live board it returns at once: counted goals then give zeros, the others still
        // their own numbers.
        FindTargets(board, values);
        var result = new List<List<int>>(values.Length);
        foreach (var v in values) result.Add(new List<int>(v.quantities));
        return result;
    }

    public static WinConditionValues PrepareWinDestroyTiles(WinDestroyTilesSerializer winCondition)
    {
        var data = winCondition.GetData();
        var values = new WinConditionValues(data.color.Length) { areTiles = true };
        for (var i = 0; i < data.color.Length; i++)
        {
            // GetData has already chosen colour or tile type for this slot, so hasColor must
            // travel with it to say which of the two the number means.
            values.targets[i] = data.color[i];
            values.hasColor[i] = data.hasColor[i];
        }
        return values;
    }

    public static WinConditionValues PrepareWinWinIlluminable(WinIlluminableSerializer winCondition)
    {
        var data = winCondition.GetData();
        var values = new WinConditionValues(data.quantity.Length);
        // The goal's own quantity matters only for its length here; the count comes from the
        // board.
        for (var i = 0; i < data.quantity.Length; i++) values.targets[i] = typeof(LayeredBoardPiece);
        return values;
    }

    public static WinConditionValues PrepareIgnore(AbstractWinConditionSerializer winCondition)
    {
        var data = winCondition.GetData();
        var values = new WinConditionValues(data.quantity.Length, true);
        for (var i = 0; i < data.quantity.Length; i++) values.quantities[i] = data.quantity[i];
        return values;
    }

    /// <summary>Adds the counts of every cell of the board's hierarchy (inactive included); a cell may count for several targets.</summary>
    public static void FindTargets(Board? board, WinConditionValues[] winConditionValues)
    {
        if (!board.IsAlive()) return;
        var pieces = board.SceneObject.GetAllInChildren<Match3BoardPiece>(includeInactive: true);
        foreach (var piece in pieces)
        {
            if (!piece.IsAlive() || piece.IsEmpty) continue;
            foreach (var goal in winConditionValues)
            {
                if (goal.ignore) continue;
                for (var k = 0; k < goal.targets.Length; k++)
                {
                    if (!goal.areTiles)
                    {
                        try
                        {
                            // Cells of classes derived from the target match too, and a cell adds
                            // one however many layers it has.
                            if (goal.targets[k] is Type kind && kind.IsInstanceOfType(piece)) goal.quantities[k]++;
                        }
                        catch (Exception e)
                        {
                            Debug.LogError("[QuorBoardObjectiveFinder] FindTargets: " + e.Message);
                        }
                        continue;
                    }
                    var tile = piece.Tile;
                    if (tile == null || goal.targets[k] is not int target) continue;
                    // With the targets colour 3 and type 7, a tile of type 7 and colour 3 adds one
                    // to both, while a tile of type 3 and colour 5 adds to neither.
                    var value = goal.hasColor[k] ? tile.tileColor : tile.tileType;
                    if (value == target) goal.quantities[k]++;
                }
            }
        }
    }
}
