/*
 * Checks how a joined wall is drawn as four quarters, each chosen from whether its horizontal,
 * vertical and diagonal neighbours are walls too. The table test calls the choice directly, while
 * the board tests lay out walls through `Walls`, which steps two frames before the slots are read.
 * Both looks are covered: sprites, which mirror by flip flags, and meshes, which mirror by the
 * sign of their scale. Slots are read in the order top-left, top-right, bottom-left, bottom-right,
 * so index 1 is the top-right quarter.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Kind = QuorNeighbourRender.PieceKind;
using Slot = QuorNeighbourRender.PieceSlot;

namespace Quor.Game.Tests.Board.Pipes;

public class NeighbourRendererTests : BoardFixture
{
    // slot, H, V, D → piece, mirror X, mirror Y, turn about z
    public static TheoryData<Slot, bool, bool, bool, Kind, bool, bool, float> Quarters => new()
    {
        { Slot.TOPLEFT, false, false, false, Kind.Rounded, false, false, 0f },
        { Slot.TOPRIGHT, false, false, false, Kind.Rounded, true, false, 0f },
        { Slot.BOTTOMLEFT, false, false, false, Kind.Rounded, false, true, 0f },
        { Slot.BOTTOMRIGHT, false, false, false, Kind.Rounded, true, true, 0f },
        { Slot.TOPLEFT, false, true, false, Kind.NormalBorder, false, false, 0f },
        { Slot.TOPRIGHT, false, true, false, Kind.NormalBorder, true, false, 0f },
        { Slot.BOTTOMLEFT, false, true, false, Kind.NormalBorder, false, false, 0f },
        { Slot.BOTTOMRIGHT, false, true, false, Kind.NormalBorder, true, false, 0f },
        { Slot.TOPLEFT, true, false, false, Kind.NormalBorder, false, false, -90f },
        { Slot.TOPRIGHT, true, false, false, Kind.NormalBorder, false, false, -90f },
        { Slot.BOTTOMLEFT, true, false, false, Kind.NormalBorder, false, false, 90f },
        { Slot.BOTTOMRIGHT, true, false, false, Kind.NormalBorder, false, false, 90f },
        { Slot.TOPLEFT, true, true, true, Kind.Normal, false, false, 0f },
        { Slot.BOTTOMRIGHT, true, true, true, Kind.Normal, false, false, 0f },
        { Slot.TOPLEFT, true, true, false, Kind.Corner, false, false, 0f },
        { Slot.TOPRIGHT, true, true, false, Kind.Corner, true, false, 0f },
        { Slot.BOTTOMLEFT, true, true, false, Kind.Corner, false, true, 0f },
        { Slot.BOTTOMRIGHT, true, true, false, Kind.Corner, true, true, 0f },
    };

    /// <summary>
    /// The diagonal is set only in rows where both sides join, and there it decides between the
    /// full piece and the inner corner. With one side joined the piece is a border: a vertical
    /// neighbour leaves it upright and mirrors it in the right-hand slots, a horizontal one turns
    /// it by -90 in the top slots and 90 in the bottom ones, unmirrored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Quarters))]
    public void The_quarter_table(Slot slot, bool h, bool v, bool d, Kind piece, bool mirrorX, bool mirrorY, float turn) =>
        Assert.Equal(new QuorNeighbourRender.SlotLook(piece, mirrorX, mirrorY, turn), QuorNeighbourRender.Choose(slot, h, v, d));

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Mesh_mirrors_replace_the_sign_of_one_axis(bool flip, float sign)
    {
        // Both axes start negative so that replacing a sign can be told from multiplying by it: a
        // flip must leave -1 at -1, where a multiplication would give 1.
        var scale = new Vector3(-1f, -1f, 2f);
        Assert.Equal(new Vector3(sign, -1f, 2f), QuorMeshNeighbourRenderer.FlipX(scale, flip));
        Assert.Equal(new Vector3(-1f, sign, 2f), QuorMeshNeighbourRenderer.FlipY(scale, flip));
    }

    private Dictionary<(int, int), QuorTileNeighbourRenderer> Walls(params string[] rows) => Walls<QuorTileNeighbourRenderer>(PipeTemplates.JoinedWall(PipeTemplates.JOINED_WALL_TILE), rows);

    /// <summary>
    /// Returns the walls keyed by (row, column). In the rows "w" marks a wall, and T has to be the
    /// renderer type that the prefab's tile carries, or the cast below fails.
    /// </summary>
    private Dictionary<(int, int), T> Walls<T>(TilePrefab prefab, params string[] rows) where T : QuorNeighbourRender
    {
        // A wall cell first gets an ordinary colour from its column, so the board can be built
        // before the wall is spawned there: "w w 2" becomes "1 2 2".
        var colours = rows.Select(r => string.Join(" ", r.Split(' ').Select((k, i) => k == "w" ? ((i % 3) + 1).ToString() : k))).ToArray();
        Build(colours);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(prefab).ToArray();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
            {
                var cell = P(r, c);
                var background = new SceneObject("Background", cell.Transform).Add<BoardPieceRenderer>();
                cell.pieceBackgroundRenderer = background;
                background.InitComponent();
            }
        var walls = new Dictionary<(int, int), T>();
        for (var r = 0; r < rows.Length; r++)
        {
            var keys = rows[r].Split(' ');
            for (var c = 0; c < keys.Length; c++)
                if (keys[c] == "w")
                {
                    var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), PipeTemplates.JOINED_WALL_TYPE, 0, false);
                    walls[(r, c)] = (T)tile.tileGraphicController!.GetRendererComponent()!;
                }
        }
        // Runs after the last wall is placed, so the backgrounds are refreshed against the
        // finished layout.
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++) ((BoardPieceRenderer)P(r, c).pieceBackgroundRenderer!).UpdateRenderer();
        host.Step();
        host.Step();
        return walls;
    }

    /// <summary>The four quarters as piece names, top-left, top-right, bottom-left, bottom-right.</summary>
    private static string Looks(QuorTileNeighbourRenderer r) =>
        string.Join(" ", r.slotsRenderer.Select(s => s!.Sprite == r.rounded ? "R" : s.Sprite == r.normalBorder ? "B" : s.Sprite == r.normal ? "N" : "C"));

    /// <summary>
    /// The last two cases differ only at (1, 1). The bottom-right quarter of the wall at (0, 0) has
    /// walls to its right and below in both, so a wall on the diagonal gives the full piece N and a
    /// plain tile the inner corner C.
    /// </summary>
    [Theory]
    [InlineData(new[] { "w 1 2", "2 3 1", "3 1 2" }, 0, 0, "R R R R")]
    [InlineData(new[] { "w w 2", "2 3 1", "3 1 2" }, 0, 0, "R B R B")]
    [InlineData(new[] { "w w 2", "w w 1", "3 1 2" }, 0, 0, "R B B N")]
    [InlineData(new[] { "w w 2", "w 3 1", "3 1 2" }, 0, 0, "R B B C")]
    public void Joined_walls_pick_their_quarters_from_their_neighbours(string[] rows, int r, int c, string looks)
    {
        var walls = Walls(rows);
        Assert.Equal(looks, Looks(walls[(r, c)]));
    }

    [Fact]
    public void The_facing_quarters_of_two_walls_side_by_side_turn_a_quarter()
    {
        var walls = Walls("w w 2", "2 3 1", "3 1 2");
        var left = walls[(0, 0)].slotsRenderer;
        Assert.Equal(270f, Turn(left[1]!), 1);
        Assert.Equal(90f, Turn(left[3]!), 1);
        Assert.True(left[0]!.Transform.LocalRotation == Quaternion.Identity && !left[0]!.FlipX);
    }

    [Fact]
    public void The_mesh_look_mirrors_by_scale_and_turns_both_layers_of_a_quarter()
    {
        var walls = Walls<QuorMeshNeighbourRenderer>(PipeTemplates.JoinedWallMesh("QuorJoinedWallMeshTile"), "w w 2", "w 3 1", "3 1 2");
        var wall = walls[(0, 0)];
        // Rounded, a border turned towards the wall on the right, a border along the wall below, an inner corner.
        Assert.Equal(new[] { wall.rounded, wall.normalBorder, wall.normalBorder, wall.corner }, wall.slotsRenderer.Select(m => m!.Mesh));
        Assert.Equal(wall.slotsRenderer.Select(m => m!.Mesh), wall.slotsRendererbg.Select(m => m!.Mesh));
        // Only the inner corner, in the bottom-right quarter, is mirrored, and on both axes; the
        // border facing right is turned instead, so its scale stays positive.
        Assert.Equal(new[] { 1f, 1f, 1f, -1f }, wall.slotsRenderer.Select(m => m!.Transform.LocalScale.X));
        Assert.Equal(new[] { 1f, 1f, 1f, -1f }, wall.slotsRenderer.Select(m => m!.Transform.LocalScale.Y));
        Assert.Equal(270f, (Rotations.ToEuler(wall.slotsRenderer[1]!.Transform.LocalRotation).Z % 360f + 360f) % 360f, 1);
        Assert.Equal(270f, (Rotations.ToEuler(wall.slotsRendererbg[1]!.Transform.LocalRotation).Z % 360f + 360f) % 360f, 1);
    }

    /// <summary>
    /// The remainder keeps the sign of the angle, so 360 is added before the second one: -90
    /// becomes 270, while 90 goes to 450 and back to 90.
    /// </summary>
    private static float Turn(SpriteRenderer slot) => (Rotations.ToEuler(slot.Transform.LocalRotation).Z % 360f + 360f) % 360f;

    [Fact]
    public void Destroying_a_wall_redraws_its_neighbours_at_once_and_another_tile_changes_nothing()
    {
        var walls = Walls("w w 2", "2 3 1", "3 1 2");
        // The tile below the wall is an ordinary one, so its event must leave the quarters alone.
        // No frame is stepped after either event, so the redraw has to happen while the event is
        // handled.
        Match3TurnDirectorRaise(T(1, 0));
        Assert.Equal("R B R B", Looks(walls[(0, 0)]));
        Match3TurnDirectorRaise(walls[(0, 1)].ownerTile!);
        Assert.Equal("R R R R", Looks(walls[(0, 0)]));
    }

    /// <summary>Raises the turn director's destroyed event for a tile, as its destroy pass does.</summary>
    private void Match3TurnDirectorRaise(AbstractTile tile) => Director.TilesDestroyed(new List<AbstractTile> { tile }, new List<AbstractTile>());
}
