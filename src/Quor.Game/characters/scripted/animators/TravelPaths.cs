using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>A point given in percent of the screen's width (from the left) and height (from the bottom).</summary>
[Serializable]
public class ScreenCoords
{
    public float widthPercentage;
    public float heightPercentage;

    public ScreenCoords() { }

    public ScreenCoords(float widthPercentage, float heightPercentage)
    {
        this.widthPercentage = widthPercentage;
        this.heightPercentage = heightPercentage;
    }

    public float GetWidthScreenCoordInFloat() => widthPercentage / 100f * EngineServices.Screen.Width;

    public float GetHeightScreenCoordInFloat() => heightPercentage / 100f * EngineServices.Screen.Height;

    public int GetWidthScreenCoord() => (int)GetWidthScreenCoordInFloat();

    public int GetHeightScreenCoord() => (int)GetHeightScreenCoordInFloat();

    /// <summary>The point in the board camera's world at depth 0 (x and y); (0, 0) without a board.</summary>
    public Vector2 GetBoardPosition()
    {
        var camera = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.gameCamera?.Get<Camera>() : null;
        return camera == null ? Vector2.Zero : Through(camera, 0f);
    }

    /// <summary>The point in the world layout's middle-ground camera, <paramref name="distFromCamera"/> in front of it; (0, 0) without one.</summary>
    public Vector2 GetLayoutPosition(float distFromCamera)
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        return camera == null ? Vector2.Zero : Through(camera, distFromCamera);
    }

    private Vector2 Through(Camera camera, float depth)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(GetWidthScreenCoordInFloat(), GetHeightScreenCoordInFloat(), depth));
        return new Vector2(world.X, world.Y);
    }
}

/// <summary>Where a travel path enters and leaves the screen.</summary>
[Serializable]
public class TravelNodes
{
    public ScreenCoords entryCoords = new();
    public ScreenCoords exitCoords = new();

    public Vector2 GetEntryNodeBoardPosition() => entryCoords.GetBoardPosition();

    public Vector2 GetExitNodeBoardPosition() => exitCoords.GetBoardPosition();

    public Vector2 GetEntryNodeLayoutPosition() => entryCoords.GetLayoutPosition(0f);

    public Vector2 GetExitNodeLayoutPosition() => exitCoords.GetLayoutPosition(0f);
}

/// <summary>
/// Flies a traveller from the screen point where it enters over a target and out where it leaves, reporting the
/// moment it passes the target; the traveller is removed at the end of the path.
/// </summary>
[Serializable]
public class TravelAnimHelper : AnimHelper
{
    public const int PATH_RESOLUTION = 10;

    public ObjectTemplate? travellerPrefab;
    public string travellerPrefabName = "";
    public string travellerPrefabBundle = "";
    public TravelNodes travelCoord = new();
    public float moveSpeed = 10f;
    public Curve? moveAnimCurve;
    public float distanceToFinish = 0.25f;
    public string travelStartAudioEvent = "";
    public string travelEndAudioEvent = "";
    public SceneObject? obj;

    public SceneObject? TravellerGO => obj;

    public override void Init(CharacterAnimator animator)
    {
        base.Init(animator);
        if (travellerPrefab == null && !string.IsNullOrEmpty(travellerPrefabName)) LoadTravellerPrefab();
    }

    public void LoadTravellerPrefab()
    {
        var excluded = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(travellerPrefabBundle);
        if (!string.IsNullOrEmpty(travellerPrefabBundle) && !excluded && HalvaneUtils.Instance is { } utils)
            utils.GetAssetFromBundleAsync<ObjectTemplate>(travellerPrefabBundle, travellerPrefabName, t => travellerPrefab = t);
        else travellerPrefab = ResourceLibrary.LoadTemplate(travellerPrefabName);
    }

    /// <summary>
    /// Flies a new traveller along entry, target and exit. Without a traveller to fly (no template, or the target
    /// is the zero position) the arrival is reported at once, so a caller waiting for it never hangs.
    /// </summary>
    public void DoTravelAnim(Vector3 target, Action? onFinish)
    {
        if (travellerPrefab == null)
        {
            onFinish?.Invoke();
            return;
        }
        var pool = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.fxPool : null;
        var traveller = World.Current.Instantiate(travellerPrefab, pool);
        obj = traveller;
        if (target == Vector3.Zero)
        {
            onFinish?.Invoke();
            return;
        }
        var path = TravelPath(target);
        traveller.Transform.Position = path[0];
        AudioEventsBroadcaster.SendAudioEvent(travelStartAudioEvent, EventOption.PLAY, null);
        var tween = traveller.Transform.MoveAlongPath(path, moveSpeed, PathKind.CatmullRom, PATH_RESOLUTION).SpeedBased().SetTarget(traveller);
        if (moveAnimCurve != null) tween.WithEase(moveAnimCurve);
        tween.OnComplete(() =>
        {
            if (obj.IsAlive()) obj!.Destroy();
        });
        if (characterAnimator.IsAlive()) characterAnimator!.StartRoutine(WaitForTileDistance(traveller, target, onFinish));
        else onFinish?.Invoke();
    }

    /// <summary>The three points of a travel: the entry and the exit (at the target's depth) around the target.</summary>
    public Vector3[] TravelPath(Vector3 target)
    {
        var entry = travelCoord.GetEntryNodeBoardPosition();
        var exit = travelCoord.GetExitNodeBoardPosition();
        return [new Vector3(entry, target.Z), target, new Vector3(exit, target.Z)];
    }

    /// <summary>
    /// From the next frame on, waits until the traveller comes within <see cref="distanceToFinish"/> of the target (or
    /// is gone), then reports the arrival: never inside the call that starts the travel.
    /// </summary>
    public IEnumerator WaitForTileDistance(SceneObject traveller, Vector3 target, Action? onFinish)
    {
        yield return null;
        while (traveller.IsAlive() && Vector3.Distance(traveller.Transform.Position, target) > distanceToFinish) yield return null;
        AudioEventsBroadcaster.SendAudioEvent(travelEndAudioEvent, EventOption.PLAY, null);
        onFinish?.Invoke();
    }
}
