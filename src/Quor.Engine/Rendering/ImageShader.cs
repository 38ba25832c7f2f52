namespace Quor.Engine.Rendering;

/// <summary>
/// The fragment program of a camera image effect, in GLSL 330. The backend puts a fixed prelude before
/// <see cref="FragmentBody"/>: the inputs <c>fragTexCoord</c> and <c>fragColor</c>, the camera's image as
/// <c>texture0</c>, the output <c>finalColor</c>, and <c>imageUv()</c>, the position in the effect's rectangle
/// (0..1, (0, 0) at its top-left). The body declares the uniforms its material sets and its <c>main</c>.
/// A backend without shaders draws no effect (the image stays as the camera drew it).
/// </summary>
public sealed class ImageShader(string name, string fragmentBody)
{
    /// <summary>The prelude every body is compiled after.</summary>
    public const string Prelude = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _ImageRect;
        out vec4 finalColor;
        vec2 imageUv() { return (fragTexCoord - _ImageRect.xy) / (_ImageRect.zw - _ImageRect.xy); }

        """;

    public string Name { get; } = name;
    public string FragmentBody { get; } = fragmentBody;

    /// <summary>The whole fragment program: the prelude, then the body.</summary>
    public string FragmentSource => Prelude + FragmentBody;

    public override string ToString() => Name;
}
