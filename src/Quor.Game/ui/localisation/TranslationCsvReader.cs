using System.Text;
using Quor.Engine.Diagnostics;

namespace QuorCasual.UI;

/// <summary>
/// Reads the translation table file: records of comma-separated cells, the double quote as quoting character.
/// Before a record, control characters (blank lines, line ends, tabs) are skipped; a physical line runs to the
/// next CR or LF (a CR LF pair counts as one line end); "\n" (backslash, n) anywhere stands for a line feed.
/// A quoted cell may hold commas, doubled quotes (kept doubled here; the table makes each pair one) and line
/// breaks, which join the following physical lines with a line feed. A line that ends with a comma adds no
/// empty last cell. A record whose quoted cell is still open at the end of the text is dropped. Text between
/// a closing quote and the next comma belongs to the closed cell; a quote inside an unquoted cell is kept.
/// Where the quoting looks broken it is logged with its line: a quoted cell that runs on into a line shaped like
/// the next record ("key,text,…"), a quoted cell still open at the end of the text, and a quote in a record's key
/// other than one pair around the whole key (the key is then read as it comes out, which no text asks for).
/// </summary>
public static class TranslationCsvReader
{
    /// <summary>Every record of the text, in order.</summary>
    public static List<List<string>> ReadAll(string text)
    {
        var records = new List<List<string>>();
        var pos = 0;
        while (ReadRecord(text, ref pos) is { } record) records.Add(record);
        return records;
    }

    /// <summary>The next record from <paramref name="pos"/>, or null at the end of the text.</summary>
    public static List<string>? ReadRecord(string text, ref int pos)
    {
        while (pos < text.Length && text[pos] < ' ') pos++;
        if (pos >= text.Length) return null;
        var recordStart = pos;
        var reported = false;
        var line = ReadLine(text, ref pos);
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        var closedQuote = false; // a quoted cell has closed and waits for its comma
        var strayInKey = false;
        var i = 0;
        while (true)
        {
            for (; i < line.Length; i++)
            {
                var ch = line[i];
                if (quoted)
                {
                    if (ch != '"')
                    {
                        cell.Append(ch);
                        continue;
                    }
                    if (i + 1 < line.Length && line[i + 1] == '"')
                    {
                        cell.Append("\"\"");
                        i++;
                        continue;
                    }
                    quoted = false;
                    closedQuote = true;
                    continue;
                }
                if (ch == ',')
                {
                    cells.Add(cell.ToString());
                    cell.Clear();
                    closedQuote = false;
                    continue;
                }
                if (ch == '"' && cell.Length == 0 && !closedQuote)
                {
                    quoted = true;
                    continue;
                }
                if (cells.Count == 0 && (ch == '"' || closedQuote)) strayInKey = true;
                cell.Append(ch);
            }
            if (!quoted) break;
            if (pos >= text.Length)
            {
                EngineLog.Warning("[Localization] translations: the quoted cell opened on line " + LineOf(text, recordStart) + " is never closed; the record of '" + Key(cells) + "' and what follows it are dropped");
                return null;
            }
            var lineStart = pos;
            line = ReadLine(text, ref pos);
            if (!reported && LooksLikeRecord(line))
            {
                reported = true;
                EngineLog.Warning("[Localization] translations: a stray quote on line " + LineOf(text, recordStart) + " (record of '" + Key(cells) + "') runs on into line "
                    + LineOf(text, lineStart) + ", which reads like the record of '" + line[..line.IndexOf(',')] + "'");
            }
            cell.Append('\n');
            i = 0;
        }
        var endedWithComma = line.Length > 0 && line[^1] == ',' && cell.Length == 0 && !closedQuote;
        if (!endedWithComma) cells.Add(cell.ToString());
        if (strayInKey)
            EngineLog.Warning("[Localization] translations: a stray quote in the key on line " + LineOf(text, recordStart) + ": the key is read as '" + Key(cells) + "', which no text may ask for");
        return cells;
    }

    private static string ReadLine(string text, ref int pos)
    {
        var start = pos;
        while (pos < text.Length && text[pos] != '\r' && text[pos] != '\n') pos++;
        var line = text.Substring(start, pos - start);
        if (pos < text.Length)
        {
            if (text[pos] == '\r' && pos + 1 < text.Length && text[pos + 1] == '\n') pos++;
            pos++;
        }
        return line.Replace("\\n", "\n");
    }

    /// <summary>The 1-based line of a position; counted only when something is reported.</summary>
    private static int LineOf(string text, int pos)
    {
        var line = 1;
        for (var k = 0; k < pos && k < text.Length; k++)
            if (text[k] == '\n' || (text[k] == '\r' && (k + 1 >= text.Length || text[k + 1] != '\n'))) line++;
        return line;
    }

    private static string Key(List<string> cells) => cells.Count > 0 ? cells[0] : "";

    /// <summary>A line that starts the way a record does: a key of letters, digits and underscores, then at least two cells.</summary>
    private static bool LooksLikeRecord(string line)
    {
        var comma = line.IndexOf(',');
        if (comma <= 0) return false;
        for (var k = 0; k < comma; k++)
            if (!(char.IsAsciiLetterOrDigit(line[k]) || line[k] == '_')) return false;
        return line.IndexOf(',', comma + 1) > comma;
    }

    /// <summary>A cell's text with each pair of double quotes made one.</summary>
    public static string Unescape(string cell) => cell.Replace("\"\"", "\"");
}
