/*
 * Checks that a controller lookup walks the board's controllers in hierarchy order and accepts
 * subclasses. Controllers are added under the board and become findable once Initialize has
 * gathered them.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Special;

public class BoardControllerTests : SpecialFixture
{
    private class First : AbstractBoardController
    {
        public override void InitComponent() { }
    }

    private sealed class Second : First { }

    private sealed class Unused : AbstractBoardController
    {
        public override void InitComponent() { }
    }

    [Fact]
    public void A_lookup_takes_the_first_controller_of_the_class_or_a_subclass_in_board_order()
    {
        PlaySpecial(false, "1 2 3", "2 3 1");
        Assert.Null(AbstractBoardController.Find<First>()); // a board without controllers
        var holder = new SceneObject("Controllers", demo.board.Transform);
        // The subclass is added before its base class, so a lookup for First must return this one,
        // although an exact First comes later.
        var second = new SceneObject("B", holder.Transform).Add<Second>();
        var first = new SceneObject("C", holder.Transform).Add<First>();
        demo.board.Initialize();
        Assert.Same(second, AbstractBoardController.Find<First>());
        Assert.Same(second, AbstractBoardController.Find<Second>());
        Assert.Null(AbstractBoardController.Find<Unused>());
        Assert.Equal(new AbstractBoardController[] { second, first }, demo.board.abstractBoardControllers);
    }
}
