using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// What a camera's image is drawn through: an <see cref="ImageShader"/> and the values of its uniforms, kept in
/// the order they were first set. Setting a value again replaces it in place, so an effect that sets its values
/// every frame does not allocate.
/// </summary>
public sealed class ImageEffectMaterial(ImageShader shader)
{
    private readonly List<ImageEffectUniform> uniforms = new();

    public ImageShader Shader { get; } = shader;
    public IReadOnlyList<ImageEffectUniform> Uniforms => uniforms;

    public void SetFloat(string name, float value) => Set(new ImageEffectUniform(name, ImageEffectUniformKind.Float, new Vector4(value, 0, 0, 0), null));
    public void SetVector(string name, Vector4 value) => Set(new ImageEffectUniform(name, ImageEffectUniformKind.Vector, value, null));
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));
    public void SetTexture(string name, Texture? value) => Set(new ImageEffectUniform(name, ImageEffectUniformKind.Texture, Vector4.Zero, value));

    /// <summary>A float's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => Find(name) is { } i ? uniforms[i].Value.X : 0f;

    /// <summary>A vector's (or colour's) value; zero when it was never set.</summary>
    public Vector4 GetVector(string name) => Find(name) is { } i ? uniforms[i].Value : Vector4.Zero;

    public Texture? GetTexture(string name) => Find(name) is { } i ? uniforms[i].Texture : null;

    public bool HasProperty(string name) => Find(name) != null;

    private void Set(in ImageEffectUniform value)
    {
        if (Find(value.Name) is { } i) uniforms[i] = value;
        else uniforms.Add(value);
    }

    private int? Find(string name)
    {
        for (var i = 0; i < uniforms.Count; i++)
            if (string.Equals(uniforms[i].Name, name, StringComparison.Ordinal)) return i;
        return null;
    }

    public override string ToString() => Shader.Name;
}
