/*
 * Builds the scripted characters and their board effects in code and registers each under a
 * resource path. A character takes two templates: one carries its animator component and names the
 * other, the painted model, through rendererPrefab. Model sets up the drawn figure with its
 * controller and anchors, and the clip helpers below feed the controllers. Clip events travel back
 * through AnimationEventRelay. Parts find each other by strings, so object names, trigger names
 * and template paths have to agree on both sides.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The built-in animator templates of the scripted character kinds ("ScriptedCharacters/" and the kind) with their
/// painted models ("ScriptedCharacters/Painted/" and the kind): a painted figure whose animation controller plays the
/// kind's triggers as small moves of the picture, and the effects the kinds place over the board.
/// </summary>
public static class ScriptedCharacterLooks
{
    public const string MARBOSK = "ScriptedCharacters/Marbosk";
    public const string TREVASK = "ScriptedCharacters/Trevask";
    public const string BRASTAVO = "ScriptedCharacters/Brastavo";
    public const string TRAINING_MEKKAN = "ScriptedCharacters/TrainingMekkan";
    public const string HARRASK = "ScriptedCharacters/Harrask";
    public const string DRUBB_MEKKAN = "ScriptedCharacters/DrubbMekkan";
    public const string BRUZZAL = "ScriptedCharacters/Bruzzal";
    public const string SHOT = "ScriptedCharacters/Shot";
    public const string TARGET_MARKER = "ScriptedCharacters/TargetMarker";
    public const string CHARGE_SPARKS = "ScriptedCharacters/ChargeSparks";
    public const string TREVASK_COUNTER = "UICounterTrevask";
    /// <summary>
    /// Model gives this name to the animated object, and the Trevask and training mekkan paths are
    /// built from it.
    /// </summary>
    public const string FIGURE = "Figure";
    /// <summary>
    /// The child that the clips made with Track move; a figure without a child of this name would
    /// stand still.
    /// </summary>
    public const string BODY = "Body";
    /// <summary>
    /// Serves as clip name and state name at once; Walking finds the resting state by it.
    /// </summary>
    public const string IDLE = "Idle";
    public const string MARBOSK_PLATFORM = "MarboskEffect";
    public const string MARBOSK_MARKER = "Marbosk_Target_Effect";
    public const string MARBOSK_CRACK = "Marbosk_Crack_Effect";
    public const string SMASH = "Smash";
    public const string ALTERNATIVE_CANNON = "Alternative Cannon";

    private static readonly Vector3 OutOfSight = new(0f, 1000f, 0f);
    private static readonly Color Cyan = new(0.35f, 0.95f, 1f, 0.5f);
    private static readonly Color Amber = new(1f, 0.8f, 0.25f, 0.9f);
    private static readonly Color Soot = new(0.12f, 0.1f, 0.08f, 0.85f);

    public static void RegisterResources()
    {
        // Register skips a path that is already taken, so a template registered earlier under the
        // same path wins and a second call of this method changes nothing.
        Register(MARBOSK, root =>
        {
            var a = Animator<MarboskAnimator>(root, "Marbosk");
            a.sizeOnBoard = Vector2.One;
        });
        Register(Painted("Marbosk"), root => Model(root, GameArt.RobotPath("Quill"), MarboskController()));
        // No controller is passed, so the platform picture stays still, unlike the marker and the
        // crack.
        Register(MARBOSK_PLATFORM, root => Effect(root, GameArt.HoloLayerPath(1), Cyan, BoardTemplates.TILES_LAYER, 6, null));
        Register(MARBOSK_MARKER, root => Effect(root, FxArt.GLOW_PATH, Amber, BoardTemplates.TILE_PARTICLES_LAYER, 30, MarkerController()));
        Register(MARBOSK_CRACK, root => Effect(root, FxArt.GLOW_PATH, Soot, BoardTemplates.TILE_PARTICLES_LAYER, 26, CrackController()));

        Register(TREVASK, root =>
        {
            var a = Animator<TrevaskAnimator>(root, "Trevask");
            // This is a path inside the painted model, "Figure/Smash"; it fits the child that the
            // model's extra step creates below.
            a.smashEffectPrefab = FIGURE + "/" + SMASH;
            // Reads rendererPrefab, which the Animator helper has just filled in, so it must come
            // after that call.
            a.animatorPath = a.rendererPrefab + "/" + FIGURE;
            // autoInit stays false and no animator is given, so the fidgeting begins only when
            // Initialize is called. The trigger name must match the one in TrevaskController.
            var fidget = root.Add<RandomTriggerSender>();
            fidget.randomTime = new Vector2(2.5f, 5f);
            fidget.triggerName = "fidget";
        });
        Register(Painted("Trevask"), root => Model(root, CreatureArt.Path(CreatureArt.SKREVVIT), TrevaskController(), figure =>
        {
            var smash = Picture(SMASH, figure, FxArt.GLOW_PATH, new Color(1f, 0.45f, 0.2f, 0.7f), 1, new Vector3(0f, 0.2f, 0f), 1.6f);
            // The glow starts switched off, so the model appears without it until the object is
            // activated.
            smash.SceneObject.SetActive(false);
        }));
        Register(TREVASK_COUNTER, UICounterTemplate.BuildArrowCounter);

        Register(BRASTAVO, root =>
        {
            var a = Animator<BrastavoAnimator>(root, "Brastavo");
            a.shootAnim.shotPrefabName = SHOT;
            a.shootAnim.shotAnimSpeed = 9f;
        });
        Register(Painted("Brastavo"), root => Model(root, GameArt.RobotPath("Skiff"), ShooterController("Brastavo", ("Shoot", true))));

        Register(TRAINING_MEKKAN, root =>
        {
            var a = Animator<TrainingMekkanAnimator>(root, "TrainingMekkan");
            // Path and name together point at the anchor that the painted model below hangs on its
            // figure, up and to the left of the centre.
            a.alternativeSpawnPath = a.rendererPrefab + "/" + FIGURE;
            a.alternativeSpawnName = ALTERNATIVE_CANNON;
            a.shootAnim.shotPrefabName = SHOT;
            a.shootAnim.targetEffectPrefabName = TARGET_MARKER;
            a.shootAnim.shotAnimSpeed = 12f;
        });
        // Neither shot is flagged, so these clips carry no DoShot event; only the recoil comes
        // from the controller.
        Register(Painted("TrainingMekkan"), root => Model(root, GameArt.RobotPath("Morrik"), ShooterController("Training Mekkan", ("Shoot1", false), ("Shoot2", false)),
            figure => Anchor(ALTERNATIVE_CANNON, figure, new Vector3(-0.45f, 0.45f, 0f))));

        // The 1.2 seconds equal the length of the "Open" clip in HarraskController; if one
        // changes, check the other.
        Register(HARRASK, root => Animator<HarraskAnimator>(root, "Harrask").timeToFinish = 1.2f);
        Register(Painted("Harrask"), root => Model(root, CreatureArt.Path(CreatureArt.MURLO), HarraskController()));

        Register(DRUBB_MEKKAN, root =>
        {
            var a = Animator<DrubbMekkanAnimator>(root, "DrubbMekkan");
            a.walkSpeed = 0.8f;
            // The sparks path is registered further down, so this lookup counts on the callback
            // running after that registration.
            a.chargeParticlesPrefab = ResourceLibrary.LoadTemplate(CHARGE_SPARKS);
            // A child of the character, so the goal lies 2.4 units to the left of wherever the
            // character is placed.
            var destination = new SceneObject("Walk Destination", root.Transform) { Layer = GameLayers.FIRST_LAYER };
            destination.Transform.LocalPosition = new Vector3(-2.4f, 0f, 0f);
            a.walkDestination = destination;
        });
        Register(Painted("DrubbMekkan"), root => Model(root, GameArt.RobotPath("Tarrow"), DrubbController()));
        Register(CHARGE_SPARKS, root => Sparks(root, new Color(0.55f, 0.85f, 1f, 1f)));

        Register(BRUZZAL, root => WithDust(Animator<BruzzalAnimator>(root, "Bruzzal")));
        Register(Painted("Bruzzal"), root => Model(root, CreatureArt.Path(CreatureArt.GRONDEL), StampController()));

        Register(SHOT, root => Picture("Shot", root, GameArt.GemPath("Yellow"), Color.White, 20, Vector3.Zero, 0.3f));
        Register(TARGET_MARKER, root =>
        {
            // Set before Picture is called, because Picture copies the layer of its parent when it
            // creates the object.
            root.Layer = GameLayers.BOARD_TILE;
            Picture("Marker", root, FxArt.GLOW_PATH, Amber, 30, Vector3.Zero, 1.2f).SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        });
    }

    /// <summary>The stamping animator the plain robot looks use: its model is the look's painted robot with the shaking and stamping moves.</summary>
    public static void BuildStampingRobot(SceneObject root, string look)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var animator = root.Add<BruzzalAnimator>();
        // Only the path is stored here; a model has to be registered under the painted path of
        // this look, for which BuildStampingModel can be the build step.
        animator.rendererPrefab = ScriptedCharacterResources.PAINTED_PATH + look;
        WithDust(animator);
    }

    /// <summary>
    /// Gives any sprite the same "Shake" and "Stamp" moves as Bruzzal.
    /// </summary>
    public static void BuildStampingModel(SceneObject root, string sprite) => Model(root, sprite, StampController());

    public static string Painted(string kind) => ScriptedCharacterResources.PAINTED_PATH + kind;

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    /// <summary>
    /// Adds the animator and points it at the painted model of the same kind. The kind must be
    /// spelled as in the matching Painted registration, or the path leads nowhere.
    /// </summary>
    private static T Animator<T>(SceneObject root, string kind) where T : CharacterAnimator, new()
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var animator = root.Add<T>();
        animator.rendererPrefab = Painted(kind);
        return animator;
    }

    /// <summary>
    /// The painted figure with its anchor record: the counter over its head, the figure as its body, its hands.
    /// The figure carries the animation controller and passes the controller's events up to the animator.
    /// </summary>
    private static void Model(SceneObject root, string sprite, AnimatorController controller, Action<SceneObject>? extra = null)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var figure = new SceneObject(FIGURE, root.Transform) { Layer = GameLayers.FIRST_LAYER };
        // Scales everything below the figure, including what the extra step adds. The clips move
        // the body child instead, so a key such as 1.1 multiplies this scale and does not replace
        // it.
        figure.Transform.LocalScale = new Vector3(ScriptedCharacterResources.SCALE);
        Picture(BODY, figure, sprite, Color.White, 2, Vector3.Zero, 1f);
        figure.Add<Animator>().Controller = controller;
        figure.Add<AnimationEventRelay>();
        // Runs with the figure as parent, so added pictures and anchors share its scale but not
        // the body's hops and shakes.
        extra?.Invoke(figure);
        // The counter anchor's offset is divided by SCALE because the scaled figure is its parent.
        // If SCALE were 2, an offset of 3 would be stored as 1.5 and come out as 3 from the root
        // again.
        var info = root.Add<RootInformation>();
        // Under the figure, so that the counter goes with a figure that walks.
        info.uiTransform = Anchor("UI Anchor", figure, ScriptedCharacterResources.UI_ANCHOR / ScriptedCharacterResources.SCALE);
        info.characterTransform = figure.Transform;
        // This offset is not divided, so it is measured in the figure's own scaled units.
        info.spawnTransform = Anchor("Spawn Anchor", figure, ScriptedCharacterResources.SPAWN_ANCHOR);
    }

    /// <summary>The dust a shake throws off, at the animator's feet.</summary>
    private static void WithDust(BruzzalAnimator animator)
    {
        var dust = new SceneObject("Shake Dust", animator.Transform) { Layer = GameLayers.FIRST_LAYER };
        // The dust must not burst when the character appears; it waits until the system kept in
        // shakeParticles is played. The charge sparks keep the default and play on waking.
        animator.shakeParticles = Sparks(dust, new Color(0.8f, 0.7f, 0.55f, 0.9f), playOnAwake: false);
    }

    /// <summary>
    /// Makes an empty object that only marks a place; the position is in the parent's space, so the
    /// anchor follows the parent's moves and scale.
    /// </summary>
    private static Transform Anchor(string name, SceneObject parent, Vector3 at)
    {
        var anchor = new SceneObject(name, parent.Transform) { Layer = GameLayers.FIRST_LAYER };
        anchor.Transform.LocalPosition = at;
        return anchor.Transform;
    }

    private static SpriteRenderer Picture(string name, SceneObject parent, string sprite, Color tint, int order, Vector3 at, float scale)
    {
        // The layer is copied once, here. Changing the parent's layer afterwards does not reach
        // the picture, so callers set it first.
        var picture = new SceneObject(name, parent.Transform) { Layer = parent.Layer }.Add<SpriteRenderer>();
        picture.Sprite = GameArt.Get(sprite);
        picture.Color = tint;
        picture.SortingOrder = order;
        picture.Transform.LocalPosition = at;
        picture.Transform.LocalScale = new Vector3(scale);
        return picture;
    }

    /// <summary>An effect over board cells, drawn with the board; it waits out of sight until it is first placed on a cell.</summary>
    private static void Effect(SceneObject root, string sprite, Color tint, string sortingLayer, int order, AnimatorController? controller)
    {
        // Must precede Picture, which takes over this layer.
        root.Layer = GameLayers.BOARD_TILE;
        root.Transform.LocalPosition = OutOfSight;
        var picture = Picture("Picture", root, sprite, tint, order, Vector3.Zero, 1f);
        picture.SortingLayerName = sortingLayer;
        root.Add<BoardEffect>();
        // The animator sits on the picture and not on the root. The marker and crack clips name no
        // path, so they scale and tint the picture while the root's place on the board stays
        // untouched.
        if (controller != null) picture.SceneObject.Add<Animator>().Controller = controller;
    }

    private static ParticleSystem Sparks(SceneObject root, Color color, bool playOnAwake = true)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var p = root.Add<ParticleSystem>();
        p.PlayOnAwake = playOnAwake;
        p.Looping = false;
        p.Duration = 0.6f;
        // With no steady emission and no looping, one play gives just the burst of 16 particles at
        // time zero.
        p.EmissionRate = 0f;
        p.Bursts.Add((0f, 16));
        p.Shape = ParticleShape.Circle;
        p.StartLifetime = new ParticleRange(0.3f, 0.6f);
        p.StartSpeed = new ParticleRange(1.5f, 3f);
        p.StartSize = new ParticleRange(0.08f, 0.18f);
        p.StartColor = color;
        p.StartColorMax = new Color(1f, 1f, 1f, 1f);
        p.SortingOrder = 6;
        return p;
    }

    // ---- Moves of the painted figure ----

    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = BODY };

    /// <summary>
    /// First and last key are equal, so the loop has no jump at its seam. With 1.6 seconds and 0.05
    /// the body is highest at 0.8 seconds.
    /// </summary>
    private static AnimationClip Hover(string name, float seconds, float height) =>
        new AnimationClip(name, seconds, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds / 2f, new Vector3(0, height, 0)).Key(seconds, Vector3.Zero));

    /// <summary>
    /// The body starts squashed, is stretched most at 30% of the time and reaches the top at 45%.
    /// For the long jump of 1.1 seconds that is 0.33 and 0.495 seconds. Both tracks end at rest, so
    /// the return to idle does not snap.
    /// </summary>
    private static AnimationClip Hop(string name, float seconds, float height) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds * 0.45f, new Vector3(0, height, 0)).Key(seconds, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(1.1f, 0.85f, 1f)).Key(seconds * 0.3f, new Vector3(0.92f, 1.1f, 1f)).Key(seconds, Vector3.One));

    /// <summary>
    /// Swings one way, fully back, half way over again and to rest. A hit of 0.5 seconds and 16
    /// degrees gives 16 at 0.1, -16 at 0.225, 8 at 0.35 and 0 at 0.5 seconds.
    /// </summary>
    private static AnimationClip Shake(string name, float seconds, float angle) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(seconds * 0.2f, new Vector3(0, 0, angle)).Key(seconds * 0.45f, new Vector3(0, 0, -angle))
                .Key(seconds * 0.7f, new Vector3(0, 0, angle * 0.5f)).Key(seconds, Vector3.Zero));

    /// <summary>
    /// Wide and tall are factors of the normal size: 1.08 and 0.94 make the fidget slightly broader
    /// and lower, strongest at 40% of the time.
    /// </summary>
    private static AnimationClip Squash(string name, float seconds, float wide, float tall) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(seconds * 0.4f, new Vector3(wide, tall, 1f)).Key(seconds, Vector3.One));

    /// <summary>
    /// A quick kick and a slow return: at 0.6 seconds the body is furthest out after 0.12. The sign
    /// of dx picks the side.
    /// </summary>
    private static AnimationClip Recoil(string name, float seconds, float dx) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds * 0.2f, new Vector3(dx, 0, 0)).Key(seconds, Vector3.Zero));

    /// <summary>An idle state and, for each trigger, a move from any state that returns to idle when it is over.</summary>
    private static AnimatorController Controller(string name, AnimationClip idle, params (string trigger, AnimationClip clip)[] moves)
    {
        var controller = new AnimatorController(name);
        var idleState = controller.AddState(IDLE, idle);
        foreach (var (trigger, clip) in moves)
        {
            // Two moves may share a trigger; the parameter is then added only once.
            if (controller.FindParameter(trigger) == null) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
            // The state takes the clip's name, so a move must not be called "Idle": Walking looks
            // the resting state up by that name.
            var state = controller.AddState(clip.Name, clip);
            // Starting from any state lets a trigger break into another move or the walk without
            // waiting for idle.
            controller.BaseLayer.AddAnyStateTransition(state).When(trigger).WithDuration(0.05f);
            // No condition is set, so the clip's end alone leads back to idle.
            state.AddTransition(idleState).AtExitTime(1f).WithDuration(0.05f);
        }
        return controller;
    }

    /// <summary>
    /// The crack event is placed late in both jumps, close to the landing. The event name reaches
    /// the animator only because AnimationEventRelay lists it.
    /// </summary>
    private static AnimatorController MarboskController() => Walking(Controller("Marbosk", Hover(IDLE, 1.6f, 0.05f),
            ("jumpShort", Hop("Jump Short", 0.9f, 0.6f).AddEvent(0.95f, nameof(MarboskAnimator.UpdateCrackEffect))),
            ("jumpLong", Hop("Jump Long", 1.1f, 1.1f).AddEvent(0.95f, nameof(MarboskAnimator.UpdateCrackEffect)))), "walk", 0.35f);

    /// <summary>Adds a quick bobbing walk while the boolean is set.</summary>
    private static AnimatorController Walking(AnimatorController controller, string walkBool, float stepSeconds)
    {
        // Added without a check, so the name must not already belong to one of the controller's
        // triggers.
        controller.AddParameter(walkBool, AnimatorParameterType.Bool);
        // Needs a controller made by Controller, which always adds the idle state; otherwise this
        // would be null.
        var idle = controller.BaseLayer.Find(IDLE)!;
        var walk = controller.AddState("Walk", Hover("Walk", stepSeconds, 0.08f));
        // The walk is entered from idle only. A move triggered while walking ends in idle first
        // and goes on to the walk if the boolean is still set.
        idle.AddTransition(walk).When(walkBool).WithDuration(0.05f);
        walk.AddTransition(idle).When(walkBool, ConditionMode.IfNot).WithDuration(0.05f);
        return controller;
    }

    /// <summary>The landing marker's pulse, quicker while "fast" is set.</summary>
    private static AnimatorController MarkerController()
    {
        var controller = new AnimatorController("Marbosk Marker");
        controller.AddParameter("fast", AnimatorParameterType.Bool);
        // Swells from 0.9 to 1.15 and back, meeting its start for a smooth loop. At 0.3 seconds
        // the fast pulse beats four times as often as the slow one at 1.2.
        AnimationClip Pulse(string name, float seconds) => new AnimationClip(name, seconds, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.9f)).Key(seconds / 2f, new Vector3(1.15f)).Key(seconds, new Vector3(0.9f)));
        var slow = controller.AddState("Slow", Pulse("Slow", 1.2f));
        var fast = controller.AddState("Fast", Pulse("Fast", 0.3f));
        slow.AddTransition(fast).When("fast");
        fast.AddTransition(slow).When("fast", ConditionMode.IfNot);
        return controller;
    }

    /// <summary>The crack shows dark and fades within its time; showing it again restarts it.</summary>
    private static AnimatorController CrackController()
    {
        var controller = new AnimatorController("Marbosk Crack");
        // Same colour with zero alpha, so the fade changes only the opacity and not the hue.
        var clear = new Color(Soot.R, Soot.G, Soot.B, 0f);
        // The only state, with no parameter or way out, so a restart has to come from outside the
        // controller. CRACK_SECONDS must be above 0.2 to keep the scale keys in time order.
        controller.AddState("Crack", new AnimationClip("Crack", MarboskAnimator.CRACK_SECONDS)
            .Add(new ColorTrack(static (o, c) => { if (o.Get<SpriteRenderer>() is { } r) r.Color = c; }).Key(0f, Soot).Key(MarboskAnimator.CRACK_SECONDS, clear))
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.6f)).Key(0.2f, new Vector3(1.1f)).Key(MarboskAnimator.CRACK_SECONDS, Vector3.One)));
        return controller;
    }

    /// <summary>
    /// Callers set the trigger names on the left; the clip names only become state names. "fidget"
    /// is what the RandomTriggerSender on the Trevask template sends.
    /// </summary>
    private static AnimatorController TrevaskController() => Controller("Trevask", Hover(IDLE, 2f, 0.04f),
        (TrevaskAnimator.HIT_TRIGGER, Shake("Hit", 0.5f, 16f)),
        ("jumpShort", Hop("Jump", 0.8f, 0.7f)),
        ("fidget", Squash("Fidget", 0.5f, 1.08f, 0.94f)));

    private static AnimatorController ShooterController(string name, params (string trigger, bool firesShot)[] shots) =>
        Controller(name, Hover(IDLE, 1.8f, 0.1f), shots.Select(s =>
        {
            // "Shoot2" kicks to the right and every other trigger to the left, so the training
            // mekkan's two shots recoil to opposite sides.
            var clip = Recoil(s.trigger, 0.6f, s.trigger == "Shoot2" ? 0.15f : -0.15f);
            // Only flagged shots announce the moment of firing from the clip; the relay hands
            // DoShot up to the character's animator.
            if (s.firesShot) clip.AddEvent(0.5f, nameof(BrastavoAnimator.DoShot));
            return (s.trigger, clip);
        }).ToArray());

    /// <summary>"Closed" rests low; "Open" rises and sinks back.</summary>
    private static AnimatorController HarraskController()
    {
        const string closedState = "Closed";
        var controller = new AnimatorController("Harrask");
        controller.AddParameter(HarraskAnimator.OPEN_TRIGGER, AnimatorParameterType.Trigger);
        // The resting pose breathes between 0.8 and 0.76 of full height and is the state that
        // "Open" returns to.
        var closed = controller.AddState(closedState, new AnimationClip(closedState, 1.5f, loop: true)
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(1.05f, 0.8f, 1f)).Key(0.75f, new Vector3(1.1f, 0.76f, 1f)).Key(1.5f, new Vector3(1.05f, 0.8f, 1f))));
        // Starts and ends in the closed pose of 1.05 by 0.8, so neither transition jumps. The body
        // is up by 0.3 seconds, stays stretched until 0.9 and then sinks.
        var open = controller.AddState("Open", new AnimationClip("Open", 1.2f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(1.05f, 0.8f, 1f)).Key(0.3f, new Vector3(0.9f, 1.2f, 1f)).Key(0.9f, new Vector3(0.95f, 1.1f, 1f)).Key(1.2f, new Vector3(1.05f, 0.8f, 1f)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0.3f, 0)).Key(1.2f, Vector3.Zero)));
        // Opening starts from "Closed" only, not from any state, so a trigger during the rise does
        // not restart it.
        closed.AddTransition(open).When(HarraskAnimator.OPEN_TRIGGER).WithDuration(0.05f);
        open.AddTransition(closed).AtExitTime(1f).WithDuration(0.05f);
        return controller;
    }

    /// <summary>
    /// The walk boolean is "Walk" here but "walk" for Marbosk; the spelling must match what the
    /// animator sets.
    /// </summary>
    private static AnimatorController DrubbController() =>
        Walking(Controller("Drubb Mekkan", Hover(IDLE, 1.6f, 0.05f), ("Electrify", Shake("Electrify", 0.7f, 8f))), "Walk", 0.4f);

    /// <summary>
    /// Also drives the figures from BuildStampingModel, so a change here alters those robots as
    /// well as Bruzzal.
    /// </summary>
    private static AnimatorController StampController() =>
        Controller("Bruzzal", Hover(IDLE, 1.8f, 0.05f), ("Shake", Shake("Shake", 0.6f, 14f)), ("Stamp", Hop("Stamp", 0.5f, 0.35f)));
}

/// <summary>On a model's figure: passes the animation events of the figure's controller up to the character's animator.</summary>
public class AnimationEventRelay : Component
{
    /// <summary>
    /// A clip event with a new name must be added here too, or the relay has no method registered
    /// for it.
    /// </summary>
    public static readonly string[] Events = { nameof(MarboskAnimator.UpdateCrackEffect), nameof(BrastavoAnimator.DoShot) };

    /// <summary>
    /// Runs once, before the first relay is created by Model, so the methods are registered before
    /// a figure can raise an event.
    /// </summary>
    static AnimationEventRelay()
    {
        foreach (var name in Events)
        {
            var n = name;
            MethodRegistry.Register<AnimationEventRelay>(n, r => r.Forward(n));
        }
    }

    /// <summary>
    /// Starts at the figure's parent, the model root, so the message climbs to the character's
    /// animator and does not come back to this relay. Without a parent nothing is sent.
    /// </summary>
    private void Forward(string name) => Transform.Parent?.Owner.SendMessageUpwards(name);
}
