using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using QuorCasual.UI;
using QuorCasual.Utils;

/// <summary>The mission-tile goal of a level: the tile, the tiles collected before it and the total asked for.</summary>
public class MissionTileData
{
    public int tileType;
    public int color;
    public int current;
    public int total;
    public string? rendererName;

    public MissionTileData(int tileType, int current, int total) : this(tileType, current, total, 0) { }

    public MissionTileData(int tileType, int current, int total, int color) : this(tileType, current, total, color, null) { }

    public MissionTileData(int tileType, int current, int total, int color, string? rendererName)
    {
        this.tileType = tileType;
        this.current = current;
        this.total = total;
        this.color = color;
        this.rendererName = rendererName;
    }
}

/// <summary>
/// The spawner of a collect-tiles mission's tiles in one of its target levels, made by the missions manager when the
/// level is about to load. A probability spawner: at most <see cref="maxTilesToSpawnInLevel"/> tiles in the level
/// (never more than the mission still asks for), at most 3 on the board and queued, one per attempt; the first
/// attempt passes for sure, later ones with a chance that rises with the level's progress or the share of moves
/// used, capped at 60. Destroyed mission tiles fly to the HUD counter and are counted; the count is reported to the
/// missions manager once, when the won level's free fall ends.
/// </summary>
public sealed class MissionSpawnerController : ProbabilitySpawnerController
{
    public const string INDICATOR_TEMPLATE = "MissionTileIndicatorVersus";

    public int maxTilesToSpawnInLevel = 7;
    public TilePrefab? missionTilePrefab;
    public MissionTileData? missionTileData;
    public MissionTileIndicator? missionIndicator;
    public LoseMoves? loseCondition;
    public int deletedTiles;
    public int maxProbability;
    public bool collected;
    private bool following;
    private bool waitingForHud;

    public static int MissionTileType => MissionTileTemplates.MissionTileType;

    public int CollectedTiles => deletedTiles;

    public MissionTileIndicator? MissionTileIndicator => missionIndicator;

    public void InitData(MissionTileData data)
    {
        missionTileData = data;
        totalTilesToSpawn = Math.Clamp(data.total - data.current, 0, maxTilesToSpawnInLevel);
        probability = 0;
        maxTilesToSpawnPerTurn = 1;
        maxTilesOnBoard = 3;
        maxProbability = 60;
        forceTrySpanwnOnNextMove = true;
        loseCondition = BoardEngineLinks.Manager?.LoseCondition as LoseMoves;

        MissionTileTemplates.Register();
        var rendererName = data.rendererName ?? "";
        missionTilePrefab = TileTemplates.Prefab<MissionTile>(MissionTileTemplates.MISSION_TILE, MissionTileType, 0, t => ConfigureTile(t, rendererName),
            root =>
            {
                root.Add<NeighbourMatchesListener>();
                root.Get<TileGraphicController>()!.tileRendererPrefab = MissionTileTemplates.Renderer(MissionArt.DEFAULT_NAME);
            });
        foreach (var renderer in World.Current.FindAll<AbstractBoardRenderer>(true))
            renderer.tilesPrefabs = renderer.tilesPrefabs.Append(missionTilePrefab).ToArray();

        spawnRule = new TileSpawnRule();
        spawnRule.ruleEntries.Add(new RuleEntry(MissionTileType) { randomColor = true });

        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { IsInitialized: true } hud) SetUpIndicator(hud);
        else
        {
            waitingForHud = true;
            GameUiController.OnGameUiLoaded += HandleOnGameUiLoaded;
        }
        InitComponent();
    }

    private static void ConfigureTile(MissionTile tile, string rendererName)
    {
        tile.canHaveColor = false;
        tile.canBeTileMatched = false;
        tile.canBeShuffled = true;
        tile.canSpawnTriggers = false;
        tile.numPoints = 200;
        tile.rendererName = rendererName;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        if (following) return;
        following = true;
        // The crystal bomb prefers mission tiles to the normal ones.
        AISearchController.Find()?.AddLevelAISearch(QuorManager.MISSION_FAMILY);
        MissionTile.OnWillDestroy += HandleOnMissionTileWillDestroy;
        Match3Logic.OnFreeFallFinished += HandleOnFreeFallFinished;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (waitingForHud) GameUiController.OnGameUiLoaded -= HandleOnGameUiLoaded;
        waitingForHud = false;
        if (!following) return;
        following = false;
        MissionTile.OnWillDestroy -= HandleOnMissionTileWillDestroy;
        Match3Logic.OnFreeFallFinished -= HandleOnFreeFallFinished;
    }

    private void HandleOnGameUiLoaded()
    {
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } hud) SetUpIndicator(hud);
    }

    /// <summary>The HUD counter, on the right of the HUD, with the mission tile's picture and the mission's counts.</summary>
    private void SetUpIndicator(GameUiController hud)
    {
        if (waitingForHud) GameUiController.OnGameUiLoaded -= HandleOnGameUiLoaded;
        waitingForHud = false;
        if (missionIndicator.IsAlive() || missionTileData == null) return;
        MissionTileIndicator.RegisterTemplate();
        var template = ResourceLibrary.LoadTemplate(INDICATOR_TEMPLATE);
        var parent = hud.gameUiRoot?.Transform.Find("MainCanvas/RightContainer") ?? hud.gameUiRoot?.Transform;
        if (template == null || parent == null) return;
        var instance = World.Current.Instantiate(template, parent);
        missionIndicator = instance.Get<MissionTileIndicator>();
        var name = (missionTileData.rendererName ?? "") + ".png";
        var sprite = QuorManager.IsInstanceValid ? QuorManager.Instance?.atlasLoader?.GetGameSpriteFromAtlas(name) : null;
        sprite ??= GameArt.Get(MissionArt.PicturePath(MissionArt.LookName(missionTileData.rendererName)));
        missionIndicator?.Init(sprite, missionTileData.current, missionTileData.total);
    }

    /// <summary>Only spawner cells that allow mission tiles get the mission tile; the ignore list plays no part.</summary>
    public override void CheckSpawners()
    {
        foreach (var spawner in spawners)
            if (spawner.canSpawnMissionTiles) AddSpecialSpawnRule(spawner);
    }

    public override bool CanSpawnByProbability()
    {
        probability = forceTrySpanwnOnNextMove ? 100 : CalculeProbability();
        return SharedRandom.Range(1, 100) <= probability;
    }

    /// <summary>The larger of the goals' progress and the share of moves used, as a whole percentage, at most the cap.</summary>
    public int CalculeProbability()
    {
        loseCondition ??= BoardEngineLinks.Manager?.LoseCondition as LoseMoves;
        var goals = BoardEngineLinks.Manager?.WinConditions?.CalculateObjectiveProgress() ?? 0f;
        return ProbabilityOf(goals, loseCondition?.RemainingMoves, loseCondition?.StartMoves, maxProbability);
    }

    /// <summary>
    /// The chance in single precision, as the game has always computed it: 15 of 25 moves left is 1 − 0.6f = 0.39999998
    /// of the moves used, 39 in 100. Without a move counter the moves count as all used.
    /// </summary>
    public static int ProbabilityOf(float goalProgress, int? remainingMoves, int? startMoves, int cap)
    {
        var used = remainingMoves is { } left && startMoves is > 0 ? 1f - (float)left / startMoves.Value : 1f;
        var m = MathF.Max(goalProgress, used);
        return Math.Clamp((int)(m * 100f), 0, cap);
    }

    private void HandleOnMissionTileWillDestroy(MissionTile tile)
    {
        if (missionIndicator == null || !missionIndicator.IsAlive())
        {
            Debug.Log("<color=red>MISSION TILE INDICATOR NULL</color>");
            return;
        }
        var target = missionIndicator.image != null ? missionIndicator.image.Transform : missionIndicator.Transform;
        var utils = HalvaneUtils.IsInstanceValid ? HalvaneUtils.Instance : null;
        if (utils == null || !tile.IsAlive())
        {
            Arrived();
            return;
        }
        utils.CreateFakeTileAndMoveTo(tile, FlightTarget(target), new HalvaneUtils.TweenMoveProperties(), null, copy =>
        {
            if (copy.IsAlive()) copy.Destroy();
            Arrived();
        });
    }

    private void Arrived()
    {
        if (!this.IsAlive()) return;
        deletedTiles++;
        missionIndicator?.SetCount(deletedTiles);
    }

    /// <summary>Where the counter shows on screen, seen through the board's camera.</summary>
    private static Vector3 FlightTarget(Quor.Engine.Objects.Transform target)
    {
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Quor.Engine.Rendering.Camera>();
        if (hud != null && board != null) return board.ScreenToWorldPoint(hud.WorldToScreenPoint(target.Position));
        return target.Position;
    }

    private void HandleOnFreeFallFinished()
    {
        if (collected) return;
        collected = true;
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        missions?.CollectTiles(new List<Core.Json.Missions.CollectTileData> { new(MissionTileType, deletedTiles) });
    }
}
