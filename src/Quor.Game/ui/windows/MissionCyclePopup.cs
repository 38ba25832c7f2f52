using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The help of the missions pop-up and the album: how missions, their robots' experience and levels and the album's
/// cards go together, in three short paragraphs under a title, with a close button.
/// </summary>
public sealed class MissionCycleWindowLogic : WindowLogic
{
    public const string TITLE_KEY = "missioncycle_title";
    public static readonly string[] ParagraphKeys = { "missioncycle_missions", "missioncycle_experience", "missioncycle_album" };

    public void ExitButton() => WindowManager.Instance?.ClosePopup(WindowId.MissionCyclePopup, NavigationActionPriority.ExecuteWhenReady);

    public static void Build(SceneObject root)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(900, 1000), Vector2.Zero);
        var holder = panel.SceneObject;
        var logic = root.Add<MissionCycleWindowLogic>();
        WindowViews.Text(holder, "Title", TITLE_KEY, 60, new Vector2(0, 400), 620).Color = WindowViews.TitleColor;
        WindowViews.IconButton(holder, "Close", "Close", new Vector2(365, 425), 110, logic.ExitButton);
        for (var i = 0; i < ParagraphKeys.Length; i++)
        {
            var text = WindowViews.Text(holder, "Text " + i, ParagraphKeys[i], 42, new Vector2(0, 190 - i * 230), 760);
            text.RectTransform.SizeDelta = new Vector2(760, 200);
        }
    }
}
