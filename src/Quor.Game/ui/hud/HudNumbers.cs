using System.Globalization;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's number texts, made once per value and kept: a counter that shows a value again (every frame of a
/// count, every redraw of the moves) reads the kept text instead of building a new one. The store is emptied when
/// it grows past <see cref="CAPACITY"/> values or the language changes.
/// </summary>
public static class HudNumbers
{
    public const int CAPACITY = 4096;

    private static readonly Dictionary<int, string> plain = new();
    private static readonly Dictionary<int, string> formatted = new();
    private static Localization? formattedBy;
    private static System.Globalization.CultureInfo? formattedCulture;

    static HudNumbers() => StaticStateRegistry.Register(() =>
    {
        plain.Clear();
        formatted.Clear();
        formattedBy = null;
        formattedCulture = null;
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

    /// <summary>The value with the player's language's group separators ("1,234"), through the translation table.</summary>
    public static string Formatted(int value)
    {
        var table = LocalizedTexts.Table() ?? LocalizedTexts.BuiltInTable;
        if (!ReferenceEquals(table, formattedBy) || !ReferenceEquals(table.CurrentCulture, formattedCulture))
        {
            formatted.Clear();
            formattedBy = table;
            formattedCulture = table.CurrentCulture;
        }
        if (formatted.TryGetValue(value, out var text)) return text;
        if (formatted.Count >= CAPACITY) formatted.Clear();
        text = table.GetNumberFormatted(value);
        formattedCulture = table.CurrentCulture;
        formatted[value] = text;
        return text;
    }
}
