using System.Numerics;
using Quor.Engine.Objects;

namespace QuorCasual.UI.Windows;

/// <summary>The map's screen: it lets the map be seen and touched, and leads back to the hub.</summary>
public sealed class MapMainWindowLogic : Component
{
    public void BackButton() => WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);

    public static void Build(SceneObject root)
    {
        // The map behind the screen is the screen's picture.
        root.FindChild("Backdrop")?.SetActive(false);
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        var logic = root.Add<MapMainWindowLogic>();
        WindowViews.Button(content, "Back", "<", new Vector2(-440, 850), new Vector2(140, 140), "Blue", logic.BackButton, translate: false);
    }
}
