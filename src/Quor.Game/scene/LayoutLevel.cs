using Quor.Engine.Objects;

/// <summary>References to a world layout's main objects; nothing reads them at run time.</summary>
public class LayoutLevel : Component
{
    public enum LayoutObjectType { Protagonist = 0, Coprotagonist = 1, Enemies = 2, Background = 3, dependencies = 4 }

    public SceneObject? protagonist;
    public SceneObject?[] coprotagonist = Array.Empty<SceneObject?>();
    public SceneObject?[] enemies = Array.Empty<SceneObject?>();
    public SceneObject? background;
    public SceneObject?[] dependencies = Array.Empty<SceneObject?>();
}
