using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

/// <summary>
/// The buried weapon: a symbol shown by two animators, one on the board and one over it. Released, its weapon takes
/// its perspective look in the middle of the perspective camera's view, hovers there, then both animators play
/// "show" (the weapon's flight to the goals) before it counts as found.
/// </summary>
public class BurriedVondrel : BurriedSymbol
{
    public const string SHOW = "show";

    public SceneObject? vondrelOrto;
    public SceneObject? vondrelPers;
    public ParticleSystem? vondrelParticles;
    public Animator? boardAnimator;
    public Animator? overBoardAnimator;
    public AnimationClip? gotoUIAnimation;
    public float timeTravelToCenter = 1.5f;
    public float timeInCenter = 3f;
    public string vondrelAudioOnRelease = "Tile_VondrelMatched";
    public float delayToPlayVondrelReleaseAudio = 2f;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetAnimatorsShown(false);
    }

    private void SetAnimatorsShown(bool shown)
    {
        if (boardAnimator.IsAlive()) boardAnimator.SceneObject.SetActive(shown);
        if (overBoardAnimator.IsAlive()) overBoardAnimator.SceneObject.SetActive(shown);
    }

    /// <summary>Stands on its cells and shows both looks; no picture is chosen.</summary>
    public override void SetSymbol(SymbolCreation record)
    {
        SetPosition(record);
        SetAnimatorsShown(true);
    }

    public override void Release()
    {
        if (!BeginRelease()) return;
        if (!string.IsNullOrEmpty(vondrelAudioOnRelease)) AudioEventsBroadcaster.SendAudioEvent(vondrelAudioOnRelease, delayToPlayVondrelReleaseAudio, EventOption.PLAY);
        VondrelPositionOnCameraCenter();
        vondrelOrto?.SetActive(false);
        vondrelPers?.SetActive(true);
        if (vondrelParticles.IsAlive())
        {
            vondrelParticles.SceneObject.SetActive(true);
            vondrelParticles.Play(true);
        }
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        Debug.Log("[BurriedVondrel] released: the weapon rises over the board", this, Debug.Priority.Low);
        if (overBoardAnimator.IsAlive())
        {
            // A pause of the travel's length: the scale tween keeps the scale it has.
            var t = overBoardAnimator.Transform;
            t.ScaleTo(t.LocalScale, timeTravelToCenter).SetTarget(overBoardAnimator.SceneObject).OnComplete(() =>
            {
                if (this.IsAlive()) StartRoutine(FlyAwayVondrelToUI(t));
            });
        }
        else StartRoutine(FlyAwayAfterTravel());
    }

    private IEnumerator FlyAwayAfterTravel()
    {
        yield return Wait.Seconds(timeTravelToCenter);
        yield return FlyAwayVondrelToUI(Transform);
    }

    /// <summary>Puts the over-board look in the middle of the perspective camera's view, as far from the camera as it was.</summary>
    public void VondrelPositionOnCameraCenter()
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.perspectiveCamera : null;
        if (camera == null || !overBoardAnimator.IsAlive()) return;
        var t = overBoardAnimator.Transform;
        var depth = camera.WorldToViewportPoint(t.Position).Z;
        t.Position = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
    }

    /// <summary>Hovers in the middle, then both looks play "show" for the length of the flight's clip, then the symbol counts.</summary>
    public IEnumerator FlyAwayVondrelToUI(Transform flying)
    {
        yield return Wait.Seconds(timeInCenter);
        if (boardAnimator.IsAlive()) boardAnimator.SetTrigger(SHOW);
        if (overBoardAnimator.IsAlive()) overBoardAnimator.SetTrigger(SHOW);
        yield return Wait.Seconds(gotoUIAnimation?.Length ?? 0f);
        EndFlyAwayAndResumeGame();
    }

    /// <summary>Hides the on-board look.</summary>
    public override void Disable()
    {
        if (boardAnimator.IsAlive()) boardAnimator.SceneObject.SetActive(false);
    }
}
