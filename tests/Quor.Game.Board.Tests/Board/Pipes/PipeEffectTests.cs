/*
 * Checks the effect that joins matched pipe tiles into one pipe, from its static rules up to a
 * real move on the board. The rule tests call the splitting, displacement and turning functions
 * directly. The effect tests place pipe tiles with `Pipes`, start the effect with `Launch` and
 * step the host frame by frame to watch positions, sorting and lifetime. The effect reports
 * through static events, and the match reports arrive during `Launch`, so a test has to subscribe
 * before calling it.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Pipes;

public class PipeEffectTests : BoardFixture
{
    // No match, and a move left (so the board is never reshuffled under a test).
    private static readonly string[] Board5 = { "1 1 2 3 4", "2 3 1 4 5", "3 4 5 1 2", "4 5 1 2 3", "5 1 2 3 4" };

    /// <summary>
    /// Reads "row,column" pairs and keeps their written order, which becomes the group order handed
    /// to the effect.
    /// </summary>
    private List<AbstractTile> Tiles(string cells) =>
        cells.Split(' ').Select(p => p.Split(',')).Select(p => T(int.Parse(p[0]), int.Parse(p[1]))).ToList();

    /// <summary>
    /// The reverse of `Tiles`; null becomes "none", so the split table can express that nothing was
    /// split off.
    /// </summary>
    private static string Cells(IEnumerable<AbstractTile>? tiles) =>
        tiles == null ? "none" : string.Join(" ", tiles.Select(t => At(t.BoardPiece)));

    // The group's cells (in group order) → the cells split off to a second effect.
    public static TheoryData<string, string, string> Splits => new()
    {
        { "0,0 0,1 0,2", "none", "a straight row stays one effect" },
        { "0,0 1,0 2,0 3,0", "none", "a straight column stays one effect" },
        { "0,0 0,1 1,0 1,1", "none", "a square stays one effect" },
        { "0,0 0,1 0,2 1,0 2,0", "1,0 2,0", "an L: the row (3) and the two other column tiles" },
        { "0,0 0,1 0,2 1,1 2,1", "1,1 2,1", "a T hanging from the middle of the row" },
        { "0,0 1,0 2,0 1,1 1,2", "1,1 1,2", "a T whose row starts at the middle of the column" },
        { "0,1 1,0 1,1 1,2 2,1", "1,0 1,2", "a cross: the column (3) and the two side tiles" },
        { "0,0 0,1 0,2 1,1", "1,1", "a row with one tile below its middle" },
    };

    /// <summary>
    /// The tile shared by both runs stays with the run that is kept, so an L of five tiles gives 3
    /// and 2, not 3 and 3. The order of the cells split off is compared as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void The_split_rules(string group, string splitOff, string because)
    {
        Build(Board5);
        Assert.True(splitOff == Cells(PipeEffect.SplitOffRun(Tiles(group))), because);
    }

    /// <summary>
    /// Offsets are centred on zero and fall from first to last. Two to four pieces lie 1 apart, so
    /// piece i of n gets (n - 1) / 2 - i, which is 1.5 for the first of four; five pieces lie only
    /// 0.5 apart and span 1 to -1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0.5f, -0.5f })]
    [InlineData(3, new[] { 1f, 0f, -1f })]
    [InlineData(4, new[] { 1.5f, 0.5f, -0.5f, -1.5f })]
    [InlineData(5, new[] { 1f, 0.5f, 0f, -0.5f, -1f })]
    public void The_displacement_table(int n, float[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, n).Select(i => PipeEffect.Displacement(n, i)));

    /// <summary>
    /// A turn is needed exactly when a horizontal pipe meets a portrait screen or a vertical one a
    /// landscape screen.
    /// </summary>
    [Theory]
    [InlineData(PipeEffect.PipeOrientation.Horizontal, true, true)]
    [InlineData(PipeEffect.PipeOrientation.Vertical, true, false)]
    [InlineData(PipeEffect.PipeOrientation.Vertical, false, true)]
    [InlineData(PipeEffect.PipeOrientation.Horizontal, false, false)]
    public void The_whole_pipe_turns_to_stand_along_the_long_side(PipeEffect.PipeOrientation orientation, bool portrait, bool turns) =>
        Assert.Equal(turns, PipeEffect.NeedsFullTurn(orientation, portrait));

    /// <summary>Pipe tiles in the cells, each in its cell's colour (so none matches) or all in one colour.</summary>
    private List<AbstractTile> Pipes(string cells, int colour = 0, bool step = true)
    {
        // Builds the board itself, so anything a test placed earlier does not belong to the tiles
        // returned. These come back in the order of the cells given, not in board order.
        Build(Board5);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(PipeTemplates.Pipe(PipeTemplates.PIPE_TILE)).ToArray();
        var list = new List<AbstractTile>();
        foreach (var p in cells.Split(' ').Select(p => p.Split(',')))
        {
            var at = new BoardCoord(int.Parse(p[0]), int.Parse(p[1]));
            // The colour is read from the tile already in the cell before the pipe is spawned
            // there, which keeps the board free of matches. A colour of 0 asks for this.
            list.Add(demo.renderer.SpawnSpecificTileAt(at, PipeTemplates.PIPE_TYPE, colour > 0 ? colour : T(at.row, at.col).tileColor, false));
        }
        if (step) host.Step();
        return list;
    }

    private static PipeEffect Launch(List<AbstractTile> tiles)
    {
        var effect = World.Current.Instantiate(PipeTemplates.PipeEffectTemplate).Get<PipeEffect>()!;
        effect.InitializeEffect(tiles);
        return effect;
    }

    /// <summary>
    /// The cells are given out of order on purpose: the effect has to sort them by column or row
    /// itself, and a single report with the full count shows that no second effect was made.
    /// </summary>
    [Theory]
    [InlineData("0,2 0,0 0,1", PipeEffect.PipeOrientation.Horizontal, "0,0 0,1 0,2")]
    [InlineData("3,1 1,1 2,1 0,1", PipeEffect.PipeOrientation.Vertical, "0,1 1,1 2,1 3,1")]
    public void A_straight_run_makes_one_effect_ordered_along_its_line(string cells, PipeEffect.PipeOrientation orientation, string ordered)
    {
        var tiles = Pipes(cells);
        var reports = new List<int>();
        PipeEffect.OnPipesMatch += t => reports.Add(t.Length);
        var effect = Launch(tiles);
        Assert.Equal(new[] { tiles.Count }, reports);
        Assert.Equal(orientation, effect.effectOrientation);
        Assert.Equal(ordered, Cells(effect.pipesMatch));
        Assert.False(effect.needsDoubleEffectSeparation);
    }

    /// <summary>The sparks at a vertical pipe's joints are turned upright by their animation's event; a horizontal pipe's stay as they are.</summary>
    [Theory]
    [InlineData("0,3 1,3 2,3", 90f)]
    [InlineData("0,0 0,1 0,2", 0f)]
    public void The_joint_sparks_of_a_vertical_pipe_stand_upright(string cells, float rotation)
    {
        Launch(Pipes(cells));
        var sparks = new List<PipeParticleRotationController>();
        // The sparks appear some way into the animation, so the loop steps until they exist and
        // gives up after 200 frames. Three pipes have two joints, hence two sparks.
        for (var i = 0; i < 200 && sparks.Count == 0; i++)
        {
            host.Step();
            sparks = World.Current.FindAll<PipeParticleRotationController>().ToList();
        }
        Assert.Equal(2, sparks.Count);
        // The sparks are turned only after they appear, so two more frames pass before the
        // rotation is read.
        host.Step(2);
        Assert.All(sparks, s => Assert.All(s.particleSystems, p => Assert.Equal(rotation, p!.StartRotation.Max)));
    }

    [Fact]
    public void A_vertical_run_of_three_is_centred_on_its_middle_tile()
    {
        var tiles = Pipes("0,3 1,3 2,3");
        var effect = Launch(tiles);
        Assert.Equal(tiles[1].Transform.Position.X, effect.Transform.Position.X, 4);
        Assert.Equal(tiles[1].Transform.Position.Y, effect.Transform.Position.Y, 4);
    }

    [Fact]
    public void An_L_makes_two_effects_reporting_the_split_off_run_first_and_gliding_apart()
    {
        var tiles = Pipes("0,0 0,1 0,2 1,0 2,0");
        var reports = new List<string>();
        PipeEffect.OnPipesMatch += t => reports.Add(Cells(t));
        var effect = Launch(tiles);
        Assert.Equal(new[] { "1,0 2,0", "0,0 0,1 0,2" }, reports);
        var other = effect.effectB!.Get<PipeEffect>()!;
        var a = effect.Transform.Position;
        var b = other.Transform.Position;
        for (var i = 0; i < 40; i++) host.Step();
        // Both starting positions were taken before any frame ran, so the 1.6 is the growth of the
        // gap between the two effects over 40 frames, not the path of either one.
        Assert.Equal(Vector3.Distance(a, b) + 1.6f, Vector3.Distance(effect.Transform.Position, other.Transform.Position), 2);
    }

    /// <summary>
    /// The last piece has order 5 and each one before it one more, so the first of five gets 9 and
    /// the first of two gets 6.
    /// </summary>
    [Theory]
    [InlineData("0,0 0,1 0,2 0,3 0,4", new[] { 9, 8, 7, 6, 5 })]
    [InlineData("0,0 0,1", new[] { 6, 5 })]
    public void Pieces_are_sorted_with_the_first_on_top(string cells, int[] orders)
    {
        var effect = Launch(Pipes(cells));
        Assert.Equal(orders, effect.spriteRenderers.Take(orders.Length).Select(s => s!.SortingOrder));
        Assert.All(effect.spriteRenderers.Take(orders.Length), s => Assert.Equal(PipeEffect.PIECES_SORTING_LAYER, s!.SortingLayerName));
    }

    [Fact]
    public void Four_horizontal_pieces_end_the_assembly_a_tenth_of_a_step_apart()
    {
        var effect = Launch(Pipes("0,0 0,1 0,2 0,3"));
        var start = effect.fakePipes.Take(4).Select(p => p!.Transform.LocalPosition).ToArray();
        // Spread, step out, step in and squash are over 1.3 s in; the pieces' own places do not change after that.
        for (var i = 0; i < 100; i++) host.Step();
        // The shift is a tenth of the displacement table with its sign reversed: 1.5 becomes -0.15
        // for the first piece, 0.5 becomes -0.05 for the second and -1.5 becomes 0.15 for the
        // last. The 100 frames run last about 1.67 s.
        Assert.Equal(start[0].X - 0.15f, effect.fakePipes[0]!.Transform.LocalPosition.X, 3);
        Assert.Equal(start[1].X - 0.05f, effect.fakePipes[1]!.Transform.LocalPosition.X, 3);
        Assert.Equal(start[3].X + 0.15f, effect.fakePipes[3]!.Transform.LocalPosition.X, 3);
    }

    // Pieces of equal size wait one frame before the assembly; two pieces always even out over the swap's 0.2 s.
    [Theory]
    [InlineData("0,0 0,1 0,2 0,3", 2.1f)]
    [InlineData("0,0 0,1", 2.283f)]
    public void The_effect_lives_its_chain_and_then_reports_its_end(string cells, float seconds)
    {
        var effect = Launch(Pipes(cells));
        var finished = new List<int>();
        PipeEffect.OnPipeEffectFinished += finished.Add;
        var frames = 0;
        while (effect.IsAlive() && frames < 400)
        {
            host.Step();
            frames++;
        }
        // Frames count as sixtieths of a second and the tolerance is three of them, so 2.1 s
        // allows 123 to 129 frames. The limit of 400 keeps an effect that never ends from hanging
        // the test.
        Assert.InRange(frames / 60f, seconds - 0.05f, seconds + 0.05f);
        Assert.Equal(new[] { effect.pipesInEffect }, finished);
    }

    [Fact]
    public void A_matched_row_of_pipe_tiles_makes_one_effect_and_leaves_without_points()
    {
        Build(Board5);
        demo.manager.logic!.ChangeStateToShowBoard(0f, 0f);
        demo.manager.logic!.ChangeStateToStarGame(null);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(PipeTemplates.Pipe(PipeTemplates.PIPE_TILE)).ToArray();
        var reports = new List<int>();
        PipeEffect.OnPipesMatch += t => reports.Add(t.Length);
        var points = 0;
        AbstractTile.OnAddScore += p => points += p;
        // Pipes in place of the colour-1 tiles at the top; moving the lower one up makes a row of three pipes.
        var tiles = new[] { (0, 0), (0, 1), (1, 2) }.Select(p => demo.renderer.SpawnSpecificTileAt(new BoardCoord(p.Item1, p.Item2), PipeTemplates.PIPE_TYPE, 1, false)).ToList();
        for (var i = 0; i < 20; i++) host.Step();
        // The pipe at (1, 2) moves up to (0, 2) and completes the top row with (0, 0) and (0, 1).
        // The reports are then awaited for at most 60 frames.
        Assert.True(demo.manager.boardAnimations!.TryToMoveTile(tiles[2], TileMoveDirection.Top));
        for (var i = 0; i < 60 && reports.Count == 0; i++) host.Step();
        Assert.Equal(new[] { 3 }, reports);
        for (var i = 0; i < 5; i++) host.Step();
        Assert.Equal(0, points);
        Assert.All(tiles, t => Assert.True(((PipeTile)t).isInPipeEffect && !t.IsAlive()));
        // A count of zero means that whatever held the hints back during the effect has let go
        // again.
        Assert.Equal(0, demo.manager.hintsController!.HintDisableLock);
    }

    [Fact]
    public void The_renderer_shows_one_of_its_first_three_sprites_and_a_hit_never_breaks_the_tile()
    {
        var tiles = Pipes("0,0 0,1 0,2 1,0 1,1 1,2");
        foreach (var t in tiles)
        {
            var renderer = ((PipeTile)t).TileRenderer!;
            Assert.Contains(renderer.spriteRenderer!.Sprite, renderer.sprites.Take(3));
            // The argument decides the result here: false leaves the pipe unbroken, and true then
            // still breaks the same tile.
            Assert.False(t.BreakGem(false));
            Assert.True(t.BreakGem(true));
        }
    }
}
