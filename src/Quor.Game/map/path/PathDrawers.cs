using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Maps.Bases.Abstract;

/// <summary>
/// A chapter map's path of level nodes. Its object is named like the chapter and holds a child "progression"
/// whose children are the nodes, named by their level number (every ordering here is by that number). When
/// created it makes the nodes the configuration lists and sets up its line; <see cref="InitPath"/> (the map
/// controller calls it once) places the nodes, gives each the fitting button, configures the buttons from the save
/// game, activates the next level, announces <see cref="OnLevelButtonsReady"/> and draws the line.
/// </summary>
public abstract class AbstractPathDrawer : Component
{
    public const string PROGRESSION = "progression";
    public const string BACKGROUND_LAYER = "Background";

    public List<AbstractLevelButton> levelsButtons = new();
    public SceneObject? coreMemories;
    public List<MapNodePosition>? nodes;
    public AbstractLineRenderer? pathLineRenderer;
    public int nodeNumberToStart;
    public bool loadFromLocal;

    public static event Action? OnLevelButtonsReady;
    public static event Action? OnLineAnimationEnded;

    public string ChapterName => SceneObject.Name;

    protected static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    protected static Core.Json.Areas.ProgressionConf? Progression => Manager?.configuration?.progression;

    protected override void OnCreate()
    {
        levelsButtons = new List<AbstractLevelButton>();
        coreMemories = SceneObject.FindChild(PROGRESSION);
        if (Manager != null && !loadFromLocal) CreateNodes();
        InitPathLine();
    }

    private void InitPathLine()
    {
        pathLineRenderer = Get<AbstractLineRenderer>();
        if (pathLineRenderer == null)
        {
            Debug.LogWarning("There is no component PathLineRenderer attached to " + GetType().Name + ". Skipping drawing path line");
            return;
        }
        pathLineRenderer.Init();
    }

    /// <summary>Reads the chapter's node list and creates the nodes the "progression" object lacks.</summary>
    public void CreateNodes()
    {
        nodeNumberToStart = Progression?.GetNodeNumberToStart(ChapterName) ?? 0;
        var settings = Progression?.ProgressionData.mapNodesSettings?.Find(s => s.name == ChapterName);
        if (settings == null) throw new ArgumentException("No node configuration for this Map");
        nodes = settings.nodesPosition ?? new List<MapNodePosition>();
        coreMemories ??= new SceneObject(PROGRESSION, Transform);
        var layer = Layers.NameToLayer(BACKGROUND_LAYER);
        for (var n = coreMemories.Transform.ChildCount + 1; n <= nodes.Count; n++)
        {
            var node = new SceneObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), coreMemories.Transform);
            if (layer >= 0) node.Layer = layer;
        }
    }

    /// <summary>The node objects, in ascending level number (names that are no number last, in child order).</summary>
    public List<SceneObject> NodeObjects()
    {
        var list = new List<SceneObject>();
        if (coreMemories == null) return list;
        foreach (var child in coreMemories.Transform.Children)
            if (!child.Owner.IsDestroyed) list.Add(child.Owner);
        return list.OrderBy(o => int.TryParse(o.Name, out var n) ? n : int.MaxValue).ToList();
    }

    public virtual void InitPath()
    {
        if (nodes == null) CreateNodes();
        OverrideNodeWithRemoteConfiguration();
        GetLevelsFromNodes();
        ConfigureNodes();
        SetCurrentLevelAsActive();
        OnLevelButtonsReady?.Invoke();
        DrawPathLine();
    }

    private void OverrideNodeWithRemoteConfiguration()
    {
        if (loadFromLocal || nodes == null) return;
        foreach (var node in NodeObjects())
        {
            var n = int.TryParse(node.Name, out var number) ? number : int.MaxValue;
            if (n - 1 >= nodes.Count || n < 1)
            {
                node.Destroy();
                node.SetParent(null, false);
                continue;
            }
            var p = nodes[n - 1];
            node.Transform.LocalPosition = new System.Numerics.Vector3(p.xNodePos, p.yNodePos, p.zNodePos);
        }
    }

    private void GetLevelsFromNodes()
    {
        levelsButtons.Clear();
        foreach (var node in NodeObjects()) levelsButtons.Add(InitAbstractButton(node));
    }

    public virtual void SetCurrentLevelAsActive()
    {
        if (ActiveCandidate() is not { } button) return;
        if (!button.IsUnlocked) button.IsUnlocked = true;
        ActivateIfOpen(button);
    }

    /// <summary>The button of the level to play next, unless the flow will unlock it after a first win; none for an empty path.</summary>
    protected AbstractLevelButton? ActiveCandidate()
    {
        if (levelsButtons.Count == 0) return null;
        var next = QuorMemoryCard.Current?.GetProgression.GetNextLevelFromChapter(ChapterName) ?? 0;
        var index = Math.Clamp(next, 0, levelsButtons.Count - 1);
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { cameFromGame: true, isWin: true, isFarthestLevel: true }) return null;
        activeIndex = index;
        return levelsButtons[index];
    }

    protected int activeIndex;

    protected void ActivateIfOpen(AbstractLevelButton button)
    {
        if (activeIndex < (Progression?.GetNodeCount(ChapterName) ?? 0) && !button.wasAlreadyCompleted && button.IsUnlocked) button.IsActive = true;
    }

    public abstract AbstractLevelButton InitAbstractButton(SceneObject node);

    public abstract void ConfigureNodes();

    /// <summary>Refreshes every button from the save game; with <paramref name="redraw"/> the buttons are made anew.</summary>
    public void UpdatePathStatus(bool redraw)
    {
        if (redraw)
        {
            DeleteAbstractLevelButtonFromNodes();
            GetLevelsFromNodes();
        }
        ConfigureNodes();
        SetCurrentLevelAsActive();
        OnLevelButtonsReady?.Invoke();
        if (redraw && MapController.IsInstanceValid && MapController.Instance?.pathDrawer is { } drawer) drawer.InitNodes();
        DrawPathLine();
    }

    private void DeleteAbstractLevelButtonFromNodes()
    {
        levelsButtons.Clear();
        foreach (var node in NodeObjects())
        {
            if (node.Get<AbstractLevelButton>() is not { } button) continue;
            if (node.Transform.ChildCount > 0) node.Transform.GetChild(0).Owner.Destroy();
            Quor.Engine.Loop.World.Current.Destroy(button);
        }
    }

    /// <summary>Lets every node scale with the camera's distance.</summary>
    public void InitNodes()
    {
        foreach (var button in levelsButtons) button.InitNode();
    }

    /// <summary>Shows or hides nodes and line together (scale 1 or 0), without stopping them.</summary>
    public void SetPathDrawerActive(bool enable) => Transform.LocalScale = enable ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;

    public void DrawPathLine() => pathLineRenderer?.DrawOrUpdatePathLine(levelsButtons);

    /// <summary>Animates the newest path segment, then announces <see cref="OnLineAnimationEnded"/> (at once without a line).</summary>
    public void StartPathLineAnimation()
    {
        if (pathLineRenderer == null)
        {
            PathLineAnimationCompleted();
            return;
        }
        pathLineRenderer.LineAnimationCompleted += PathLineAnimationCompleted;
        pathLineRenderer.StartLineAnimation(levelsButtons);
    }

    private void PathLineAnimationCompleted()
    {
        if (pathLineRenderer != null) pathLineRenderer.LineAnimationCompleted -= PathLineAnimationCompleted;
        OnLineAnimationEnded?.Invoke();
    }

    /// <summary>The first button whose level number is <paramref name="index"/> + 1; none outside the path.</summary>
    public AbstractLevelButton? GetAbstractLevelButtonFromLevelIndex(int index)
    {
        foreach (var button in levelsButtons)
            if (button.levelNumber == index + 1) return button;
        return null;
    }

    public int LevelCount => levelsButtons.Count;

    public int LastLevel => levelsButtons[^1].levelNumber;

    public int MaxUnlockedLevel
    {
        get
        {
            var max = 0;
            foreach (var button in levelsButtons)
                if (button.IsUnlocked) max = button.levelNumber;
            return max;
        }
    }
}
