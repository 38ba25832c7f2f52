using System.Text;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// Reads the rich-text tags the game writes: &lt;color=#RRGGBB[AA]&gt; (or #RGB[A]) or &lt;color=name&gt; … &lt;/color&gt; and
/// &lt;b&gt; … &lt;/b&gt;, which nest. &lt;i&gt; and &lt;size=…&gt; tags are accepted and have no effect. Anything else
/// that looks like a tag (an unknown name, a closing tag without its opening, a bad colour) stays in the text
/// as written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    private static readonly (string Name, Color32 Color)[] Named =
    {
        ("black", new Color32(0, 0, 0)), ("white", new Color32(255, 255, 255)), ("red", new Color32(255, 0, 0)),
        ("green", new Color32(0, 128, 0)), ("lime", new Color32(0, 255, 0)), ("blue", new Color32(0, 0, 255)),
        ("yellow", new Color32(255, 255, 0)), ("cyan", new Color32(0, 255, 255)), ("aqua", new Color32(0, 255, 255)),
        ("magenta", new Color32(255, 0, 255)), ("grey", new Color32(128, 128, 128)), ("gray", new Color32(128, 128, 128)),
        ("orange", new Color32(255, 165, 0)), ("purple", new Color32(128, 0, 128)), ("brown", new Color32(165, 42, 42)),
        ("navy", new Color32(0, 0, 128)), ("teal", new Color32(0, 128, 128)), ("silver", new Color32(192, 192, 192)),
        ("maroon", new Color32(128, 0, 0)), ("olive", new Color32(128, 128, 0)),
    };

    /// <summary>The text without its tags, and its runs (in order, covering the whole text) into <paramref name="runs"/>.</summary>
    public static string Parse(string text, Color32 baseColor, List<TextRun> runs)
    {
        var plain = Parse(text.AsSpan(), baseColor, runs);
        return plain.Length == text.Length ? text : new string(plain);
    }

    // The text without its tags and the open colours, reused from text to text (text is laid out on one thread).
    private static char[] plainBuffer = new char[64];
    private static readonly List<Color32> colors = new();

    /// <summary>
    /// As <see cref="Parse(string, Color32, List{TextRun})"/> without making a string: the text without its tags is
    /// answered in place (the text itself when it has no tag), valid until the next call.
    /// </summary>
    public static ReadOnlySpan<char> Parse(ReadOnlySpan<char> text, Color32 baseColor, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, baseColor, false));
            return text;
        }
        if (plainBuffer.Length < text.Length) plainBuffer = new char[Math.Max(text.Length, plainBuffer.Length * 2)];
        var plain = plainBuffer;
        var length = 0;
        colors.Clear();
        var boldDepth = 0;
        var runStart = 0;
        var current = (Color: baseColor, Bold: false, Colored: false);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var close = c == '<' ? text[(i + 1)..].IndexOf('>') : -1;
            if (close < 0)
            {
                plain[length++] = c;
                i++;
                continue;
            }
            close += i + 1;
            var tag = text.Slice(i + 1, close - i - 1);
            var handled = true;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) boldDepth++;
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                if (boldDepth > 0) boldDepth--;
                else handled = false;
            }
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (TryColor(tag[6..].Trim().Trim('"').Trim('\''), out var col)) colors.Add(col);
                else handled = false;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                else handled = false;
            }
            else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
                     || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { }
            else handled = false;

            if (!handled)
            {
                plain[length++] = c;
                i++;
                continue;
            }
            var next = (colors.Count > 0 ? colors[^1] : baseColor, boldDepth > 0, colors.Count > 0);
            if (next != current)
            {
                AddRun(runs, runStart, length, current);
                runStart = length;
                current = next;
            }
            i = close + 1;
        }
        AddRun(runs, runStart, length, current);
        return plain.AsSpan(0, length);
    }

    private static void AddRun(List<TextRun> runs, int start, int end, (Color32 Color, bool Bold, bool Colored) look)
    {
        if (end > start) runs.Add(new TextRun(start, end - start, look.Color, look.Bold, look.Colored));
    }


    public static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // Short forms: #RGB and #RGBA double each digit.
            Span<char> doubled = stackalloc char[8];
            var isShort = hex.Length is 3 or 4;
            if (isShort)
                for (var k = 0; k < hex.Length; k++) doubled[2 * k] = doubled[2 * k + 1] = hex[k];
            if (Color.TryParseHex(isShort ? doubled[..(2 * hex.Length)] : hex, out var c)) { color = c; return true; }
            color = default;
            return false;
        }
        foreach (var (name, col) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = col; return true; }
        }
        color = default;
        return false;
    }
}
