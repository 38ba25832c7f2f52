using System.Collections;
using QuorCasual.Maps;
using QuorCasual.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.MekkanBay;

/// <summary>A state of the hub's machine: each entry announces the change.</summary>
public abstract class MekkanBayFSMState : FSM.FSMState
{
    protected MekkanBayFSM? myOwner;

    public override void Init() => myOwner = owner as MekkanBayFSM;

    public override void Enter(Hashtable? parameters)
    {
        base.Enter(parameters);
        OnEnter();
        MekkanBayFSM.RaiseChangedState();
    }

    protected abstract void OnEnter();

    protected static Quor.Engine.Objects.SceneObject? CurrentWindowObject =>
        QuorCasual.UI.WindowManager.IsInstanceValid ? QuorCasual.UI.WindowManager.Instance?.CurrentWindow?.SceneObject : null;
}

/// <summary>Chapter selection: rewards left in the inbox are granted quietly; back from a map the event and promotions are asked for again; back from a level it reloads the player's chapter at once.</summary>
public sealed class MekkanBayState : MekkanBayFSMState
{
    protected override void OnEnter()
    {
        if (MekkanBayFSM.Board is not { cameFromGame: true } && QuorCasual.AppManager.QuorManager.IsInstanceValid)
            QuorCasual.AppManager.QuorManager.Instance?.rewardController?.CheckRewardsQuietly();
        myOwner?.RefreshAfterMap();
        if (MekkanBayFSM.Board is { cameFromGame: true } && myOwner != null) myOwner.StartRoutine(myOwner.AutoLoadLastPlanet());
    }
}

/// <summary>A blend of the hub camera, from its pose when the blend starts to a target camera, 2 s long.</summary>
public abstract class BlendingState : MekkanBayFSMState
{
    public bool transitionEnded;
    private bool subscribed;

    protected void StartBlend()
    {
        transitionEnded = false;
        HalvaneUtils.OnFinishedBlending += HandleFinishedBlending;
        subscribed = true;
        if (myOwner?.mainCamera is { } camera) MekkanBayFSM.Utils?.InitBlending(camera);
    }

    protected abstract Quor.Engine.Rendering.Camera? Target { get; }

    public override void OnUpdate()
    {
        if (transitionEnded || myOwner?.mainCamera is not { } camera || Target is not { } target) return;
        MekkanBayFSM.Utils?.BlendCameraProperties(camera, target);
    }

    private void HandleFinishedBlending()
    {
        Unsubscribe();
        transitionEnded = true;
        OnBlendEnded();
    }

    protected abstract void OnBlendEnded();

    private void Unsubscribe()
    {
        if (subscribed) HalvaneUtils.OnFinishedBlending -= HandleFinishedBlending;
        subscribed = false;
    }

    public override void Exit(FSM.FSMState? nextState)
    {
        Unsubscribe();
        base.Exit(nextState);
    }

    public override void OnDestroy() => Unsubscribe();
}

/// <summary>Loading a map: the hub camera blends to the map's entry pose while the scene loads, and the hologram fades out.</summary>
public sealed class LoadingState : BlendingState
{
    protected override Quor.Engine.Rendering.Camera? Target => myOwner?.endCamera;

    protected override void OnEnter()
    {
        if (myOwner == null) return;
        // The hub's banners go while the map is shown; the hub asks for them again when it comes back.
        CurrentWindowObject?.Get<QuorCasual.UI.Windows.MekkanBayWindow>()?.RemoveAllPromotionsBanner();
        myOwner.StartRoutine(myOwner.PreLoadSoundsForMap(MekkanBayFSM.Board?.chapterName));
        StartBlend();
        if (myOwner.mainCamera is { } camera) MekkanBayFSM.Utils?.CreateBackupIfNotExists(camera);
        myOwner.HideHologram();
    }

    protected override void OnBlendEnded()
    {
        if (myOwner == null) return;
        myOwner.SetAsFinishedTransition();
        myOwner.TryToChangeToStatePlanet();
    }
}

/// <summary>The map is shown: the hub camera rides the map camera and the map starts up.</summary>
public sealed class PlanetState : MekkanBayFSMState
{
    protected override void OnEnter()
    {
        if (!MapController.IsInstanceValid || MapController.Instance is not { } map) return;
        if (map.cameraMap is { } mapCamera && myOwner?.mainCamera is { } camera)
        {
            // The map camera starts where the blend ended.
            mapCamera.Transform.Position = camera.Transform.Position;
            mapCamera.Transform.Rotation = camera.Transform.Rotation;
            myOwner.ParentCameraTo(mapCamera.Transform);
        }
        map.InitComponent();
        myOwner?.SetActiveHolo(false);
    }
}

/// <summary>Unloading a map: the hub camera blends back to the hub view kept when the map was loaded, and the hologram appears again.</summary>
public sealed class UnloadingState : BlendingState
{
    protected override Quor.Engine.Rendering.Camera? Target => MekkanBayFSM.Utils?.cameraBackup;

    protected override void OnEnter()
    {
        CurrentWindowObject?.Get<QuorCasual.UI.Windows.MapMainViewConfigurator>()?.RemoveAllPromotionsButton();
        if (myOwner?.mainCamera is { } camera)
        {
            MekkanBayFSM.Utils?.QuitParentOf(camera.Transform);
            if (myOwner.worldTransform != null) camera.Transform.SetParent(myOwner.worldTransform, true);
        }
        StartBlend();
    }

    protected override void OnBlendEnded() => myOwner?.ChangeStateToMekkanBay();

    public override void Exit(FSM.FSMState? nextState)
    {
        base.Exit(nextState);
        // A hub opened on the way to a map (back from a level) shows its hologram and robots for the first time now.
        if (myOwner != null && !(nextState is MekkanBayState && myOwner.ShowHubWorldIfNeverShown())) myOwner.AppearHologram();
        Audio.MasterSoundManager.Instance?.CleanUnusedLists();
    }
}
