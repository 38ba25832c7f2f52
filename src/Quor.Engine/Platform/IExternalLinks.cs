namespace Quor.Engine.Platform;

/// <summary>Opens outside addresses in the user's browser.</summary>
public interface IExternalLinks
{
    /// <summary>Opens the address when it is acceptable; answers whether it was opened.</summary>
    bool Open(string address);
}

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
