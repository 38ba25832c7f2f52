using System.Numerics;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Maps.Bases.Abstract;

/// <summary>
/// The button of one map node. Added by the path drawer, which sets its visual template and calls
/// <see cref="InitComponent"/> (the visual appears at minimum scale), then <see cref="ConfigureButton"/> (lock,
/// unlock, stars and visibility from the save game); <see cref="InitNode"/> then lets the node scale with the
/// map camera's distance. A tap, accepted while the window manager is ready and the map's input is not locked,
/// fills the play context and opens the level's pop-up. The look is its visual's renderer.
/// </summary>
public abstract class AbstractLevelButton : Component
{
    public ObjectTemplate? levelbuttonRenderer;
    public WindowId windowIdPopup;
    public float fallof = 48f;
    public float threshold = 3f;
    public Vector3 originalScale = Vector3.One;
    public Vector3 minScale = new(0.001f);
    public bool wasAlreadyCompleted;
    public AbstractLevelButtonRenderer? abtractLevelButtonRenderer;
    public int levelDifficulty;
    public bool isInitialized;
    protected int stars;
    public float distance;
    public float step;
    protected bool isUnlocked, isActive, isVisible = true;

    private TamblinInputManager? input;

    public static event Action<int>? OnButtonClicked;
    public static event Action<int>? OnNewAnimatedStars;

    public const float VISUAL_SCALE = 0.8f;

    public int Stars => stars;

    /// <summary>The node object's name read as a number; -1 for an empty name.</summary>
    public int levelNumber => string.IsNullOrEmpty(SceneObject.Name) ? -1 : int.TryParse(SceneObject.Name, out var n) ? n : -1;

    /// <summary>The chapter: the name of the node's grandparent (node, "progression", drawer).</summary>
    public string Chapter => SceneObject.Parent?.Parent?.Name ?? "";

    public bool IsUnlocked
    {
        get => isUnlocked;
        set
        {
            isUnlocked = value;
            if (value) Unlock();
            else Lock();
        }
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            if (value) Activate();
            else Desactivate();
        }
    }

    public bool IsVisible
    {
        get => isVisible;
        set
        {
            isVisible = value;
            if (!value) Transform.LocalScale = minScale;
        }
    }

    public void SetUnlockedWithoutAnimation() => isUnlocked = true;

    protected static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    protected static BlackBoard? Board => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

    protected static AbstractPathDrawer? Drawer => MapController.IsInstanceValid ? MapController.Instance?.pathDrawer : null;

    protected static OrderedDictionary<string, object?>? Catalogue => Manager?.gameLevels;

    // ---- Life ----

    /// <summary>Gives the node its visual (scale 0.8, under the node) at minimum scale, and keeps the node's level pop-up.</summary>
    public virtual void InitComponent(WindowId windowIdPopup)
    {
        isVisible = true;
        if (levelbuttonRenderer != null)
        {
            var visual = World.Current.Instantiate(levelbuttonRenderer, Transform);
            visual.Transform.LocalPosition = Vector3.Zero;
            visual.Transform.LocalScale = new Vector3(VISUAL_SCALE);
            abtractLevelButtonRenderer = visual.Get<AbstractLevelButtonRenderer>();
        }
        Transform.LocalScale = minScale;
        isInitialized = false;
        abtractLevelButtonRenderer?.InitComponent();
        this.windowIdPopup = windowIdPopup;
    }

    /// <summary>From now on the node scales with the camera's distance.</summary>
    public void InitNode() => isInitialized = true;

    protected override void OnEnable()
    {
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        if (input != null) input.Tap += HandleTap;
    }

    protected override void OnDisable()
    {
        if (input != null) input.Tap -= HandleTap;
        input = null;
    }

    protected override void OnDestroy() => StopAllRoutines();

    protected override void OnUpdate() => ScaleByDistance();

    /// <summary>Full scale nearer than <see cref="fallof"/>, minimum beyond <see cref="fallof"/> + <see cref="threshold"/>, linear between.</summary>
    protected void ScaleByDistance()
    {
        if (!isVisible || !isInitialized) return;
        if (!MapController.IsInstanceValid || MapController.Instance?.cameraMap is not { } camera) return;
        Transform.LocalScale = ScaleAt(Vector3.Distance(camera.Transform.Position, Transform.Position));
    }

    /// <summary>The node's scale at a camera distance; keeps <see cref="distance"/> and <see cref="step"/>.</summary>
    public Vector3 ScaleAt(float d)
    {
        distance = d;
        if (d > fallof + threshold) return minScale;
        if (d < fallof) return originalScale;
        step = (d - fallof) / threshold;
        return originalScale + (minScale - originalScale) * step;
    }

    // ---- Tap ----

    private void HandleTap(InputEventArgs e)
    {
        if (e.gesture.Selection is not { } picked || !(picked == SceneObject || picked.Transform.IsChildOf(Transform))) return;
        OnTap();
    }

    /// <summary>The tap: ignored while the window manager is busy or the map is locked; else announced, then the level is opened.</summary>
    public virtual void OnTap()
    {
        if (WindowManager.Instance is not { IsReady: true }) return;
        if (MapController.IsInstanceValid && MapController.Instance is { IsInputLock: true }) return;
        OnButtonClicked?.Invoke(levelNumber);
        GotoGame();
    }

    public abstract void Activate();
    public abstract void CheckTiers();
    public abstract void GotoGame();
    public abstract void CheckLevelData();
    public abstract void ConfigureButton();
    public abstract void ConfigureBlackboard();

    /// <summary>Opens the node's pop-up without a tap.</summary>
    public virtual void OpenButtonLevelInfo() => GotoGame();

    public virtual void Desactivate() => abtractLevelButtonRenderer?.Desactivate();
    public virtual void Unlock() => abtractLevelButtonRenderer?.Unlock();
    public virtual void Lock() => abtractLevelButtonRenderer?.Lock();
    public virtual void Enable() => abtractLevelButtonRenderer?.Enable();
    public virtual void Disable() => abtractLevelButtonRenderer?.Disable();
    public virtual void SetAsPurchasable() => abtractLevelButtonRenderer?.SetAsPurchasable();

    /// <summary>A level of catalogue difficulty above 1 shows the hard ribbon.</summary>
    public virtual void ManageHardRibbonActivation()
    {
        if (Catalogue is not { } levels || levelNumber < 1) return;
        if (LevelDataController.GetLevelDifficulty(levels, Chapter, levelNumber - 1) > 1) abtractLevelButtonRenderer?.ShowHard();
    }

    /// <summary>Shows the tile an active mission collects on this level, when the look can show one.</summary>
    public virtual void ManageMissionTileActivation()
    {
        if (abtractLevelButtonRenderer is not { } look || !look.HasTileToCollect()) return;
        if (Manager?.missionsManager is not { IsDestroyed: false } missions) return;
        var sprite = missions.GetActiveCollectTileSpriteForLevel(Chapter, levelNumber);
        if (!string.IsNullOrEmpty(sprite)) look.ShowTileToCollect(QuorCasual.Art.GameArt.GetByName(sprite) ?? QuorCasual.Art.GameArt.Get(sprite));
    }

    public void RefreshMissionTileIcon() => ManageMissionTileActivation();

    /// <summary>Shows stars: set at once, or animated (and announced for the narrator); no stars have nothing to animate.</summary>
    public void SetNumberOfStars(int number, bool animated)
    {
        stars = number;
        if (!animated || number <= 0)
        {
            abtractLevelButtonRenderer?.SetTier(number);
            return;
        }
        abtractLevelButtonRenderer?.SetAnimateTier(number);
        OnNewAnimatedStars?.Invoke(number);
    }

    /// <summary>Stars, completion and next tier from the saved record of this level; nothing without a record.</summary>
    protected void CheckLevelDataFromSave()
    {
        var n = levelNumber;
        var slot = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, n - 1);
        if (slot == null) return;
        var tiers = LevelDataController.GetChapterMaxTierInt(Chapter);
        var board = Board;
        var justWon = board is { isWin: true } && board.LevelNumber == n;
        wasAlreadyCompleted = justWon ? board!.wasAlreadyCompleted : slot.stars == tiers;
        levelDifficulty = Math.Clamp(slot.stars, 0, Math.Max(0, tiers - 1));
        var shown = justWon && !wasAlreadyCompleted ? slot.stars - 1 : slot.stars;
        SetNumberOfStars(shown, false);
        ManageMissionTileActivation();
        ManageHardRibbonActivation();
    }

    /// <summary>The farthest finished level index of the chapter in the progression in use; -1 when none.</summary>
    protected int FarthestLevel() => QuorMemoryCard.Current?.GetProgression.FarthestLevelFinished(Chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;

    /// <summary>The planet progression's farthest finished level index of the chapter; -1 when none.</summary>
    protected int PlanetFarthestLevel() => QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(Chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;

    protected static void Navigate(WindowId window, List<object?> parameters) =>
        WindowManager.Instance?.NavigateTo(window, new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteWhenReady);
}
