using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The help of the missions pop-up and the album: how missions, their robots' experience and levels and the album's
/// cards go together, in three short paragraphs under a title, with a close button.
/// </summary>
public sealed class MissionCycleWindowLogic : HalvaneWindowLogic
{
    public const string TITLE_KEY = "missioncycle_title";
    public static readonly string[] ParagraphKeys = { "missioncycle_missions", "missioncycle_experience", "missioncycle_album" };


    public static void Build(SceneObject root)
    {
        var logic = root.Add<MissionCycleWindowLogic>();
        TextPanel(root, TITLE_KEY, ParagraphKeys, logic.ExitButton);
    }

    /// <summary>A painted panel with a title, paragraphs one under the other and a close button; answers the panel.</summary>
    public static SceneObject TextPanel(SceneObject root, string titleKey, IReadOnlyList<string> paragraphKeys, Action close)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(900, 1000), Vector2.Zero);
        var holder = panel.SceneObject;
        WindowViews.Text(holder, "Title", titleKey, 60, new Vector2(0, 400), 620).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(365, 425), 110, close);
        for (var i = 0; i < paragraphKeys.Count; i++)
        {
            var text = WindowViews.Text(holder, "Text " + i, paragraphKeys[i], 42, new Vector2(0, 190 - i * 230), 760);
            text.RectTransform.SizeDelta = new Vector2(760, 200);
        }
        return holder;
    }
}
