using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.blackBoard;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation;

/// <summary>
/// The celebration shown with the free-fall pop-up of a won level: it tells its animator how hard the level was,
/// gives the animation the robot's entrance and the fire effect with its sound, and removes itself 10 seconds of
/// real time after its first frame, whatever the game's time scale.
/// </summary>
public class WinCelebrationController : Component
{
    public const float LIFETIME_SECONDS = 10f;
    public const string ENABLE_RENDER = "EnableRender";
    public const string START_FIRE = "StartFire";
    public const string STOP_FIRE = "StopFire";

    public Animator? myAnimator;
    public string endOfFreeFallTrigger = "DoLighter";
    public string difficultyParameter = "WinType";
    public Renderer? kj7Renderer;
    public ParticleSystem? fireParticle;
    public string fireAudioEvent = "UI_FreeFall_KJ7";

    static WinCelebrationController()
    {
        MethodRegistry.Register<WinCelebrationController>(ENABLE_RENDER, static c => c.EnableRender());
        MethodRegistry.Register<WinCelebrationController>(START_FIRE, static c => c.StartFire());
        MethodRegistry.Register<WinCelebrationController>(STOP_FIRE, static c => c.StopFire());
    }

    protected override void OnCreate()
    {
        myAnimator ??= Get<Animator>();
        var difficulty = BlackBoard.IsInstanceValid && BlackBoard.Instance is { } context ? context.Difficulty : DifficultEnum.Normal;
        myAnimator?.SetInteger(difficultyParameter, (int)difficulty);
    }

    /// <summary>The lifetime, in real time; one wait serves every celebration (a wait is read only when filed).</summary>
    private static readonly SecondsWait lifetime = Wait.RealSeconds(LIFETIME_SECONDS);

    protected override void OnStart() => RunRoutine(WaitThen.Call(this, remove).After(lifetime));

    // Made with the celebration rather than at its start, the frame after the win's pop-up.
    private readonly Action<WinCelebrationController> remove = static c => World.Current.Destroy(c.SceneObject);

    public void EnableRender()
    {
        if (kj7Renderer != null) kj7Renderer.Enabled = true;
    }

    public void StartFire()
    {
        AudioEventsBroadcaster.Send3DAudioEvent(fireAudioEvent, SceneObject, EventOption.PLAY);
        fireParticle?.Play(true);
    }

    public void StopFire() => fireParticle?.Stop(true);

    protected override void OnDestroy() => StopAllRoutines();
}

/// <summary>
/// The objective panel's animation object: shows the robot when told and removes itself after 10 seconds of game time.
/// The robot is a world renderer or, on the objective pop-up, a picture of the interface.
/// </summary>
public class ObjectivePanelAnimController : Component
{
    public Component? kj7Renderer;

    static ObjectivePanelAnimController() =>
        MethodRegistry.Register<ObjectivePanelAnimController>(WinCelebrationController.ENABLE_RENDER, static c => c.EnableRender());

    /// <summary>The lifetime, in game time; one wait serves every entrance (a wait is read only when filed).</summary>
    private static readonly SecondsWait lifetime = Wait.Seconds(WinCelebrationController.LIFETIME_SECONDS);

    protected override void OnStart() => RunRoutine(WaitThen.Call(this, remove).After(lifetime));

    // Made with the entrance rather than at its start, in play.
    private readonly Action<ObjectivePanelAnimController> remove = static c => World.Current.Destroy(c.SceneObject);

    /// <summary>Makes the steps of one removal ahead, so that the first entrance in play makes none.</summary>
    public static void MakeAhead() => WaitThen<ObjectivePanelAnimController, object?>.Reserve(1);

    public void EnableRender()
    {
        if (kj7Renderer != null) kj7Renderer.Enabled = true;
    }

    protected override void OnDestroy() => StopAllRoutines();
}
