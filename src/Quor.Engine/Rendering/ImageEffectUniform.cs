using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>A named value an image effect's program reads: a float, a four-component vector (colours too) or a texture.</summary>
public readonly record struct ImageEffectUniform(string Name, ImageEffectUniformKind Kind, Vector4 Value, Texture? Texture);
