using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Speeds up the end-of-level free fall: while a finger is down during it, the global time scale eases up to
/// <see cref="maxSpeed"/>; it eases back to 1 when the finger is lifted and when the free fall ends. Each change
/// starts a new tween beside any still running (the later one ends last); the tweens run on the scaled clock, so
/// they speed up with the time scale. One instance sits in the board scene.
/// Lifecycle: idle until the free fall starts; listening to fingers during it; idle again after it.
/// </summary>
public sealed class QuorFastForward : Component
{
    public float maxSpeed = 2f;
    public float tweenTime = 1f;
    private TamblinInputManager? input;
    // The last ease started: it stops with this object, so leaving the board while it runs must finish it by hand.
    private TweenHandle lastEase;

    protected override void OnCreate() => SubscribeFreeFall();

    /// <summary>Leaving the board during the free fall, or while the time scale is easing back, leaves the next scene at normal speed.</summary>
    protected override void OnDestroy()
    {
        if (input != null || lastEase.IsActive) GameTime.TimeScale = 1f;
        lastEase = default;
        DesubscribeFreeFall();
        DesubscribeInput();
    }

    public void SubscribeFreeFall()
    {
        Match3Logic.OnFreeFall += HandleOnFreeFall;
        Match3Logic.OnFreeFallFinished += HandleOnFreeFallFinished;
    }

    public void DesubscribeFreeFall()
    {
        Match3Logic.OnFreeFall -= HandleOnFreeFall;
        Match3Logic.OnFreeFallFinished -= HandleOnFreeFallFinished;
    }

    public void SubscribeInput()
    {
        if (input != null) return;
        input = TamblinInputManager.Instance;
        if (input == null) return;
        input.FingerDown += HandleOnFingerDown;
        input.FingerUp += HandleOnFingerUp;
    }

    public void DesubscribeInput()
    {
        if (input != null && TamblinInputManager.IsInstanceValid)
        {
            input.FingerDown -= HandleOnFingerDown;
            input.FingerUp -= HandleOnFingerUp;
        }
        input = null;
    }

    public void HandleOnFreeFall() => SubscribeInput();

    public void HandleOnFreeFallFinished()
    {
        DesubscribeInput();
        ResetSpeed();
    }

    public void HandleOnFingerDown(InputFingerEventArgs e) => FullSpeed();

    public void HandleOnFingerUp(InputFingerEventArgs e) => ResetSpeed();

    public void FullSpeed() => EaseTimeScale(maxSpeed);

    public void ResetSpeed() => EaseTimeScale(1f);

    private void EaseTimeScale(float to) =>
        lastEase = Tweening.Float(static () => GameTime.TimeScale, static v => GameTime.TimeScale = v, to, tweenTime, SceneObject).WithEase(Ease.InOutQuad);
}
