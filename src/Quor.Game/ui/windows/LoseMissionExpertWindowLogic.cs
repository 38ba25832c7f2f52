using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The warning before the lose pop-up when the level's collect-tiles mission would lose the tiles collected in it:
/// "-n" of the mission's tile; its button leads on to the lose pop-up.
/// </summary>
public sealed class LoseMissionExpertWindowLogic : GamePanelWindowLogic
{
    public Label? missionTileAmountLabel;
    public Image? missionTileIcon;

    public static event Action? OnLoseGame;

    public override void WindowPreShow(Window window, bool forward)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var (mission, tile) = LevelWindows.MissionOfLevel(context?.LevelNumber ?? 0, ignoreCompleted: true);
        if (mission != null && tile != null)
        {
            if (missionTileAmountLabel != null) missionTileAmountLabel.Text = "-" + HudNumbers.Plain(LevelWindows.MissionTilesNotSaved());
            if (missionTileIcon != null) missionTileIcon.Sprite = LevelWindows.GameSprite(tile.icon + ".png");
        }
        base.WindowPreShow(window, forward);
    }

    public void OpenLosePopup()
    {
        DisableButtons();
        ForceBack();
        var level = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.Level : null;
        WindowManager.Instance?.NavigateTo(WindowId.LosePopup, new WindowViewConfiguration(WindowContext.Lose_OutOfMoves, new List<object?> { level }), NavigationActionPriority.ExecuteWhenReady);
        OnLoseGame?.Invoke();
    }
}
