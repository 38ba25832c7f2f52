// The game screen under the level's pop-ups (it lets the board and the HUD show through) and the coin-store soft-lose
// pop-up's event holder, the one part of that pop-up the level's flow listens to.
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

/// <summary>The soft-lose pop-up of the coin store: declares the more-moves event the flow listens to.</summary>
[StandIn(StandInOwner.WINDOWS)]
public static class SoftLosePanelWindowLogic
{
    /// <summary>Declared for the flow; nothing raises it.</summary>
    public static event Action? OnMoreMoves;

    public static bool HasMoreMovesSubscribers => OnMoreMoves != null;
}
