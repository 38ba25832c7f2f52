using System.Text;

namespace Quor.Engine.Assets.Bundles;

/// <summary>A text or binary file carried by a bundle.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
