using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// How the HUD follows the screen's shape. The top bar carries an <see cref="iPadPortraitLayout"/> whose animator
/// keeps the bar across the whole width on a phone, a little smaller on an upright tablet, and as wide as a phone's
/// column, centred, on a wide screen; and side frames, shown by an <see cref="EnableOnAspectRatio"/> only on a wide
/// screen, edge the play column.
/// </summary>
public static class HudScreenShapes
{
    public const string PHONE = "Phone";
    public const string TABLET = "Tablet";
    public const string WIDE = "Landscape";
    public const float TABLET_SCALE = 0.9f;

    public static void AddTo(RectTransform topBar, SceneObject hud, float margin)
    {
        var animator = topBar.SceneObject.Add<Animator>();
        animator.Controller = LayoutController(topBar.SizeDelta.Y, margin);
        topBar.SceneObject.Add<iPadPortraitLayout>().myAnimator = animator;

        var frames = new SceneObject("Side Frames", hud.Transform);
        frames.Add<RectTransform>().StretchToParent();
        foreach (var side in new[] { -1f, 1f })
        {
            var frame = WindowCatalogue.Element<Image>(side < 0 ? "Left Frame" : "Right Frame", frames);
            frame.Sprite = GameArt.Get("Sprites/UI/PanelLight");
            frame.Type = ImageType.Sliced;
            frame.Color = new Color(0.45f, 0.65f, 1f, 0.35f);
            frame.RaycastTarget = false;
            var rt = frame.RectTransform;
            rt.AnchorMin = new Vector2(0.5f, 0f);
            rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(18f, -2f * margin);
            rt.AnchoredPosition = new Vector2(side * (WindowCatalogue.ReferenceResolution.X * 0.5f + 9f), 0f);
        }
        var switcher = hud.Add<EnableOnAspectRatio>();
        switcher.enableOnLandscape = true;
        switcher.objects = new[] { frames };
        frames.SetActive(false);
    }

    /// <summary>Three looks of the bar, chosen by the two booleans the layout component sets.</summary>
    public static AnimatorController LayoutController(float height, float margin)
    {
        var c = new AnimatorController("HudLayout")
            .AddParameter(iPadPortraitLayout.IPAD_PORTRAIT, AnimatorParameterType.Bool)
            .AddParameter(iPadPortraitLayout.LANDSCAPE, AnimatorParameterType.Bool);
        var phone = c.AddState(PHONE, Look(PHONE, 0f, 1f, -2f * margin, 1f, height));
        var tablet = c.AddState(TABLET, Look(TABLET, 0f, 1f, -2f * margin, TABLET_SCALE, height));
        var wide = c.AddState(WIDE, Look(WIDE, 0.5f, 0.5f, WindowCatalogue.ReferenceResolution.X - 2f * margin, 1f, height));
        foreach (var from in new[] { phone, tablet })
            from.AddTransition(wide).When(iPadPortraitLayout.LANDSCAPE);
        phone.AddTransition(tablet).When(iPadPortraitLayout.IPAD_PORTRAIT).When(iPadPortraitLayout.LANDSCAPE, ConditionMode.IfNot);
        tablet.AddTransition(phone).When(iPadPortraitLayout.IPAD_PORTRAIT, ConditionMode.IfNot).When(iPadPortraitLayout.LANDSCAPE, ConditionMode.IfNot);
        wide.AddTransition(phone).When(iPadPortraitLayout.LANDSCAPE, ConditionMode.IfNot).When(iPadPortraitLayout.IPAD_PORTRAIT, ConditionMode.IfNot);
        wide.AddTransition(tablet).When(iPadPortraitLayout.LANDSCAPE, ConditionMode.IfNot).When(iPadPortraitLayout.IPAD_PORTRAIT);
        return c;
    }

    // A held look: the bar's horizontal anchors, its width (offset from the anchors) and its scale, written only when
    // they differ, so a held look costs nothing per frame.
    private static AnimationClip Look(string name, float anchorMinX, float anchorMaxX, float width, float scale, float height)
    {
        var size = new Vector2(width, height);
        var scaled = new Vector3(scale);
        void Apply(SceneObject o, float _)
        {
            if (o.Get<RectTransform>() is not { } rt) return;
            if (rt.AnchorMin.X != anchorMinX) rt.AnchorMin = new Vector2(anchorMinX, rt.AnchorMin.Y);
            if (rt.AnchorMax.X != anchorMaxX) rt.AnchorMax = new Vector2(anchorMaxX, rt.AnchorMax.Y);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            if (o.Transform.LocalScale != scaled) o.Transform.LocalScale = scaled;
        }
        return new AnimationClip(name, 0.1f, loop: true).Add(new FloatTrack(Apply).Key(0f, 0f).Key(0.1f, 0f));
    }
}
