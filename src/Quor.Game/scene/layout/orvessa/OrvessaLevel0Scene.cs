/*
 * Assembles the story's objects in code under a layout root and wires them together; the course of
 * the story itself is run by OrvessaLevel0FSM. Place is the entry point: it creates the machine,
 * gives it its actor loaders, the terrain and the sky's animator, then binds board events to its
 * handlers by method name. The terrain must exist before Ulvo's loader, which hangs under one of
 * its moving groups. Scenery pictures are painted on first use and kept in static fields, so a
 * repeated Place reuses them.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout.Orvessa;

/// <summary>
/// The first planet's opening story in its layout: KJ7 between two worms in the ground, Ulvo beside them, the ship
/// Brastavo in the sky and the dawn over the sky, with the story machine bound to the layout's board-event listener.
/// </summary>
public static class OrvessaLevel0Scene
{
    public const string LAYOUT = "OrvessaLevel0Layout";
    public const string STORY_OBJECT = "Level 0 Story";
    public const string NIGHT_STATE = "Night";
    public const string TERRAIN_OBJECT = "Level 0 Terrain";
    /// <summary>
    /// The three group names must equal the entries of OrvessaLevel0FSM.UlvoLeftBehindGroups, since
    /// LeaveUlvoBehind triggers the groups by those strings.
    /// </summary>
    public const string ULVO_GROUP = "Ulvo";
    public const string VILLAGE_GROUP = "Village";
    public const string FRONT_ROCK_GROUP = "FrontRock";
    /// <summary>A pass carries a group 12 units to the left, in 2 s at full speed: done before Ulvo's 2.4 s exit.</summary>
    public const float PASS_AMPLITUDE = 12f;
    public const float PASS_SPEED = 6f;
    /// <summary>The colour of the tiles whose destruction makes the ship roll.</summary>
    public const int BRASTAVO_TILE_COLOR = 2;

    /// <summary>
    /// Shared height of the actors' spots; the front rock is set 0.75 below it, so a change here
    /// moves both.
    /// </summary>
    public static readonly float ActorsY = WorldLayouts.GROUND_TOP - 1.9f;

    public static void Place(SceneObject root)
    {
        StoryActorTemplates.RegisterResources();
        var story = new SceneObject(STORY_OBJECT, root.Transform) { Layer = GameLayers.MIDDLEGROUND };
        var machine = story.Add<OrvessaLevel0FSM>();
        // OnCreate subscribes only to loaders that are already set, so the four loader fields must
        // be filled before it runs. The machine starts only when all four report their actor. The
        // worms stand 1.3 to either side of KJ7 at -3.0: -4.3 and -1.7, the left one turned
        // towards him.
        machine.worm1Loader = Loader(story, "Actor Worm 1", -4.3f, StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE, facingRight: true);
        machine.kj7ActorLoader = Loader(story, "Actor KJ7", -3.0f, StoryActorTemplates.KJ7, StoryActorTemplates.KJ7_BUNDLE);
        machine.worm2Loader = Loader(story, "Actor Worm 2", -1.7f, StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE);
        var terrain = Terrain(story, machine);
        // Ulvo's spot is a child of his moving group, so the pass that slides the group away
        // carries him along; his x of 3.0 is relative to that group. The lookup relies on Terrain
        // having listed a group under this name.
        machine.ulvoActorLoader = Loader(terrain.GetMovingGroup(ULVO_GROUP)!.group!.Owner, "Actor Ulvo", 3.0f, StoryActorTemplates.ULVO, StoryActorTemplates.ULVO_BUNDLE);
        machine.dawnAnimator = Dawn(root);

        var listener = story.Add<EventBoardListener>();
        // Handlers are given as the story object plus a method name, so the machine has to stay on
        // this object.
        listener.OnEndBoard.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnEndBoard));
        listener.OnWinGame.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnWin));
        // Both tile handlers hear of each destroyed tile, but at most one acts: the first needs
        // stage 2 and a directional tile, the second stage 3 and a bomb.
        listener.OnAnyTileDestroyed.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnDirectionalDestroyed));
        listener.OnAnyTileDestroyed.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnBombDestroyed));

        var ship = Loader(story, "Brastavo", 2.4f, StoryActorTemplates.BRASTAVO, StoryActorTemplates.BRASTAVO_BUNDLE);
        // Replaces the ground-level position that Loader has just set, lifting the ship into the
        // sky.
        ship.Transform.LocalPosition = new Vector3(2.4f, 5.9f, 0);
        // The ship's behaviour comes with the loaded actor, so its colour can only be set once
        // loading is done. The machine does not wait for this loader.
        ship.OnLoadedActor += actor =>
        {
            if (actor.Get<OrvessaBrastavoChaseBehaviour>() is { } brastavo) brastavo.tileColor = BRASTAVO_TILE_COLOR;
        };
    }

    /// <summary>
    /// The ground the story walks over: Ulvo, a village and a rock in front slide off to the left, one pass each, when
    /// the story leaves Ulvo behind; the speed changer's "Walking" runs the world at full speed, "Still" stops it.
    /// </summary>
    private static TerrainMoverController Terrain(SceneObject story, OrvessaLevel0FSM machine)
    {
        var terrain = new SceneObject(TERRAIN_OBJECT, story.Transform) { Layer = GameLayers.MIDDLEGROUND };
        var mover = terrain.Add<TerrainMoverController>();
        var village = Group(terrain, VILLAGE_GROUP, GameLayers.FOREGROUND);
        Picture(village, "Village", Village(), new Vector3(3.4f, WorldLayouts.GROUND_TOP - 0.35f, 0), 1.15f, 3);
        // Holds no picture of its own; Place later puts Ulvo's loader under it.
        var ulvo = Group(terrain, ULVO_GROUP, GameLayers.MIDDLEGROUND);
        var rock = Group(terrain, FRONT_ROCK_GROUP, GameLayers.MIDDLEGROUND);
        Picture(rock, "Front Rock", Rock(), new Vector3(4.4f, ActorsY - 0.75f, 0), 1.1f, 20);
        mover.movingGroups = new List<TerrainMoverController.MovingGroup?>
        {
            Pass(ulvo), Pass(village), Pass(rock),
        };
        var speed = terrain.Add<SpeedChangerRunnerLevelsController>();
        speed.environmentController = mover;
        // The names are the constants that Walk and Stop pass on, so the two sides stay matched.
        // The world begins still; LeaveUlvoBehind first triggers the groups and then switches to
        // walking.
        speed.movementStates = new[]
        {
            new SpeedChangerRunnerLevelsController.MovementState { name = OrvessaLevel0FSM.STILL_STATE, environmentSpeed = 0f, transitionTimeToState = 0.8f, curveToState = Quor.Engine.Maths.Curve.EaseInOut(), initialState = true },
            new SpeedChangerRunnerLevelsController.MovementState { name = OrvessaLevel0FSM.WALKING_STATE, environmentSpeed = 1f },
        };
        machine.terrainMover = mover;
        machine.speedChanger = speed;
        return mover;
    }

    /// <summary>
    /// The name given here also becomes the key by which Pass registers the group for triggering.
    /// </summary>
    private static SceneObject Group(SceneObject terrain, string name, int layer) => new(name, terrain.Transform) { Layer = layer };

    /// <summary>One pass from where the group stands to past the left edge; it then waits off the right edge.</summary>
    private static TerrainMoverController.MovingGroup Pass(SceneObject group) => new()
    {
        group = group.Transform,
        keyName = group.Name,
        initialPos = 0f,
        amplitude = PASS_AMPLITUDE,
        speed = PASS_SPEED,
        autoStart = false,
        loop = false,
    };

    /// <summary>
    /// The position is local to the group, so the picture travels with it, and the layer is taken
    /// from the group as well.
    /// </summary>
    private static void Picture(SceneObject parent, string name, Sprite sprite, Vector3 at, float scale, int order)
    {
        var r = new SceneObject(name, parent.Transform) { Layer = parent.Layer }.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Filled by Village() and Rock() on their first call. Inside Terrain, locals of the same names
    /// hide these fields and hold the groups instead.
    /// </summary>
    private static Sprite? village, rock;

    /// <summary>Three domed huts and a mast with a light, on the ridge.</summary>
    private static Sprite Village() => village ??= Painted("Level0/Village", 240, 120, static (p, w, h) =>
    {
        p.Fill(Shape.Rect(w * 0.74f, h * 0.12f, 5, h * 0.7f, 2), ArtKit.Hex("#8E9AB4"));
        p.Fill(Shape.Circle(ArtKit.V(w * 0.74f + 2.5f, h * 0.12f), 6), ArtKit.Hex("#FFD27A"));
        // Each entry gives a hut's centre as a share of the width, its size as a share of the
        // height, and its colour. The mast is painted earlier, so a hut that overlaps it covers
        // it.
        foreach (var (x, r, c) in new[] { (0.22f, 0.2f, "#5C6E9A"), (0.5f, 0.26f, "#6C7FB0"), (0.84f, 0.16f, "#56668E") })
        {
            // Cutting the circle at the height of its own centre leaves the upper half, a dome
            // standing on the line h * 0.92.
            var dome = Shape.Intersect(Shape.Circle(ArtKit.V(w * x, h * 0.92f), h * r * 2f), Shape.Rect(0, 0, w, h * 0.92f));
            ArtKit.GlossyBody(p, dome, ArtKit.Hex(c), h * r * 2f, 0.12f, false);
            // The door ends on the same line as the dome. For the middle hut, with h = 120 and r =
            // 0.26, it starts at 110.4 - 28.08 = 82.32 and is 28.08 high.
            p.Fill(Shape.Rect(w * x - 6, h * 0.92f - h * r * 0.9f, 12, h * r * 0.9f, 3), ArtKit.Hex("#FFE9A8"), 0.85f);
        }
        // Painted last so that it darkens the foot of the huts: it starts at 108 of 120, above
        // their base line at 110.4.
        p.Fill(Shape.Rect(0, h * 0.9f, w, h * 0.1f), ArtKit.Black(0.35f));
    });

    private static Sprite Rock() => rock ??= Painted("Level0/FrontRock", 140, 100, static (p, w, h) =>
    {
        var shape = Shape.RegularPolygon(ArtKit.V(w * 0.5f, h * 0.58f), h * 0.44f, 7, 0.4f);
        // The shadow goes down before the body, which then covers all but its offset, blurred
        // edge.
        p.Shadow(shape, ArtKit.V(0, 4), 5, ArtKit.Black(0.45f));
        ArtKit.GlossyBody(p, shape, ArtKit.Hex("#4E5C78"), h, 0.15f, false);
    });

    private static Sprite Painted(string name, int w, int h, Action<Painter, float, float> paint)
    {
        var texture = new Texture(w, h, name);
        paint(new Painter(texture), w, h);
        texture.Apply();
        return Sprite.FromTexture(texture, 100f, name);
    }

    private static ActorLoader Loader(SceneObject parent, string name, float x, string template, string bundle, bool facingRight = false)
    {
        var spot = new SceneObject(name, parent.Transform) { Layer = GameLayers.MIDDLEGROUND };
        spot.Transform.LocalPosition = new Vector3(x, ActorsY, 0);
        // A negative x scale mirrors the actor, so the unmirrored actors are the ones that look
        // left.
        spot.Transform.LocalScale = new Vector3(facingRight ? -1f : 1f, 1f, 1f);
        var loader = spot.Add<ActorLoader>();
        loader.actorTemplateName = template;
        loader.bundle = bundle;
        loader.overwriteLayer = true;
        return loader;
    }

    /// <summary>The dawn on the sky: night first, "Dawn1" brings the first light, "Dawn2" the day.</summary>
    private static Animator? Dawn(SceneObject root)
    {
        // Only direct children of the root are searched. Without a "Sky" the machine gets no
        // animator, and its stages still change but skip the dawn.
        var sky = root.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.Name == "Sky");
        if (sky == null) return null;
        var night = new Color(0.42f, 0.48f, 0.78f, 1f);
        var first = new Color(1f, 0.72f, 0.62f, 1f);
        // Builds a new track on each call, so that every clip has its own keys. An object without
        // a sprite renderer is left untinted.
        ColorTrack Tint() => new(static (o, c) => { if (o.Get<SpriteRenderer>() is { } r) r.Color = c; });
        var controller = new AnimatorController("Dawn");
        // The trigger names must match the machine's dawnTransition1 and dawnTransition2, which
        // stages 2 and 3 fire on entry.
        controller.AddParameter("Dawn1", AnimatorParameterType.Trigger);
        controller.AddParameter("Dawn2", AnimatorParameterType.Trigger);
        // Each clip starts on the colour the one before it ends on (night, first light, white), so
        // the sky does not jump between states. The looping clips hold a colour while the story
        // waits for the next board.
        var nightState = controller.AddState(NIGHT_STATE, new AnimationClip(NIGHT_STATE, 1f, loop: true).Add(Tint().Key(0f, night).Key(1f, night)));
        var dawn1 = controller.AddState("Dawn1", new AnimationClip("Dawn1", 3f).Add(Tint().Key(0f, night).Key(3f, first)));
        var dawn1Hold = controller.AddState("First Light", new AnimationClip("First Light", 1f, loop: true).Add(Tint().Key(0f, first).Key(1f, first)));
        var dawn2 = controller.AddState("Dawn2", new AnimationClip("Dawn2", 3f).Add(Tint().Key(0f, first).Key(3f, Color.White)));
        var day = controller.AddState("Day", new AnimationClip("Day", 1f, loop: true).Add(Tint().Key(0f, Color.White).Key(1f, Color.White)));
        nightState.AddTransition(dawn1).When("Dawn1");
        dawn1.AddTransition(dawn1Hold).AtExitTime(1f);
        // The second step can be entered only from the first light's hold, so it cannot cut into
        // the first step's fade; no transition leads back to night.
        dawn1Hold.AddTransition(dawn2).When("Dawn2");
        dawn2.AddTransition(day).AtExitTime(1f);
        var animator = sky.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
