using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// The game's sprite registry: game sprites (tiles, board pieces, goals), custom sprites of the current map, and
/// UI sprites. Name comparisons are exact and case-sensitive.
/// </summary>
public class AtlasLoader : Component
{
    public const string RESOURCE_PATH = "Game/Thumbnails/AtlasLoader";

    private Sprite?[] uiSprites = Array.Empty<Sprite?>();
    private Sprite?[] gameSpriteList = Array.Empty<Sprite?>();
    // Set by AddPainted: the painted pictures are taken when first looked at, so making the loader paints nothing yet.
    private bool takesPaintedLater;

    public Sprite?[] UISprites
    {
        get { TakePainted(); return uiSprites; }
        set { TakePainted(); uiSprites = value; }
    }

    public Sprite?[] gameSprites
    {
        get { TakePainted(); return gameSpriteList; }
        set { TakePainted(); gameSpriteList = value; }
    }
    public Sprite?[]? customSprites = Array.Empty<Sprite?>();

    /// <summary>The combined list, built anew on each call: game, then custom, then UI sprites, empty entries left out.</summary>
    public Sprite[] GameSprites => GetAllGameSpritesFromAtlas().ToArray();

    public List<Sprite> GetAllGameSpritesFromAtlas()
    {
        var all = new List<Sprite>();
        AddAll(all, gameSprites);
        if (customSprites != null) AddAll(all, customSprites);
        AddAll(all, UISprites);
        return all;
    }

    /// <summary>
    /// Adds an atlas loader holding the painted game and UI pictures to the object; it takes them (and so has them
    /// painted) when its sprites are first looked at.
    /// </summary>
    public static AtlasLoader AddPainted(SceneObject obj)
    {
        var loader = obj.Add<AtlasLoader>();
        loader.takesPaintedLater = true;
        return loader;
    }

    private void TakePainted()
    {
        if (!takesPaintedLater) return;
        takesPaintedLater = false;
        gameSpriteList = GameArt.SpritesOf(GameArt.GAME_ATLAS).ToArray<Sprite?>();
        uiSprites = GameArt.SpritesOf(GameArt.UI_ATLAS).ToArray<Sprite?>();
    }

    private static void AddAll(List<Sprite> into, Sprite?[] from)
    {
        foreach (var s in from)
            if (s != null) into.Add(s);
    }

    public Sprite? GetSpriteFromAtlas(string name)
    {
        foreach (var s in GetAllGameSpritesFromAtlas())
            if (s.Name == name) return s;
        return null;
    }

    public Sprite? GetUISpriteFromAtlas(string name)
    {
        foreach (var s in UISprites)
            if (s != null && s.Name == name) return s;
        return null;
    }

    /// <summary>The game sprite, else the custom sprite, whose name without ".png" equals the wanted name without ".png"; UI sprites are not searched.</summary>
    public Sprite? GetGameSpriteFromAtlas(string spriteName)
    {
        var wanted = CleanSpriteName(spriteName);
        foreach (var s in gameSprites)
            if (s != null && CleanSpriteName(s.Name) == wanted) return s;
        if (customSprites != null)
            foreach (var s in customSprites)
                if (s != null && CleanSpriteName(s.Name) == wanted) return s;
        return null;
    }

    public static string CleanSpriteName(string? spriteName) =>
        string.IsNullOrEmpty(spriteName) ? string.Empty : spriteName.Replace(".png", string.Empty, StringComparison.Ordinal);

    /// <summary>Registers the atlas loader's template: the painted game and UI pictures of the catalogue.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(RESOURCE_PATH)) return;
        ResourceLibrary.Register(RESOURCE_PATH, new ObjectTemplate("AtlasLoader", root => AddPainted(root)));
    }
}

/// <summary>The sprites of one map's own game pictures; the application manager copies them into <see cref="AtlasLoader.customSprites"/>.</summary>
public class CustomAtlasGameLoader : Component
{
    public Sprite?[] sprite = Array.Empty<Sprite?>();

    /// <summary>The sprite array of the holder on a template's object, made and dropped again at once; empty without a template or a holder.</summary>
    public static Sprite?[] SpritesOf(ObjectTemplate? template)
    {
        if (template == null) return Array.Empty<Sprite?>();
        var made = Quor.Engine.Loop.World.Current.Instantiate(template);
        var sprites = made.Get<CustomAtlasGameLoader>()?.sprite ?? Array.Empty<Sprite?>();
        Quor.Engine.Loop.World.Current.DestroyImmediate(made);
        return sprites;
    }

    /// <summary>The sprites of the built-in holder "Custom_Game_Atlas".</summary>
    public static Sprite?[] BuiltIn()
    {
        RegisterTemplate();
        return SpritesOf(ResourceLibrary.LoadTemplate(AppManager.QuorManager.CUSTOM_ATLAS_NAME));
    }

    /// <summary>Registers the built-in holder: no map has pictures of its own yet, so its array is empty.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(AppManager.QuorManager.CUSTOM_ATLAS_NAME)) return;
        ResourceLibrary.Register(AppManager.QuorManager.CUSTOM_ATLAS_NAME, new ObjectTemplate(AppManager.QuorManager.CUSTOM_ATLAS_NAME, root => root.Add<CustomAtlasGameLoader>()));
    }
}

/// <summary>The character portraits of a map, looked up by exact name.</summary>
public class PortraitAtlasLoader : Component
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    /// <summary>The first portrait named exactly <paramref name="name"/>, empty entries skipped; none otherwise.</summary>
    public Sprite? GetPortraitSpriteFromAtlas(string name)
    {
        foreach (var s in sprites)
            if (s != null && s.Name == name) return s;
        return null;
    }

    /// <summary>Makes the built-in portrait atlas under <paramref name="parent"/>; none without its template.</summary>
    public static PortraitAtlasLoader? Create(Transform? parent)
    {
        RegisterTemplate();
        return ResourceLibrary.LoadTemplate(AppManager.QuorManager.PORTRAIT_ATLAS) is { } template
            ? Quor.Engine.Loop.World.Current.Instantiate(template, parent).Get<PortraitAtlasLoader>()
            : null;
    }

    /// <summary>Registers the built-in portrait atlas: the painted robot of every character.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(AppManager.QuorManager.PORTRAIT_ATLAS)) return;
        ResourceLibrary.Register(AppManager.QuorManager.PORTRAIT_ATLAS, new ObjectTemplate(AppManager.QuorManager.PORTRAIT_ATLAS, root =>
            root.Add<PortraitAtlasLoader>().sprites = RobotArt.Looks.Select(l => GameArt.Get(GameArt.RobotPath(l.Name))).ToArray()));
    }
}

/// <summary>
/// The character portraits of the save game's current map, as the hub and each map scene keep them: loaded from
/// the map's portrait bundle "textures/atlas/portrait/&lt;map&gt;" once it is downloaded, or from the built-in
/// atlas when the configuration keeps that bundle out of the downloads. Loading again first lets go of the
/// bundle loaded before.
/// </summary>
public sealed class PortraitAtlasSlot
{
    public PortraitAtlasLoader? portraitAtlas;
    public string atlasPortraitBundle = "";
    public string oldAtlasPortraitBundle = "";

    private static AppManager.QuorManager? Manager => AppManager.QuorManager.IsInstanceValid ? AppManager.QuorManager.Instance : null;

    private static bool IsExcluded(string bundle) => Manager?.configuration?.assetBundles?.IsAtlasExcluded(bundle) == true;

    /// <summary>A routine over frames that loads the current map's portraits under <paramref name="parent"/>.</summary>
    public IEnumerator Load(Transform parent)
    {
        if (portraitAtlas.IsAlive()) portraitAtlas.SceneObject.Destroy();
        portraitAtlas = null;
        if (Manager == null)
        {
            Debug.LogError("[MekkanBayFSM] - LoadPortraitAtlas: QuorManager is null");
            yield break;
        }
        var assets = Manager.configuration?.assetBundles;
        if (!string.IsNullOrEmpty(oldAtlasPortraitBundle) && !IsExcluded(oldAtlasPortraitBundle))
        {
            RewardsSystem.AssetBundleDownloadManager.UnloadAssetBundle(oldAtlasPortraitBundle);
            oldAtlasPortraitBundle = "";
        }
        if (SaveGame.QuorMemoryCard.Current is not { } card) yield break;
        var map = card.user.GetCurrentMap();
        if (map == MekkanBay.MekkanBayFSM.FIRST_PLAY_MAP) map = AppManager.QuorManager.ORVESSA_MAP;
        var bundle = AppManager.QuorManager.BUNDLE_ATLAS_PORTRAIT + map.ToLowerInvariant();
        if (!Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded(bundle)) yield break;
        atlasPortraitBundle = bundle;
        if (assets == null) yield break;
        if (!assets.IsAtlasExcluded(bundle))
        {
            if (Utils.HalvaneUtils.Instance is { } utils)
            {
                ObjectTemplate? loaded = null;
                yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, AppManager.QuorManager.PORTRAIT_ATLAS, a => loaded = a);
                if (loaded == null) Debug.LogError("[MekkanBayFSM] - LoadPortraitAtlas: LoadAssetAsync return a NULL object!");
                else portraitAtlas = Quor.Engine.Loop.World.Current.Instantiate(loaded, parent).Get<PortraitAtlasLoader>();
            }
        }
        else
        {
            portraitAtlas = PortraitAtlasLoader.Create(parent);
            if (portraitAtlas == null) Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[MekkanBayFSM] - LoadPortraitAtlas: Unable to load {0}", AppManager.QuorManager.PORTRAIT_ATLAS));
        }
        oldAtlasPortraitBundle = atlasPortraitBundle;
    }

    /// <summary>Lets go of the bundle of the portraits loaded last, unless the configuration keeps it built in.</summary>
    public void Release()
    {
        if (Manager != null && !string.IsNullOrEmpty(atlasPortraitBundle) && !IsExcluded(atlasPortraitBundle))
            RewardsSystem.AssetBundleDownloadManager.UnloadAssetBundle(atlasPortraitBundle);
    }
}
