using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>How a block of text is laid out.</summary>
public struct TextSettings
{
    public TextSettings() { }

    /// <summary>Font size in layout units (the em height).</summary>
    public float Size = 14f;
    /// <summary>Screen pixels per layout unit; glyphs are rasterised at Size × this, so they stay crisp when scaled.</summary>
    public float PixelsPerUnit = 1f;
    public Color32 Color = Color32.White;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Width and height of the box in layout units; 0 or less means unbounded.</summary>
    public float Width;
    public float Height;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Overflow;
    /// <summary>When lines are cut off by the box, the last line shown ends with "…".</summary>
    public bool Ellipsis;
    public float LineSpacing = 1f;
    public bool RichText = true;
}
