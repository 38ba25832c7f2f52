using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.UI;
using SaveGame;
using TamblinGames.Core.Utils;

namespace TamblinGames.Engine.Splashes;

/// <summary>One logo of the splash scene: what is faded (a sprite renderer, an image or both) and its timings.</summary>
public sealed class Splash : Component
{
    public SpriteRenderer? spriteRenderer;
    public Image? image;
    public Color backgroundColor = Color.Black;
    public float customAlphaTransitionTime = 1f;
    public float customDelayAfterAlpha = 2f;
    public bool hasAlphaTransition = true;

    public void SetAlpha(float alpha)
    {
        if (spriteRenderer != null) spriteRenderer.Color = spriteRenderer.Color.WithAlpha(alpha);
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
    }
}

/// <summary>
/// Fades the splashes in one after another while the application manager starts up, then opens the next
/// scene (the age gate for a player without a stored age) once the manager is ready. A tap skips the rest.
/// </summary>
public sealed class SplashesLauncher : Component
{
    public bool isPossibleToSkipSplashes = true;
    public bool isCustomForEachSplash;
    public float alphaTransitionTime = 1f;
    public float delayAfterAlpha = 2f;
    public Splash[] splashes = Array.Empty<Splash>();
    public string nextLevelName = QuorManager.MAIN_SCENE;
    public string alternativeScene = QuorManager.AGEGATE_SCENE;
    public string bundleName = "";
    public SceneObject? loadingObject;
    public float currentAlpha;
    public float currentAlphaTransitionTime;
    public int splashCounter;
    public static event Action? OnStartSplashes;
    public static event Action? OnFinishSplashes;
    private bool leaving;
    private WindowManager? windows;

    protected override void OnCreate()
    {
        _ = EngineServices.Clock.UtcNow;
        foreach (var s in splashes) s.SetAlpha(0f);
    }

    /// <summary>The splashes are wired after creation; setting up runs when the launcher starts.</summary>
    protected override void OnStart()
    {
        foreach (var s in splashes) s.SetAlpha(0f);
        StartSplash(0);
        windows = WindowManager.Instance;
        if (windows != null)
        {
            if (!windows.Initialized) windows.Init(WindowId.Splash);
            windows.OnWindowShown += OnWindowShown;
        }
        StartRoutine(WaitForManager());
    }

    protected override void OnDestroy()
    {
        if (windows != null) windows.OnWindowShown -= OnWindowShown;
        windows = null;
    }

    private void OnWindowShown(Window window)
    {
        foreach (var s in splashes) s.SetAlpha(0f);
    }

    private void StartSplash(int c)
    {
        if (c >= splashes.Length) return;
        var splash = splashes[c];
        if (isCustomForEachSplash) splash.customDelayAfterAlpha = 0f;
        currentAlpha = splash.hasAlphaTransition ? 0f : 1f;
        currentAlphaTransitionTime = 0f;
        if (Camera.Main is { } camera) camera.BackgroundColor = splash.backgroundColor;
    }

    private IEnumerator WaitForManager()
    {
        while (!QuorManager.isReady) yield return null;
        if ((QuorMemoryCard.Current?.user.GetAge() ?? 0) < 1) nextLevelName = alternativeScene;
        OnStartSplashes?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (InputSystem.Current.Finger.IsDown && isPossibleToSkipSplashes) StartNextScene();
        if (currentAlpha < 1f) FadeStep();
        else HoldStep();
    }

    private void FadeStep()
    {
        currentAlpha = QMath.Lerp(0f, 1f, currentAlphaTransitionTime);
        if (splashCounter < splashes.Length) splashes[splashCounter].SetAlpha(currentAlpha);
        var time = isCustomForEachSplash && splashCounter < splashes.Length ? splashes[splashCounter].customAlphaTransitionTime : alphaTransitionTime;
        currentAlphaTransitionTime += GameTime.Delta / time;
    }

    private void HoldStep()
    {
        if (splashCounter >= splashes.Length) return;
        var splash = splashes[splashCounter];
        splash.SetAlpha(currentAlpha);
        currentAlphaTransitionTime += GameTime.Delta;
        var end = isCustomForEachSplash ? splash.customDelayAfterAlpha + splash.customAlphaTransitionTime : delayAfterAlpha + alphaTransitionTime;
        if (currentAlphaTransitionTime < end) return;
        splashCounter++;
        if (splashCounter >= splashes.Length)
        {
            OnFinishSplashes?.Invoke();
            StartNextScene();
            return;
        }
        splash.SceneObject.SetActive(false);
        splash.SetAlpha(0f);
        StartSplash(splashCounter);
    }

    private void StartNextScene()
    {
        if (leaving) return;
        leaving = true;
        StartRoutine(NextScene());
    }

    private IEnumerator NextScene()
    {
        loadingObject?.SetActive(true);
        yield return null;
        if (!QuorManager.IsInstanceValid || !QuorManager.isReady) QuorManager.Instance?.InitQuorManager();
        while (!QuorManager.isReady) yield return null;
        yield return Wait.Seconds(0.1f);
        // The start-up chose the scene; ask again in case the manager became ready in this very frame.
        if ((QuorMemoryCard.Current?.user.GetAge() ?? 0) < 1) nextLevelName = alternativeScene;
        // A scene asked for on the command line is reached through the loading screen instead.
        // The event scene is entered as the hub's event button enters it, when an event is running.
        if (QuorCasual.GameBoot.StartScene == QuorManager.EVENT_SCENE) QuorCasual.Events.EventsController.Instance?.GetEventData();
        if (QuorCasual.GameBoot.StartScene == QuorManager.EVENT_SCENE && QuorCasual.Events.EventsController.Instance is { currentEventChapter: not null })
            QuorCasual.Events.EventsController.GoToEventScene();
        else if (QuorCasual.GameBoot.StartScene is { } asked)
            QuorCasual.Menu.Loading.LoadingScreen.LoadScene(asked, ScreenOrientation.Portrait, -1, true, asked != QuorManager.EVENT_SCENE);
        else World.Current.Scenes.Load(nextLevelName);
    }
}
