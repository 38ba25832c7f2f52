using Quor.Engine.Objects;

/// <summary>
/// Base of the board controllers: components on a board object or below it that give a level its features. Each
/// start of their board initialises them in two passes (<see cref="Board.Initialize"/>): every controller's
/// <see cref="InitComponentPreLevel"/> before the board is laid out, then, after the board renderer has placed the
/// cells and starting tiles, every controller's <see cref="InitComponent"/>.
/// </summary>
public abstract class AbstractBoardController : Component
{
    /// <summary>The controller's level initialisation; the board's cells and starting tiles are in place.</summary>
    public abstract void InitComponent();

    /// <summary>The early initialisation, before the board's cells and tiles are laid out. Overrides call the base.</summary>
    public virtual void InitComponentPreLevel() { }

    /// <summary>The first controller of the active board that is a T (or a subclass), or none.</summary>
    public static T? Find<T>() where T : AbstractBoardController
    {
        var list = BoardEngineLinks.Manager?.ActiveBoard?.abstractBoardControllers;
        if (list == null) return null;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T found) return found;
        return null;
    }
}
