using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.Menu.Loading;

/// <summary>One exit transition: the animator trigger that plays it and its mask picture.</summary>
public sealed class LoadTransition
{
    public string description = "";
    public string trigger = "";
    public Texture? alphaMask;
    public Vector2 initialMaskOffset;
}

/// <summary>
/// The robot on the current chapter's loading screen. The chapter record keeps it as an integer.
/// </summary>
public enum MekkanEnum { KJ7 = 0, T5K9 = 1 }

/// <summary>
/// The loading screen: performs every change of the main scene after the splash. It covers the screen, closes
/// pop-ups, loads "9_Empty" (the old scene goes), then the target with its activation held until the load has
/// reached 0.9 and <see cref="minLoadingTime"/> has passed, waits for the target to be ready (the board's world
/// layout for "3_Game", <see cref="SetSceneReady"/> for loads asked with autoActivate false), waits
/// <see cref="postLoadDelay"/>, plays its exit wipe and destroys itself. Its clips call
/// <see cref="EndedIntroTransition"/> and <see cref="EndedTransition"/>, so the flow never waits on art.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string TEMPLATE_PATH = "Singleton/LoadingScreen";
    /// <summary>How long the exit waits for the board scene's world layout before it goes on without it.</summary>
    public const float LAYOUT_WAIT_LIMIT = 30f;

    public Transform? KJ7Transform;
    public RectTransform? tipTransform;
    public Image? LoadingImage;
    /// <summary>A loading screen was created (a static event; it hides the start callback's name on purpose).</summary>
    public static new event Action? OnStart;
    public static event Action? OnStartVanishing;
    public static event Action? OnEndedLoadingScreen;
    private static bool disallowToCreate;
    private static LoadingScreen? instance;
    public bool isSceneReady;
    public LoadTransition[] loadTransitionsOut = Array.Empty<LoadTransition>();
    public AlphaMask? alphaMask;
    public Animator? transitionAnimator;
    public float minLoadingTime = 2f;
    public float postLoadDelay = 2f;
    public Canvas? renderLoadingCamera;
    public SceneObject? loadingScreenCanvas;
    public int testLoad = -1;
    public SceneLoadOperation? async;
    public bool isLoading;
    public string nextScene = "";
    public float startLoadingTime;
    public int currentLoadTransition = -1;
    public bool debugLog;
    public ScreenOrientation nextOrientation;
    public bool endTransition;
    public bool clearAllPopups;
    private bool shown;
    /// <summary>The exit has ended: the screen is going and takes no more requests.</summary>
    private bool finished;
    private bool loadStarted;
    private float layoutWait;
    private WindowManager? listenedManager;
    /// <summary>The exit's wait for a ready scene, made with the screen so the exit makes nothing.</summary>
    private PredicateWait? sceneReadyWait;
    private PredicateWait SceneReadyWait => sceneReadyWait ??= Wait.Until(() => isSceneReady);

    static LoadingScreen()
    {
        StaticStateRegistry.Register(static () =>
        {
            disallowToCreate = false;
            instance = null;
        });
        MethodRegistry.Register<LoadingScreen>(nameof(EndedIntroTransition), static c => c.EndedIntroTransition());
        MethodRegistry.Register<LoadingScreen>(nameof(EndedTransition), static c => c.EndedTransition());
    }

    /// <summary>The current loading screen, created on demand: ask for it only to change scene.</summary>
    public static LoadingScreen? Instance
    {
        get
        {
            if (disallowToCreate)
            {
                global::Debug.LogWarning(string.Format("[Singleton] Instance '{0}' already destroyed on application quit. Won't create again - returning null.", typeof(LoadingScreen).FullName));
                return null;
            }
            if (IsWorking(instance)) return instance;
            instance = null;
            var all = World.Current.FindAll<LoadingScreen>();
            all.RemoveAll(static s => !IsWorking(s));
            if (all.Count > 1)
                throw new InvalidOperationException("[Singleton] Something went really wrong - there should never be more than 1 singleton! Reopenning the scene might fix it.");
            if (all.Count == 1) return instance = all[0];
            LoadingScreenTemplate.EnsureRegistered();
            var template = ResourceLibrary.LoadTemplate(TEMPLATE_PATH);
            SceneObject obj;
            if (template != null) obj = World.Current.Instantiate(template, null, new Vector3(1000, 1000, 0), Quaternion.Identity);
            else
            {
                obj = new SceneObject("LoadingScreen");
                obj.Add<LoadingScreen>();
                global::Debug.Log("[LoadingScreen] Instance: created a bare loading screen");
            }
            obj.Name = "LoadingScreen";
            return instance = obj.Get<LoadingScreen>();
        }
    }

    public static bool isInstanced()
    {
        if (IsWorking(instance)) return true;
        if (!World.HasCurrent) return false;
        foreach (var screen in World.Current.FindAll<LoadingScreen>())
            if (IsWorking(screen)) return true;
        return false;
    }

    /// <summary>
    /// A loading screen that still changes scene: one whose exit has ended is going (its object is destroyed at the
    /// end of the frame), so a change asked from then on is carried out by a new one.
    /// </summary>
    private static bool IsWorking([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] LoadingScreen? screen) =>
        screen.IsAlive() && !screen.finished && !screen.SceneObject.IsDestroyPending;

    /// <summary>Changes scene through the loading screen (created when none exists).</summary>
    public static bool LoadScene(string nextScene, ScreenOrientation nextOrientation, int loadTransition, bool showTip, bool autoActivate) =>
        Instance?.Load(nextScene, nextOrientation, loadTransition, showTip, autoActivate) ?? false;

    /// <summary>Built by the template once its parts are in place: the cover, robot and tip are set up here.</summary>
    public void Setup()
    {
        GameTime.TimeScale = 1f;
        if (SceneObject.Get<Persistent>() == null) SceneObject.Add<Persistent>();
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        if (LoadingImage != null)
        {
            if (manager?.loadingSprite != null) LoadingImage.Sprite = manager.loadingSprite;
            else
            {
                manager?.UpdateLoadingImageBackgroud(false);
                LoadingImage.Sprite = ResourceLibrary.Load<Sprite>(QuorManager.LOADING_DEFAULT_IMAGE);
            }
        }
        if (KJ7Transform != null && RobotTemplate(manager) is { } robot)
        {
            var figure = World.Current.Instantiate(robot, KJ7Transform);
            figure.Transform.LocalPosition = Vector3.Zero;
            figure.Transform.LocalScale = Vector3.One;
            figure.Transform.LocalRotation = Quaternion.Identity;
        }
        if (renderLoadingCamera != null) renderLoadingCamera.Enabled = false;
        loadingScreenCanvas?.SetActive(false);
        if (tipTransform != null)
        {
            var tip = manager?.tipsController?.GetValidTip();
            if (tip == null)
            {
                World.Current.Destroy(tipTransform.SceneObject);
                tipTransform = null;
            }
            else
            {
                var copy = World.Current.Instantiate(tip, tipTransform.Transform);
                if (copy.Get<RectTransform>() is { } rt)
                {
                    rt.AnchoredPosition = Vector2.Zero;
                    copy.Transform.LocalScale = Vector3.One;
                }
            }
        }
        OnStart?.Invoke();
    }

    private static ObjectTemplate? RobotTemplate(QuorManager? manager)
    {
        if (manager == null || !manager.gameChapters.TryGetValue(SaveGame.QuorMemoryCard.CurrentMap, out var chapter)) return null;
        return (MekkanEnum)chapter.mekkan switch
        {
            MekkanEnum.KJ7 => ResourceLibrary.LoadTemplate("kj7-loading"),
            MekkanEnum.T5K9 => ResourceLibrary.LoadTemplate("t5k9-loading"),
            _ => null,
        };
    }

    protected override void OnCreate() => _ = SceneReadyWait;

    protected override void OnEnable()
    {
        if (!WindowManager.IsInstanceValid) return;
        listenedManager = WindowManager.Instance;
        if (listenedManager != null) listenedManager.OnStateChanged += OnWindowManagerStateChanged;
    }

    protected override void OnDisable()
    {
        if (listenedManager != null) listenedManager.OnStateChanged -= OnWindowManagerStateChanged;
        listenedManager = null;
    }

    /// <summary>
    /// Asks for a scene change. Refused (false) once the target's load has started; a refused call changes
    /// nothing of the running change. Before that, a new call replaces the target.
    /// </summary>
    public bool Load(string nextScene, ScreenOrientation nextOrientation, int loadTransition, bool showTip, bool autoActivate)
    {
        if (isLoading) return false;
        isSceneReady = autoActivate;
        if (nextScene == QuorManager.GAME_SCENE && !(BlackBoard.IsInstanceValid && BlackBoard.Instance!.isRestart))
            MekkanBayFSM.ReloadGameSoundsIfPresent();
        tipTransform?.SceneObject.SetActive(showTip);
        if (debugLog) global::Debug.Log("NO ESTOY CARGANDO, VAMOS A CARGAR ALGO");
        this.nextScene = nextScene;
        this.nextOrientation = nextOrientation;
        currentLoadTransition = testLoad == -1 ? 0 : testLoad;
        return true;
    }

    /// <summary>Lets the exit transition of a load asked with autoActivate false begin.</summary>
    public void SetSceneReady() => isSceneReady = true;

    /// <summary>Called by the intro clip's end: closes pop-ups, then starts loading.</summary>
    public void EndedIntroTransition()
    {
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (windows != null && windows.Initialized && windows.PopupStack.Count > 0)
        {
            clearAllPopups = true;
            for (var i = windows.PopupStack.Count - 1; i >= 0; i--)
                windows.ClosePopup(windows.PopupStack[i].WindowId, NavigationActionPriority.ExecuteWhenReady);
            return;
        }
        KeepDoing();
    }

    private void OnWindowManagerStateChanged(bool ready)
    {
        if (!clearAllPopups || listenedManager == null) return;
        if (!listenedManager.IsReady || listenedManager.PopupStack.Count > 0) return;
        clearAllPopups = false;
        KeepDoing();
    }

    private void KeepDoing()
    {
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (windows != null && windows.Initialized && windows.CurrentWindow?.WindowId != WindowId.Empty)
            windows.NavigateTo(WindowId.Empty, null, NavigationActionPriority.ExecuteWhenReady);
        StartRoutine(StartLoading());
    }

    private IEnumerator StartLoading()
    {
        if (debugLog) global::Debug.Log("START LOADING " + currentLoadTransition);
        var empty = World.Current.Scenes.LoadAsync(QuorManager.GAME_EMPTY);
        if (empty != null) yield return Wait.Until(() => empty.IsDone);
        async = World.Current.Scenes.LoadAsync(nextScene);
        if (async == null)
        {
            global::Debug.LogError("[LoadingScreen] StartLoading: the scene " + nextScene + " cannot be loaded");
            async = World.Current.Scenes.LoadAsync(QuorManager.MAIN_SCENE);
            if (async == null) yield break;
        }
        async.AllowActivation = false;
        isLoading = true;
        loadStarted = true;
        startLoadingTime = GameTime.Unscaled;
    }

    protected override void OnUpdate()
    {
        if (!shown)
        {
            shown = true;
            if (debugLog) global::Debug.Log("HE COMENZADO A CARGAR, NO ME DES CALOR A PARTIR DE AHORA");
            loadingScreenCanvas?.SetActive(true);
            if (renderLoadingCamera != null) renderLoadingCamera.Enabled = true;
            if (transitionAnimator == null) EndedIntroTransition();
            return;
        }
        if (!isLoading || async == null || async.Progress < 0.9f) return;
        if (GameTime.Unscaled < startLoadingTime + minLoadingTime) return;
        async.AllowActivation = true;
        if (endTransition || !IsTargetReady()) return;
        StartRoutine(WaitForTransitionBack(postLoadDelay));
        OnStartVanishing?.Invoke();
        Enabled = false;
    }

    /// <summary>The target is loaded and, for the board scene, its world layout is in place (or the wait gave up).</summary>
    private bool IsTargetReady()
    {
        if (async == null || !async.IsDone) return false;
        if (nextScene != QuorManager.GAME_SCENE) return true;
        if (QuorGame.IsInstanceValid && QuorGame.Instance!.layoutLoaded) return true;
        layoutWait += GameTime.UnscaledDelta;
        if (layoutWait < LAYOUT_WAIT_LIMIT) return false;
        // Logged past the game's log switch: a hung scene change is worth knowing about in every build.
        Quor.Engine.Diagnostics.EngineLog.Warning("[LoadingScreen] The board scene's layout did not finish loading in " + LAYOUT_WAIT_LIMIT + " s; the loading screen goes on without it");
        return true;
    }

    private IEnumerator WaitForTransitionBack(float waitTime)
    {
        endTransition = true;
        yield return Wait.Seconds(waitTime);
        yield return SceneReadyWait;
        var transition = currentLoadTransition >= 0 && currentLoadTransition < loadTransitionsOut.Length ? loadTransitionsOut[currentLoadTransition] : null;
        if (transition == null || transitionAnimator == null)
        {
            EndedTransition();
            yield break;
        }
        if (debugLog) global::Debug.Log("Load transition out _Mask " + transition.alphaMask);
        alphaMask?.SetMask(transition.alphaMask);
        transitionAnimator.SetTrigger(transition.trigger);
    }

    /// <summary>Called by the exit clip's end: the new scene is uncovered and the loading screen goes.</summary>
    public void EndedTransition()
    {
        finished = true;
        isLoading = false;
        if (renderLoadingCamera != null) renderLoadingCamera.Enabled = false;
        if (MasterSoundManager.IsInstanceValid) MasterSoundManager.Instance?.CleanUnusedLists();
        OnEndedLoadingScreen?.Invoke();
        World.Current.Destroy(SceneObject);
        if (instance == this) instance = null;
    }

    /// <summary>Whether the target's load has begun (after which requests are refused).</summary>
    public bool HasStartedLoading => loadStarted;

    protected override void OnApplicationQuit()
    {
        instance = null;
        disallowToCreate = true;
    }
}

/// <summary>
/// The exit wipe. Its offsets (animated by the exit clips from (1, −1) to (−1, 1)) slide the cover's clipping
/// window off the screen while the cover's picture stays in place, so the painted mask edge sweeps across and
/// uncovers the new scene.
/// </summary>
public sealed class AlphaMask : Component
{
    public float offsetX = 1f;
    public float offsetY = -1f;
    public RectTransform? window;
    public RectTransform? content;
    public RawImage? edge;

    public void SetMask(Texture? mask)
    {
        if (edge != null && mask != null) edge.Texture = mask;
    }

    protected override void OnLateUpdate()
    {
        if (window == null || content == null) return;
        var size = window.ParentRect?.Size ?? new Vector2(1080, 1920);
        var dx = (offsetX - 1f) * 0.5f * size.X;
        var dy = (offsetY + 1f) * 0.5f * size.Y;
        window.AnchoredPosition = new Vector2(dx, dy);
        content.AnchoredPosition = new Vector2(-dx, -dy);
        // The soft edge trails the cover's leading side, just outside it.
        if (edge != null) edge.RectTransform.AnchoredPosition = new Vector2(dx + size.X * 0.5f + edge.RectTransform.SizeDelta.X * 0.5f, dy);
    }
}
