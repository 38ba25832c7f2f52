using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>The laid-out text: glyph quads plus the lines and the size of the block.</summary>
public sealed class TextMesh
{
    public readonly List<GlyphQuad> Quads = new();
    private char[] lineText = new char[64];
    private int lineTextLength;
    private readonly List<(int Start, int Length)> lineSpans = new();
    private readonly List<string> lines = new();
    private bool linesMade = true;
    /// <summary>Width of the widest line and height of the block, in layout units.</summary>
    public Vector2 Size;
    /// <summary>True when lines were dropped because the box was too short.</summary>
    public bool Truncated;

    /// <summary>Each line's plain text, after wrapping and cutting; the strings are made when first asked for.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (linesMade) return lines;
            lines.Clear();
            foreach (var (start, length) in lineSpans) lines.Add(new string(lineText, start, length));
            linesMade = true;
            return lines;
        }
    }

    public void Clear()
    {
        Quads.Clear();
        lineTextLength = 0;
        lineSpans.Clear();
        lines.Clear();
        linesMade = true;
        Size = default;
        Truncated = false;
    }

    /// <summary>
    /// Room for a text of <paramref name="glyphs"/> glyphs (its characters, and a line for every sixteen of them as a
    /// wrapped paragraph has), so that laying out one that long makes nothing.
    /// </summary>
    internal void Reserve(int glyphs)
    {
        Quads.EnsureCapacity(glyphs);
        lineSpans.EnsureCapacity(Math.Max(1, glyphs / 16));
        if (lineText.Length < glyphs) Array.Resize(ref lineText, glyphs);
    }

    internal static TextMesh WithRoom(int glyphs)
    {
        var mesh = new TextMesh();
        mesh.Reserve(glyphs);
        return mesh;
    }

    /// <summary>Starts a line; its characters follow through <see cref="AppendToLine"/>.</summary>
    internal void BeginLine()
    {
        lineSpans.Add((lineTextLength, 0));
        linesMade = false;
    }

    internal void AppendToLine(ReadOnlySpan<char> s)
    {
        if (lineTextLength + s.Length > lineText.Length) Array.Resize(ref lineText, Math.Max(lineTextLength + s.Length, lineText.Length * 2));
        s.CopyTo(lineText.AsSpan(lineTextLength));
        lineTextLength += s.Length;
        lineSpans[^1] = (lineSpans[^1].Start, lineSpans[^1].Length + s.Length);
    }
}
