namespace Quor.Engine.Rendering.Painting;

/// <summary>How the last build through an <see cref="AtlasCache"/> went.</summary>
public enum AtlasCacheOutcome
{
    /// <summary>Nothing was asked of the cache yet.</summary>
    Unused,
    /// <summary>The pages came from the file.</summary>
    Hit,
    /// <summary>There was no file; the pages were painted.</summary>
    Missing,
    /// <summary>The file was made for other pictures or painters; the pages were painted.</summary>
    Stale,
    /// <summary>The file could not be read, or its layout, size or checksum was wrong; the pages were painted.</summary>
    Damaged,
}
