using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>The laid-out text: glyph quads plus the lines and the size of the block.</summary>
public sealed class TextMesh
{
    public readonly List<GlyphQuad> Quads = new();
    /// <summary>Each line's plain text, after wrapping and cutting.</summary>
    public readonly List<string> Lines = new();
    /// <summary>Width of the widest line and height of the block, in layout units.</summary>
    public Vector2 Size;
    /// <summary>True when lines were dropped because the box was too short.</summary>
    public bool Truncated;

    public void Clear()
    {
        Quads.Clear();
        Lines.Clear();
        Size = default;
        Truncated = false;
    }
}
