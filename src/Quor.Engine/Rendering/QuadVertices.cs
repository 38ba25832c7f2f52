namespace Quor.Engine.Rendering;

/// <summary>The four corners of a quad in draw order (top-left, top-right, bottom-right, bottom-left).</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct QuadVertices
{
    private DrawVertex first;
}
