/*
 * Builds the story scene under a given root in one call to Place, which makes a story object, puts
 * the state machine and the board listener on it, and hands the machine its actor loaders and the
 * sky's animator. Loader creates each actor's spot, and Dawn builds the colour states on the sky
 * object already among the root's children. That sky must therefore exist before Place runs, or
 * the machine gets no dawn animator.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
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
    /// <summary>The colour of the tiles whose destruction makes the ship roll.</summary>
    public const int BRASTAVO_TILE_COLOR = 2;

    /// <summary>
    /// Height shared by the spots Loader creates, 1.9 units below the ground's top; the ship's spot
    /// is moved off it afterwards.
    /// </summary>
    public static readonly float ActorsY = WorldLayouts.GROUND_TOP - 1.9f;

    public static void Place(SceneObject root)
    {
        StoryActorTemplates.RegisterResources();
        var story = new SceneObject(STORY_OBJECT, root.Transform) { Layer = GameLayers.MIDDLEGROUND };
        var machine = story.Add<OrvessaLevel0FSM>();
        machine.worm1Loader = Loader(story, "Actor Worm 1", -4.3f, StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE, facingRight: true);
        machine.kj7ActorLoader = Loader(story, "Actor KJ7", -3.0f, StoryActorTemplates.KJ7, StoryActorTemplates.KJ7_BUNDLE);
        machine.worm2Loader = Loader(story, "Actor Worm 2", -1.7f, StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE);
        machine.ulvoActorLoader = Loader(story, "Actor Ulvo", 3.0f, StoryActorTemplates.ULVO, StoryActorTemplates.ULVO_BUNDLE);
        machine.dawnAnimator = Dawn(root);

        var listener = story.Add<EventBoardListener>();
        // Handlers are bound by name on the story object, so the machine has to sit on that same
        // object; nameof keeps the names right through a rename.
        listener.OnEndBoard.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnEndBoard));
        listener.OnWinGame.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnWin));
        // Both tile handlers hang on the same event and nothing is filtered here, so each is
        // called whichever kind of tile was destroyed.
        listener.OnAnyTileDestroyed.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnDirectionalDestroyed));
        listener.OnAnyTileDestroyed.AddListener(story, nameof(OrvessaLevel0FSM.HandleOnBombDestroyed));

        var ship = Loader(story, "Brastavo", 2.4f, StoryActorTemplates.BRASTAVO, StoryActorTemplates.BRASTAVO_BUNDLE);
        // Replaces the ground height Loader has just set, lifting the ship from ActorsY to 5.9.
        ship.Transform.LocalPosition = new Vector3(2.4f, 5.9f, 0);
        // The colour can only be set once the loader hands over the actor; an actor without the
        // chase behaviour is left as it is.
        ship.OnLoadedActor += actor =>
        {
            if (actor.Get<OrvessaBrastavoChaseBehaviour>() is { } brastavo) brastavo.tileColor = BRASTAVO_TILE_COLOR;
        };
    }

    private static ActorLoader Loader(SceneObject parent, string name, float x, string template, string bundle, bool facingRight = false)
    {
        var spot = new SceneObject(name, parent.Transform) { Layer = GameLayers.MIDDLEGROUND };
        spot.Transform.LocalPosition = new Vector3(x, ActorsY, 0);
        // A negative x scale mirrors the actor, so unmirrored art is taken to face left.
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
        // Looks only at direct children, so a sky nested deeper is not found.
        var sky = root.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.Name == "Sky");
        if (sky == null) return null;
        var night = new Color(0.42f, 0.48f, 0.78f, 1f);
        var first = new Color(1f, 0.72f, 0.62f, 1f);
        // Makes a new track per call, so the clips don't share keys.
        ColorTrack Tint() => new(static (o, c) => { if (o.Get<SpriteRenderer>() is { } r) r.Color = c; });
        var controller = new AnimatorController("Dawn");
        controller.AddParameter("Dawn1", AnimatorParameterType.Trigger);
        controller.AddParameter("Dawn2", AnimatorParameterType.Trigger);
        var nightState = controller.AddState(NIGHT_STATE, new AnimationClip(NIGHT_STATE, 1f, loop: true).Add(Tint().Key(0f, night).Key(1f, night)));
        var dawn1 = controller.AddState("Dawn1", new AnimationClip("Dawn1", 3f).Add(Tint().Key(0f, night).Key(3f, first)));
        var dawn1Hold = controller.AddState("First Light", new AnimationClip("First Light", 1f, loop: true).Add(Tint().Key(0f, first).Key(1f, first)));
        var dawn2 = controller.AddState("Dawn2", new AnimationClip("Dawn2", 3f).Add(Tint().Key(0f, first).Key(3f, Color.White)));
        var day = controller.AddState("Day", new AnimationClip("Day", 1f, loop: true).Add(Tint().Key(0f, Color.White).Key(1f, Color.White)));
        // Dawn2 is heeded only in First Light, so day can't cut the first dawn short. Each fade
        // starts on the colour the previous state ends with, avoiding a jump.
        nightState.AddTransition(dawn1).When("Dawn1");
        // Exit time counts in clip lengths: 1 means the full 3 seconds.
        dawn1.AddTransition(dawn1Hold).AtExitTime(1f);
        dawn1Hold.AddTransition(dawn2).When("Dawn2");
        dawn2.AddTransition(day).AtExitTime(1f);
        var animator = sky.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
