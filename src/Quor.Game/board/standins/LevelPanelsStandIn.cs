// The game screen under the level's pop-ups: it lets the board and the HUD show through.
using Quor.Engine.Objects;

namespace QuorCasual.UI;

/// <summary>Plugs the game screen's content into the window catalogue.</summary>
[StandIn(StandInOwner.WINDOWS)]
public static class LevelPanelsStandIn
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.GameMain, BuildGameMain);
    }

    /// <summary>The game screen lets the board and the HUD show through.</summary>
    private static void BuildGameMain(SceneObject root) => root.FindChild("Backdrop")?.SetActive(false);
}
