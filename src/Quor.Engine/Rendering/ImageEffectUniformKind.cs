namespace Quor.Engine.Rendering;

/// <summary>What an image effect's uniform holds.</summary>
public enum ImageEffectUniformKind
{
    Float,
    Vector,
    Texture,
}
