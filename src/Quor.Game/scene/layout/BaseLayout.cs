using System.Collections;
using System.Globalization;
using Core.Json.Levels;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The world layout around the board, on the root of a chapter's layout template: its cameras (ordered by depth
/// on the first frame), the slots where the level's characters stand, per-level adjustments, the layer override
/// of characters and actors while a power-up is selected, and the release of the character bundles it loaded.
/// The level loader creates it, runs <see cref="LoadNextCharacters"/> to its end and then <see cref="Initialize"/>,
/// which raises <see cref="OnLayoutLoaded"/> with the foreground camera.
/// </summary>
public class BaseLayout : Component
{
    public const string CHARACTER_TEMPLATE = "Character";
    public const string NO_CHARACTER = "0_None";
    public const int FIRST_PLANE_DEPTH = 10;
    public const int SECOND_PLANE_DEPTH = 11;
    public const int MIDDLEGROUND_DEPTH = -65;
    public const int FOREGROUND_DEPTH = -70;
    public const int BACKGROUND_DEPTH = -80;
    public const float MANIFEST_POLL_SECONDS = 0.1f;

    public Camera? foregroundCamera;
    public Camera? firstPlaneCamera;
    public Camera? secondPlaneCamera;
    public Camera? backgroundCamera;
    public Camera? middlegroundCamera;
    public Camera?[] otherCameras = Array.Empty<Camera?>();
    public int boardSteps;
    public Transform?[] characterTransforms = Array.Empty<Transform?>();
    public CustomLevelSetting?[] customLevelSettings = Array.Empty<CustomLevelSetting?>();
    public LayoutCamera? layoutCamera;
    public int currentAfterBoardAction;
    public List<string>? charactersBundlesLoaded;
    private readonly List<RendererLayerPair> pairsRenderersLayers = new();
    private bool subscribed;
    private bool cameraSubscribed;

    public static string overrideLayer = "Foreground";

    /// <summary>The layout has initialised; the argument is its foreground camera.</summary>
    public static event Action<Camera?>? OnLayoutLoaded;

    /// <summary>A behaviour character has been placed in its slot and initialised.</summary>
    public static event Action<CharacterBehaviour>? OnCharacterLoaded;

    static BaseLayout() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() =>
    {
        overrideLayer = "Foreground";
    });

    /// <summary>How many renderers the layer override holds.</summary>
    public int RecordedRenderers => pairsRenderersLayers.Count;

    protected override void OnCreate()
    {
        OnCharacterLoaded += HandleOnCharacterLoaded;
        ActorLoader.OnLoadedActorStatic += HandleOnLoadedActor;
        AbstractPowerUp.OnCancelPowerUp += HandleOnCancelPowerUp;
        AbstractPowerUp.OnSelectedPowerUp += HandleOnSelectedPowerUp;
        subscribed = true;
    }

    protected override void OnStart()
    {
        OrderCameras();
        // Names recorded by a character load that ran before this first frame are kept.
        charactersBundlesLoaded ??= new List<string>();
        LayoutCamera.OnCameraEndedMoving += HandleOnCameraEndedMoving;
        cameraSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            OnCharacterLoaded -= HandleOnCharacterLoaded;
            ActorLoader.OnLoadedActorStatic -= HandleOnLoadedActor;
            AbstractPowerUp.OnCancelPowerUp -= HandleOnCancelPowerUp;
            AbstractPowerUp.OnSelectedPowerUp -= HandleOnSelectedPowerUp;
            subscribed = false;
        }
        if (cameraSubscribed) LayoutCamera.OnCameraEndedMoving -= HandleOnCameraEndedMoving;
        cameraSubscribed = false;
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context || context.isRestart || charactersBundlesLoaded == null) return;
        foreach (var name in charactersBundlesLoaded) AssetBundleDownloadManager.UnloadAssetBundle(name);
    }

    /// <summary>Sets the draw order of each camera that is set: planes over the board, the world behind it.</summary>
    public void OrderCameras()
    {
        if (firstPlaneCamera != null) firstPlaneCamera.Depth = FIRST_PLANE_DEPTH;
        if (secondPlaneCamera != null) secondPlaneCamera.Depth = SECOND_PLANE_DEPTH;
        if (middlegroundCamera != null) middlegroundCamera.Depth = MIDDLEGROUND_DEPTH;
        if (foregroundCamera != null) foregroundCamera.Depth = FOREGROUND_DEPTH;
        if (backgroundCamera != null) backgroundCamera.Depth = BACKGROUND_DEPTH;
    }

    // ---- Characters ----

    /// <summary>Loads the characters of every board of the level; the end of the routine is the completion signal (the callback is never called).</summary>
    public IEnumerator LoadNextCharacters(AbstractLevel level, Action? callback)
    {
        yield return StartRoutine(InstantiateCharacters(level));
    }

    private IEnumerator InstantiateCharacters(AbstractLevel level)
    {
        var boards = level.puzzle;
        if (boards == null) yield break;
        for (var i = 0; i < boards.Count; i++)
        {
            var board = boards[i];
            if (board == null) continue;
            if (board.characters is { Count: > 0 }) yield return StartRoutine(LoadCharacters(level, i));
            if (board.charactersTemplate is { Count: > 0 }) yield return StartRoutine(LoadCharactersV2(level, i));
        }
    }

    /// <summary>The behaviour characters of board <paramref name="boardIndex"/>, one at a time, in list order; "0_None" is skipped.</summary>
    public IEnumerator LoadCharacters(AbstractLevel level, int boardIndex)
    {
        var records = level.puzzle![boardIndex].characters;
        for (var j = 0; j < records.Count; j++)
        {
            var record = records[j];
            if (record == null || record.prefab == NO_CHARACTER) continue;
            var model = record.prefab.ToLowerInvariant();
            var bundleName = string.Format(CultureInfo.InvariantCulture, "{0}{1}", "characters/", model);
            var asset = string.Format(CultureInfo.InvariantCulture, "{0}{1}", model, "-character");
            yield return StartRoutine(GetCharacterObject(bundleName, asset, o => PlaceCharacter(o, asset, record, boardIndex)));
        }
    }

    /// <summary>The slot of a record's position; none (logged) when the layout has no such slot.</summary>
    public Transform? Slot(int position, string what)
    {
        if (position >= 0 && position < characterTransforms.Length && characterTransforms[position] != null) return characterTransforms[position];
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[BaseLayout] {0} stands at slot {1}, which {2} has not", what, position, SceneObject.Name));
        return null;
    }

    private void PlaceCharacter(SceneObject? character, string asset, AbstractCharacterSerializer record, int boardIndex)
    {
        if (character == null)
        {
            Quor.Engine.Diagnostics.EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[BaseLayout] No character \"{0}\" to load: slot {1} stays empty", asset, record.position));
            return;
        }
        character.Name = asset;
        var slot = Slot(record.position, asset);
        if (slot == null)
        {
            World.Current.Destroy(character);
            return;
        }
        Seat(character, slot);
        foreach (var behaviour in character.GetAllInChildren<AbstractBaseBehaviour>()) behaviour.InitComponent(record, boardIndex);
        var root = character.Get<CharacterBehaviour>();
        var boards = BoardEngineLinks.Logic?.multiLevels;
        if (root != null && boards != null && boardIndex < boards.Count) root.SetBoard(boards[boardIndex].Get<Board>());
        if (root != null) OnCharacterLoaded?.Invoke(root);
    }

    private static void Seat(SceneObject character, Transform slot)
    {
        character.SetParent(slot.Owner, keepWorld: false);
        character.Transform.LocalScale = System.Numerics.Vector3.One;
        character.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        character.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// A character's object from the built-in resources (a bundle kept out of bundles) or from its bundle; the
    /// callback receives none when it cannot be had.
    /// </summary>
    public IEnumerator GetCharacterObject(string bundleName, string asset, Action<SceneObject?> callback)
    {
        var config = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration : null;
        if (config?.assetBundles is { } bundles && bundles.IsCharacterExcluded(bundleName))
        {
            callback(ResourceLibrary.Instantiate(asset));
            yield break;
        }
        while (!TamblinAssetBundleManager.ManifestDownloaded && !TamblinAssetBundleManager.SimulateAssetBundleInEditor && !AssetBundleDownloadManager.ManifestUnavailable)
            yield return Quor.Engine.Routines.Wait.Seconds(MANIFEST_POLL_SECONDS);
        SceneObject? instance = null;
        var restart = BlackBoard.IsInstanceValid && BlackBoard.Instance is { isRestart: true };
        if (!restart && HalvaneUtils.Instance is { } utils)
        {
            ObjectTemplate? template = null;
            yield return StartRoutine(utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundleName, asset, t => template = t));
            if (template != null) instance = World.Current.Instantiate(template);
        }
        else if (TamblinAssetBundleManager.Instance?.LoadAsset<ObjectTemplate>(bundleName, asset) is { } loaded) instance = World.Current.Instantiate(loaded);
        charactersBundlesLoaded ??= new List<string>();
        if (!charactersBundlesLoaded.Contains(bundleName)) charactersBundlesLoaded.Add(bundleName);
        callback(instance);
    }

    /// <summary>The scripted characters of board <paramref name="boardIndex"/>, all in one step, each on the built-in "Character".</summary>
    public IEnumerator LoadCharactersV2(AbstractLevel level, int boardIndex)
    {
        foreach (var template in level.puzzle![boardIndex].charactersTemplate)
        {
            if (template == null) continue;
            var instance = ResourceLibrary.Instantiate(CHARACTER_TEMPLATE);
            var character = instance?.Get<Character>();
            if (instance == null || character == null)
            {
                if (instance != null) World.Current.Destroy(instance);
                Quor.Engine.Diagnostics.EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[BaseLayout] No scripted character \"{0}\" to load: slot {1} stays empty", template.model, template.position));
                continue;
            }
            instance.Name = template.model ?? "";
            var slot = Slot(template.position, instance.Name);
            if (slot == null)
            {
                World.Current.Destroy(instance);
                continue;
            }
            Seat(instance, slot);
            character.characterName = template.name ?? "";
            character.InitComponent(template);
        }
        yield break;
    }

    // ---- Layer override while a power-up is selected ----

    private void HandleOnCharacterLoaded(CharacterBehaviour character) => SavePairRenderersLayers(character.SceneObject);

    private void HandleOnLoadedActor(SceneObject actor, ActorLoader loader) => SavePairRenderersLayers(actor);

    private void HandleOnSelectedPowerUp(AbstractPowerUp powerUp) => OverrideAllLayers();

    private void HandleOnCancelPowerUp(AbstractPowerUp powerUp) => RestoreAllOriginalLayers();

    /// <summary>Records the renderers below the object (inactive ones too, not the object's own) by their rules.</summary>
    public void SavePairRenderersLayers(SceneObject? obj)
    {
        if (obj == null)
        {
            Debug.LogError(" [BASELAYOUT] Given object is null");
            return;
        }
        var renderers = obj.GetAllInChildren<Renderer>(true);
        foreach (var renderer in renderers)
        {
            if (ReferenceEquals(renderer.SceneObject, obj)) continue;
            var rules = renderer.Get<RendererRules>();
            if (rules == null) AddToPairs(renderer, overrideLayer);
            else if (!rules.keepInCurrentLayer) AddToPairs(renderer, string.IsNullOrEmpty(rules.customLayer) ? overrideLayer : rules.customLayer);
        }
    }

    public void AddToPairs(Renderer renderer, string layerName) => pairsRenderersLayers.Add(new RendererLayerPair(renderer, layerName));

    public void OverrideAllLayers()
    {
        foreach (var pair in pairsRenderersLayers)
            if (pair.renderer.IsAlive()) SetLayer(pair.renderer, pair.customLayer);
    }

    public void RestoreAllOriginalLayers()
    {
        foreach (var pair in pairsRenderersLayers)
            if (pair.renderer.IsAlive()) SetLayer(pair.renderer, pair.originalLayer);
    }

    private static void SetLayer(Renderer renderer, string layerName)
    {
        var layer = Layers.NameToLayer(layerName);
        if (layer >= 0) renderer.SceneObject.Layer = layer;
    }

    // ---- After-board camera step ----

    /// <summary>Asks the layout camera for its next position; the step reports its end when the camera stops.</summary>
    public bool MoveCameraToNextPosition()
    {
        layoutCamera?.MoveToNextPosition();
        return false;
    }

    private void HandleOnCameraEndedMoving() => CallAfterBoardAction();

    public void CallAfterBoardAction()
    {
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        game?.Logic?.FinishOneActionAfterEndBoard(currentAfterBoardAction);
        currentAfterBoardAction = Math.Clamp(currentAfterBoardAction + 1, 0, Math.Max(0, boardSteps));
    }

    /// <summary>Where a layout registers its camera move as an after-board action; this one registers none.</summary>
    public void AddAfterBoardActions() { }

    /// <summary>Hands the layout's cameras, then the other cameras, to the scene's render-texture builder.</summary>
    public void AddCameras()
    {
        var builder = World.Current.FindFirst<QuorCasual.Game.WorldRepresentation.Visuals.RenderTextureBuilder>();
        if (builder == null)
        {
            Debug.LogError("NO RENDER TEXTURE BUILDER FOUND");
            return;
        }
        foreach (var cam in new[] { backgroundCamera, middlegroundCamera, foregroundCamera, firstPlaneCamera, secondPlaneCamera })
            if (cam.IsAlive()) builder.AddCamera(cam);
        foreach (var cam in otherCameras)
        {
            if (cam.IsAlive()) builder.AddCamera(cam);
            else Debug.LogError("[BaseLayout] NullCamera");
        }
    }

    // ---- Initialisation ----

    /// <summary>Under the game's world root, the foreground camera handed on, the level's settings applied; then <see cref="OnLayoutLoaded"/>.</summary>
    public void Initialize()
    {
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        if (game?.worldRepresentation != null)
        {
            SceneObject.SetParent(game.worldRepresentation.Owner, keepWorld: true);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        layoutCamera = foregroundCamera?.Get<LayoutCamera>();
        if (BoardEngineLinks.Manager is { } manager) manager.layoutCamera = foregroundCamera?.SceneObject;
        layoutCamera?.Initialize(this);
        ApplyCustomLevelSettings();
        OnLayoutLoaded?.Invoke(foregroundCamera);
    }

    public void ApplyCustomLevelSettings()
    {
        foreach (var setting in customLevelSettings)
        {
            if (setting == null)
            {
                Debug.LogError("[BaseLayout] setting is null");
                continue;
            }
            if (!EvaluateSetting(setting)) continue;
            if (setting.action == CustomLevelSetting.CustomAction.SetActiveObject)
                foreach (var o in setting.layoutObjects)
                    if (o.IsAlive()) o!.SetActive(true);
            if (setting.action != CustomLevelSetting.CustomAction.None)
                Debug.Log("<color=orange>Applied custom level settings for level " + setting.chapter + "-" + setting.levelNumber.ToString(CultureInfo.InvariantCulture) + "</color>");
        }
    }

    /// <summary>The setting's chapter (exactly) and level number (the context's number plus the chapter's first node number).</summary>
    public static bool EvaluateSetting(CustomLevelSetting setting)
    {
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } context) return false;
        return setting.chapter == context.chapterName && setting.levelNumber == context.LevelNumber + context.LevelNumberToStart;
    }

    private sealed class RendererLayerPair
    {
        public readonly Renderer renderer;
        public readonly string customLayer;
        public readonly string originalLayer;

        public RendererLayerPair(Renderer renderer, string customLayer)
        {
            this.renderer = renderer;
            this.customLayer = customLayer;
            originalLayer = Layers.LayerToName(renderer.SceneObject.Layer);
        }
    }

    /// <summary>An adjustment of the layout for one level of a chapter.</summary>
    [Serializable]
    public sealed class CustomLevelSetting
    {
        public enum CustomAction { None = 0, SetActiveObject = 1 }

        public string chapter = "";
        public int levelNumber;
        public CustomAction action;
        public string data = "";
        public SceneObject?[] layoutObjects = Array.Empty<SceneObject?>();
    }
}

/// <summary>Steers the layer override of the renderer on its object: keep it where it is, or send it to another layer.</summary>
public sealed class RendererRules : Component
{
    public bool keepInCurrentLayer;
    public string customLayer = "";
}
