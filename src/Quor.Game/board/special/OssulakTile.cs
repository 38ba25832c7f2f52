using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The tentacle creature's head, risen out of the board in the cell of a tile it took. Drawn a little behind the
/// tiles around it; only a forced break counts against it, and the creature sinks it again with a delay.
/// </summary>
public class OssulakTile : SpecialTile
{
    public const string TILE_NAME = "Ossulak";

    protected override void OnStart()
    {
        base.OnStart();
        if (tileModelTransform != null) tileModelTransform.LocalPosition += new Vector3(0f, 0f, 1f);
    }

    public override bool BreakGem(bool isForceBreak) => isForceBreak;

    /// <summary>Asks for the tile's destruction (effect and bulk sound, no points or own sound) after the delay.</summary>
    public void OssulakDestroy(float timeDelayUntilDestroy) => StartRoutine(WaitAndDestroy(timeDelayUntilDestroy));

    private IEnumerator WaitAndDestroy(float delay)
    {
        yield return Wait.Seconds(delay);
        Destroy(true, false, false, true);
    }
}

/// <summary>Makes the head blink at random intervals of 2 to 5 seconds while it lives.</summary>
public class OssulakAnimationController : Component
{
    public const string BLINK_TRIGGER = "Blink";
    public Animator? animator;

    protected override void OnStart()
    {
        animator ??= Get<Animator>();
        StartRoutine(Idle());
    }

    private IEnumerator Idle()
    {
        while (true)
        {
            yield return Wait.Seconds(SharedRandom.Range(2f, 5f));
            animator?.SetTrigger(BLINK_TRIGGER);
            yield return null;
            yield return null;
        }
    }
}

/// <summary>Feeds the head's animated transparency into its picture every frame.</summary>
public class TileRendererOssulakController : Component
{
    public SpriteRenderer? myRenderer;
    public float materialAlpha = 1f;

    protected override void OnUpdate()
    {
        if (myRenderer != null) myRenderer.Color = new Color(1f, 1f, 1f, materialAlpha);
    }
}

/// <summary>The head tile's template and its place among a board's tile templates.</summary>
public static class OssulakTileTemplates
{
    public const string OSSULAK_TILE = "QuorOssulakTile";
    public const string EXIT_TRIGGER = "Exit";
    public const string DIE_TRIGGER = "Die";

    public static int OssulakType => (QuorManager.IsInstanceValid ? QuorManager.Instance?.tileTypeAsset : null)?.GetTileByName(OssulakTile.TILE_NAME) is { } t and >= 0
        ? t : TileTypeAsset.CreateShipped().GetTileByName(OssulakTile.TILE_NAME);

    private static TilePrefab? prefab;

    public static TilePrefab Prefab => prefab ??= TileTemplates.Prefab<OssulakTile>(OSSULAK_TILE, OssulakType, 0, t =>
    {
        t.canHaveColor = false;
        t.canBeTileMatched = false;
        t.canBeShuffled = false;
        t.canSpawnTriggers = false;
        t.numPoints = 0;
    }, root => root.Get<TileGraphicController>()!.tileRendererPrefab = Renderer);

    /// <summary>Adds the head's template to a board renderer that does not list it, so a head can rise on any board.</summary>
    public static void EnsureOn(Match3BoardRenderer? renderer)
    {
        if (renderer == null || renderer.tilesPrefabs.Any(p => p != null && p.tileType == OssulakType)) return;
        renderer.tilesPrefabs = renderer.tilesPrefabs.Append(Prefab).ToArray();
    }

    private static ObjectTemplate? renderer;

    /// <summary>The head's picture with its blink, its sinking on "Exit" and its last dive on "Die".</summary>
    public static ObjectTemplate Renderer => renderer ??= new ObjectTemplate("QuorOssulakRenderer", root =>
    {
        GameArt.EnsureBuilt();
        var picture = new SceneObject("Head", root.Transform);
        var sprite = picture.Add<SpriteRenderer>();
        sprite.Sprite = CreatureArt.Get(CreatureArt.MURLO);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        picture.Transform.LocalScale = new Vector3(0.5f);
        root.Add<QuorNormalRenderer>().spriteRenderer = sprite;
        var alpha = root.Add<TileRendererOssulakController>();
        alpha.myRenderer = sprite;
        var animator = root.Add<Animator>();
        animator.Controller = HeadController();
        root.Add<OssulakAnimationController>().animator = animator;
    });

    private static AnimatorController HeadController()
    {
        TransformTrack Head(TransformChannel c) => new(c) { Path = "Head" };
        var s = new Vector3(0.5f);
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .Add(Head(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 0.04f, 0)).Key(1.6f, Vector3.Zero));
        var blink = new AnimationClip("Blink", 0.25f)
            .Add(Head(TransformChannel.LocalScale).Key(0f, s).Key(0.12f, new Vector3(0.52f, 0.42f, 1f)).Key(0.25f, s));
        var sink = new AnimationClip("Exit", 0.5f)
            .Add(Head(TransformChannel.LocalScale).Key(0f, s).Key(0.5f, new Vector3(0.5f, 0.01f, 1f)));
        var controller = new AnimatorController("Tentacle Head");
        controller.AddParameter(OssulakAnimationController.BLINK_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(EXIT_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(DIE_TRIGGER, AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", idle);
        var blinkState = controller.AddState("Blink", blink);
        var sinkState = controller.AddState("Exit", sink);
        idleState.AddTransition(blinkState).When(OssulakAnimationController.BLINK_TRIGGER);
        blinkState.AddTransition(idleState).AtExitTime(1f);
        controller.BaseLayer.AddAnyStateTransition(sinkState).When(EXIT_TRIGGER);
        controller.BaseLayer.AddAnyStateTransition(sinkState).When(DIE_TRIGGER);
        return controller;
    }
}
