// Thin stand-ins around the level's pop-ups until their windows are built: the game screen under them (it lets the
// board and the HUD show through) and the coin-store soft-lose pop-up, of which only the event the level's flow
// listens to exists. Each is replaced, never duplicated, when its window is built.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>Plugs the stand-in content of the level's windows into the window catalogue.</summary>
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

/// <summary>Stand-in: the soft-lose pop-up of the coin store; declares the more-moves event the flow listens to.</summary>
[StandIn(StandInOwner.WINDOWS)]
public static class SoftLosePanelWindowLogic
{
    /// <summary>Declared for the flow; nothing raises it.</summary>
    public static event Action? OnMoreMoves;

    static SoftLosePanelWindowLogic() => StaticStateRegistry.Register(() => OnMoreMoves = null);

    public static bool HasMoreMovesSubscribers => OnMoreMoves != null;
}
