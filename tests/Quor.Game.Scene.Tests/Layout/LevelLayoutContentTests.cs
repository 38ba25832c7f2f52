/*
 * Runs the layout files under data/content/Levels through the real builder and checks that they
 * can be played. Documents lists the files, and for each one a test builds the level, walks from
 * every playable cell to a spawner with FedBySpawner, and looks for ready-made matches with
 * FixedMatches. Two further tests compare the folders with the catalogue in Levels.json: one
 * counts layouts per chapter, the other weighs each goal against the tiles the board holds or
 * spawns. The catalogue goal test and FixedMatches work on the parsed layout, the walk on the
 * built scene.
 */
using System.Text.Json;
using LevelLayoutEditor.Data;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Layout;

/// <summary>The shipped board layouts, checked like code: every level builds, every cell is refilled, goals are reachable.</summary>
public class LevelLayoutContentTests : LayoutFixture
{
    /// <summary>
    /// Without this folder the class cannot start, so missing content shows up as a failure and not
    /// as an empty set of cases.
    /// </summary>
    private static readonly string Levels = HeadlessHost.FindRepoFolder("data/content/Levels") ?? throw new InvalidOperationException("no data/content/Levels");

    public static TheoryData<string, string> Documents()
    {
        // A file sits at chapter/src/level.json, so going up two folders from the file gives the
        // chapter. The ordinal sort keeps the order of cases the same on every machine.
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Levels, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(file))!)!, Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Fact]
    public void The_sample_chapters_have_their_levels()
    {
        int Count(string chapter) => Directory.GetFiles(Path.Combine(Levels, chapter, "src"), "*.json").Length;
        Assert.True(Count("OrvessaLevel0") >= 5, "the opening chapter lost levels");
        // Chapters grow in parallel ranges: one layout per level of the catalogue.
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(Levels)!, "Json", "Levels.json")));
        // Each pair holds the chapter's key in the catalogue and its folder on disk, which differ
        // for the opening chapter because the folder name has no spaces. Adding a level to one
        // side only breaks the equality.
        foreach (var (chapter, folder) in new[] { ("Orvessa", "Orvessa"), ("Velmoran", "Velmoran"), ("Orvessa Level 0", "OrvessaLevel0") })
            Assert.Equal(catalogue.RootElement.GetProperty("chapter").GetProperty(chapter).GetProperty("coreMemories").GetArrayLength(), Count(folder));
        Assert.Equal("OrvessaLevel0", LevelLayoutFiles.ChapterFolder("Orvessa Level 0"));
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_level_builds_and_every_playable_cell_is_fed_by_a_spawner(string chapter, string level)
    {
        var text = File.ReadAllText(Path.Combine(Levels, chapter, "src", level + ".json"));
        Assert.StartsWith(chapter + "_", level);
        var manager = MakeEngine();
        var root = BuildLevel(text, level);
        Assert.NotNull(root);
        var board = InitBoard(root!, manager);
        Assert.Equal(level, root!.Name);
        // A level can build and still log errors on the way, so a non-null root is not enough.
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));

        var grid = board.Get<BoardData>()!;
        var playable = 0;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                // Holes and pieces of other kinds need no refill and do not count towards the 35
                // playable cells required below.
                if (grid[r, c] is not Match3BoardPiece piece || piece.IsEmpty) continue;
                playable++;
                Assert.True(FedBySpawner(grid, piece), $"{level}: cell {r},{c} is never refilled");
            }
        Assert.InRange(grid.numColumns, 7, 9);
        Assert.True(playable >= 35, $"{level}: only {playable} playable cells");
        // This reads slots before the shuffle. The shuffle hands each colour to one slot, so three
        // equal slots stay three equal colours in play.
        Assert.Empty(FixedMatches(LevelInfo.CreateLevelFromString(text)!.boards![0]));
    }

    /// <summary>
    /// Walking against the cell's gravity through board and pass-through cells reaches a spawner; an entry portal
    /// passes the walk on to the cell above its exit portal.
    /// </summary>
    private static bool FedBySpawner(BoardData grid, Match3BoardPiece piece)
    {
        // The step is (row, column) and points to where tiles come from: with gravity to the
        // bottom, a cell in row 4 looks at row 3. It is taken from the starting cell and kept for
        // the whole walk; the gravity of cells passed later is not read.
        var step = piece.gravityDirection switch
        {
            TileGravityDirection.Top => (1, 0),
            TileGravityDirection.Left => (0, 1),
            TileGravityDirection.Right => (0, -1),
            _ => (-1, 0),
        };
        var (r, c) = (piece.BoardPosition.row, piece.BoardPosition.col);
        var jumps = 0;
        // Leaving the grid or meeting a piece of another kind ends the walk without a spawner. The
        // starting cell is tested too, so a spawner feeds itself.
        while (grid.IsValidPos(r, c) && grid[r, c] is Match3BoardPiece p)
        {
            // Portals can lead back to each other, so after eight jumps a portal is treated as an
            // ordinary cell. From then on the walk goes straight and must leave the grid or stop.
            if (p is PortalBoardPiece { isExitFromBoard: false } entry && jumps++ < 8)
            {
                (r, c) = (entry.connectedRow + step.Item1, entry.connectedCol + step.Item2);
                continue;
            }
            // An empty cell is passed only if tiles may fall through it. This comes before the
            // spawner test, so a closed cell ends the walk even when it is marked as a spawner.
            if (p.IsEmpty && !p.allowTileFalling) break;
            if (p.isTileSpawner) return true;
            (r, c) = (r + step.Item1, c + step.Item2);
        }
        return false;
    }

    /// <summary>Three placed tiles of one colour in a row or column (random tiles are the spawn rules' business).</summary>
    private static List<string> FixedMatches(BoardInfo board)
    {
        // Answers the colour slot of a normal tile, or -1 off the board and for other tiles. Only
        // the upper bounds are tested because callers step right and down. The Id is checked
        // first, since only normal tiles are expected to carry the colour property.
        int Color(int r, int c)
        {
            if (r >= board.NumRows || c >= board.NumCols) return -1;
            var tile = board.CellAt(r, c).Tile;
            return tile.Id == TileTemplates.NORMAL_TILE ? tile.Properties!.GetByName(PropertyInfo.COLOR_TOKEN)!.IntValue : -1;
        }
        var found = new List<string>();
        for (var r = 0; r < board.NumRows; r++)
            for (var c = 0; c < board.NumCols; c++)
            {
                var k = Color(r, c);
                if (k < 0) continue;
                // Looking only right and down finds each run from its first cell. A run of four is
                // reported twice, at its first and second cell, which does no harm as the caller
                // wants an empty list.
                if (Color(r, c + 1) == k && Color(r, c + 2) == k) found.Add($"row at {r},{c}");
                if (Color(r + 1, c) == k && Color(r + 2, c) == k) found.Add($"column at {r},{c}");
            }
        return found;
    }

    /// <summary>With the level catalogue present: every level has its layout, and its goals can be met on the board.</summary>
    [Fact]
    public void The_catalogue_goals_fit_the_layouts()
    {
        var catalogue = HeadlessHost.FindRepoFolder("data/content/Json") is { } json ? Path.Combine(json, "Levels.json") : null;
        // The catalogue is optional here: without it the test passes and checks nothing.
        if (catalogue == null || !File.Exists(catalogue)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(catalogue));
        foreach (var chapter in doc.RootElement.GetProperty("chapter").EnumerateObject())
            foreach (var level in chapter.Value.GetProperty("coreMemories").EnumerateArray())
            {
                // The level's description in the catalogue doubles as the name of its layout file.
                var name = level.GetProperty("description").GetString()!;
                var file = Path.Combine(Levels, LevelLayoutFiles.ChapterFolder(chapter.Name), "src", name + ".json");
                Assert.True(File.Exists(file), "no layout for " + name);
                var layout = LevelInfo.CreateLevelFromString(File.ReadAllText(file))!;
                var board = layout.boards![0];
                var counts = new Dictionary<int, int>();
                // Maps a template name to the tile type that goals use, or -1 for tiles that are
                // not counted. Both sand tiles share one type, so their numbers add up. A goal on
                // a type with no arm here finds a count of 0, so a new kind of goal tile needs its
                // own arm.
                static int TypeOf(string id) => id switch
                {
                    TileTemplates.BLOCKER_TILE => TileTemplates.BLOCKER_TYPE,
                    TileTemplates.METAL_BLOCKER_TILE => TileTemplates.METAL_BLOCKER_TYPE,
                    TileTemplates.METAL_GEM_BLOCKER_TILE => TileTemplates.METAL_GEM_BLOCKER_TYPE,
                    FloorTemplates.DROP_TILE => FloorTemplates.DROP_TYPE,
                    BlockerTemplates.GROWER_REGENERABLE_TILE => BlockerTemplates.GROWER_REGENERABLE_TYPE,
                    BlockerTemplates.SURPRISE_BLOCKER_TILE => BlockerTemplates.SURPRISE_BLOCKER_TYPE,
                    BlockerTemplates.BLOCKER_GROWER_TILE => BlockerTemplates.BLOCKER_GROWER_TYPE,
                    BlockerTemplates.SAND_BLOCKER_TILE or BlockerTemplates.SAND_ISLAND_TILE => BlockerTemplates.REGENERABLE_SAND_TYPE,
                    PipeTemplates.COIN_TILE => PipeTemplates.COIN_TYPE,
                    PipeTemplates.PIPE_TILE => PipeTemplates.PIPE_TYPE,
                    PipeTemplates.JOINED_WALL_TILE => PipeTemplates.JOINED_WALL_TYPE,
                    _ => -1,
                };
                // The placed tiles are counted before the spawners are read: a spawned type is set
                // to int.MaxValue, and adding one to that afterwards would overflow.
                foreach (var cell in board.Cells!)
                {
                    var type = TypeOf(cell.Tile.Id);
                    if (type >= 0) counts[type] = counts.GetValueOrDefault(type) + 1;
                }
                // Tiles a spawner of the board keeps bringing in are not limited by what the board starts with.
                foreach (var controller in board.Controllers ?? new())
                    foreach (var entry in controller?.SpawnRule?.ruleEntries ?? new())
                        if (TypeOf(PropertyInfo.TileData.Parse(entry.tileToSpawn).Name) is var spawned and >= 0) counts[spawned] = int.MaxValue;
                foreach (var puzzle in level.GetProperty("puzzle").EnumerateArray())
                    foreach (var objective in puzzle.GetProperty("objectives").EnumerateObject())
                    {
                        if (!objective.Value.TryGetProperty("destroyTiles", out var goals)) continue;
                        foreach (var goal in goals.EnumerateArray())
                        {
                            var type = goal.GetProperty("tileType").GetInt32();
                            // Normal tiles keep being refilled, so only their colour has to exist
                            // on the board. Other types need enough tiles: a goal of 12 with 10
                            // placed fails unless a spawner brings that type in.
                            if (type == TileTypeAsset.NORMAL)
                                Assert.InRange(goal.GetProperty("tileColor").GetInt32(), 1, board.MaxBoardColors);
                            else
                                Assert.True(counts.GetValueOrDefault(type) >= goal.GetProperty("number").GetInt32(), $"{name}: too few tiles of type {type}");
                        }
                    }
            }
    }
}
