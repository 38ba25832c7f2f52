namespace Quor.Engine.Platform;

/// <summary>A data-folder file that is refused unread: not a regular file, or larger than it may be (see <see cref="DataFile"/>).</summary>
public sealed class DataFileException(string message) : IOException(message);
