using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Menu.Loading;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.MekkanBay;

/// <summary>
/// A painted animation of the hub hologram: the booleans "In" and "Quick" fade and grow the object in or out (quick
/// ones faster), the triggers "Start" and "Exit" do the same, and "Enter" slides it in from the side. When an "In"
/// finishes, <see cref="onIdle"/> runs (the planet reaching its idle state).
/// </summary>
public sealed class HubHologram : Component
{
    public const string IN = "In", QUICK = "Quick", ENTER = "Enter", GO_TO_TABLE = "GoToTable";

    public float appearTime = 0.6f, quickTime = 0.15f;
    public Vector3 slideOffset = new(-12f, 0f, 0f);
    public bool slides;
    /// <summary>Where a sliding robot stands, from its place, while "GoToTable" is set.</summary>
    public Vector3 tableOffset;
    public Action? onIdle;
    public float shown;
    /// <summary>How far a sliding robot has stepped up to the table, 0 to 1.</summary>
    public float forward;
    private readonly Dictionary<string, bool> bools = new();
    private readonly List<(SpriteRenderer Sprite, float Alpha)> sprites = new();
    private Vector3 home, baseScale;
    private bool captured, idleReported = true;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        if ((name == IN || name == ENTER) && value) idleReported = false;
    }

    public void SetTrigger(string name)
    {
        if (name == "Start") SetBool(IN, true);
        else if (name == "Exit") SetBool(IN, false);
    }

    private bool Target => GetBool(IN) || GetBool(ENTER);

    private void Capture()
    {
        if (captured) return;
        captured = true;
        home = Transform.LocalPosition;
        baseScale = Transform.LocalScale;
        foreach (var s in GetAllInChildren<SpriteRenderer>(true)) sprites.Add((s, s.Color.A));
    }

    protected override void OnUpdate()
    {
        Capture();
        var time = GetBool(QUICK) ? quickTime : appearTime;
        var step = time > 0f ? GameTime.Delta / time : 1f;
        shown = Math.Clamp(shown + (Target ? step : -step), 0f, 1f);
        foreach (var (sprite, alpha) in sprites)
            if (sprite.IsAlive()) sprite.Color = sprite.Color with { A = alpha * shown };
        var forwardStep = appearTime > 0f ? GameTime.Delta / appearTime : 1f;
        forward = Math.Clamp(forward + (GetBool(GO_TO_TABLE) ? forwardStep : -forwardStep), 0f, 1f);
        if (slides)
            Transform.LocalPosition = home + slideOffset * (1f - Eases.Evaluate(Ease.OutCubic, shown)) + tableOffset * Eases.Evaluate(Ease.InOutQuad, forward);
        else Transform.LocalScale = baseScale * (0.6f + 0.4f * shown);
        if (shown >= 1f && Target && !idleReported)
        {
            idleReported = true;
            onIdle?.Invoke();
        }
    }
}

/// <summary>The chapter dots: the dot of the selected chapter is on, the others off.</summary>
public sealed class PaginationController : Component
{
    public SceneObject?[] onDots = Array.Empty<SceneObject?>();
    public SceneObject?[] offDots = Array.Empty<SceneObject?>();
    private bool subscribed;

    protected override void OnStart()
    {
        if (MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance is { } hub) Show(hub.CurrentMemoryIndex);
        MekkanBayFSM.OnChangedCurrentMemoryIndex += Show;
        subscribed = true;
    }

    public void Show(int index)
    {
        for (var j = 0; j < onDots.Length; j++) onDots[j]?.SetActive(j == index);
        for (var j = 0; j < offDots.Length; j++) offDots[j]?.SetActive(j != index);
    }

    protected override void OnDestroy()
    {
        if (subscribed) MekkanBayFSM.OnChangedCurrentMemoryIndex -= Show;
        subscribed = false;
    }
}

/// <summary>Turns its object every frame about the enabled axes, in degrees per second.</summary>
public sealed class PlanetRotation : Component
{
    public bool xAsis, yAsis, zAsis;
    public float rotationSpeedX, rotationSpeedY, rotationSpeedZ;
    public Vector3 targetRotation;

    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        var dt = GameTime.Delta;
        targetRotation = new Vector3(xAsis ? e.X + dt * rotationSpeedX : 0f, yAsis ? e.Y + dt * rotationSpeedY : 0f, zAsis ? e.Z + dt * rotationSpeedZ : 0f);
        Transform.LocalEulerAngles = targetRotation;
    }
}

/// <summary>Fires the animation trigger named after a planet.</summary>
public sealed class PlanetsAnimationController : Component
{
    public Quor.Engine.Animation.Animator? myAnimator;

    public void Animate(string planet) => myAnimator?.SetTrigger(planet);
}

/// <summary>Loads a map scene through the loading screen.</summary>
public sealed class GotoMap : Component
{
    public string scene = "";

    public void LoadMap() => LoadingScreen.LoadScene(scene, ScreenOrientation.Portrait, -1, true, true);
}

/// <summary>Goes back to a scene through the loading screen, once.</summary>
public sealed class BackToGalaxyButton : Component
{
    public string scene = "";
    public bool isLoading;

    public void BackToScene()
    {
        if (isLoading) return;
        LoadingScreen.LoadScene(scene, ScreenOrientation.Portrait, -1, true, true);
        isLoading = true;
    }
}

/// <summary>Starts a level (or the model viewer) through the loading screen unless a level is already loading.</summary>
public sealed class LoadLevelButton : Component
{
    public int levelIndex;
    public string sceneToLoad = "Game";
    public string levelCharacter = "";
    public bool canShowButton;
    public Quor.Engine.UI.Image? imageButton;
    public Quor.Engine.UI.Label? textButton;
    public float fadeButtonTime;

    public void GotoGame()
    {
        if (BlackBoard.isLoadingLevel) return;
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board) board.LevelNumber = levelIndex;
        BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(sceneToLoad, ScreenOrientation.Portrait, -1, true, true);
    }

    public void GotoModels()
    {
        if (BlackBoard.isLoadingLevel) return;
        BlackBoard.isLoadingLevel = LoadingScreen.LoadScene("Trophy Viewer", ScreenOrientation.Portrait, -1, true, true);
    }
}

/// <summary>Shows how far a map's robot has been cleaned: the "_Steps" value of its material follows the chapter's progress.</summary>
public sealed class CleanT5K9 : Component
{
    public const string SHADER_PROPERTY = "_Steps";
    public const float SHADER_MAX_VALUE = 1f;

    public Renderer? renderer;
    public float cleanTime = 2f;
    public string currentChapter = "";
    public int fartherLevelFinished;
    public int totalLevels;
    public event Action? OnCompletedClean;

    static CleanT5K9()
    {
        MethodRegistry.Register<CleanT5K9>(nameof(CleanAction), static c => c.CleanAction());
        MethodRegistry.Register<CleanT5K9>(nameof(CleanCompleted), static c => c.CleanCompleted());
    }

    protected override void OnStart()
    {
        currentChapter = QuorMemoryCard.CurrentMap;
        fartherLevelFinished = QuorMemoryCard.Current?.eventProgression.FarthestLevelFinished(currentChapter, QuorManager.CORE_MEMORY_KEY) ?? 0;
        totalLevels = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(currentChapter) ?? 0 : 0;
        var step = fartherLevelFinished;
        var map = MapController.IsInstanceValid ? MapController.Instance : null;
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { cameFromGame: true } && map is { isWinBlackboardCached: true } && map.levelNumberBlackBoardCached == fartherLevelFinished - 1 && map.isFarthestLevelBlackBoardCached)
            step = Math.Max(0, fartherLevelFinished - 1);
        TweenTo(0f, step);
    }

    public static float StepValue(int step, int totalLevels) => totalLevels > 0 ? Math.Min(SHADER_MAX_VALUE, (step + 1f) / totalLevels) : SHADER_MAX_VALUE;

    public void TweenTo(float time, int step)
    {
        if (renderer == null) return;
        var material = renderer.Material;
        Tweening.Float(() => material.GetFloat(SHADER_PROPERTY), v => material.SetFloat(SHADER_PROPERTY, v), StepValue(step, totalLevels), time, this)
            .WithEase(Ease.InOutQuad).OnComplete(() => OnCompletedClean?.Invoke());
    }

    public void CleanAction() => TweenTo(cleanTime, fartherLevelFinished);

    public void CleanCompleted() => OnCompletedClean?.Invoke();
}
