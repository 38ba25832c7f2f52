using System.Numerics;
using Quor.Engine.Animation;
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

    private static void Build(SceneObject root) => Build<UICounter>(root);

    /// <summary>
    /// The counter of a character that jumps between cells: the built-in counter with an arrow at its side that points
    /// the way of the next jump, and a pulse while its owner asks for it.
    /// </summary>
    public static void BuildArrowCounter(SceneObject root)
    {
        var counter = Build<UICounterTrevask>(root);
        var arrowRoot = RectTransform.Create("Arrow", root.Transform).SceneObject;
        arrowRoot.Get<RectTransform>()!.AnchoredPosition = new Vector2(WIDTH * 0.5f + 26f, 0f);
        Picture("Pointer", arrowRoot, GameArt.IconPath("Play"), Vector2.Zero, new Vector2(40, 40));
        arrowRoot.Add<UIArrow>();
        var pulse = new AnimatorController("Counter Pulse");
        pulse.AddParameter(counter.pulstateBool, AnimatorParameterType.Bool);
        var still = pulse.AddState("Still", new AnimationClip("Still", 1f, loop: true).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One)));
        var beat = pulse.AddState("Pulse", new AnimationClip("Pulse", 0.5f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.25f, new Vector3(1.15f)).Key(0.5f, Vector3.One)));
        still.AddTransition(beat).When(counter.pulstateBool);
        beat.AddTransition(still).When(counter.pulstateBool, ConditionMode.IfNot);
        counter.animator = root.Add<Animator>();
        counter.animator.Controller = pulse;
    }

    private static T Build<T>(SceneObject root) where T : UICounter, new()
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

        var counter = root.Add<T>();
        counter.renderTypes = new List<UICounter.RenderType> { UICounter.RenderType.Bar, UICounter.RenderType.RangedCounter };
        return counter;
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
