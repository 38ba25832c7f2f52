/*
 * Checks the buried weapon, a symbol with two looks and a longer show when it is released. Weapon
 * places one under a layered cell, so Play must have laid out the board before. Hitting away the
 * layer releases it; it then travels, hovers and plays its Show clip, and only after that raises
 * the release event and gives the input back.
 */
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

public class BuriedWeaponTests : PlayFixture
{
    public BuriedWeaponTests() => FloorTemplates.RegisterSymbols();

    private BurriedVondrel Weapon(int row, int col)
    {
        var creator = new SceneObject("Symbols", demo.board.Transform).Add<BurriedSymbolCreatorController>();
        var record = new SymbolCreation { row = row, column = col, variant = FloorTemplates.VONDREL_VARIANT };
        // One list holding one record leaves nothing to chance: the drawn list and the symbol
        // found below are certain.
        creator.symbolsToCreate.Add(new List<SymbolCreation> { record });
        creator.InitComponent();
        return Assert.IsType<BurriedVondrel>(Quor.Engine.Loop.World.Current.FindFirst<BurriedSymbol>());
    }

    [Fact]
    public void The_weapon_stands_on_its_cell_with_its_flat_look_and_both_animators_shown()
    {
        Play("1", "2L");
        var weapon = Weapon(1, 0);
        Assert.Equal(new[] { P(1, 0) }, weapon.CoveredPieces);
        Assert.True(weapon.boardAnimator!.SceneObject.ActiveSelf);
        Assert.True(weapon.overBoardAnimator!.SceneObject.ActiveSelf);
        Assert.True(weapon.vondrelOrto!.ActiveSelf);
        Assert.False(weapon.vondrelPers!.ActiveSelf);
    }

    [Fact]
    public void Released_it_takes_its_perspective_look_hovers_plays_show_and_counts_once_the_clip_is_over()
    {
        // A board with a move left, so nothing but the weapon holds the input.
        Play("1 1 2 3", "2 3 1 4", "3 4 3 1", "4 2L 4 2");
        var weapon = Weapon(3, 1);
        var released = new List<BurriedSymbol>();
        BurriedSymbol.OnBurriedMekkanReleased += released.Add;
        ((LayeredBoardPiece)P(3, 1)).HitPiece();
        // No frame has run since the hit, so the change of look must happen within that call.
        Assert.False(weapon.vondrelOrto!.ActiveSelf);
        Assert.True(weapon.vondrelPers!.ActiveSelf);
        Assert.True(weapon.vondrelParticles!.SceneObject.ActiveSelf);
        var input = demo.manager.tileSwitchInput!;
        // Read after the release, so the count already includes the weapon's own lock. That is why
        // one less is expected at the end.
        var locksBefore = input.inputDisableLock;

        // The travel (1.5 s) and the hover (3 s): nothing shows yet.
        host.RunSeconds(weapon.timeTravelToCenter + weapon.timeInCenter - 0.2f);
        Assert.Empty(released);
        Assert.False(weapon.overBoardAnimator!.GetCurrentStateInfo().IsName("Show"));
        // The first wait stops at 4.3 s, just short of the 4.5 s of travel and hover. This one
        // reaches 4.7 s, when the clip is running.
        host.RunSeconds(0.4f);
        Assert.True(weapon.overBoardAnimator.GetCurrentStateInfo().IsName("Show"));
        Assert.True(weapon.boardAnimator!.GetCurrentStateInfo().IsName("Show"));
        Assert.Empty(released);

        host.RunSeconds(weapon.gotoUIAnimation!.Length + 0.1f);
        Assert.Equal(new BurriedSymbol[] { weapon }, released);
        Assert.False(weapon.boardAnimator.SceneObject.ActiveSelf);
        Assert.Equal(locksBefore - 1, input.inputDisableLock);

        // Released once: a later call changes nothing.
        weapon.Release();
        host.RunSeconds(6f);
        Assert.Single(released);
    }
}
