namespace Quor.Engine.Rendering;

/// <summary>
/// An image effect the backend runs at its point of the draw list: the rectangle <see cref="Rect"/> of
/// <see cref="Target"/> (null: the screen; pixels, top-left origin), as drawn by every batch before
/// <see cref="BeforeBatch"/> and every clear before <see cref="ClearsBefore"/>, is drawn again through
/// <see cref="Material"/>.
/// </summary>
public readonly record struct ImageEffectStep(Texture? Target, (int X, int Y, int W, int H) Rect, ImageEffectMaterial Material, int BeforeBatch, int ClearsBefore);
