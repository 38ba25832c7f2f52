using System.Globalization;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's number texts. Plain ones are made once per value and kept: a counter that shows a value again (every
/// redraw of the moves) reads the kept text instead of building a new one; the store is emptied when it grows past
/// <see cref="CAPACITY"/> values. Grouped ones are written straight into the label.
/// </summary>
public static class HudNumbers
{
    public const int CAPACITY = 4096;

    // Made at its full size: growing while a level plays would copy it in the middle of a move.
    private static readonly Dictionary<int, string> plain = new(CAPACITY);
    private static readonly Dictionary<int, string> decrements = new(CAPACITY);
    /// <summary>Room for any int with group separators of up to a few characters each.</summary>
    private static readonly char[] digits = new char[64];

    static HudNumbers() => StaticStateRegistry.Register(() =>
    {
        plain.Clear();
        decrements.Clear();
    });

    /// <summary>The value as a plain decimal ("1234").</summary>
    public static string Plain(int value)
    {
        if (plain.TryGetValue(value, out var text)) return text;
        if (plain.Count >= CAPACITY) plain.Clear();
        text = value.ToString(CultureInfo.InvariantCulture);
        plain[value] = text;
        return text;
    }

    /// <summary>The value taken off a count, as a goal shows it flying off ("-3"); kept like the plain texts.</summary>
    public static string Decrement(int value)
    {
        if (decrements.TryGetValue(value, out var text)) return text;
        if (decrements.Count >= CAPACITY) decrements.Clear();
        text = "-" + Plain(value);
        decrements[value] = text;
        return text;
    }

    /// <summary>
    /// Shows the value with the player's language's group separators ("1,234"), through the translation table, on a
    /// label. The digits are written into a buffer the label copies from, so a count that shows a new value every
    /// frame makes no string.
    /// </summary>
    public static void ShowFormatted(Label label, int value)
    {
        var table = LocalizedTexts.Table() ?? LocalizedTexts.BuiltInTable;
        label.SetText(digits.AsSpan(0, table.FormatNumber(value, digits)));
    }
}
