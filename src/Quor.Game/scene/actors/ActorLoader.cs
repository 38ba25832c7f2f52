using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The place in a world layout where one idle actor stands: on its first frame it brings the actor in from its
/// bundle or from the built-in resources, makes it its child and announces it.
/// </summary>
public class ActorLoader : Component
{
    public const string TEST_LAYOUT_SCENE = "game_test_layout";

    public string actorTemplateName = "";
    public string bundle = "";
    public bool overwriteScale;
    public bool overwriteLayer;
    public List<string>? actorConfiguration;
    private bool loaded;
    private SceneObject? actorInstance;

    /// <summary>The actor has been placed.</summary>
    public event Action<SceneObject>? OnLoadedActor;

    /// <summary>Any loader has placed its actor.</summary>
    public static event Action<SceneObject, ActorLoader>? OnLoadedActorStatic;

    public bool Loaded => loaded;

    public SceneObject? ActorInstance => actorInstance;

    protected override void OnStart() => StartRoutine(LoadBundle());

    /// <summary>The configuration's list of characters kept out of bundles names the loader's bundle.</summary>
    private bool Excluded()
    {
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        return bundles != null && bundles.IsCharacterExcluded(bundle);
    }

    private static bool Restarting => BlackBoard.IsInstanceValid && BlackBoard.Instance is { isRestart: true };

    /// <summary>From the bundle (lower-cased name) unless the configuration keeps it built in (name as written).</summary>
    public IEnumerator LoadBundle()
    {
        SceneObject? instance = null;
        var fromBundle = World.Current.Scenes.ActiveScene.Name == TEST_LAYOUT_SCENE || !Excluded();
        if (fromBundle)
        {
            var name = actorTemplateName.ToLowerInvariant();
            if (!Restarting)
            {
                ObjectTemplate? template = null;
                if (HalvaneUtils.Instance is { } utils) yield return StartRoutine(utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, name, t => template = t));
                if (template != null) instance = Place(template);
            }
            else if (TamblinAssetBundleManager.Instance?.LoadAsset<ObjectTemplate>(bundle, name) is { } loadedTemplate) instance = Place(loadedTemplate);
        }
        else if (ResourceLibrary.LoadTemplate(actorTemplateName) is { } builtIn) instance = Place(builtIn);
        if (instance == null) yield break;
        Adopt(instance);
    }

    private SceneObject Place(ObjectTemplate template) => World.Current.Instantiate(template, null, Transform.Position, Transform.Rotation);

    private void Adopt(SceneObject instance)
    {
        instance.Name = instance.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        instance.SetParent(SceneObject, keepWorld: true);
        if (overwriteLayer) instance.SetLayerRecursively(SceneObject.Layer);
        if (overwriteScale) instance.Transform.LocalScale = Vector3.One;
        loaded = true;
        actorInstance = instance;
        if (actorConfiguration is { Count: > 0 } && instance.GetInChildren<AbstractIdleActorController>(true) is { } actor) actor.Configure(actorConfiguration);
        OnLoadedActor?.Invoke(instance);
        OnLoadedActorStatic?.Invoke(instance, this);
    }

    protected override void OnDestroy()
    {
        if (!BlackBoard.IsInstanceValid || Restarting || Excluded()) return;
        AssetBundleDownloadManager.UnloadAssetBundle(bundle);
    }
}
