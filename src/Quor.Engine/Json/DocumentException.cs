using System.Text.Json;

namespace Quor.Engine.Json;

/// <summary>A document that is not JSON, or whose value at <see cref="DocumentPath"/> does not fit its member.</summary>
public sealed class DocumentException : JsonException
{
    public DocumentException(string message, string documentPath, Exception? inner = null)
        : base(documentPath.Length == 0 ? message : $"{documentPath}: {message}", inner)
    {
        DocumentPath = documentPath;
    }

    /// <summary>Where the fault is, as keys and indices from the root ("boards[0].NumRows"); empty for the whole text.</summary>
    public string DocumentPath { get; }
}
