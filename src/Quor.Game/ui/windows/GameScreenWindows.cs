using Quor.Engine.Objects;

namespace QuorCasual.UI;

/// <summary>The windows of the game screen itself: the screen under the level's pop-ups.</summary>
public static class GameScreenWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.GameMain, BuildGameMain);
    }

    /// <summary>The game screen lets the board and the HUD show through.</summary>
    private static void BuildGameMain(SceneObject root) => root.FindChild("Backdrop")?.SetActive(false);
}
