using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The closed table of the configurable behaviour's step classes, by class name, and the step chains and helpers of
/// the configurable characters' templates. A template lists its steps by name in the order they run.
/// </summary>
public static class ConfigurableTemplates
{
    private static readonly Dictionary<string, Func<SceneObject, AbstractBaseBehaviourActor>> steps = new()
    {
        [nameof(SelectTargetsBaseBehaviourActor)] = o => o.Add<SelectTargetsBaseBehaviourActor>(),
        [nameof(SelectCharacterTargetsBaseBehaviourActor)] = o => o.Add<SelectCharacterTargetsBaseBehaviourActor>(),
        [nameof(RecolectTilesOfTypeBaseBehaviourActor)] = o => o.Add<RecolectTilesOfTypeBaseBehaviourActor>(),
        [nameof(MoveCharactersAroundBaseBehaviorActor)] = o => o.Add<MoveCharactersAroundBaseBehaviorActor>(),
        [nameof(ThrowFakeTileAtBaseBehaviourActor)] = o => o.Add<ThrowFakeTileAtBaseBehaviourActor>(),
        [nameof(ThrowGraphicAtCharacterBaseBehaviourActor)] = o => o.Add<ThrowGraphicAtCharacterBaseBehaviourActor>(),
        [nameof(ThrowGraphicAndMoveByBaseBehaviour)] = o => o.Add<ThrowGraphicAndMoveByBaseBehaviour>(),
        [nameof(SpawnGameObjectBaseBehaviourActor)] = o => o.Add<SpawnGameObjectBaseBehaviourActor>(),
        [nameof(SovriScrapsAnimationsBaseBehaviourActor)] = o => o.Add<SovriScrapsAnimationsBaseBehaviourActor>(),
        [nameof(VorbulAnimationsBaseBehaviourActor)] = o => o.Add<VorbulAnimationsBaseBehaviourActor>(),
        [nameof(BrastovaAnimationsBaseBehaviourActor)] = o => o.Add<BrastovaAnimationsBaseBehaviourActor>(),
        [nameof(HolvathDrinkAnimationsBaseBehaviourActor)] = o => o.Add<HolvathDrinkAnimationsBaseBehaviourActor>(),
        [nameof(ZuffinAnimationsBaseBehaviourActor)] = o => o.Add<ZuffinAnimationsBaseBehaviourActor>(),
        [nameof(DrovikAnimationsBaseBehaviourActor)] = o => o.Add<DrovikAnimationsBaseBehaviourActor>(),
        [nameof(CaptainBrennocCoinsAnimationsBaseBehaviourActor1)] = o => o.Add<CaptainBrennocCoinsAnimationsBaseBehaviourActor1>(),
    };

    public const string THROWN_BLOCKER = "Characters/Thrown Blocker";
    public const string THROWN_HOLE = "Characters/Thrown Hole";
    public const string SHOT = "Characters/Bolt";
    public const string TARGET_MARK = "Characters/Target Mark";
    public const string COMET = "Characters/Comet";

    /// <summary>The pictures the configurable characters throw and the mark they put on their targets.</summary>
    public static void RegisterResources()
    {
        Register(THROWN_BLOCKER, o => Picture(o, GameArt.BlockerPath(1), Color.White, 0.9f, 110));
        Register(THROWN_HOLE, o => Picture(o, FxArt.GLOW_PATH, new Color(0.1f, 0.05f, 0.2f, 0.9f), 1.3f, 110));
        Register(SHOT, o => Picture(o, FxArt.GLOW_PATH, new Color(1f, 0.9f, 0.3f, 1f), 0.6f, 110));
        Register(TARGET_MARK, o => Picture(o, FxArt.GLOW_PATH, new Color(1f, 0.25f, 0.2f, 0.75f), 1.2f, 30));
        Register(COMET, Comet);
    }

    /// <summary>A bright comet head with a tail of sparks, for graphics that fly through the board.</summary>
    private static void Comet(SceneObject root)
    {
        Picture(root, FxArt.GLOW_PATH, new Color(0.55f, 0.95f, 1f, 1f), 0.9f, 110);
        var tail = new SceneObject("Tail", root.Transform).Add<ParticleSystem>();
        tail.EmissionRate = 60;
        tail.StartSpeed = new ParticleRange(0.05f, 0.3f);
        tail.StartLifetime = new ParticleRange(0.25f, 0.5f);
        tail.StartSize = new ParticleRange(0.1f, 0.25f);
        tail.StartColor = new Color(0.6f, 0.9f, 1f, 0.9f);
        tail.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        tail.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        tail.Material.Blend = BlendMode.Additive;
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    private static void Picture(SceneObject root, string sprite, Color tint, float scale, int order)
    {
        var picture = root.Add<SpriteRenderer>();
        picture.Sprite = GameArt.Get(sprite);
        picture.Color = tint;
        picture.SortingLayerName = "Tiles";
        picture.SortingOrder = order;
        root.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The names of the step classes a template may list.</summary>
    public static IReadOnlyCollection<string> StepNames => steps.Keys;

    /// <summary>Adds the named step to the object; none (with the error logged) for a name outside the table.</summary>
    public static AbstractBaseBehaviourActor? AddStep(SceneObject on, string name)
    {
        if (steps.TryGetValue(name, out var add)) return add(on);
        Debug.LogError("[ConfigurableTemplates] AddStep: no step class \"" + name + "\"");
        return null;
    }

    /// <summary>The configurable characters' chains: step names in order, and what each template sets on its steps and helpers.</summary>
    public sealed record Chain(string[] Steps, Action<BaseBehaviour> Configure);

    public static readonly IReadOnlyDictionary<string, Chain> Chains = new Dictionary<string, Chain>
    {
        // Moves the characters marked as targets over the board one per action and opens the next dormant zone
        // each time; once the last zone is open it is switched off and sweeps the board's blockers to itself.
        ["Quill"] = new(new[]
        {
            nameof(SelectCharacterTargetsBaseBehaviourActor),
            nameof(MoveCharactersAroundBaseBehaviorActor),
            nameof(RecolectTilesOfTypeBaseBehaviourActor),
        }, behaviour =>
        {
            var move = behaviour.Get<MoveCharactersAroundBaseBehaviorActor>()!;
            move.waitForStableBoardToStart = true;
            move.moveSpeed = 6f;
            move.animCurve = Curve.EaseInOut();
            move.onCharacterMoved = BaseBehaviour.FinalLogic.ExtendBoard;
            var collect = behaviour.Get<RecolectTilesOfTypeBaseBehaviourActor>()!;
            collect.waitForStableBoardToStart = true;
            collect.isSteppedRecollection = true;
            collect.collectAnimSpeed = 9f;
            collect.toRecolectTilesData.Add(new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0));
            behaviour.SceneObject.Add<ExpandBoardBaseBehaviourHelper>();
            var rules = behaviour.SceneObject.Add<RemoveRuleFromSpawnersBaseBehaviourHelper>();
            rules.toRemoveFromSpawnersData.Add(new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0));
        }),
        // Once all its collect goals are full it hops and opens the next dormant zone of the board; after the last
        // zone it is switched off.
        [CharacterTemplates.BRONTEL] = new(new[] { nameof(VorbulAnimationsBaseBehaviourActor), nameof(MoveCharactersAroundBaseBehaviorActor) }, behaviour =>
        {
            var hop = behaviour.Get<VorbulAnimationsBaseBehaviourActor>()!;
            hop.myAnimator = behaviour.Get<Quor.Engine.Animation.Animator>();
            hop.waitForStableBoardToStart = true;
            hop.animationTimeToNextBehavior = 0.5f;
            // It moves no character: the step only asks for the extension once the board is stable.
            var extend = behaviour.Get<MoveCharactersAroundBaseBehaviorActor>()!;
            extend.waitForStableBoardToStart = true;
            extend.onCharacterMoved = BaseBehaviour.FinalLogic.ExtendBoard;
            behaviour.SceneObject.Add<ExpandBoardBaseBehaviourHelper>();
        }),
        // Marks the cells it chose and throws a blocker plate onto each, one after another.
        ["Tarrow"] = new(new[] { nameof(SelectTargetsBaseBehaviourActor), nameof(HolvathDrinkAnimationsBaseBehaviourActor), nameof(ThrowFakeTileAtBaseBehaviourActor) }, behaviour =>
        {
            behaviour.Get<HolvathDrinkAnimationsBaseBehaviourActor>()!.myAnimator = behaviour.myAnimator ?? behaviour.Get<Quor.Engine.Animation.Animator>();
            behaviour.Get<SelectTargetsBaseBehaviourActor>()!.waitForStableBoardToStart = true;
            var thrower = Thrower(behaviour, THROWN_BLOCKER, BaseBehaviour.FinalLogic.SpawnTile);
            thrower.spawnTilesInSteps = true;
            var spawn = behaviour.SceneObject.Add<SpawnTileAtBaseBehaviourHelper>();
            spawn.tileTypeToSpawn = TileTemplates.BLOCKER_TYPE;
            behaviour.SceneObject.Add<SpawnTargettingEffectBaseBehaviourHelper>().targettingEffectPrefab = ResourceLibrary.LoadTemplate(TARGET_MARK);
        }),
        // Throws a hole at a chosen cell, which leaves the board for two moves and comes back as it was.
        ["Morrik"] = new(new[] { nameof(SelectTargetsBaseBehaviourActor), nameof(VorbulAnimationsBaseBehaviourActor), nameof(ThrowFakeTileAtBaseBehaviourActor) }, behaviour =>
        {
            var wind = behaviour.Get<VorbulAnimationsBaseBehaviourActor>()!;
            wind.myAnimator = behaviour.Get<Quor.Engine.Animation.Animator>();
            wind.animationTimeToNextBehavior = 0.5f;
            // Its pick is not locked: the cell comes back with its tile's flags as they were when it went, so a
            // locked pick would stay out of play for the rest of the level. Nothing moves the tile meanwhile: the
            // pick waits for a stable board and the action holds the player's input.
            var select = behaviour.Get<SelectTargetsBaseBehaviourActor>()!;
            select.waitForStableBoardToStart = true;
            select.lockTargets = false;
            Thrower(behaviour, THROWN_HOLE, BaseBehaviour.FinalLogic.RemoveBoardPiece);
            var remove = behaviour.SceneObject.Add<RemovePieceAtBaseBehaviourHelper>();
            remove.areTempDisables = true;
            remove.turnsToReEnablePieces = 2;
        }),
        // Shoots at the characters marked as targets, one per action in turn; a hit sets the target's count back and
        // cancels its queued turn. The level's record makes later shots miss.
        ["Brask"] = new(new[] { nameof(SelectCharacterTargetsBaseBehaviourActor), nameof(BrastovaAnimationsBaseBehaviourActor), nameof(ThrowGraphicAtCharacterBaseBehaviourActor) }, behaviour =>
        {
            var flip = behaviour.Get<BrastovaAnimationsBaseBehaviourActor>()!;
            flip.myAnimator = behaviour.Get<Quor.Engine.Animation.Animator>();
            flip.waitForStableBoardToStart = true;
            var shooter = behaviour.Get<ThrowGraphicAtCharacterBaseBehaviourActor>()!;
            shooter.waitForStableBoardToStart = true;
            shooter.graphicPrefab = ResourceLibrary.LoadTemplate(SHOT);
            shooter.placingSpeed = 7f;
            shooter.animCurve = Curve.EaseInOut();
            shooter.onGraphicReachesLogic = BaseBehaviour.FinalLogic.ResetTargetUICounter;
            behaviour.SceneObject.Add<ResetTagetUICountBaseBehaviourHelper>();
        }),
        // Knocks a chosen tile out with a thrown bolt, its cannon flashing as the bolt leaves, then flies out of the
        // world or back in on alternate turns; a shot that reaches it makes it flinch, one that misses makes it swerve.
        ["Skiff"] = new(new[] { nameof(SelectTargetsBaseBehaviourActor), nameof(SpawnGameObjectBaseBehaviourActor), nameof(ThrowFakeTileAtBaseBehaviourActor) }, behaviour =>
        {
            behaviour.Get<SelectTargetsBaseBehaviourActor>()!.waitForStableBoardToStart = true;
            var flash = behaviour.Get<SpawnGameObjectBaseBehaviourActor>()!;
            flash.templateObject = MuzzleFlash(behaviour.SceneObject);
            flash.timeToDestroy = MUZZLE_FLASH_SECONDS;
            Thrower(behaviour, SHOT, BaseBehaviour.FinalLogic.DestroyTile);
            behaviour.SceneObject.Add<DestroyTileAtBaseBehaviourHelper>().isNormalDestruction = true;
            var root = behaviour.SceneObject;
            // The ship's step sits on the figure, a child of the character, as the shots name the character itself.
            var figure = root.FindChild("Figure") ?? new SceneObject("Figure", root.Transform);
            var ship = figure.Add<DrovikAnimationsBaseBehaviourActor>();
            ship.myAnimator = root.Get<Quor.Engine.Animation.Animator>();
            ship.flyAudioEvent = "";
            root.Add<DrovikEventListener>().animationBaseActor = ship;
            behaviour.behaviourActors = root.GetAllInChildren<AbstractBaseBehaviourActor>(true);
        }),
        // Sends a comet through each chosen cell, one after another, its tiles knocked out as the comet passes; the
        // player may move again while the comets are still flying.
        ["Pirrel"] = new(new[] { nameof(SelectTargetsBaseBehaviourActor), nameof(ThrowGraphicAndMoveByBaseBehaviour) }, behaviour =>
        {
            behaviour.Get<SelectTargetsBaseBehaviourActor>()!.waitForStableBoardToStart = true;
            var comet = behaviour.Get<ThrowGraphicAndMoveByBaseBehaviour>()!;
            comet.graphicPrefab = ResourceLibrary.LoadTemplate(COMET);
            comet.travelCoords = CometPaths();
            comet.moveSpeed = 9f;
            comet.moveAnimCurve = Curve.EaseInOut();
            comet.spawnTilesInSteps = true;
            comet.timeBetweenSteps = 0.35f;
            comet.distanceFromTileToDoLogic = 0.4f;
            comet.onFakeTileReachesLogic = BaseBehaviour.FinalLogic.DestroyTile;
            comet.movementAudioEvent = "Board_Effect_Comet";
            behaviour.SceneObject.Add<DestroyTileAtBaseBehaviourHelper>().isNormalDestruction = true;
        }),
    };

    /// <summary>How long the ship's muzzle flash shows.</summary>
    public const float MUZZLE_FLASH_SECONDS = 0.3f;

    /// <summary>The ship's muzzle flash, prepared switched off on the character: the show-effect step shows copies of it.</summary>
    private static SceneObject MuzzleFlash(SceneObject root)
    {
        var flash = new SceneObject("Muzzle Flash", root.Transform) { Layer = root.Layer };
        var picture = flash.Add<SpriteRenderer>();
        picture.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        picture.Color = new Color(1f, 0.85f, 0.4f, 0.95f);
        picture.SortingOrder = 6;
        flash.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        flash.Transform.LocalScale = new Vector3(0.8f);
        flash.SetActive(false);
        return flash;
    }

    /// <summary>The comet's two paths: in from the upper left and out low on the right, then the other way round.</summary>
    public static List<TravelNodes> CometPaths() => new()
    {
        new TravelNodes { entryCoords = new ScreenCoords(-10f, 75f), exitCoords = new ScreenCoords(110f, 30f) },
        new TravelNodes { entryCoords = new ScreenCoords(110f, 70f), exitCoords = new ScreenCoords(-10f, 35f) },
    };

    private static ThrowFakeTileAtBaseBehaviourActor Thrower(BaseBehaviour behaviour, string picture, BaseBehaviour.FinalLogic logic)
    {
        var thrower = behaviour.Get<ThrowFakeTileAtBaseBehaviourActor>()!;
        thrower.fakeTileRendererGo = ResourceLibrary.LoadTemplate(picture);
        thrower.placingSpeed = 8f;
        thrower.animCurve = Curve.EaseInOut();
        thrower.onFakeTileReachesLogic = logic;
        return thrower;
    }

    /// <summary>Builds the configurable behaviour of a template: its steps in order, then its own settings and helpers.</summary>
    public static BaseBehaviour Build(SceneObject root, string look)
    {
        RegisterResources();
        var behaviour = root.Add<BaseBehaviour>();
        if (!Chains.TryGetValue(look, out var chain)) return behaviour;
        foreach (var name in chain.Steps) AddStep(root, name);
        behaviour.behaviourActors = root.GetAllInChildren<AbstractBaseBehaviourActor>(true);
        chain.Configure(behaviour);
        return behaviour;
    }
}
