using System.Text;

namespace QuorCasual.UI;

/// <summary>
/// Reads the translation table file: records of comma-separated cells, the double quote as quoting character.
/// Before a record, control characters (blank lines, line ends, tabs) are skipped; a physical line runs to the
/// next CR or LF (a CR LF pair counts as one line end); "\n" (backslash, n) anywhere stands for a line feed.
/// A quoted cell may hold commas, doubled quotes (kept doubled here; the table makes each pair one) and line
/// breaks, which join the following physical lines with a line feed. A line that ends with a comma adds no
/// empty last cell. A record whose quoted cell is still open at the end of the text is dropped. Text between
/// a closing quote and the next comma belongs to the closed cell; a quote inside an unquoted cell is kept.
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
        var line = ReadLine(text, ref pos);
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        var closedQuote = false; // a quoted cell has closed and waits for its comma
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
                cell.Append(ch);
            }
            if (!quoted) break;
            if (pos >= text.Length) return null; // the text ended inside a quoted cell
            line = ReadLine(text, ref pos);
            cell.Append('\n');
            i = 0;
        }
        var endedWithComma = line.Length > 0 && line[^1] == ',' && cell.Length == 0 && !closedQuote;
        if (!endedWithComma) cells.Add(cell.ToString());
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

    /// <summary>A cell's text with each pair of double quotes made one.</summary>
    public static string Unescape(string cell) => cell.Replace("\"\"", "\"");
}
