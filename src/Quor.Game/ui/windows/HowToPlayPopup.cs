using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The help pop-up, opened from the options and the pause pop-ups: a game window (its buttons off while it comes in
/// and goes out, its appear and disappear sounds) that adds nothing but its close.
/// </summary>
public sealed class HowToPlayPanelWindowLogic : HalvaneWindowLogic
{
}

/// <summary>
/// The help page: one row per rule of the game (swapping, matches, special tiles, their combinations, goals, moves,
/// power-ups), each with the game's own pictures of what it speaks about beside its text.
/// </summary>
public static class HowToPlayPopup
{
    public static readonly Vector2 PanelSize = new(980, 1680);
    public const float ROW_HEIGHT = 200f;
    public const float PICTURES_WIDTH = 270f;
    public const float TEXT_WIDTH = 590f;
    public const float PICTURE_SIZE = 96f;

    /// <summary>The rows, top to bottom: the text's translation key and the catalogue paths of its pictures.</summary>
    public static readonly IReadOnlyList<(string Key, string[] Pictures)> Rows = new[]
    {
        ("how_to_play_swap", new[] { GameArt.GemPath("Red"), GameArt.IconPath("FastForward"), GameArt.GemPath("Blue") }),
        ("how_to_play_match", new[] { GameArt.GemPath("Green"), GameArt.GemPath("Green"), GameArt.GemPath("Green") }),
        ("how_to_play_specials", new[] { GameArt.SpecialPath("Directional_hor"), GameArt.SpecialPath("Bomb"), GameArt.SpecialPath("ColorBomb") }),
        ("how_to_play_crystal", new[] { GameArt.SpecialPath("CrystalBomb") }),
        ("how_to_play_combine", new[] { GameArt.SpecialPath("Bomb"), GameArt.IconPath("Plus"), GameArt.SpecialPath("Directional_ver") }),
        ("how_to_play_goals", new[] { GameArt.BlockerPath(2), GameArt.HoloLayerPath(2), GoalArt.BURIED_ROBOT }),
        ("how_to_play_moves", new[] { GameArt.IconPath("Moves"), GameArt.IconPath("Star") }),
        ("how_to_play_power_ups", new[] { PowerUpArt.PicturePath(PowerUpArt.Names[0]), PowerUpArt.PicturePath(PowerUpArt.Names[1]) }),
    };

    public static void Install() => WindowCatalogue.SetContent(WindowId.HowToPlayPopup, Build);

    public static void Build(SceneObject root)
    {
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, PanelSize, Vector2.Zero);
        var holder = panelImage.SceneObject;
        var logic = root.Add<HowToPlayPanelWindowLogic>();
        var top = PanelSize.Y / 2;
        WindowViews.Text(holder, "Title", "options_how_to_play", 72, new Vector2(0, top - 95), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(PanelSize.X / 2 - 85, top - 85), 110, logic.ExitButton);
        var left = -PanelSize.X / 2 + 40;
        for (var i = 0; i < Rows.Count; i++)
        {
            var (key, pictures) = Rows[i];
            var y = top - 250 - i * (ROW_HEIGHT - 18);
            var row = WindowCatalogue.Element<Image>("Row " + (i + 1), holder);
            row.Sprite = GameArt.Get("Sprites/UI/PanelLight");
            row.Type = ImageType.Sliced;
            row.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 0.35f);
            row.RaycastTarget = false;
            row.RectTransform.SizeDelta = new Vector2(PanelSize.X - 80, ROW_HEIGHT - 34);
            row.RectTransform.AnchoredPosition = new Vector2(0, y);
            var step = PICTURES_WIDTH / 3;
            var first = left + 10 + PICTURES_WIDTH / 2 - (pictures.Length - 1) * step / 2;
            for (var p = 0; p < pictures.Length; p++)
            {
                var picture = WindowCatalogue.Element<Image>("Picture " + (p + 1), row.SceneObject);
                picture.Sprite = GameArt.Get(pictures[p]);
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                picture.RectTransform.SizeDelta = new Vector2(PICTURE_SIZE * 0.9f, PICTURE_SIZE * 0.9f);
                picture.RectTransform.AnchoredPosition = new Vector2(first + p * step, 0);
            }
            // Four lines at most (the longer Spanish rows), kept inside the row's rim.
            var text = WindowViews.Text(row.SceneObject, "Text", key, 30, new Vector2(left + PICTURES_WIDTH + 30 + TEXT_WIDTH / 2, 0), TEXT_WIDTH);
            text.Alignment = TextAnchor.MiddleLeft;
            text.RectTransform.SizeDelta = new Vector2(TEXT_WIDTH, ROW_HEIGHT - 50);
            text.Color = WindowViews.SoftColor;
        }
    }
}
