namespace Quor.Engine.Platform;

/// <summary>Opens outside addresses in the user's browser.</summary>
public interface IExternalLinks
{
    /// <summary>Opens the address when it is acceptable; answers whether it was opened.</summary>
    bool Open(string address);
}
