/*
 * Tests components that act on a whole level at once, and the break effect that fades a sprite.
 * The three level helpers are added to the board object and do their work during Add, so the
 * results are checked without stepping the host. The break effect runs over time and needs frames
 * to advance.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Special;
using QuorCasual.Game.Match3Engine.Effects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board.Render;

public sealed class LevelAuthoringTests : BlockerFixture
{
    private static readonly string[] Board = { "1 2 3 4L", "2 3 4 1", "3 4 1L 2", "4 1 2 3" };

    /// <summary>
    /// Gives one active and one inactive blocker. canRegen is switched on beforehand so that a
    /// helper turning it off is visible, and the second blocker is deactivated only after two
    /// frames, once both have started.
    /// </summary>
    private (MetalBlockerTile Active, MetalBlockerTile Hidden) TwoBlockers()
    {
        PlayBlockers(Board, Recorded(t => t.canRegen = true));
        var active = Place<MetalBlockerTile>(1, 1, 31);
        var hidden = Place<MetalBlockerTile>(2, 2, 31);
        host.Step(2);
        hidden.SceneObject.SetActive(false);
        return (active, hidden);
    }

    [Fact]
    public void The_gravity_helper_stops_every_blocker_below_inactive_ones_included_and_removes_itself()
    {
        var (active, hidden) = TwoBlockers();
        Assert.True(active.gravity!.AffectsGravity);
        var helper = demo.board.SceneObject.Add<GetAllBlockersInLevelAndChangeGravityToFalse>();
        Assert.Equal(2, helper.Changed);
        Assert.False(active.gravity.AffectsGravity);
        Assert.False(hidden.gravity!.AffectsGravity);
        // The helper has left the board object by now, though the reference kept above could still
        // report its count.
        Assert.Null(demo.board.SceneObject.Get<GetAllBlockersInLevelAndChangeGravityToFalse>());
        Assert.True(T(0, 0).gravity!.AffectsGravity);
    }

    [Fact]
    public void The_regen_helper_stops_every_blocker_from_regrowing()
    {
        var (active, hidden) = TwoBlockers();
        demo.board.SceneObject.Add<GetAllBlockersInLevelAndChangeRegenToFalse>();
        Assert.False(active.canRegen);
        Assert.False(hidden.canRegen);
    }

    [Fact]
    public void The_layer_helper_puts_only_the_layered_cells_on_the_board_tile_layer()
    {
        TwoBlockers();
        GameLayers.EnsureNamed();
        var boardTile = Layers.NameToLayer(GameLayers.BOARD_TILE_NAME);
        // Clearing the layers first makes the change observable. Cells (0, 3) and (2, 2) are the
        // ones marked L in Board; (0, 0) is unmarked and must stay at 0.
        foreach (var cell in new[] { P(0, 3), P(2, 2), P(0, 0) }) cell.SceneObject.Layer = 0;
        var helper = demo.board.SceneObject.Add<GetAllIlluminablesInLevelAndChangeLayerToBoardTile>();
        Assert.Equal(2, helper.Changed);
        Assert.Equal((boardTile, boardTile, 0), (P(0, 3).SceneObject.Layer, P(2, 2).SceneObject.Layer, P(0, 0).SceneObject.Layer));
    }

    [Fact]
    public void The_break_effect_fades_its_first_sprite_out_over_its_time()
    {
        PlayBlockers(Board);
        var effect = new SceneObject("HoloBreak");
        var first = new SceneObject("Sprite", effect.Transform).Add<SpriteRenderer>();
        new SceneObject("Other", effect.Transform).Add<SpriteRenderer>();
        // The fade time is set before the component is added, and the sprite is already chosen
        // when Add returns: the first child's, not the second's.
        var controller = effect.Add(new HoloTileBreakEffectController { timeForSpriteToFade = 0.5f });
        Assert.Same(first, controller.spriteToFade);
        host.Step();
        host.RunSeconds(0.25f);
        // Halfway through the 0.5 s fade only a broad alpha range is required; after 0.55 s in
        // total it must be exactly 0.
        Assert.InRange(first.Color.A, 0.2f, 0.8f);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, first.Color.A);
    }

    [Fact]
    public void A_break_effect_without_a_sprite_does_nothing()
    {
        PlayBlockers(Board);
        var controller = new SceneObject("Empty").Add<HoloTileBreakEffectController>();
        host.Step(2);
        Assert.Null(controller.spriteToFade);
    }
}
