using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.MekkanBay;
using SaveGame;

/// <summary>
/// Puts the tutorial items of the moment into the scene: on every scene load (the scene's configured tutorials), when
/// a planet map starts to load (the chapter's map tutorials) and when a level has loaded (the level's tutorials for
/// the played difficulty) it loads the named templates and instantiates each one whose tutorial is neither recorded
/// as executed nor present already. A component beside the tutorial manager, inactive until
/// <see cref="InitComponent"/>.
/// </summary>
public sealed class TutorialsItemsGenerator : Component
{
    public const string TUTORIALS_ITEMS_ASSET_BUNDLE = "tutorials";

    public bool active;
    public TutorialsManager? tutorialsManager;
    private SceneSystem? scenes;

    protected override void OnCreate()
    {
        tutorialsManager = Get<TutorialsManager>();
        scenes = World.Current.Scenes;
        scenes.SceneLoaded += HandleOnSceneLoaded;
        MekkanBayFSM.OnStartLoadingPlanet += HandleOnStartLoadingPlanet;
        Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= HandleOnSceneLoaded;
        scenes = null;
        MekkanBayFSM.OnStartLoadingPlanet -= HandleOnStartLoadingPlanet;
        Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
    }

    public void InitComponent()
    {
        active = true;
        StartupRecord.Add("tutorialsItemsGenerator.InitComponent");
    }

    public void Activate() => active = true;

    public void Deactivate() => active = false;

    // ---- The three moments ----

    private void HandleOnSceneLoaded(Scene scene, LoadMode mode) => StartRoutine(GenerateForScene(scene.Name));

    private IEnumerator GenerateForScene(string sceneName)
    {
        yield return Wait.EndOfFrame;
        GenerateSceneTutorials(sceneName);
    }

    /// <summary>
    /// Puts the scene's configured tutorials that are not recorded as executed (nor already there) into the scene; at
    /// every scene load, and again when a record that kept one of them out has been taken back.
    /// </summary>
    public void GenerateSceneTutorials(string sceneName)
    {
        if (!active || !QuorManager.IsInstanceValid || QuorManager.Instance?.configuration?.tutorials is not { } tutorials) return;
        if (tutorials.GetTutorialsForScene(sceneName) is { } names) LoadTutorialItems(sceneName, names);
    }

    private void HandleOnStartLoadingPlanet(string planet) => StartRoutine(GenerateForMap(planet));

    private IEnumerator GenerateForMap(string planet)
    {
        yield return Wait.EndOfFrame;
        if (!active || !BlackBoard.IsInstanceValid || Levels() is not { } levels) yield break;
        if (Core.Json.Levels.LevelDataController.GetMapTutorialNamesInChapter(levels, planet) is { } names) LoadTutorialItems(planet, names);
    }

    public void HandleOnLevelLoaded()
    {
        if (!active || !QuorManager.IsInstanceValid || !BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context) return;
        if (Levels() is not { } levels || string.IsNullOrEmpty(context.chapterName)) return;
        // A level that did not read has had its failure reported by the loader and has no lessons to load.
        if (context.Level == null) return;
        var names = Core.Json.Levels.LevelDataController.GetTutorialNamesInLevel(levels, context.chapterName, context.LevelNumber - 1, (int)context.Difficulty);
        if (names != null) LoadTutorialItems(context.chapterName, names);
    }

    private static OrderedDictionary<string, object?>? Levels() => QuorManager.IsInstanceValid ? QuorManager.Instance?.gameLevels : null;

    // ---- Loading ----

    /// <summary>"tutorials/" and the folder without blanks, trimmed, in lower case.</summary>
    public static string GetBundle(string folder)
    {
        var plain = new System.Text.StringBuilder(folder.Length);
        foreach (var c in folder)
            if (!char.IsWhiteSpace(c)) plain.Append(c);
        return TUTORIALS_ITEMS_ASSET_BUNDLE + "/" + plain.ToString().Trim().ToLowerInvariant();
    }

    public void LoadTutorialItems(string? folder, IEnumerable<string?> names)
    {
        if (string.IsNullOrEmpty(folder)) return;
        var bundle = GetBundle(folder);
        var builtIn = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles?.IsTutorialExcluded(bundle) == true;
        foreach (var name in names)
            if (!string.IsNullOrEmpty(name) && TutorialTemplate.Load(bundle, name, builtIn) is { HasItem: true } template)
                GenerateTutorialItem(template);
    }

    public void GenerateTutorialItems(IEnumerable<TutorialTemplate?> templates)
    {
        foreach (var t in templates) GenerateTutorialItem(t);
    }

    /// <summary>Instantiates the template unless its tutorial is recorded as executed or already registered.</summary>
    public SceneObject? GenerateTutorialItem(TutorialTemplate? template)
    {
        if (template == null || !tutorialsManager.IsAlive() || GetExecuted(template)) return null;
        if (tutorialsManager.HasItemGameObject(template.Name, template.ItemId)) return null;
        return template.Instantiate();
    }

    /// <summary>By its group when it has one, else by its item id or name.</summary>
    public bool GetExecuted(TutorialTemplate? template)
    {
        if (template == null || !tutorialsManager.IsAlive() || QuorMemoryCard.Current?.tutorials is not { } saved) return false;
        if (string.IsNullOrEmpty(template.GroupId))
            return (template.ItemId.Length > 0 && saved.IsExecutedTutorialItem(template.ItemId)) || saved.IsExecutedTutorialItem(template.Name);
        return saved.IsExecutedTutorialGroup(template.GroupId);
    }

    public static bool ThereIsAnyTutorialItemInScene() => World.Current.FindFirst<AbstractTutorialItem>(includeInactive: true) != null;
}
