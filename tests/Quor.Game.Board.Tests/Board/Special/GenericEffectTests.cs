/*
 * Checks which tiles the generic bomb, line and cross effects collect, when those tiles go and
 * which cells end up cleared, on a 5x5 board. The filter tests put one tile in a named state and
 * ask the effect directly. The timeline tests swap in special tiles with Place, call Settle, then
 * either destroy a tile so that it fires by itself or launch an effect template by hand. Run
 * advances the frames, and the cells gathered in the shared destroyed list are compared through
 * Cells. Settle has to follow Place, because it also empties that list.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Effects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The generic family's blasts and lines: their collection filters, timelines and launches, on a real board.</summary>
public class GenericEffectTests : BoardFixture
{
    /// <summary>
    /// Cells as "row,column" text, in the order their tiles went. Cells can repeat, so the tests
    /// compare distinct ones.
    /// </summary>
    private readonly List<string> destroyed = new();

    /// <summary>
    /// Colours alternate like a chessboard, so no two side neighbours match and only the effect
    /// under test clears tiles.
    /// </summary>
    private static readonly string[] Board5 =
    {
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
        "2 1 2 1 2",
        "1 2 1 2 1",
    };

    /// <summary>
    /// Comes first in each test: the special templates must be among the renderer's prefabs before
    /// Place can spawn them, and the listener must be attached before anything is destroyed.
    /// </summary>
    private void Setup()
    {
        Build(Board5);
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles(EffectFamily.Generic)).ToArray();
        Match3TurnDirector.OnAnyTileDestroyed += t => destroyed.Add(At(t.BoardPiece));
    }

    /// <summary>
    /// The old tile is read before the spawn, since afterwards the cell holds the new one. It is
    /// destroyed only if the spawn did not hand back the same object, which would otherwise destroy
    /// the tile just placed.
    /// </summary>
    private AbstractTile Place(int r, int c, int type, int color)
    {
        var old = demo.grid[r, c]?.Tile;
        var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), type, color, false);
        if (old != null && !ReferenceEquals(old, tile)) old.DestroyGameObject();
        return tile;
    }

    /// <summary>Past the 0.1 s immunity of freshly placed special tiles.</summary>
    private void Settle()
    {
        // The frames may record tiles that Place replaced, so the list is cleared after them and
        // starts empty for the effect.
        host.Step(10);
        destroyed.Clear();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the given time passes.
    /// </summary>
    private void Run(float seconds) => host.Step((int)MathF.Ceiling(seconds / host.FrameDelta));

    /// <summary>
    /// Sorted and without repeats, so a comparison covers which cells were cleared but not in what
    /// order or how often.
    /// </summary>
    private static string Cells(IEnumerable<string> cells) => string.Join(" ", cells.Distinct().OrderBy(s => s, StringComparer.Ordinal));

    // ---- Collection filters ----

    /// <summary>Puts a tile in the state a case names; answers the break result the filter is given.</summary>
    private bool Prepare(string state, AbstractTile tile, List<AbstractTile> collected)
    {
        // The state "broken" has no case: the tile stays as it is and the answer is true. The
        // other states, apart from "not broken", also answer true, so that a refusal can only come
        // from the one property changed here.
        switch (state)
        {
            case "not broken": return false;
            case "not destructible": tile.isDestructible = false; break;
            case "already collected": collected.Add(tile); break;
            case "out of camera": tile.outOfCamera = true; break;
            case "on another board": tile.board = new BoardData(); break;
        }
        return true;
    }

    [Theory]
    [InlineData("broken", true)]
    [InlineData("not broken", false)]
    [InlineData("not destructible", false)]
    [InlineData("already collected", false)]
    [InlineData("out of camera", false)]
    [InlineData("on another board", false)]
    public void The_blast_collects_only_tiles_it_broke_itself_on_the_board_played(string state, bool collected)
    {
        // The effect is created but not launched, so ShouldCollect is judged alone, with the
        // blast's own tilesToDestroy serving as the list of tiles already collected.
        Setup();
        var blast = host.World.Instantiate(GenericEffectTemplates.Bomb).Get<BombDestroyEffect>()!;
        var tile = T(1, 1);
        var broke = Prepare(state, tile, blast.tilesToDestroy);
        Assert.Equal(collected, blast.ShouldCollect(tile, broke));
    }

    [Fact]
    public void A_time_bomb_in_the_blast_is_broken_but_left_to_its_own_timer()
    {
        Setup();
        var timeBomb = Place(1, 1, TileTypeAsset.TIMEBOMB, 2);
        Settle();
        var blast = host.World.Instantiate(GenericEffectTemplates.Bomb).Get<BombDestroyEffect>()!;
        // Calls the trigger callback directly, as if the growing blast had reached the tile.
        // Breaking and collecting are separate steps: the time bomb gets the first but not the
        // second.
        blast.OnTileEnteredBombTrigger(timeBomb);
        Assert.True(timeBomb.isBroken);
        Assert.Empty(blast.tilesToDestroy);
    }

    /// <summary>
    /// The two filters differ in two rows. An unbroken row tile is still taken by the line but not
    /// by the cross, and an indestructible tile is taken by the cross but not by the line.
    /// </summary>
    [Theory]
    // state, tile type, line collects, cross collects
    [InlineData("broken", 0, true, true)]
    [InlineData("not broken", 0, false, false)]
    [InlineData("not broken", TileTypeAsset.DIRECTIONAL_HOR, true, false)]
    [InlineData("not destructible", 0, false, true)]
    [InlineData("already collected", 0, false, false)]
    [InlineData("out of camera", 0, false, false)]
    [InlineData("on another board", 0, false, false)]
    public void The_lines_collect_by_their_own_filters(string state, int type, bool line, bool cross)
    {
        Setup();
        // Type 0 stands for the board's ordinary tile in the cell; any other type is placed there
        // as a special tile.
        var tile = type == 0 ? T(1, 1) : Place(1, 1, type, 2);
        var single = host.World.Instantiate(GenericEffectTemplates.Line).Get<DirectionalDestroyEffect>()!;
        var both = host.World.Instantiate(GenericEffectTemplates.Cross).Get<CrossDirectionalDestroyEffect>()!;
        var broke = Prepare(state, tile, single.tilesToDestroy);
        // Prepare added the tile to the single line's list only, and each effect checks its own
        // list.
        if (state == "already collected") both.tilesToDestroy.Add(tile);
        Assert.Equal(line, single.ShouldCollect(tile, broke));
        Assert.Equal(cross, both.ShouldCollectCross(tile, broke));
    }

    // ---- Timelines ----

    [Fact]
    public void A_generic_bomb_breaks_the_ring_around_it_and_destroys_it_together_at_the_end()
    {
        Setup();
        var bomb = Place(2, 2, TileTypeAsset.BOMB, 1);
        Settle();
        bomb.Destroy(true, true, true, true);
        Run(0.3f);
        Assert.Empty(destroyed);                                      // broken and collected, not yet gone
        Assert.True(T(1, 1).isBroken);
        // The ring reaches one cell out from 2,2, so 1,1 is broken while 0,0, two cells away, is
        // untouched.
        Assert.False(T(0, 0).isBroken);
        Run(0.3f);
        Assert.Equal("1,1 1,2 1,3 2,1 2,2 2,3 3,1 3,2 3,3", Cells(destroyed));
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(TileTypeAsset.TIMEBOMB, T(2, 2).tileType);     // the bomb's completed destruction leaves a time bomb
    }

    [Fact]
    public void Two_blasts_of_bombs_swapped_together_cover_the_five_by_five_square_and_leave_their_owners_to_the_combination()
    {
        Setup();
        var a = Place(2, 2, TileTypeAsset.BOMB, 1);
        Settle();
        var blast = host.World.Instantiate(GenericEffectTemplates.BombBomb).Get<BombBombDestroyEffect>()!;
        // Two layers around the centre make 5 x 5 = 25 cells. The owner at 2,2 is left out, which
        // gives the 24 expected below.
        Assert.Equal(2f, blast.numNeighborLayersToExplode);
        blast.InitAndLaunchEffect(a, Array.Empty<object>());
        Run(0.6f);
        Assert.Equal(24, destroyed.Distinct().Count());
        Assert.DoesNotContain("2,2", destroyed);
        Assert.True(a.IsAlive());
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void A_blast_without_spread_time_reaches_full_size_on_the_second_frame()
    {
        Setup();
        var bomb = Place(2, 2, TileTypeAsset.BOMB, 1);
        Settle();
        var blast = host.World.Instantiate(GenericEffectTemplates.Bomb).Get<BombDestroyEffect>()!;
        blast.explosionSpreadTime = 0f;
        blast.InitAndLaunchEffect(bomb, Array.Empty<object>());
        // Full size is two tile distances across. The launch itself must leave the trigger
        // smaller, and the single step after it must bring it to full size even though the spread
        // time is zero.
        var full = 2f * Match3BoardRenderer.horizTileDistance;
        Assert.True(blast.triggerTransform!.LocalScale.X < full);
        host.Step();
        Assert.Equal(full, blast.triggerTransform.LocalScale.X, 4);
    }

    [Fact]
    public void A_blast_without_an_owner_removes_itself_and_releases_the_board()
    {
        Setup();
        var blast = host.World.Instantiate(GenericEffectTemplates.Bomb).Get<BombDestroyEffect>()!;
        // With a null owner there is no cell to blast from. Both counters must still return to
        // zero: a leftover LivingEffects or UnstableLock would mean that the effect still held the
        // board.
        blast.InitAndLaunchEffect(null, Array.Empty<object>());
        host.Step(2);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
    }

    [Fact]
    public void A_row_tile_clears_its_row_completes_a_second_row_tile_and_lets_a_column_tile_fire_its_own_line()
    {
        Setup();
        var row = Place(2, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        // Lies along the firing row, so it is cleared as part of that line with its own effect
        // suppressed.
        var sameLine = (DirectionalDestroyTile)Place(2, 2, TileTypeAsset.DIRECTIONAL_HOR, 2);
        // Stands across the row at its far end, so it keeps its own effect. Its line clears column
        // 4 later, which is why 2,4 is missing from the first list of cells and present in the
        // second.
        var crossing = (DirectionalDestroyTile)Place(2, 4, TileTypeAsset.DIRECTIONAL_VER, 2);
        Settle();
        row.Destroy(true, true, true, true);
        Run(0.3f);
        Assert.Empty(destroyed);                                      // collected while the line grows
        Assert.True(sameLine.dontLaunchEffect);
        Assert.False(crossing.dontLaunchEffect);
        Run(0.5f);
        Assert.Equal("2,0 2,1 2,2 2,3", Cells(destroyed));           // the column tile fires instead of going at once
        Run(1f);
        Assert.Equal("0,4 1,4 2,0 2,1 2,2 2,3 2,4 3,4 4,4", Cells(destroyed)); // the column tile's own line
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    /// <summary>
    /// A parameter wins over the owner: 0 with a vertical owner stays 0. Without one, a vertical
    /// owner gives 90, while horizontal and cross owners give 0.
    /// </summary>
    public static TheoryData<object[], Direction, float> Angles => new()
    {
        { new object[] { 0f }, Direction.Vertical, 0f },
        { new object[] { 90f }, Direction.Horizontal, 90f },
        { Array.Empty<object>(), Direction.Vertical, 90f },
        { Array.Empty<object>(), Direction.Horizontal, 0f },
        { Array.Empty<object>(), Direction.Cross, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_line_takes_its_angle_from_the_first_parameter_and_without_one_from_its_owner(object[] parameters, Direction direction, float angle)
    {
        Setup();
        var owner = (DirectionalDestroyTile)Place(1, 1, TileTypeAsset.DIRECTIONAL_HOR, 1);
        // Overrides the direction that came with the row template, so the angle is shown to follow
        // this field and not the tile's type.
        owner.direction = direction;
        Assert.Equal(angle, DirectionalDestroyEffect.LineAngle(owner, parameters));
    }

    [Fact]
    public void A_line_launched_without_parameters_clears_its_owners_column()
    {
        Setup();
        var column = Place(1, 3, TileTypeAsset.DIRECTIONAL_VER, 1);
        Settle();
        // The tile's own effect is turned off, so the line launched by hand below is the one that
        // clears the column.
        column.useDestroyEffect = false;
        column.isDestroying = true;
        var line = host.World.Instantiate(GenericEffectTemplates.Line).Get<DirectionalDestroyEffect>()!;
        line.InitAndLaunchEffect(column, Array.Empty<object>());
        Run(1.2f);
        Assert.Equal("0,3 1,3 2,3 3,3 4,3", Cells(destroyed));
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void A_line_grows_for_its_particle_duration_less_the_offset()
    {
        Setup();
        var row = Place(2, 2, TileTypeAsset.DIRECTIONAL_HOR, 1);
        Settle();
        var line = host.World.Instantiate(GenericEffectTemplates.Line).Get<DirectionalDestroyEffect>()!;
        // Growth lasts 1 - 0.2 = 0.8 s, so the effect must still be running after 0.75 s and be
        // finished by about 0.85 s.
        line.mainParticleSystem!.Duration = 1f;
        line.durationOffset = 0.2f;
        // Taken before the launch, because its scale is read after the effect has ended.
        var trigger = line.triggerTransform!;
        var ended = false;
        line.OnEffectFinished += _ => ended = true;
        line.InitAndLaunchEffect(row, new object[] { 0f });
        Run(0.75f);
        Assert.False(ended);
        Run(0.1f);
        Assert.True(ended);
        // Over 0.8 s the length reaches 15.5 x 0.8 = 12.4. The last step may fall up to one
        // frame's growth short, 15.5 / 60 or about 0.26, so the lower bound is about 12.14.
        Assert.InRange(trigger.LocalScale.Z, 12.4f - 15.5f / 60f, 12.4f + 1e-3f);
    }

    [Fact]
    public void The_cross_clears_the_owners_row_and_column_together_at_its_end()
    {
        Setup();
        var owner = Place(2, 2, TileTypeAsset.DIRECTIONAL_HOR, 1);
        Settle();
        owner.useDestroyEffect = false;
        var cross = host.World.Instantiate(GenericEffectTemplates.Cross).Get<CrossDirectionalDestroyEffect>()!;
        cross.InitAndLaunchEffect(owner, Array.Empty<object>());
        // Nothing may go while the arms grow. The row and the column then go together, 5 + 5 - 1 =
        // 9 cells, as the owner's cell is shared.
        Run(0.5f);
        Assert.Empty(destroyed);
        Run(0.3f);
        Assert.Equal("0,2 1,2 2,0 2,1 2,2 2,3 2,4 3,2 4,2", Cells(destroyed));
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }
}
