/*
 * Lands a ship when the map camera's automatic move ends, and opens a level on request. OnCreate
 * subscribes to an event on MovePathCameraBehaviour itself, the handler passes straight on to
 * Land, and OnDestroy unsubscribes. The animation, particle, glow and level methods are also
 * registered by name in the static constructor and can run independently of that event.
 */
using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Cinematics;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.Maps.Velmoran;

/// <summary>The second chapter's ship: lands after every automatic camera move and can open the level it brings.</summary>
public sealed class BrastovaController : Component
{
    public Animator? ship;
    public ParticleSystem? sandParticle;
    public GlowLooper? glowLooper;
    public int levelIndex = 4;
    private bool subscribed;

    static BrastovaController()
    {
        MethodRegistry.Register<BrastovaController>(nameof(Land), static c => c.Land());
        MethodRegistry.Register<BrastovaController>(nameof(PlayParticle), static c => c.PlayParticle());
        MethodRegistry.Register<BrastovaController>(nameof(StopParticle), static c => c.StopParticle());
        MethodRegistry.Register<BrastovaController>(nameof(StartEngine), static c => c.StartEngine());
        MethodRegistry.Register<BrastovaController>(nameof(Disable), static c => c.Disable());
        MethodRegistry.Register<BrastovaController>(nameof(OpenLevelScreen), static c => c.OpenLevelScreen());
    }

    protected override void OnCreate()
    {
        // The event belongs to the type, not to one camera, so it would keep this component
        // referenced and landing after its destruction if OnDestroy did not remove the handler.
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        subscribed = false;
    }

    /// <summary>
    /// The flag is ignored: an interrupted move lands the ship just as a finished one does.
    /// </summary>
    private void HandleOnAutoMovingEnded(bool interrupted) => Land();

    public void Land() => ship?.SetTrigger("Land");

    public void PlayParticle() => sandParticle?.Play(true);

    public void StopParticle() => sandParticle?.Stop(true);

    public void StartEngine()
    {
        if (glowLooper == null) return;
        // Nothing in this class turns the glow's renderer off, so enabling it matters only if it
        // was disabled elsewhere.
        if (glowLooper._renderer is { } r) r.Enabled = true;
        glowLooper.InitComponent();
    }

    public void Disable() => ship?.SceneObject.SetActive(false);

    /// <summary>
    /// The index is read at call time, so changes to the field apply until then.
    /// </summary>
    public void OpenLevelScreen() => SceneDirector.OpenLevelScreen(levelIndex);
}
