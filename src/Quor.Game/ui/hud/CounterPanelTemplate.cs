using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's character counter panel as built in code, and the three anchors for panels placed at a free anchor
/// (beside the goal row, where the board leaves room): a small dark rounded plate with the owner's portrait (when it
/// gives one), the counted tile's icon, the count and a thin bar under it.
/// Sizes are in the HUD's 1080 by 1920 reference.
/// </summary>
public static class CounterPanelTemplate
{
    public const float WIDTH = 210f;
    public const float HEIGHT = 84f;
    public const int ANCHORS = 3;

    public static readonly Color PlateTint = new(0.16f, 0.2f, 0.34f);
    public static readonly Color PlateHitTint = new(0.85f, 0.2f, 0.2f);

    public static readonly ObjectTemplate Template = new("UICounterPanel", Build);

    /// <summary>Where the anchors stand, from the top left or top right corner: left and right of the goal row, then under the left one.</summary>
    private static readonly (float AnchorX, Vector2 At)[] AnchorPlaces =
    {
        (0f, new Vector2(WIDTH * 0.5f + 8f, -299f)),
        (1f, new Vector2(-WIDTH * 0.5f - 8f, -299f)),
        (0f, new Vector2(WIDTH * 0.5f + 8f, -299f - HEIGHT - 10f)),
    };

    /// <summary>Gives the HUD its panel template and its anchors under the panels' parent.</summary>
    public static void AddTo(GameUiController controller, SceneObject panels)
    {
        controller.UICounterPanelTemplate = Template;
        var anchors = new Transform[ANCHORS];
        for (var i = 0; i < ANCHORS; i++)
        {
            var anchor = RectTransform.Create("Character Anchor " + i, panels.Transform);
            anchor.AnchorMin = anchor.AnchorMax = new Vector2(AnchorPlaces[i].AnchorX, 1f);
            anchor.SizeDelta = new Vector2(WIDTH, HEIGHT);
            anchor.AnchoredPosition = AnchorPlaces[i].At;
            anchors[i] = anchor.Transform;
        }
        controller.characterUiAnchors = anchors;
    }

    private static void Build(SceneObject root)
    {
        GameArt.EnsureBuilt();
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(WIDTH, HEIGHT);
        var plate = Image("Frame", root, "Sprites/UI/PanelLight", Vector2.Zero, new Vector2(WIDTH, HEIGHT));
        plate.Color = PlateTint;
        plate.Type = ImageType.Sliced;
        var portrait = Image("Character", root, null, new Vector2(-WIDTH * 0.5f + 36f, 2f), new Vector2(56, 66));
        var gem = Image("Gem", root, null, new Vector2(-14f, 8f), new Vector2(40, 40));
        var count = WindowCatalogue.Element<Label>("Count", root);
        count.RichText = false;
        count.FontSize = 40;
        count.Alignment = TextAnchor.MiddleCenter;
        count.HorizontalOverflow = HorizontalWrapMode.Overflow;
        count.RaycastTarget = false;
        count.Color = new Color(1f, 1f, 1f);
        count.RectTransform.SizeDelta = new Vector2(110, 52);
        count.RectTransform.AnchoredPosition = new Vector2(46f, 8f);
        var big = WindowCatalogue.Element<Label>("Big Count", root);
        big.RichText = false;
        big.FontSize = 64;
        big.Alignment = TextAnchor.MiddleCenter;
        big.HorizontalOverflow = HorizontalWrapMode.Overflow;
        big.RaycastTarget = false;
        big.RectTransform.SizeDelta = new Vector2(150, 80);
        big.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        big.SceneObject.SetActive(false);
        var track = Image("Bar Frame", root, "Sprites/UI/BarTrack", new Vector2(30f, -24f), new Vector2(124, 16));
        track.Type = ImageType.Sliced;
        var fill = Image("Bar", root, "Sprites/UI/BarFill", new Vector2(30f, -24f), new Vector2(124, 16));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var turnText = RectTransform.Create("Turn Count At", root.Transform);
        turnText.AnchoredPosition = new Vector2(30f, 8f);

        var sender = root.Add<SendSpecificTileToUI>();
        sender.specificTargetToFlyTo = gem.Transform;
        var sound = root.Add<SendSpecificTileToUISound>();
        sound.tileLaunchedClipAudioEvent = SendSpecificTileToUISound.TILE_LAUNCHED_AUDIO_EVENT;
        sound.tileReachedClipAudioEvents = SendSpecificTileToUISound.TILE_REACHED_AUDIO_EVENTS;
        var panel = root.Add<UICounterPanel>();
        panel.frameBackground = plate;
        panel.characterIcon = portrait;
        panel.gemIcon = gem;
        panel.score = count;
        panel.bigScore = big;
        panel.bar = fill;
        panel.progressBar = track;
        panel.noBarBackground = plate.Sprite;
        panel.withBarBackground = plate.Sprite;
        panel.withBarBackgroundRed = plate.Sprite;
        panel.withTurnCounterTransform = turnText.Transform;
        panel.sendSpecificTileToUI = sender;
    }

    private static Image Image(string name, SceneObject parent, string? sprite, Vector2 at, Vector2 size)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        if (sprite != null) image.Sprite = GameArt.Get(sprite);
        image.PreserveAspect = sprite == null;
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        return image;
    }
}
