using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.RewardsSystem.Rewards;

/// <summary>Where the soft-coin flight goes: the next key gate of the map, or the soft-coin counter.</summary>
public enum MemoryShardRewardAnimationMode { GO_TO_NODE = 0, GO_TO_UI = 1 }

/// <summary>What the map's reward behaviours share: the node just played, map and interface points, the grant.</summary>
public static class RewardFlights
{
    public const string LAUNCHED_AUDIO = "UI_ShardReward_launched";
    public const string REACHED_AUDIO = "UI_ShardReward_reached";
    public const string GEMS_LAUNCHED_AUDIO = "UI_GemsReward_launched";
    public const string GEMS_REACHED_AUDIO = "UI_GemsReward_reached";

    public static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    public static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    public static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    /// <summary>The index of the node just played: the won level's, else the farthest finished level of the map.</summary>
    public static int CurrentLevelIndex()
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { isWin: true } board) return board.LevelNumber - 1;
        return QuorMemoryCard.Current?.GetProgression.FarthestLevelFinished(QuorMemoryCard.CurrentMap, QuorManager.CORE_MEMORY_KEY) ?? -1;
    }

    public static AbstractLevelButton? ButtonAt(int index) => Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(index);

    /// <summary>A point of the map as the window canvas shows it: through the map camera to the screen, then into the canvas.</summary>
    public static Vector3 InterfacePoint(Vector3 mapPoint)
    {
        var camera = Map?.cameraMap;
        if (camera == null) return mapPoint;
        var screen = camera.WorldToScreenPoint(mapPoint);
        var canvas = Windows?.Canvas;
        if (canvas?.WorldCamera is Quor.Engine.Rendering.Camera ui) return ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, canvas.PlaneDistance));
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>The window canvas, the layer the interface flights are drawn on.</summary>
    public static Transform? InterfaceLayer => Windows?.canvasGO?.Transform;

    /// <summary>A tutorial is playing: the grant animations wait for it to end before they fly.</summary>
    public static bool IsRunningTutorial() => TutorialsManager.Current?.IsPlayingTutorial() == true;

    public static T? InCurrentWindow<T>() where T : Component => Windows?.CurrentWindow?.SceneObject is { } window ? window.GetInChildren<T>(true) : null;

    /// <summary>The grant every behaviour starts with: given, taken out of the location, then the save game is written.</summary>
    public static void Grant(string location, Reward reward, Action give)
    {
        give();
        QuorMemoryCard.Current?.inbox.RemoveReward(location, reward.name ?? "");
        Manager?.SaveGame(false);
    }

    /// <summary>The path's middle point bent sideways by a share of the path's length (the flight settings' deviation).</summary>
    public static Vector3 BentMiddle(Vector3 start, Vector3 end, float deviation)
    {
        var d = end - start;
        var length = d.Length();
        if (length <= 0f) return start;
        var n = d / length;
        return start + new Vector3(-n.Y, n.X, n.Z) * length * deviation;
    }

    public static void Play(string sound) => AudioEventsBroadcaster.SendAudioEvent(sound, EventOption.PLAY, null);
}

/// <summary>
/// Soft coins won in a level: granted at once, then an emitter flies from the node just played to the soft-coin
/// counter, or (node mode) to the map's next key gate with the camera going there and back. The map's input lock
/// this behaviour takes is released when the flight ends and, at the latest, when the behaviour goes.
/// </summary>
public sealed class SoftCoinsReward : RewardBehaviour
{
    public const float HOP = 1.5f, HOP_TIME = 0.2f, GATE_RISE = 3.6f, START_RISE = 0.5f, LANDING_RISE = 0.45f;
    public const float CAMERA_TO_GATE_DELAY = 0.35f, CAMERA_BACK_DELAY = 1.1f, CAMERA_MOVE_TIME = 1f;
    public const float DESTROY_AFTER_COUNTER = 2f, DESTROY_AFTER_GATE = 8f;

    public MemoryShardRewardAnimationMode animationMode = MemoryShardRewardAnimationMode.GO_TO_UI;
    public bool moveCameraInNormalLogic = true;
    public ObjectTemplate? particle;
    public ObjectTemplate? particleCollect;
    public float delayTime;
    public float timeToReach = 1f;
    public int currentLevel;
    public bool animationEnded;
    public HeroicLevelButton? heroicLevelButton;

    public static event Action? OnAddedMemoryShard;
    public static event Action? OnMemoryShardRewardReached;

    private bool inputTaken, movesLocked, cameraSubscribed;
    // Kept from the subscription, so that letting go of the camera's event makes no delegate.
    private Action<bool>? autoMovingEnded;

    public static bool IsRunningTutorial() => RewardFlights.IsRunningTutorial();

    public override bool Execute(string location, Reward reward)
    {
        if (animationMode is not (MemoryShardRewardAnimationMode.GO_TO_UI or MemoryShardRewardAnimationMode.GO_TO_NODE)) return false;
        RewardFlights.Grant(location, reward, () => RewardFlights.Manager?.paymentsManager?.GiftSoftCoins(reward.quantity));
        LaunchInitAsyncExecution();
        if (animationMode == MemoryShardRewardAnimationMode.GO_TO_UI)
        {
            if (!disableAnimation) FlyToCounter();
            else LaunchFinishAsyncExecution();
            return true;
        }
        if (QuorMemoryCard.CurrentMap == QuorManager.ORVESSA_MAP && GateTest(RewardFlights.CurrentLevelIndex())) StartRoutine(InformationChain());
        else StartRoutine(NormalChain());
        return true;
    }

    /// <summary>The gate flight of a tutorial: no grant, the key request at the end.</summary>
    public bool ExecuteForTutorial()
    {
        StartRoutine(InformationChain());
        return true;
    }

    // ---- To the counter ----

    private void FlyToCounter()
    {
        var start = RewardFlights.ButtonAt(RewardFlights.CurrentLevelIndex()) is { } node ? RewardFlights.InterfacePoint(node.Transform.Position) : Vector3.Zero;
        var target = RewardFlights.InCurrentWindow<MemoryShardUIController>()?.shardIconTransform;
        if (particle == null || target == null)
        {
            Reached();
            return;
        }
        var emitter = World.Current.Instantiate(particle, RewardFlights.InterfaceLayer, start);
        emitter.Transform.Position = start;
        var end = target.Transform.Position;
        var middle = (start + end) * 0.5f + new Vector3(0.5f, 0f, 0f);
        emitter.Transform.MoveAlongPath(new[] { start, middle, end }, timeToReach).WithEase(Ease.InCubic).OnComplete(() =>
        {
            if (emitter.IsAlive()) emitter.Destroy();
            Reached();
        });
    }

    private void Reached()
    {
        OnMemoryShardRewardReached?.Invoke();
        SceneObject.Destroy(DESTROY_AFTER_COUNTER);
        RewardFlights.Play(RewardFlights.LAUNCHED_AUDIO);
        OnAddedMemoryShard?.Invoke();
        LaunchFinishAsyncExecution();
    }

    // ---- To the gate ----

    /// <summary>
    /// Whether the node just played leads to a gate: the next node is one, or no soft-coin node lies between this
    /// node and the gate before it (the first node always holds).
    /// </summary>
    public static bool GateTest(int index)
    {
        if (RewardFlights.ButtonAt(index + 1) is HeroicLevelButton) return true;
        if (index == 0) return true;
        var button = RewardFlights.ButtonAt(index);
        if (button == null) return false;
        if (button is HeroicLevelButton) return true;
        for (var j = index - 1; j >= 0; j--)
        {
            var earlier = RewardFlights.ButtonAt(j);
            if (earlier == null) continue;
            if (LevelGivesSoftCoins(j)) return false;
            if (earlier is HeroicLevelButton) return true;
        }
        return false;
    }

    private static bool LevelGivesSoftCoins(int index)
    {
        if (!Core.Json.Levels.LevelDataController.TryLoadLevel(QuorMemoryCard.CurrentMap, index, out var level) || level is not Core.Json.Levels.PlanetLevel planet) return false;
        foreach (var tier in new[] { planet.tier1, planet.tier2, planet.tier3 })
            if (tier != null && tier.Any(r => r?.name == QuorManager.SOFT_COIN_KEY)) return true;
        return false;
    }

    private static HeroicLevelButton? NextGate()
    {
        if (RewardFlights.Map?.pathDrawer is PathDrawerPlanet planet) return planet.NextHeroicLevelButton;
        global::Debug.LogError("Path drawer is not PlanetPathDrawer or is null.");
        return null;
    }

    private SceneObject? LaunchEmitter(out Vector3 destination)
    {
        currentLevel = RewardFlights.CurrentLevelIndex();
        var node = RewardFlights.ButtonAt(currentLevel);
        TakeInput();
        var gate = NextGate();
        destination = gate?.Transform.Position ?? Vector3.Zero;
        if (particle == null || node == null) return null;
        var emitter = World.Current.Instantiate(particle, Transform, node.Transform.Position);
        emitter.Transform.Position = node.Transform.Position;
        return emitter;
    }

    private IEnumerator NormalChain()
    {
        var map = RewardFlights.Map;
        if (map == null) global::Debug.LogError("MapFSM IS NO INSTANCED");
        else LockMoves(map);
        animationEnded = false;
        yield return Wait.EndOfFrame;
        while (IsRunningTutorial()) yield return null;
        var emitter = LaunchEmitter(out var destination);
        StartGateFlight(emitter, destination, moveCameraInNormalLogic, moveCameraInNormalLogic);
        RewardFlights.Play(RewardFlights.LAUNCHED_AUDIO);
        OnAddedMemoryShard?.Invoke();
        SceneObject.Destroy(DESTROY_AFTER_GATE);
        LaunchFinishAsyncExecution();
        while (!animationEnded) yield return null;
        if (RewardFlights.Map is { } after) UnlockMoves(after);
        else global::Debug.LogWarning("MapFSM IS NO INSTANCED");
    }

    private IEnumerator InformationChain()
    {
        if (RewardFlights.Map is { } map)
        {
            map.lockAutoMove = true;
            movesLocked = true;
        }
        moveCameraInNormalLogic = true;
        animationEnded = false;
        var emitter = LaunchEmitter(out var destination);
        if (emitter != null)
            foreach (var t in emitter.GetAllInChildren<Transform>(true))
                t.Owner.Layer = Layers.NameToLayer("Background");
        StartGateFlight(emitter, destination, true, false);
        RewardFlights.Play(RewardFlights.LAUNCHED_AUDIO);
        OnAddedMemoryShard?.Invoke();
        SceneObject.Destroy(DESTROY_AFTER_GATE);
        LaunchFinishAsyncExecution();
        while (!animationEnded) yield return null;
        heroicLevelButton?.OpenMemoryKeyRequest(true);
        RewardFlights.Manager?.rewardController?.CheckRewardsQuietly();
        OnMemoryShardRewardReached?.Invoke();
        if (RewardFlights.Windows?.CurrentWindow?.WindowId == WindowId.MapMain)
            (RewardFlights.Windows.CurrentWindow.WindowViewConfigurator as MapMainViewConfigurator)?.UpdateUI();
    }

    /// <summary>The hop, the wait, the flight to above the gate (the camera following), the burst, the camera's return.</summary>
    private void StartGateFlight(SceneObject? emitter, Vector3 destination, bool cameraToGate, bool cameraBack)
    {
        if (emitter == null)
        {
            animationEnded = true;
            ReleaseInput();
            return;
        }
        var from = emitter.Transform.Position;
        emitter.Transform.MoveTo(from + new Vector3(0, HOP, 0), HOP_TIME).WithEase(Ease.Linear).OnComplete(() => StartRoutine(AfterHop(emitter, destination, cameraToGate, cameraBack)));
    }

    private IEnumerator AfterHop(SceneObject emitter, Vector3 destination, bool cameraToGate, bool cameraBack)
    {
        yield return Wait.Seconds(delayTime);
        if (RewardFlights.Map == null || !emitter.IsAlive()) yield break;
        var start = emitter.Transform.Position + new Vector3(0, START_RISE, 0);
        var middle = (emitter.Transform.Position + destination) * 0.5f + new Vector3(0, GATE_RISE, 0);
        var landing = destination + new Vector3(0, LANDING_RISE, 0);
        heroicLevelButton = NextGate();
        var landed = false;
        emitter.Transform.MoveAlongPath(new[] { start, middle, landing }, timeToReach).WithEase(Ease.InCubic).OnComplete(() => landed = true);
        if (cameraToGate)
        {
            yield return Wait.Seconds(CAMERA_TO_GATE_DELAY);
            if (heroicLevelButton != null) MoveCamera(heroicLevelButton.levelNumber - 1);
        }
        while (!landed)
        {
            if (!emitter.IsAlive()) yield break;
            yield return null;
        }
        if (particleCollect != null) World.Current.Instantiate(particleCollect, Transform, landing).Transform.Position = landing;
        RewardFlights.Play(RewardFlights.REACHED_AUDIO);
        if (!cameraBack)
        {
            animationEnded = true;
            ReleaseInput();
            yield break;
        }
        yield return Wait.Seconds(CAMERA_BACK_DELAY);
        MovePathCameraBehaviour.OnAutoMovingEnded += autoMovingEnded ??= HandleOnAutoMovingEnded;
        cameraSubscribed = true;
        ReleaseInput();
        if (!MoveCamera(currentLevel)) HandleOnAutoMovingEnded(true);
    }

    private static bool MoveCamera(int index)
    {
        var camera = RewardFlights.Map?.moveCameraBehaviour;
        var progression = RewardFlights.Manager?.configuration?.progression;
        if (camera == null || progression == null) return false;
        camera.StartAutoMove(progression.GetNodeDistance(QuorMemoryCard.CurrentMap, index), CAMERA_MOVE_TIME);
        return true;
    }

    private void HandleOnAutoMovingEnded(bool ended)
    {
        if (cameraSubscribed) MovePathCameraBehaviour.OnAutoMovingEnded -= autoMovingEnded;
        cameraSubscribed = false;
        animationEnded = true;
    }

    // ---- Locks ----

    private void TakeInput()
    {
        if (inputTaken || RewardFlights.Map is not { } map) return;
        map.DisableInput(this);
        inputTaken = true;
    }

    private void ReleaseInput()
    {
        if (!inputTaken) return;
        inputTaken = false;
        if (RewardFlights.Map is { } map) map.EnableInput(this);
    }

    private void LockMoves(MapController map)
    {
        map.lockAutoMove = true;
        map.lockMove = true;
        movesLocked = true;
    }

    private void UnlockMoves(MapController map)
    {
        map.lockAutoMove = false;
        map.lockMove = false;
        movesLocked = false;
    }

    /// <summary>A flight cut short by the behaviour's end gives the map back its input and its movement.</summary>
    protected override void OnDestroy()
    {
        if (RewardFlights.Map is { } map)
        {
            map.cameraMap?.SceneObject.SetActive(true);
            if (movesLocked) UnlockMoves(map);
        }
        ReleaseInput();
        if (cameraSubscribed) MovePathCameraBehaviour.OnAutoMovingEnded -= autoMovingEnded;
        cameraSubscribed = false;
    }
}

/// <summary>
/// Hard coins won in a level: granted at once, then an emitter of gems, small, medium or large by the quantity's
/// icon key, flies from the node to the hard-coin counter, whose gems are drawn in and burst there; the first to
/// arrive starts the counter's animation.
/// </summary>
public sealed class HardCoinsReward : RewardBehaviour
{
    public const float ATTRACT_DELAY = 0.2f, MAX_ATTRACT = 4f, PICK_UP = 30f;

    public ObjectTemplate? particle1, particle2, particle3;
    public float delayTime;
    public float timeToReach = 1f;
    public bool launched;

    public static event Action? OnCreditRewardReached;

    public static bool IsRunningTutorial() => RewardFlights.IsRunningTutorial();

    public override bool Execute(string location, Reward reward)
    {
        RewardFlights.Grant(location, reward, () => RewardFlights.Manager?.paymentsManager?.GiftHardCoins(reward.quantity));
        StartRoutine(Fly(reward));
        return true;
    }

    /// <summary>The emitter for a quantity: "Minor" keys the small one, "Medium" the middle one, any other the large one.</summary>
    public ObjectTemplate? EmitterFor(string iconKey) =>
        iconKey.Contains("Minor", StringComparison.Ordinal) ? particle1 : iconKey.Contains("Medium", StringComparison.Ordinal) ? particle2 : particle3;

    private IEnumerator Fly(Reward reward)
    {
        LaunchInitAsyncExecution();
        var node = RewardFlights.ButtonAt(RewardFlights.CurrentLevelIndex());
        var key = RewardFlights.Manager?.configuration?.settings?.GetIconFromKeyAndQuantity(reward.name ?? "", reward.quantity) ?? reward.name ?? "";
        var template = EmitterFor(key);
        yield return Wait.EndOfFrame;
        while (IsRunningTutorial()) yield return null;
        if (disableAnimation) yield break;
        var start = node != null ? RewardFlights.InterfacePoint(node.Transform.Position) : Vector3.Zero;
        var emitter = template != null ? World.Current.Instantiate(template, RewardFlights.InterfaceLayer, start) : null;
        var counter = RewardFlights.InCurrentWindow<GemsUIController>();
        if (emitter == null || counter?.gemsIconTransform == null) yield break;
        emitter.Transform.Position = start;
        StartRoutine(ParticleFlight(emitter, counter, counter.gemsBezierTransform?.Transform.Position ?? (start + counter.gemsIconTransform.Transform.Position) * 0.5f, counter.gemsIconTransform.Transform.Position));
        RewardFlights.Play(RewardFlights.GEMS_LAUNCHED_AUDIO);
        LaunchFinishAsyncExecution();
    }

    /// <summary>The emitter flies to the counter; then its gems are drawn after it, each collected when it comes close.</summary>
    private IEnumerator ParticleFlight(SceneObject emitter, GemsUIController counter, Vector3 middle, Vector3 destination)
    {
        yield return Wait.Seconds(delayTime);
        if (!emitter.IsAlive()) yield break;
        emitter.Transform.MoveAlongPath(new[] { emitter.Transform.Position, middle, destination }, timeToReach).WithEase(Ease.Linear);
        yield return Wait.Seconds(ATTRACT_DELAY);
        var gems = emitter.GetAllInChildren<RewardParticle>(true);
        if (gems.Count == 0) yield break;
        var timers = gems.Select(_ => Quor.Engine.Maths.SharedRandom.Range(-0.7f, 0f)).ToArray();
        var live = gems.ToList();
        var spent = 0f;
        var span = MathF.Max(0.01f, timeToReach - ATTRACT_DELAY);
        while (spent < MAX_ATTRACT && live.Count > 0 && emitter.IsAlive())
        {
            if (RewardFlights.InCurrentWindow<GemsUIController>() != counter) yield break;
            var dt = GameTime.Delta;
            spent += dt;
            for (var i = live.Count - 1; i >= 0; i--)
            {
                var gem = live[i];
                var t = timers[gems.IndexOf(gem)] += dt / span;
                if (t >= 0f) gem.Transform.Position = Vector3.Lerp(gem.Transform.Position, emitter.Transform.Position, MathF.Min(1f, t));
                if (Vector3.Distance(gem.Transform.Position, destination) >= PICK_UP) continue;
                Collect(counter, gem);
                live.RemoveAt(i);
            }
            yield return null;
        }
    }

    private void Collect(GemsUIController counter, RewardParticle gem)
    {
        if (!launched)
        {
            launched = true;
            counter.gemAnimator?.SetTrigger("Start");
            RewardFlights.Play(RewardFlights.GEMS_REACHED_AUDIO);
            OnCreditRewardReached?.Invoke();
        }
        gem.SceneObject.SetActive(false);
    }
}

/// <summary>Power-ups won in a level: granted, taken out of the inbox and saved in one frame; nothing shows.</summary>
public sealed class PowerUpReward : RewardBehaviour
{
    public override bool Execute(string location, Reward reward)
    {
        RewardFlights.Grant(location, reward, () => RewardFlights.Manager?.paymentsManager?.GiftPowerUp(reward.name ?? "", reward.quantity));
        return true;
    }
}

/// <summary>Soft coins given while a tutorial runs: granted, taken out of the inbox and saved; nothing shows.</summary>
public sealed class TutorialMemoryShardReward : RewardBehaviour
{
    public ObjectTemplate? particle, particleCollect;
    public float delayTime, timeToReach;
    public bool continueLogicChain;
    public int currentLevel;

    /// <summary>Announced by the tutorial's own gate flight; the grant never raises them.</summary>
    public static event Action? OnAddedMemoryShard { add { } remove { } }

    public static event Action? OnMemoryShardRewardReached { add { } remove { } }

    private bool listening;

    /// <summary>Notes when a tutorial item stops: the tutorial's own gate flight waits for it.</summary>
    protected override void OnCreate()
    {
        TutorialsManager.OnStopTutorialItem += HandleOnStopTutorialItem;
        listening = true;
    }

    private void HandleOnStopTutorialItem(AbstractTutorialItem item) => continueLogicChain = true;

    public override bool Execute(string location, Reward reward)
    {
        RewardFlights.Grant(location, reward, () => RewardFlights.Manager?.paymentsManager?.GiftSoftCoins(reward.quantity));
        return true;
    }

    protected override void OnDestroy()
    {
        if (listening) TutorialsManager.OnStopTutorialItem -= HandleOnStopTutorialItem;
        listening = false;
        if (RewardFlights.Map is { } map) map.lockAutoMove = false;
        StopAllRoutines();
    }
}

/// <summary>One gem of a hard-coin emitter, drawn to the counter.</summary>
public sealed class RewardParticle : Component
{
}
