using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// The HUD's entry and exit animation: the top bar and the goal row slide in from above the screen and the power-up
/// bar from below it ("Enter", or at once with "QuickEnter"), and slide back out on "Exit", ending in "Out".
/// Offsets are in the HUD's 1080 by 1920 reference.
/// </summary>
public static class HudAnimation
{
    public const string ENTER = "Enter";
    public const string QUICK_ENTER = "QuickEnter";
    public const string EXIT = "Exit";
    public const string OUT_STATE = "Out";
    public const string IDLE_STATE = "UI_Idle";
    public const float ENTRY_SECONDS = 0.45f;
    public const float EXIT_SECONDS = 0.3f;
    public const float OFFSET = 520f;

    /// <summary>The parts that move, by name under the HUD, and the way each leaves: up (+1) or down (-1).</summary>
    private static readonly (string Name, float Side)[] Parts = { ("Top Bar", 1f), ("Goals", 1f), ("Power-Ups", -1f) };

    /// <summary>Adds the animator to the HUD object, whose parts are built and at their places.</summary>
    public static Animator AddTo(SceneObject hud)
    {
        var controller = new AnimatorController("Game UI");
        controller.AddParameter(ENTER, AnimatorParameterType.Bool);
        controller.AddParameter(QUICK_ENTER, AnimatorParameterType.Trigger);
        controller.AddParameter(EXIT, AnimatorParameterType.Trigger);
        var outClip = new AnimationClip(OUT_STATE, 1f);
        var enter = new AnimationClip("UI_Enter", ENTRY_SECONDS);
        var idle = new AnimationClip(IDLE_STATE, 1f);
        var exit = new AnimationClip("UI_Exit", EXIT_SECONDS);
        foreach (var (name, side) in Parts)
        {
            if (hud.FindChild(name)?.Get<RectTransform>() is not { } rect) continue;
            var rest = rect.AnchoredPosition;
            void Set(SceneObject o, float v)
            {
                if (o.Get<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(rest.X, rest.Y + v);
            }
            float Get(SceneObject o) => (o.Get<RectTransform>()?.AnchoredPosition.Y ?? rest.Y) - rest.Y;
            FloatTrack Track() => new(Set, Get) { Path = name };
            var away = side * OFFSET;
            outClip.Add(Track().Key(0f, away));
            // Eased out: most of the way in the first half, a small overshoot settling back.
            enter.Add(Track().Key(0f, away).Key(ENTRY_SECONDS * 0.6f, -side * 14f).Key(ENTRY_SECONDS, 0f));
            idle.Add(Track().Key(0f, 0f));
            exit.Add(Track().Key(0f, 0f).Key(EXIT_SECONDS, away));
        }
        var outState = controller.AddState(OUT_STATE, outClip);
        var enterState = controller.AddState("UI_Enter", enter);
        var idleState = controller.AddState(IDLE_STATE, idle);
        var exitState = controller.AddState("UI_Exit", exit);
        controller.BaseLayer.DefaultState = outState;
        outState.AddTransition(enterState).When(ENTER);
        enterState.AddTransition(idleState).AtExitTime(1f);
        controller.BaseLayer.AddAnyStateTransition(idleState).When(QUICK_ENTER);
        idleState.AddTransition(exitState).When(EXIT);
        enterState.AddTransition(exitState).When(EXIT);
        exitState.AddTransition(outState).AtExitTime(1f);
        var animator = hud.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
