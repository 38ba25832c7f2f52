using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>A clear of a target (null: the screen) that the backend performs before batch <see cref="BeforeBatch"/>.</summary>
public readonly record struct TargetClear(Texture? Target, Color32 Color, int BeforeBatch);
