/*
 * Runs a scripted character step that raises the value of tiles. OnEnter picks the targets once
 * and hands them to SpawnAndSendGraphicsToTargets, which starts a SpawnAndSendGraphicToTile
 * routine for each target still alive. That routine flies a graphic to the tile, tags the tile
 * through TileIncremented and lowers activeTweens, the counter both routines share. The launcher
 * waits for the counter to reach zero before it raises the finish event. The numbers come from the
 * nested data record, set by InitData or Deserialize.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>
/// Makes normal tiles that an unfinished collect goal wants worth more: a glowing shot flies from the character to
/// each chosen tile, one after another, and puts a value tag on it (or raises the one it has). The step finishes when
/// every shot has landed.
/// </summary>
public class IncrementValueTileAction : AbstractAction
{
    public const string GRAPHIC_TEMPLATE = "ValueIncrementerGraphic";
    public const string SHOOT_AUDIO = "OrvessaLayout_DrubbMekkan_Shoot";
    public const float GRAPHIC_SECONDS = 5f;

    public IncrementValueTileActionData editorData = new();
    public float graphicTravelSpeed = 14f;
    public Ease trailsAnimCurve = Ease.Linear;
    public bool isSteppedTrailLaunch = true;
    public float steppedLaunchDelay = 0.25f;
    /// <summary>
    /// Shots launched and not yet landed. It is raised before a shot's routine starts and lowered
    /// as that routine's last act.
    /// </summary>
    public int activeTweens;

    public IncrementValueTileActionData Data => (IncrementValueTileActionData)data;

    public override void InitData() => data = new IncrementValueTileActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        StartRoutine(SpawnAndSendGraphicsToTargets(GetTilesToIncrementValue()));
    }

    /// <summary>The goal entries still open: every collect trigger's, then the first win condition's when it collects tiles.</summary>
    private static List<DestroyTilesPair> OpenGoals()
    {
        var goals = CollectTilesActionController.allCollectTilesActionController.Where(c => c.IsAlive()).Select(c => c.tilePair).ToList();
        var conditions = BoardEngineLinks.Manager?.WinConditions?.GetWinConditions();
        if (conditions is { Length: > 0 } && conditions[0] is WinCollectTiles collect) goals.AddRange(collect.destroyTiles);
        return goals.Where(g => g != null && g.current < g.number).ToList();
    }

    /// <summary>Up to the record's number of normal tiles an open goal wants, drawn at random; a tile two goals want may come twice.</summary>
    public List<AbstractTile> GetTilesToIncrementValue()
    {
        var targets = new List<AbstractTile>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null) return targets;
        var goals = OpenGoals();
        var candidates = new List<AbstractTile>();
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                // A candidate has type 0, may be targeted and can be destroyed. Since the type is
                // already 0 here, a goal that is not by colour matches below only if its own type
                // is 0 too.
                if (grid[r, c]?.Tile is not { } tile || tile.tileType != 0 || tile.cantBeTarget || !tile.isDestructible) continue;
                // One entry is added per matching goal. If tile A fits two goals and tile B one,
                // the list is A, A, B, so A holds two of the three entries.
                foreach (var goal in goals)
                    if (goal.isByColor ? tile.tileColor == goal.tileColor : tile.tileType == goal.tileType) candidates.Add(tile);
            }
        // Draws without putting back: with 5 wanted and 3 candidates the loop stops after 3, and a
        // wanted number of zero or less draws none.
        while (targets.Count < Data.numAffectedTiles && candidates.Count > 0)
        {
            var i = SharedRandom.Range(0, candidates.Count);
            targets.Add(candidates[i]);
            candidates.RemoveAt(i);
        }
        return targets;
    }

    public IEnumerator SpawnAndSendGraphicsToTargets(List<AbstractTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            // A tile can be destroyed while earlier shots are being spaced out. A skipped one
            // costs no delay and leaves the counter alone.
            if (!tiles[i].IsAlive()) continue;
            activeTweens++;
            StartRoutine(SpawnAndSendGraphicToTile(tiles[i]));
            AudioEventsBroadcaster.SendAudioEvent(SHOOT_AUDIO, EventOption.PLAY, null);
            // The pause falls between launches and not after the last entry: three living tiles at
            // 0.25 seconds leave at 0, 0.25 and 0.5.
            if (isSteppedTrailLaunch && i < tiles.Count - 1) yield return Wait.Seconds(steppedLaunchDelay);
        }
        while (activeTweens >= 1) yield return null;
        RaiseOnFinishAction();
    }

    public IEnumerator SpawnAndSendGraphicToTile(AbstractTile tile)
    {
        var manager = BoardEngineLinks.Manager;
        var graphic = World.Current.Instantiate(GraphicTemplate(), manager?.fxPool);
        graphic.Transform.Position = LaunchPoint();
        var to = tile.Transform.Position;
        // Flight time for the wait below, from the speed the tween uses: 7 units at speed 14 take
        // 0.5 seconds. The floor of 0.01 prevents a division by zero.
        var seconds = Vector3.Distance(graphic.Transform.Position, to) / Math.Max(0.01f, graphicTravelSpeed);
        graphic.Transform.MoveTo(to, graphicTravelSpeed).SpeedBased().WithEase(trailsAnimCurve).SetTarget(graphic);
        yield return null;
        yield return Wait.Seconds(seconds);
        foreach (var particles in graphic.GetAllInChildren<ParticleSystem>(true)) particles.EmissionRate = 0f;
        graphic.Destroy(GRAPHIC_SECONDS);
        // The tag goes on before the counter drops, so the step cannot finish ahead of it. A tile
        // that died in flight gets no tag, but its shot is still counted off, or the launcher
        // would wait forever.
        IncrementValueOfTile(tile);
        activeTweens--;
    }

    /// <summary>Where the character's spawn point shows on screen, in the board's world at z 0.</summary>
    private Vector3 LaunchPoint()
    {
        var spawn = Character?.Animator?.spawnTransform;
        if (spawn == null) return Character?.Transform.Position ?? Vector3.Zero;
        var layout = BoardEngineLinks.Manager?.layoutCamera?.Get<Camera>() ?? HalvaneUtilsCamera(spawn);
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        // The point goes from world to screen with the layout camera, then from screen to world
        // with the board's camera. If either camera is missing, the spawn position is used
        // unconverted.
        var at = layout != null && board != null ? board.ScreenToWorldPoint(layout.WorldToScreenPoint(spawn.Position)) : spawn.Position;
        return at with { Z = 0f };
    }

    private static Camera? HalvaneUtilsCamera(Transform point) => QuorCasual.Utils.HalvaneUtils.Instance?.GetCameraLayer(point.Owner.Layer, false);

    public void IncrementValueOfTile(AbstractTile tile)
    {
        if (!tile.IsAlive()) return;
        AddGraphicTagToTile(tile);
    }

    public void AddGraphicTagToTile(AbstractTile tile) => TileIncremented.AddTo(tile, Data.ammountToIncrement);

    /// <summary>The built-in shot: an orange glow.</summary>
    private static ObjectTemplate GraphicTemplate()
    {
        if (!ResourceLibrary.Exists(GRAPHIC_TEMPLATE))
            ResourceLibrary.RegisterTemplate(GRAPHIC_TEMPLATE, root =>
            {
                // Art and layer names must be ready before the lookups by name below.
                GameArt.EnsureBuilt();
                GameLayers.EnsureNamed();
                root.Layer = Layers.NameToLayer(GameLayers.BOARD_TILE_NAME);
                root.Transform.LocalScale = new Vector3(0.6f);
                var glow = root.Add<SpriteRenderer>();
                glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
                glow.Color = new Color(1f, 0.6f, 0.15f);
                glow.SortingOrder = 200;
            });
        return ResourceLibrary.LoadTemplate(GRAPHIC_TEMPLATE)!;
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(IncrementValueTileAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        // Unlike InitData, this makes editorData and data the same object, so a change through one
        // shows in the other until InitData makes a copy.
        editorData = new IncrementValueTileActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class IncrementValueTileActionData : AbstractActionData
    {
        public int numAffectedTiles;
        public int ammountToIncrement;

        public IncrementValueTileActionData() { }

        /// <summary>
        /// A field added to this record has to be copied here and handled in Serialize and
        /// Deserialize, or its value is lost on the way.
        /// </summary>
        public IncrementValueTileActionData(IncrementValueTileActionData other) : base(other)
        {
            numAffectedTiles = other.numAffectedTiles;
            ammountToIncrement = other.ammountToIncrement;
        }

        public override void InitFlags()
        {
            base.InitFlags();
            showInLevelEditor = true;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["numAffectedTiles"] = numAffectedTiles;
            map["ammountToIncrement"] = ammountToIncrement;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            numAffectedTiles = RecordValues.Int(map, "numAffectedTiles");
            ammountToIncrement = RecordValues.Int(map, "ammountToIncrement");
        }
    }
}
