/*
 * Builds a swaying robot picture under a pop-up's root and reacts to an animation event. Build
 * creates the figure, the component and a looping clip; the animator then plays the clip, whose
 * event reaches Sigh through the method registry. The event name and the child name "Figure" link
 * these pieces, so each must stay the same on both sides.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The chapter robot shown in a pop-up: its painted figure on a looping sad sway, whose clip sends the "Sigh"
/// animation event at each turn (the robot dims its eyes for a moment).
/// </summary>
public sealed class PopupRobot : Component
{
    public const string SIGH_EVENT = "Sigh";

    public Image? figure;
    public int sighs;

    /// <summary>
    /// Being a static constructor, this runs before the first use of Build or of an instance, so
    /// the handler is registered before any clip can send the event.
    /// </summary>
    static PopupRobot() => MethodRegistry.Register<PopupRobot>(SIGH_EVENT, static r => r.Sigh());

    public void Sigh()
    {
        sighs++;
        if (figure != null) figure.Color = new Color(0.85f, 0.88f, 1f);
    }

    public static void Build(SceneObject root, string robot)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(260, 325);
        var body = RectTransform.Create("Figure", root.Transform);
        body.SizeDelta = new Vector2(260, 325);
        var image = body.SceneObject.Add<Image>();
        image.Sprite = GameArt.Get(GameArt.RobotPath(robot));
        image.PreserveAspect = true;
        // The figure takes no pointer hits, so it can't block buttons beneath it.
        image.RaycastTarget = false;
        var owner = root.Add<PopupRobot>();
        owner.figure = image;
        // The keys at 0 s and 3 s are equal, so the loop closes without a jump.
        var sway = new AnimationClip("Sad", 3f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles) { Path = "Figure" }
                .Key(0f, new Vector3(0, 0, -4)).Key(1.5f, new Vector3(0, 0, 4)).Key(3f, new Vector3(0, 0, -4)))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Figure" }
                .Key(0f, Vector3.Zero).Key(0.75f, new Vector3(0, -10, 0)).Key(1.5f, Vector3.Zero).Key(2.25f, new Vector3(0, -10, 0)).Key(3f, Vector3.Zero));
        // At 1.5 s the figure stands at +4 degrees, the far end of its swing, so Sigh is called
        // once per 3 s loop.
        sway.AddEventAtSeconds(1.5f, SIGH_EVENT);
        var controller = new AnimatorController("Popup Robot");
        controller.AddState("Sad", sway);
        var animator = root.Add<Animator>();
        // Unscaled time keeps the robot moving when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
    }
}
