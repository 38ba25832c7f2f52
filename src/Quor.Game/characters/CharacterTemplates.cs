/*
 * Turns the rows of Kinds into named object templates and shows a character's remaining life while
 * it is on the board. RegisterResources hands the resource library one build callback per row;
 * Build then assembles the scene objects, takes a state machine from Controller and a behaviour
 * from AddBehaviour, and links them to each other. The clips find what they move by child name, so
 * the object names in the builders and the track paths must agree. BuildIdleWrecker reuses the
 * same parts without going through the library. CharacterLifeLabel works at run time from static
 * character events, which it must leave when destroyed.
 */
using System.Globalization;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.WorldRepresentation.Visuals;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The board characters' templates, built in code in this one place: painted robot pictures that stand in the world
/// layout's character slots, each with its life condition, behaviour, action trigger and counter panel, an animator
/// ("Idle", a hop on "DoAction", a flinch on "Hit", a fall on "Die") and its life shown on its chest; its counter panel takes a free HUD anchor beside the goals. A template is
/// registered under the name the layout asks for: the record's prefab in lower case followed by "-character".
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// Scale of the Figure object at rest. The scale keys in the clips set the figure's whole
    /// scale, not a factor on top of it, so they are written as multiples of this: the squash at
    /// the start of DoAction is 0.7 * 1.12 = 0.784 wide and 0.7 * 0.86 = 0.602 high.
    /// </summary>
    public const float SCALE = 0.7f;

    /// <summary>What a board character does on its turn (or at its board event).</summary>
    public enum Creature { Stealer, Earthquake, SpawnAndThrow, Skrevvit, WaterSplash, CageDestroyer, DropperDestroyer, Configurable, TileValueIncrementer, Tentacle, TentacleHead, Worm, WormWithRobot }

    /// <summary>One board character: template name, look, turns between actions, the template's own life, the voice and its behaviour.</summary>
    public sealed record Kind(string Template, string Look, int ActionAfterTurns, DestroyTilesPair Life, string Voice, Creature Creature = Creature.Stealer);

    /// <summary>
    /// Several rows share a Look, so only Template tells them apart. Creature selects the behaviour
    /// and the extra animations, while Look selects the picture and also steers the configurable
    /// kinds. The turn count 0 of the two collectors and of Brontel is never read, because Build
    /// gives them another action trigger. Brontel's life of 99 is not marked inmortal, so unlike
    /// the other rows with 99 it is shown on the chest.
    /// </summary>
    public static readonly IReadOnlyList<Kind> Kinds = new[]
    {
        new Kind("sovri-character", "Scout", 3, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 12 }, "SovriVoice"),
        new Kind("kj7-character", "KJ7", 4, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 15 }, "KJ7Voice"),
        new Kind("grondel-character", CreatureArt.GRONDEL, 4, new DestroyTilesPair { isByColor = true, tileColor = 3, number = 15 }, "GrondelVoice", Creature.Earthquake),
        new Kind("pyxa-character", CreatureArt.PYXA, 4, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 15 }, "PyxaVoice", Creature.SpawnAndThrow),
        new Kind("skrevvit-character", CreatureArt.SKREVVIT, 3, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 99 }, "SkrevvitVoice", Creature.Skrevvit),
        new Kind("murlo-character", CreatureArt.MURLO, 5, new DestroyTilesPair { isByColor = true, tileColor = 4, number = 15 }, "MurloVoice", Creature.WaterSplash),
        new Kind("sovriwreckage-character", "Helper", 0, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 99 }, "SovriVoice", Creature.CageDestroyer),
        new Kind("sovridropper-character", "T5K9", 0, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 99 }, "SovriVoice", Creature.DropperDestroyer),
        new Kind("quill-character", "Quill", 4, new DestroyTilesPair { isByColor = true, tileColor = 4, number = 30 }, "SovriVoice", Creature.Configurable),
        new Kind("drubbmekkan-character", "T5K9", 3, new DestroyTilesPair { isByColor = true, tileColor = 3, number = 20 }, "SovriVoice", Creature.TileValueIncrementer),
        new Kind("ossulak-character", CreatureArt.MURLO, 3, new DestroyTilesPair { isByColor = true, tileColor = 5, number = 16 }, "MurloVoice", Creature.Tentacle),
        new Kind("ossulakhead-character", CreatureArt.MURLO, 3, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 16 }, "MurloVoice", Creature.TentacleHead),
        new Kind("tarrow-character", "Tarrow", 3, new DestroyTilesPair { isByColor = true, tileColor = 3, number = 18 }, "KJ7Voice", Creature.Configurable),
        new Kind("morrik-character", "Morrik", 4, new DestroyTilesPair { isByColor = true, tileColor = 5, number = 18 }, "KJ7Voice", Creature.Configurable),
        new Kind("brask-character", "Brask", 2, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 20 }, "SovriVoice", Creature.Configurable),
        new Kind("skiff-character", "Skiff", 3, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 20 }, "KJ7Voice", Creature.Configurable),
        new Kind("pirrel-character", "Pirrel", 3, new DestroyTilesPair { isByColor = true, tileColor = 3, number = 18 }, "SovriVoice", Creature.Configurable),
        new Kind("brontel-character", "Brontel", 0, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 99 }, "KJ7Voice", Creature.Configurable),
        new Kind("vorlagan-character", CreatureArt.VORLAGAN, 4, new DestroyTilesPair { isByColor = true, tileColor = 4, number = 20 }, "MurloVoice", Creature.Worm),
        new Kind("vorlagankj7-character", CreatureArt.VORLAGAN, 4, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 20 }, "MurloVoice", Creature.WormWithRobot),
    };

    /// <summary>
    /// Build compares Look with this to choose the collect-goal trigger. If the row in Kinds were
    /// given another Look, Brontel would fall through to the turn trigger with its 0 turns.
    /// </summary>
    public const string BRONTEL = "Brontel";

    /// <summary>
    /// Decides whether the visible parts hang under a separate Worm Body object or directly under
    /// the root; for the other kinds Build can treat root and holder as the same object.
    /// </summary>
    private static bool IsWorm(Kind kind) => kind.Creature is Creature.Worm or Creature.WormWithRobot;

    /// <summary>The characters others may move around or shoot at: the thieves, the blocker thrower and the ship.</summary>
    private static bool IsCharacterTarget(Kind kind) => kind.Creature == Creature.Stealer || kind.Look is "Tarrow" or "Skiff";

    /// <summary>The splash's colours: every tile of the first colour slot turns to the second.</summary>
    public const int SPLASH_FROM_COLOR = 1;
    public const int SPLASH_TO_COLOR = 4;

    /// <summary>What the thrower puts on the board: a one-layer blocker.</summary>
    public const int THROWN_TILE_TYPE = TileTemplates.BLOCKER_TYPE;

    /// <summary>
    /// Can be called again: a name the library already knows is skipped, so a template registered
    /// earlier under the same name stays in force.
    /// </summary>
    public static void RegisterResources()
    {
        // The build callbacks read pictures and layers through GameArt, CreatureArt and
        // GameLayers, so the art and the layer names are prepared before a template can be asked
        // for.
        GameArt.EnsureBuilt();
        GameLayers.EnsureNamed();
        foreach (var kind in Kinds)
        {
            var k = kind;
            // The callback keeps its own row of Kinds, so one Build method serves the whole table.
            if (!ResourceLibrary.Exists(k.Template)) ResourceLibrary.RegisterTemplate(k.Template, o => Build(o, k));
        }
    }

    /// <summary>
    /// Assembles one character. The order matters: the animator goes on before AddBehaviour, which
    /// looks it up again on the root for the collectors, and the picture exists before the counter
    /// panel and the board figure borrow its sprite.
    /// </summary>
    private static void Build(SceneObject root, Kind kind)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        if (IsCharacterTarget(kind)) root.Tag = SelectCharacterTargetsBaseBehaviourActor.DEFAULT_TAG;
        // The worm's body goes off on its own to where the worm comes up, with its picture, shadow, life and animator.
        var holder = IsWorm(kind) ? new SceneObject("Worm Body", root.Transform) { Layer = GameLayers.FIRST_LAYER } : root;
        // The clips address this object by the name "Figure", relative to the object that carries
        // the animator, so renaming it or putting another level between them would leave the
        // animations with nothing to move.
        var figure = new SceneObject("Figure", holder.Transform) { Layer = GameLayers.FIRST_LAYER };
        // The picture sits one level below Figure and keeps its own transform, so hops, squashes
        // and turns are applied to the parent only.
        var body = new SceneObject("Body", figure.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        body.Sprite = CreatureArt.Get(kind.Look);
        body.SortingOrder = 2;
        // The shadow is a sibling of Figure, not a child, so it stays on the ground while the
        // figure hops. The uneven scale, 1.1 by 0.25, flattens the glow picture into an ellipse.
        var shadow = new SceneObject("Shadow", holder.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        shadow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        shadow.Color = new Color(0f, 0f, 0f, 0.45f);
        shadow.Transform.LocalScale = new Vector3(1.1f, 0.25f, 1f);
        figure.Transform.LocalScale = new Vector3(SCALE);
        // The number and its gem are also outside Figure, so they neither squash nor tilt with it.
        // They stand 0.2 to the right and left of the centre, and their sorting order 5 puts them
        // over the body's 2.
        var lifeText = new SceneObject("Life", holder.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<TextRenderer>();
        lifeText.FontSize = 30;
        lifeText.CharacterSize = 0.014f;
        lifeText.SortingOrder = 5;
        lifeText.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0f);
        var lifeGem = new SceneObject("Life Gem", holder.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        lifeGem.SortingOrder = 5;
        lifeGem.Transform.LocalPosition = new Vector3(-0.2f, 0.5f, 0f);
        lifeGem.Transform.LocalScale = new Vector3(0.35f);

        // The animator goes on the holder because the "Figure" path starts there. For a worm this
        // is the Worm Body child, so the root has no animator from this method; for the others it
        // is the root itself.
        var animator = holder.Add<Animator>();
        animator.Controller = Controller(kind.Creature);

        // The life condition, the character and the label all sit on the root, also for a worm,
        // whose body moves away separately.
        var life = root.Add<CharacterDestroyTilesCondition>();
        // Each character gets its own copy, since kind.Life belongs to the static table: with a
        // shared pair, a change made to one character's pair would show up in later ones of the
        // same kind.
        life.tilePair = (DestroyTilesPair)kind.Life.Clone();
        // The bird lives as long as blockers are left to peck; the collectors are not fought.
        life.inmortal = kind.Creature is Creature.Skrevvit or Creature.CageDestroyer or Creature.DropperDestroyer;
        var character = root.Add<CharacterBehaviour>();
        character.myAnimator = animator;
        character.voiceAudioEvent = kind.Voice;
        character.destroyTilesCondition = life;
        // The label finds the character by itself when it starts, but the text and gem are
        // children it does not search for, so they are handed over here.
        var label = root.Add<CharacterLifeLabel>();
        label.text = lifeText;
        label.gem = lifeGem;

        // The collectors act at board events and count nothing, so they carry no counter panel.
        if (kind.Creature is Creature.CageDestroyer or Creature.DropperDestroyer) root.Add<GenericActionController>();
        else
        {
            // The board extender acts when all its collect goals are full; the others act on a rhythm of moves.
            if (kind.Look == BRONTEL) root.Add<MultipleCollectTilesActionController>();
            else root.Add<TurnActionController>().SetSettings(kind.ActionAfterTurns, 0, 0);
            // Reached by the turn-driven kinds and by Brontel alike; the panel shows the same
            // sprite as the figure on the board.
            var configurator = root.Add<UICounterPanelConfigurator>();
            configurator.uiCounterPanelData.characterIcon = body.Sprite;
            configurator.uiCounterPanelData.usesBar = true;
            configurator.uiCounterPanelData.usesUIAnchors = true;
            configurator.uiCounterPanelData.stageToAppear = QuorCasual.Game.Match3Engine.GameFlow.ActionMoments.None;
        }
        // Comes last because the behaviour's builder may need the picture, the holder and the
        // animator added above.
        var behaviour = AddBehaviour(root, kind, body, holder);
        behaviour.myAnimator = animator;
        // Set after AddBehaviour returns, so this trigger replaces whatever a builder may have put
        // there. The name must be one that Controller declares, which it does for all creatures.
        behaviour.actionTrigger = StealerBehaviour.DO_ACTION_TRIGGER;
        character.behaviour = behaviour;
    }

    /// <summary>
    /// Adds the behaviour for the kind's creature to the root and returns it, leaving the animator
    /// and trigger to Build. Stealer has no case of its own: it is the default, so a new Creature
    /// value without a case would silently become a thief.
    /// </summary>
    private static AbstractBaseBehaviour AddBehaviour(SceneObject root, Kind kind, SpriteRenderer body, SceneObject holder)
    {
        switch (kind.Creature)
        {
            case Creature.Earthquake:
                var quake = root.Add<EarthquakeBehaviour>();
                // The dust is built with the creature and kept idle, so the behaviour only has to
                // play it.
                quake.myParticle = Dust(root);
                return quake;
            case Creature.SpawnAndThrow:
                var thrower = root.Add<SpawnAndThrowTileBehaviour>();
                var thrown = new SceneObject("Thrown", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
                // The picture in flight is the blocker with argument 1, in keeping with the tile
                // type given below, so what flies and what lands look alike.
                thrown.Sprite = GameArt.Get(GameArt.BlockerPath(1));
                // Disabled at first, otherwise a blocker would be drawn at the character's place
                // before anything is thrown.
                thrown.Enabled = false;
                thrown.Transform.LocalScale = new Vector3(0.9f);
                thrower.fakeTileRenderer = thrown;
                thrower.tileToSpawnType = THROWN_TILE_TYPE;
                thrower.placingSpeed = 9f;
                thrower.spawnTilesInSteps = true;
                thrower.animCurve = Curve.EaseInOut();
                return thrower;
            case Creature.Skrevvit:
                var bird = root.Add<SkrevvitBehaviour>();
                // The parent of the picture is Figure. Handing over this transform rather than the
                // root leaves the shadow, the life display and the root outside what the behaviour
                // is given to move.
                bird.graphicTransform = body.Transform.Parent;
                bird.flightDuration = 1.2f;
                bird.winConditionAction = BirdTable();
                return bird;
            case Creature.WaterSplash:
                var splash = root.Add<WaterSplashBehaviour>();
                splash.colorToChange = SPLASH_FROM_COLOR;
                splash.changeToColor = SPLASH_TO_COLOR;
                return splash;
            case Creature.CageDestroyer:
                var cage = root.Add<CageDestroyer>();
                var wreckage = root.Add<SovriWreckageAnimController>();
                // This finds the animator that Build put on the holder, which works because a cage
                // breaker is no worm and its holder is the root.
                wreckage.backgroundSovriAnimator = root.Get<Animator>();
                // The second figure uses the same sprite as the first, so the two read as one
                // character that leaves the layout and comes out at the board.
                wreckage.boardSovriAnimator = BoardFigure(root, body.Sprite);
                wreckage.offset = new Vector3(0.1f, 0.1f, 0f);
                // Destroyer and animation controller refer to each other: the one needs the
                // animations started, the other has to report back when the clips reach their
                // moments.
                wreckage.destroyer = cage;
                cage.animController = wreckage;
                return cage;
            case Creature.DropperDestroyer:
                var dropper = root.Add<DropperDestroyer>();
                var actor = root.Add<SovriDropperAnimController>();
                // The drop collector has a single figure, so its ordinary animator plays the part
                // of the board animator; its Strike and Win states exist only in the controller
                // built for this creature.
                actor.boardSovriAnimator = root.Get<Animator>();
                actor.destroyer = dropper;
                dropper.animController = actor;
                dropper.xRadius = DROPPER_REACH;
                // Sparkle and not SparkleShown: this burst removes itself, so whoever creates it
                // need not clean up.
                dropper.collectPrefab = Sparkle("Drop Collected", new Color(0.5f, 0.9f, 1f, 1f));
                return dropper;
            case Creature.Configurable:
                // All configurable characters share one Creature value, so Look is what tells the
                // builder which one is wanted; renaming a look in Kinds affects more than the
                // picture.
                return ConfigurableTemplates.Build(root, kind.Look);
            case Creature.TileValueIncrementer:
                var incrementer = BoardCreatureTemplates.Incrementer(root);
                // The scale goes along so that the added parts can match the figure's size.
                WalkingRobotTemplate.AddTo(root, incrementer, SCALE);
                return incrementer;
            case Creature.Tentacle:
            case Creature.TentacleHead:
                // Both tentacle kinds use the same builder, and the flag is true only for the
                // head.
                return BoardCreatureTemplates.TentacleCreature(root, kind.Creature == Creature.TentacleHead);
            case Creature.Worm:
            case Creature.WormWithRobot:
                // The holder is passed besides the root because for a worm they differ: the
                // behaviour belongs to the root, the moving body is the child.
                return BoardCreatureTemplates.Worm(root, holder, kind.Creature == Creature.WormWithRobot);
            default:
                var stealer = root.Add<StealerBehaviour>();
                stealer.winConditionAction = StealerTable();
                // SparkleShown and not Sparkle: it has no timer of its own, so it must be shown
                // with a lifetime or it would stay.
                stealer.targetTileParticlePrefab = SparkleShown("Theft Sparks", new Color(1f, 0.85f, 0.4f, 1f));
                return stealer;
        }
    }

    /// <summary>How far across the screen, past the character, the drop collector reaches: the whole board.</summary>
    public const float DROPPER_REACH = 2f;

    /// <summary>The bird looks for immortal blockers whatever the level's goal.</summary>
    public static AssetActionForWinCondition BirdTable()
    {
        // Takes only the win conditions from the thief's table and replaces the action: the pair
        // WinScore and StealDefault, for example, becomes WinScore and DestroyInmortalBlocker. A
        // win condition added to StealerTable therefore reaches the bird without a change here.
        var table = new AssetActionForWinCondition();
        foreach (var pair in StealerTable().pairs) table.Add(pair.winCondition, nameof(DestroyInmortalBlocker));
        return table;
    }

    /// <summary>The earthquake's dust: one cloud thrown up when the creature stamps (its action plays it), never on its own.</summary>
    private static ParticleSystem Dust(SceneObject root)
    {
        var dust = new SceneObject("Dust", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<ParticleSystem>();
        dust.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        dust.PlayOnAwake = false;
        dust.Looping = false;
        dust.Duration = 0.6f;
        // With no steady emission only the two bursts make particles: 20 at once and 12 after 0.3
        // seconds, 32 for one play. The last of them live at most 1 second, so the cloud is gone
        // about 1.3 seconds after it starts.
        dust.EmissionRate = 0f;
        dust.Bursts.Add((0f, 20));
        dust.Bursts.Add((0.3f, 12));
        dust.Shape = ParticleShape.Circle;
        dust.ShapeRadius = 0.4f;
        dust.StartLifetime = new ParticleRange(0.5f, 1f);
        dust.StartSpeed = new ParticleRange(0.5f, 1.4f);
        dust.StartSize = new ParticleRange(0.12f, 0.3f);
        dust.StartColor = new Color(0.72f, 0.64f, 0.54f, 0.85f);
        dust.Drag = 1.5f;
        return dust;
    }

    /// <summary>
    /// The cage breaker as an idle actor of a layout whose board expands: its background figure at <paramref name="at"/>
    /// and its board figure at <paramref name="boardFigureAt"/> (both in the parent's space), built inactive.
    /// </summary>
    public static SovriWreckageController BuildIdleWrecker(Transform parent, Vector3 at, Vector3 boardFigureAt)
    {
        // Needed here too, since a layout can call this method without RegisterResources having
        // run.
        GameArt.EnsureBuilt();
        var root = new SceneObject("Idle Wrecker", parent) { Layer = GameLayers.MIDDLEGROUND };
        // Switched off before its children and components are added, so the caller receives a
        // fully wired but inactive object and has to activate it when the wrecker is wanted.
        root.SetActive(false);
        root.Transform.LocalPosition = at;
        var figure = new SceneObject("Figure", root.Transform) { Layer = GameLayers.MIDDLEGROUND };
        figure.Transform.LocalScale = new Vector3(SCALE);
        var body = new SceneObject("Body", figure.Transform) { Layer = GameLayers.MIDDLEGROUND }.Add<SpriteRenderer>();
        body.Sprite = CreatureArt.Get("Helper");
        var animator = root.Add<Animator>();
        // The cage breaker's controller is the one with the Exit, Away and Return states that the
        // background figure needs.
        animator.Controller = Controller(Creature.CageDestroyer);
        var board = BoardFigure(root, body.Sprite);
        // The board figure is a child of the root, which already stands at the other offset, so a
        // local position would add both. Setting the world position avoids that: with the parent
        // at (10, 0, 0) and boardFigureAt (1, 2, 0) it stands at (11, 2, 0) wherever the root is.
        // Only the parent's position enters the sum, not its rotation or scale.
        board.Transform.Position = parent.Position + boardFigureAt;
        var actor = root.Add<SovriWreckageController>();
        actor.myAnimator = animator;
        // The figure has no win animation of its own.
        actor.onWinTrigger = "";
        // The same animator serves as the actor's own and as the background one, because the root
        // is the background figure.
        actor.backgroundSovriAnimator = animator;
        actor.boardSovriAnimator = board;
        return actor;
    }

    /// <summary>The cage breaker's second figure, hidden until it comes out beside the board to smash a cage.</summary>
    private static Animator BoardFigure(SceneObject root, Sprite? sprite)
    {
        // This object has its own animator, whose clips look for the child named "Picture". The
        // root's clips look for "Figure", so the two animators never move the same object.
        var figure = new SceneObject("Board Figure", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        var picture = new SceneObject("Picture", figure.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        picture.Sprite = sprite;
        // Well above the body's 2 and the life display's 5, so the figure is drawn over them when
        // it comes out.
        picture.SortingOrder = 20;
        // The Smash clip raises its events on this object, but the methods they name belong to the
        // animation controller on the root, so the relay has to sit beside the animator.
        figure.Add<FigureEventsRelay>();
        var animator = figure.Add<Animator>();
        animator.Controller = BoardFigureController();
        return animator;
    }

    /// <summary>A thief takes what the goal needs on a collect goal, and any Normal tile on the others.</summary>
    public static AssetActionForWinCondition StealerTable() => new AssetActionForWinCondition()
        .Add(nameof(WinCollectTiles), nameof(StealWinDestroyTiles))
        .Add(nameof(WinDestroyTiles), nameof(StealWinDestroyTiles))
        .Add(nameof(QuorWinScore), nameof(StealDefault))
        .Add(nameof(WinScore), nameof(StealDefault))
        .Add(nameof(WinCollectTilesSequential), nameof(StealDefault))
        .Add(nameof(WinDestroyThisOrThat), nameof(StealDefault))
        .Add(nameof(QuorDropWinCondition), nameof(StealDefault))
        .Add(nameof(WinIlluminablesOn), nameof(StealDefault))
        .Add(nameof(WinFindSymbols), nameof(StealDefault))
        .Add(nameof(SequenceWinCondition), nameof(StealDefault));

    /// <summary>
    /// Keeps the path in one place: the tracks in Controller all move the Figure object and differ
    /// only in channel and keys.
    /// </summary>
    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Figure" };

    /// <summary>
    /// Builds a fresh state machine. Idle, DoAction, Hit and Die are common to all creatures; the
    /// blocks below add states for particular ones and hook them onto the common states, so those
    /// must be created first.
    /// </summary>
    private static AnimatorController Controller(Creature creature)
    {
        var s = new Vector3(SCALE);
        // First and last keys are equal, so the loop has no jump. Halfway, at 1.1 seconds, the
        // figure is 0.06 higher and slightly stretched, 0.686 wide by 0.721 high.
        var idle = new AnimationClip("Idle", 2.2f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.1f, new Vector3(0, 0.06f, 0)).Key(2.2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1.1f, new Vector3(SCALE * 0.98f, SCALE * 1.03f, 1)).Key(2.2f, s));
        // The hop peaks at 0.3 seconds and lands at 0.6; the second squash at 0.68 belongs to the
        // landing, and at 0.8 the figure is back at rest so that the return to Idle does not jerk.
        var act = new AnimationClip("DoAction", 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0.9f, 0)).Key(0.6f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(SCALE * 1.12f, SCALE * 0.86f, 1)).Key(0.2f, s).Key(0.6f, s)
                .Key(0.68f, new Vector3(SCALE * 1.1f, SCALE * 0.9f, 1)).Key(0.8f, s));
        // The thief says its line in its theft; the quake, the thrower and the splash say theirs as their hop starts.
        if (creature is Creature.Earthquake or Creature.SpawnAndThrow or Creature.WaterSplash) act.AddEventAtSeconds(0.05f, nameof(CharacterBehaviour.DoSound));
        // Tilts one way by 10 degrees, back past upright by 6, and ends upright, since the
        // character goes on playing afterwards.
        var hit = new AnimationClip("Hit", 0.4f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, new Vector3(0, 0, 10)).Key(0.25f, new Vector3(0, 0, -6)).Key(0.4f, Vector3.Zero));
        // Unlike the other common clips this one does not return to rest: it ends lying at 90
        // degrees, and the Die state has no transition of its own to another state.
        var die = new AnimationClip("Die", 1.2f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0, 0, -10)).Key(0.8f, new Vector3(0, 0, 85)).Key(1.2f, new Vector3(0, 0, 90)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0.3f, -0.2f, 0)).Key(1.2f, new Vector3(0.3f, -0.25f, 0)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1.2f, new Vector3(SCALE * 0.9f)));
        var controller = new AnimatorController("Board Character");
        controller.AddParameter(StealerBehaviour.DO_ACTION_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(CharacterBehaviour.HIT_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(CharacterBehaviour.DIE_TRIGGER, AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", idle);
        var actState = controller.AddState("DoAction", act);
        var hitState = controller.AddState("Hit", hit);
        var dieState = controller.AddState("Die", die);
        // Action and flinch both start from Idle and lead back to it when their clip has run to
        // its end (exit time 1). There is no direct way from one to the other, so a flinch does
        // not cut an action short.
        idleState.AddTransition(actState).When(StealerBehaviour.DO_ACTION_TRIGGER).WithDuration(0.05f);
        idleState.AddTransition(hitState).When(CharacterBehaviour.HIT_TRIGGER).WithDuration(0.05f);
        actState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        hitState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        // Death can come during any animation, so it is entered from any state instead of from
        // Idle alone.
        controller.BaseLayer.AddAnyStateTransition(dieState).When(CharacterBehaviour.DIE_TRIGGER).WithDuration(0.05f);
        if (creature == Creature.DropperDestroyer)
        {
            // The collector's strike takes the drops; the cheer at the win.
            var strike = new AnimationClip("Strike", 0.9f)
                .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0, 18)).Key(0.45f, new Vector3(0, 0, -22)).Key(0.9f, Vector3.Zero))
                .AddEventAtSeconds(0.45f, nameof(DropperDestroyer.OnSovriDestroy));
            // Two hops, the second lower (0.7, then 0.5), played once before the character goes
            // back to Idle.
            var win = new AnimationClip("Win", 1f)
                .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(0, 0.7f, 0)).Key(0.5f, Vector3.Zero).Key(0.75f, new Vector3(0, 0.5f, 0)).Key(1f, Vector3.Zero));
            controller.AddParameter(SovriDropperAnimController.ACTION_TRIGGER, AnimatorParameterType.Trigger);
            controller.AddParameter(SovriDropperAnimController.WIN_TRIGGER, AnimatorParameterType.Trigger);
            var strikeState = controller.AddState("Strike", strike);
            var winState = controller.AddState("Win", win);
            idleState.AddTransition(strikeState).When(SovriDropperAnimController.ACTION_TRIGGER).WithDuration(0.05f);
            idleState.AddTransition(winState).When(SovriDropperAnimController.WIN_TRIGGER).WithDuration(0.05f);
            strikeState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
            winState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        }
        if (creature == Creature.Configurable)
        {
            // The configurable characters' own animations, which their animation steps start and whose events end them.
            var coins = new AnimationClip("ThrowCoins", 0.9f)
                .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0, -20)).Key(0.55f, new Vector3(0, 0, 25)).Key(0.9f, Vector3.Zero))
                .AddEvent(1f, nameof(HolvathDrinkAnimationsBaseBehaviourActor.OnEndLaunch));
            // The event at 0.4 seconds falls just after the half turn, so the shot leaves in
            // mid-spin. The turn ends at 360 degrees, which looks the same as 0, so the change to
            // Idle does not show.
            var shoot = new AnimationClip("Shoot", 0.8f)
                .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.35f, new Vector3(0, 0, 180)).Key(0.8f, new Vector3(0, 0, 360)))
                .AddEventAtSeconds(0.4f, nameof(BrastovaAnimationsBaseBehaviourActor.OnDoShot));
            var action = new AnimationClip("Action", 0.6f)
                .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.25f, new Vector3(SCALE * 1.2f, SCALE * 0.8f, 1)).Key(0.6f, s));
            var evade = new AnimationClip("Evade", 0.6f)
                .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(-0.6f, 0.2f, 0)).Key(0.6f, Vector3.Zero));
            // The four clips are wired alike: start from Idle on the trigger, return at the end.
            // The state takes its name from the clip while the trigger is listed separately, so
            // the two need not be equal. A further animation of this sort only needs an entry
            // here.
            foreach (var (trigger, clip) in new[] { ("ThrowCoins", coins), (BrastovaAnimationsBaseBehaviourActor.SHOOT_TRIGGER, shoot), (VorbulAnimationsBaseBehaviourActor.ACTION_TRIGGER, action), ("Evade", evade) })
            {
                controller.AddParameter(trigger, AnimatorParameterType.Trigger);
                var state = controller.AddState(clip.Name, clip);
                idleState.AddTransition(state).When(trigger).WithDuration(0.05f);
                state.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
            }
            // The ship's flight out of the world and back, on alternate actions; each end calls the ship's step.
            var away = new Vector3(0, 7f, 0);
            // AddEvent counts in fractions of the clip where AddEventAtSeconds counts in seconds:
            // 1 is the very end, here 0.9 seconds, when the ship has reached its far position.
            var exit = new AnimationClip("Exit", 0.9f)
                .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.9f, away))
                .AddEvent(1f, nameof(DrovikEventListener.OnExitEnded));
            // Holds the ship at the point where Exit ends and Enter begins. The three clips share
            // that position, so the ship does not jump from one state to the next.
            var gone = new AnimationClip("Gone", 1f, loop: true).Add(Track(TransformChannel.LocalPosition).Key(0f, away).Key(1f, away));
            var enter = new AnimationClip("Enter", 0.9f)
                .Add(Track(TransformChannel.LocalPosition).Key(0f, away).Key(0.9f, Vector3.Zero))
                .AddEvent(1f, nameof(DrovikEventListener.OnEnterEnded));
            controller.AddParameter("Exit", AnimatorParameterType.Trigger);
            controller.AddParameter("Enter", AnimatorParameterType.Trigger);
            controller.AddParameter(DrovikAnimationsBaseBehaviourActor.ALT_BOOL, AnimatorParameterType.Bool);
            var exitState = controller.AddState("Exit", exit);
            var goneState = controller.AddState("Gone", gone);
            var enterState = controller.AddState("Enter", enter);
            idleState.AddTransition(exitState).When("Exit").WithDuration(0.05f);
            exitState.AddTransition(goneState).AtExitTime(1f);
            // Gone has no exit time, so the ship stays away for as long as no Enter trigger comes.
            goneState.AddTransition(enterState).When("Enter");
            enterState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        }
        if (creature is Creature.Worm or Creature.WormWithRobot)
        {
            // The worm sinks into the sand on "Hide", stays under, comes up on "Show" (throwing sand) and sways and sinks for good on "Win".
            var flat = new Vector3(SCALE * 1.15f, 0.001f, 1);
            var under = new Vector3(0, -0.25f, 0);
            // A short stretch upwards (0.63 by 0.77 at 0.12 seconds), then the figure is pressed
            // to almost no height while it sinks by 0.25.
            var hide = new AnimationClip("Hide", 0.45f)
                .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.12f, new Vector3(SCALE * 0.9f, SCALE * 1.1f, 1)).Key(0.45f, flat))
                .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.45f, under));
            // Repeats the last pose of Hide in both channels; a channel left out here would not be
            // held by this state while the worm is under.
            var hidden = new AnimationClip("Hidden", 1f, loop: true)
                .Add(Track(TransformChannel.LocalScale).Key(0f, flat).Key(1f, flat))
                .Add(Track(TransformChannel.LocalPosition).Key(0f, under).Key(1f, under));
            // The reverse of Hide: starts in the buried pose, overshoots to 0.15 above the ground
            // at 0.3 seconds, and settles at rest by 0.5.
            var show = new AnimationClip("Show", 0.5f)
                .Add(Track(TransformChannel.LocalScale).Key(0f, flat).Key(0.3f, new Vector3(SCALE * 0.9f, SCALE * 1.15f, 1)).Key(0.5f, s))
                .Add(Track(TransformChannel.LocalPosition).Key(0f, under).Key(0.3f, new Vector3(0, 0.15f, 0)).Key(0.5f, Vector3.Zero));
            // Sways with shrinking swings until 1.1 seconds while scale and position are held by
            // equal keys, and only then sinks, reaching the buried pose at 1.6.
            var win = new AnimationClip("Win", 1.6f)
                .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0, 14)).Key(0.6f, new Vector3(0, 0, -14)).Key(0.9f, new Vector3(0, 0, 10)).Key(1.1f, Vector3.Zero))
                .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1.1f, s).Key(1.6f, flat))
                .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.1f, Vector3.Zero).Key(1.6f, under));
            foreach (var t in new[] { AbstractWormAnimationBehaviour.HIDE_TRIGGER, AbstractWormAnimationBehaviour.SHOW_TRIGGER, AbstractWormAnimationBehaviour.WIN_TRIGGER })
                controller.AddParameter(t, AnimatorParameterType.Trigger);
            var hideState = controller.AddState("Hide", hide);
            var hiddenState = controller.AddState("Hidden", hidden);
            var showState = controller.AddState("Show", show);
            var winState = controller.AddState("Win", win);
            // The end of the win. It has no transition back to Idle or Show, so a worm that has
            // won stays flat.
            var goneState = controller.AddState("Gone", new AnimationClip("Gone", 1f, loop: true).Add(Track(TransformChannel.LocalScale).Key(0f, flat).Key(1f, flat)));
            idleState.AddTransition(hideState).When(AbstractWormAnimationBehaviour.HIDE_TRIGGER).WithDuration(0.05f);
            // Hide is also taken from Hit, so a worm struck just before it should dive does not
            // have to finish its flinch first.
            hitState.AddTransition(hideState).When(AbstractWormAnimationBehaviour.HIDE_TRIGGER).WithDuration(0.05f);
            hideState.AddTransition(hiddenState).AtExitTime(1f);
            // Show is answered only from Hidden, which is why a Show trigger set at another time
            // would otherwise linger until the next dive.
            hiddenState.AddTransition(showState).When(AbstractWormAnimationBehaviour.SHOW_TRIGGER);
            showState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
            winState.AddTransition(goneState).AtExitTime(1f);
            controller.BaseLayer.AddAnyStateTransition(winState).When(AbstractWormAnimationBehaviour.WIN_TRIGGER).WithDuration(0.05f);
            // A show asked for while the worm was up is spent by the next hide; the animation's moments reach the worm's scenes.
            hideState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.ResetTrigger, actionName = AbstractWormAnimationBehaviour.SHOW_TRIGGER });
            // Sent to the parent because the animator sits on Worm Body, one level below the root.
            // It is sent on leaving Hide, when the worm is already under.
            hideState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(AbstractWormAnimationBehaviour.StopWormLoop) });
            // Sent on entering Show, so the sand flies as the worm starts to come up and not when
            // it is already out.
            showState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(AbstractWormAnimationBehaviour.SpawnSandPopParticles) });
        }
        if (creature == Creature.CageDestroyer)
        {
            // The background figure ducks out of the layout while its board figure breaks the cage, then comes back.
            var exit = new AnimationClip("Exit", 0.5f)
                .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.15f, new Vector3(SCALE * 1.1f, SCALE * 0.9f, 1)).Key(0.5f, new Vector3(0.001f)))
                .AddEvent(1f, nameof(SovriWreckageAnimController.OnBackgroundSovriExit));
            // Keeps the figure at a thousandth of its size, practically invisible, until the Enter
            // trigger brings it back.
            var away = new AnimationClip("Away", 1f, loop: true).Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(0.001f)).Key(1f, new Vector3(0.001f)));
            // Grows past its resting size, to 0.756 at 0.3 seconds, and settles at 0.7, the scale
            // Idle starts from.
            var back = new AnimationClip("Return", 0.4f).Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(0.001f)).Key(0.3f, new Vector3(SCALE * 1.08f)).Key(0.4f, s));
            controller.AddParameter(SovriWreckageAnimController.BACKGROUND_EXIT_TRIGGER, AnimatorParameterType.Trigger);
            controller.AddParameter(ENTER_TRIGGER, AnimatorParameterType.Trigger);
            var exitState = controller.AddState("Exit", exit);
            var awayState = controller.AddState("Away", away);
            var backState = controller.AddState("Return", back);
            idleState.AddTransition(exitState).When(SovriWreckageAnimController.BACKGROUND_EXIT_TRIGGER);
            // The exit is open from Hit as well as from Idle, so a flinch cannot hold up the
            // breaking of the cage.
            hitState.AddTransition(exitState).When(SovriWreckageAnimController.BACKGROUND_EXIT_TRIGGER);
            exitState.AddTransition(awayState).AtExitTime(1f);
            awayState.AddTransition(backState).When(ENTER_TRIGGER);
            backState.AddTransition(idleState).AtExitTime(1f);
        }
        return controller;
    }

    /// <summary>
    /// Used in both of the cage breaker's controllers: in the background one it leads from Away to
    /// Return, in the board one from Hidden to Smash. They are separate animators, so the trigger
    /// must be set on the one that is meant.
    /// </summary>
    public const string ENTER_TRIGGER = "Enter";

    /// <summary>The board figure: hidden, then it pops up beside the cage, strikes it and goes.</summary>
    private static AnimatorController BoardFigureController()
    {
        // The figure is hidden by scale alone; its renderer stays enabled throughout.
        var none = new Vector3(0.001f);
        var s = new Vector3(SCALE);
        TransformTrack Picture(TransformChannel channel) => new(channel) { Path = "Picture" };
        var hidden = new AnimationClip("Hidden", 1f, loop: true).Add(Picture(TransformChannel.LocalScale).Key(0f, none).Key(1f, none));
        // One run of 1.5 seconds: full size by 0.35, wind-up at 0.45, blow at 0.7, shrinking from
        // 1.1 to 1.4. The destroy event sits on the blow, at the key with the widest swing, and
        // must move with it. The exit event comes at the end, when the picture is already hidden,
        // and the last keys equal those of Hidden, so nothing flashes up on the way back.
        var smash = new AnimationClip("Smash", 1.5f)
            .Add(Picture(TransformChannel.LocalScale).Key(0f, none).Key(0.25f, new Vector3(SCALE * 1.1f)).Key(0.35f, s).Key(1.1f, s).Key(1.4f, none).Key(1.5f, none))
            .Add(Picture(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, new Vector3(0, 0, 25)).Key(0.7f, new Vector3(0, 0, -35)).Key(0.9f, Vector3.Zero))
            .Add(Picture(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.45f, new Vector3(0, 0.35f, 0)).Key(0.7f, new Vector3(-0.15f, -0.1f, 0)).Key(0.9f, Vector3.Zero))
            .AddEventAtSeconds(0.7f, nameof(SovriWreckageAnimController.OnSovriDestroy))
            .AddEvent(1f, nameof(SovriWreckageAnimController.OnBoardSovriExit));
        var controller = new AnimatorController("Board Figure");
        controller.AddParameter(ENTER_TRIGGER, AnimatorParameterType.Trigger);
        var hiddenState = controller.AddState("Hidden", hidden);
        var smashState = controller.AddState("Smash", smash);
        hiddenState.AddTransition(smashState).When(ENTER_TRIGGER);
        smashState.AddTransition(hiddenState).AtExitTime(1f);
        return controller;
    }

    /// <summary>A short burst of sparks of one colour that removes itself after <see cref="SPARKLE_LIFE"/> seconds.</summary>
    public static ObjectTemplate Sparkle(string name, Color tint) => new(name, root =>
    {
        SparkleSystem(root, tint);
        // The countdown starts as the object is built. Particles live at most 0.6 seconds and all
        // start at once, so 1.2 seconds leaves time for the last spark to fade before the object
        // goes.
        Quor.Engine.Loop.World.Current.Destroy(root, SPARKLE_LIFE);
    });

    /// <summary>How long a burst of sparks stays.</summary>
    public const float SPARKLE_LIFE = 1.2f;

    /// <summary>
    /// The burst of <see cref="Sparkle"/> without its own end, for the scene's effect pools: shown with a lifetime of
    /// <see cref="SPARKLE_LIFE"/> seconds (or less), it goes back where the sparkle would remove itself.
    /// </summary>
    public static ObjectTemplate SparkleShown(string name, Color tint) => new(name, root => SparkleSystem(root, tint));

    /// <summary>
    /// The common part of both sparkle templates. It sets no end for the object itself: Sparkle
    /// adds a timer, and SparkleShown leaves the end to whoever shows it.
    /// </summary>
    private static void SparkleSystem(SceneObject root, Color tint)
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        // With an emission rate of 0 and no looping, these 18 sparks are all that one burst gives.
        ps.Bursts.Add((0f, 18));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(1.5f, 4f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.6f);
        ps.StartSize = new ParticleRange(0.12f, 0.3f);
        ps.Drag = 2f;
        ps.StartColor = tint;
        // Sparks shrink steadily to a tenth of their size over their life: one that starts at 0.3
        // ends at 0.03.
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        // Additive blending adds the tint to what lies behind, so overlapping sparks get brighter
        // instead of covering each other.
        ps.Material.Blend = BlendMode.Additive;
    }
}

/// <summary>
/// Shows a board character's life left on its chest: the life condition's counter updates reach it through the
/// character's tile-counter event; a character that has died, or cannot be killed, shows nothing. The numbers up to
/// the life it starts with are written once when it starts, and its gem's picture is looked up once per colour.
/// </summary>
public sealed class CharacterLifeLabel : Component
{
    /// <summary>
    /// Set by the template before the label starts. Both may be null: without the text nothing is
    /// shown at all, without the gem only the number is.
    /// </summary>
    public TextRenderer? text;
    public SpriteRenderer? gem;
    private CharacterBehaviour? character;
    /// <summary>
    /// Set once and never cleared, so a counter update that arrives after the death cannot bring
    /// the number back.
    /// </summary>
    private bool dead;
    private bool subscribed;
    /// <summary>
    /// Ready-made texts, where the index is the number itself; empty until OnStart fills it.
    /// </summary>
    private string[] numbers = Array.Empty<string>();
    /// <summary>
    /// The colour name that gemSprite was looked up for; the two change together in GemSprite.
    /// </summary>
    private string? gemColour;
    private Sprite? gemSprite;

    protected override void OnStart()
    {
        character = Get<CharacterBehaviour>();
        CharacterBehaviour.OnUpdateTileCounter += HandleOnUpdateTileCounter;
        CharacterBehaviour.OnDead += HandleOnDead;
        subscribed = true;
        var life = character?.destroyTilesCondition?.CurrentLife ?? 0;
        // One entry more than the life, because 0 is shown too: a life of 12 gives 13 texts, "0"
        // to "12". A missing character or condition counts as life 0 and gives the single text
        // "0".
        numbers = new string[Math.Max(0, life) + 1];
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        Show(life);
    }

    /// <summary>
    /// The events are static and outlive this component, so without this the label would stay
    /// referenced and be called after its objects are gone. A label that never started has not
    /// subscribed and has nothing to undo.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        CharacterBehaviour.OnUpdateTileCounter -= HandleOnUpdateTileCounter;
        CharacterBehaviour.OnDead -= HandleOnDead;
        subscribed = false;
    }

    private void HandleOnUpdateTileCounter(CharacterBehaviour who, int count, bool inmediate, int tiles)
    {
        // The event is raised for all characters on the board, so only a call about this label's
        // own character counts. The other arguments are not needed, as the new count is complete
        // in itself.
        if (ReferenceEquals(who, character)) Show(count);
    }

    private void HandleOnDead(CharacterBehaviour who)
    {
        // Another character's death must not clear this label.
        if (!ReferenceEquals(who, character)) return;
        dead = true;
        if (text != null) text.Text = "";
        if (gem != null) gem.Enabled = false;
    }

    /// <summary>
    /// Writes the number and sets the gem from the current condition. It is called at the start and
    /// on each update, so a condition that becomes inmortal in between is hidden at the next
    /// update.
    /// </summary>
    private void Show(int left)
    {
        if (text == null) return;
        var condition = character?.destroyTilesCondition;
        var shown = condition != null && !condition.inmortal && !dead;
        // A hit for more than the life left can give a negative count; it is shown as 0, which
        // also keeps the index in Number valid.
        text.Text = shown ? Number(Math.Max(0, left)) : "";
        if (gem == null) return;
        gem.Enabled = shown;
        var pair = condition?.tilePair;
        // Only a pair that goes by colour has a gem. If the pair does not, or the board manager or
        // its colours are missing, the name is null and the gem gets no picture.
        var colour = pair is { isByColor: true } ? BoardEngineLinks.Manager?.colorsAsset?.GetName(pair.tileColor) : null;
        gem.Sprite = GemSprite(colour);
    }

    /// <summary>
    /// Counts up to the starting life come from the prepared texts and create no new string. A
    /// higher one is still shown: with a starting life of 12, a count of 14 is formatted on the
    /// spot. Expects n not to be negative.
    /// </summary>
    private string Number(int n) => n < numbers.Length ? numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    private Sprite? GemSprite(string? colour)
    {
        if (string.IsNullOrEmpty(colour)) return null;
        // Remembers only the last colour, which is enough as long as the pair keeps its colour; a
        // change causes one new lookup. A lookup that found nothing is remembered as well and is
        // not repeated.
        if (colour != gemColour)
        {
            gemColour = colour;
            gemSprite = GameArt.Get(GameArt.GemPath(colour));
        }
        return gemSprite;
    }
}
