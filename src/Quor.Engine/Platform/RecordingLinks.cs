namespace Quor.Engine.Platform;

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinks : IExternalLinks
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
