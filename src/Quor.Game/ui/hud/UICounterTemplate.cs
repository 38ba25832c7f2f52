using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The built-in counter that hangs over a scripted character ("UICounter"): a dark plate, the counted tile's picture,
/// a number and a thin bar under it. Sizes are in the HUD's 1080 by 1920 reference.
/// </summary>
public static class UICounterTemplate
{
    public const string RESOURCE_PATH = "UICounter";
    public const float WIDTH = 170f;
    public const float HEIGHT = 70f;

    /// <summary>The template from the built-in resources, registered on first use.</summary>
    public static ObjectTemplate Load()
    {
        if (!ResourceLibrary.Exists(RESOURCE_PATH)) ResourceLibrary.RegisterTemplate(RESOURCE_PATH, Build);
        return ResourceLibrary.LoadTemplate(RESOURCE_PATH)!;
    }

    /// <summary>The counter template of that name among the built-in resources (the built-in counter for its own name); none, logged, when missing.</summary>
    public static ObjectTemplate? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name == RESOURCE_PATH) return Load();
        var template = ResourceLibrary.LoadTemplate(name);
        if (template == null) Debug.LogError("[UICounter] No counter template \"" + name + "\" among the built-in resources");
        return template;
    }

    private static void Build(SceneObject root)
    {
        GameArt.EnsureBuilt();
        root.Add<RectTransform>().SizeDelta = new Vector2(WIDTH, HEIGHT);

        var panel = RectTransform.Create("Panel", root.Transform).SceneObject;
        var plate = Picture("Plate", panel, "Sprites/UI/PanelLight", Vector2.Zero, new Vector2(WIDTH, HEIGHT));
        plate.Color = CounterPanelTemplate.PlateTint;
        plate.Type = ImageType.Sliced;
        panel.Add<UIPanel>();

        var icon = RectTransform.Create("Image", root.Transform).SceneObject;
        // Hidden until the counter is given a picture.
        Picture("Icon", icon, null, new Vector2(-WIDTH * 0.5f + 32f, 4f), new Vector2(44, 44)).Enabled = false;
        icon.Add<UIImage>().size = new Vector2(44, 44);

        var text = RectTransform.Create("Text", root.Transform).SceneObject;
        var label = WindowCatalogue.Element<Label>("Value", text);
        label.RichText = false;
        label.FontSize = 36;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        label.RectTransform.SizeDelta = new Vector2(100, 46);
        label.RectTransform.AnchoredPosition = new Vector2(24f, 6f);
        text.Add<UIText>();

        var barRoot = RectTransform.Create("Bar", root.Transform).SceneObject;
        var track = Picture("Track", barRoot, "Sprites/UI/BarTrack", new Vector2(24f, -22f), new Vector2(100, 12));
        track.Type = ImageType.Sliced;
        var fill = Picture("Fill", track.SceneObject, "Sprites/UI/BarFill", Vector2.Zero, new Vector2(100, 12));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var bar = barRoot.Add<UIBar>();
        bar.barImage = track.Sprite;
        bar.progressBarImage = fill.Sprite;
        var separators = new List<Image>();
        for (var i = 0; i < 2; i++)
        {
            var mark = Picture("Separator " + i, track.SceneObject, "Sprites/UI/BarTrack", Vector2.Zero, new Vector2(3, 14));
            mark.Color = new Color(0.05f, 0.06f, 0.1f);
            mark.SceneObject.SetActive(false);
            separators.Add(mark);
        }
        bar.separators = separators.ToArray();

        var counter = root.Add<UICounter>();
        counter.renderTypes = new List<UICounter.RenderType> { UICounter.RenderType.Bar, UICounter.RenderType.RangedCounter };
    }

    private static Image Picture(string name, SceneObject parent, string? sprite, Vector2 at, Vector2 size)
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

public partial class GameUiController
{
    /// <summary>A counter from the template under the panels' parent at scale 1, initialised.</summary>
    public UICounter? CreateNewUICounter(ObjectTemplate? counterTemplate)
    {
        if (counterTemplate == null) return null;
        var instance = World.Current.Instantiate(counterTemplate, UIPanelsFather ?? Transform);
        instance.Transform.LocalScale = Vector3.One;
        var counter = instance.Get<UICounter>();
        counter?.Init();
        return counter;
    }
}
