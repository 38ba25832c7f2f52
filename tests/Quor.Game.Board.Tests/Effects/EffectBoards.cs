namespace Quor.Game.Tests.Board.Effects;

/// <summary>Boards for the effect tests.</summary>
internal static class EffectBoards
{
    /// <summary>A 7×7 board without a match: colour (2 × row + column) mod 5 + 1.</summary>
    public static string[] NoMatch7() =>
        Enumerable.Range(0, 7).Select(r => string.Join(" ", Enumerable.Range(0, 7).Select(c => (2 * r + c) % 5 + 1))).ToArray();
}
