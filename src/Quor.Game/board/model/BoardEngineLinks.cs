using TamblinGames.Core.Utils;

/// <summary>
/// The board model's read-only way to the engine manager: null when there is none, and never makes one
/// (reaching a singleton's instance creates it, which a cell or tile asking a question must not do).
/// </summary>
internal static class BoardEngineLinks
{
    public static Match3Manager? Manager => Singleton<Match3Manager>.ValidInstance;
    public static Match3Logic? Logic => Manager?.logic;
    public static Match3TurnDirector? TurnDirector => Manager?.match3TurnDirector;
    public static BoardShuffleController? ShuffleController => Manager?.boardShuffleController;
    public static Match3BoardRenderer? ActiveRenderer => Manager?.ActiveBoard?.boardRenderer;
}
