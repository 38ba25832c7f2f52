// Thin stand-in for the board layout document, used by the level goal data until the layout reader is built.
// Each member has the signature the reader will have; it is replaced, never duplicated, when that part lands.
using Quor.Engine.Assets;
using Quor.Engine.Objects;

/// <summary>Stand-in: a parsed board layout document. It cannot build levels yet, so a level always comes from its built-in template.</summary>
public sealed class LevelInfo
{
    public string text = "";

    public static LevelInfo? CreateLevelFromString(string text) => string.IsNullOrEmpty(text) ? null : new LevelInfo { text = text };

    public List<string> GetRequiredPrefabs() => new();

    public SceneObject? ToGameObject(string levelName, Dictionary<string, ObjectTemplate> templates)
    {
        Debug.LogWarning("[LevelInfo] - ToGameObject: layout documents are not built yet; " + levelName + " has no level object");
        return null;
    }
}
