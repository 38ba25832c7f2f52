using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;
using QuorCasual.Utils;

/// <summary>
/// The tile a collect-tiles mission asks for. Before it initialises it takes its renderer template by name from the
/// current chapter's mission bundle (or, for a bundle kept out of bundles, from the built-in resources); it is
/// destroyed by a match in an orthogonal neighbour cell, and announces its creation and its coming destruction to
/// the whole game.
/// </summary>
public class MissionTile : SpecialTile
{
    public const string RENDERER_PREFIX = "QuorTileRenderer_";
    public const string MISSION_KEY = "tiles/{0}/mission";

    public static event Action<MissionTile>? OnCreated;
    public static event Action<MissionTile>? OnWillDestroy;

    public string rendererName = "";
    public NeighbourMatchesListener? neighListener;
    private bool listening;

    /// <summary>The tile's own initialisation waits for its renderer template.</summary>
    public override void InitComponent() => StartRoutine(LoadGraphicController());

    private IEnumerator LoadGraphicController()
    {
        var chapter = SaveGame.QuorMemoryCard.CurrentMap.ToLowerInvariant();
        var name = RENDERER_PREFIX + rendererName;
        var bundle = string.Format(CultureInfo.InvariantCulture, MISSION_KEY, chapter);
        var excluded = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle);
        var graphics = Get<TileGraphicController>();
        if (!excluded)
        {
            ObjectTemplate? delivered = null;
            if (HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils)
                yield return StartRoutine(utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, name, t => delivered = t));
            Debug.Log("[MissionTile] LoadGraphicController: " + (delivered?.Name ?? "none"));
            if (delivered != null && graphics != null) graphics.tileRendererPrefab = delivered;
        }
        else if (ResourceLibrary.LoadTemplate(name) is { } builtIn && graphics != null)
        {
            graphics.tileRendererPrefab = builtIn;
        }
        base.InitComponent();
        neighListener = Get<NeighbourMatchesListener>();
        if (neighListener != null && !listening)
        {
            neighListener.OnNeighborTileMatched += NeighListener_OnNeighborTileMatched;
            listening = true;
        }
        OnCreated?.Invoke(this);
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        OnWillDestroy?.Invoke(this);
        base.TileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    public void NeighListener_OnNeighborTileMatched(NeighbourMatchesListener listener, Match3BoardPiece? cell, AbstractTile? tile) =>
        Destroy(true, true, true, true);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening && neighListener != null) neighListener.OnNeighborTileMatched -= NeighListener_OnNeighborTileMatched;
        listening = false;
    }
}

/// <summary>
/// The one place where the mission tile's template and its renderer templates are built: the tile template
/// "QuorTile_MissionTile" (no colour of its own that matches, moved by swaps and falls, destroyed by a neighbouring
/// match) and one renderer template per painted mission picture, named "QuorTileRenderer_" and the picture's name.
/// </summary>
public static class MissionTileTemplates
{
    public const string MISSION_TILE = "QuorTile_MissionTile";

    public static int MissionTileType => (QuorManager.IsInstanceValid ? QuorManager.Instance?.tileTypeAsset : null)?.GetTileByName("MissionTile") is { } t and >= 0
        ? t : TileTypeAsset.CreateShipped().GetTileByName("MissionTile");

    public static void Register()
    {
        if (TileTemplates.Describe(ResourceLibrary.LoadTemplate(MISSION_TILE)) == null) ResourceLibrary.Register(MISSION_TILE, Prefab(MISSION_TILE).template);
        foreach (var look in MissionArt.Looks)
        {
            var name = MissionTile.RENDERER_PREFIX + look.Name;
            if (!ResourceLibrary.Exists(name)) ResourceLibrary.Register(name, Renderer(look.Name));
        }
    }

    /// <summary>The mission tile's template, with the default picture until its renderer name picks another.</summary>
    public static TilePrefab Prefab(string name) =>
        TileTemplates.Prefab<MissionTile>(name, MissionTileType, 0, t =>
        {
            t.canHaveColor = false;
            t.canBeTileMatched = false;
            t.canBeShuffled = true;
            t.canSpawnTriggers = false;
            t.numPoints = 200;
        }, root =>
        {
            root.Add<NeighbourMatchesListener>();
            root.Get<TileGraphicController>()!.tileRendererPrefab = Renderer(MissionArt.DEFAULT_NAME);
        });

    public static ObjectTemplate Renderer(string pictureName) => new(MissionTile.RENDERER_PREFIX + pictureName, root =>
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(MissionArt.PicturePath(MissionArt.LookName(pictureName)));
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 1;
        root.Transform.LocalScale = new Vector3(0.92f);
        var renderer = root.Add<QuorNormalRenderer>();
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
    });
}
