using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using TamblinGames.Core.Utils;

/// <summary>The template parts of the board creatures that tag, drag and tunnel: their behaviours and the graphics they send.</summary>
public static class BoardCreatureTemplates
{
    /// <summary>The value incrementer: three tiles raised by two per turn, the charges leaving from its chest one after another.</summary>
    public static TileValueIncrementerBehaviour Incrementer(SceneObject root)
    {
        var behaviour = root.Add<TileValueIncrementerBehaviour>();
        behaviour.numberOfAffectedtiles = 3;
        behaviour.ammountToIncrementValue = 2;
        behaviour.isSteppedTrailLaunch = true;
        behaviour.onIncrementAnimationDelay = 1f;
        behaviour.trailsAnimCurve = Curve.EaseInOut();
        var origin = new SceneObject("Charge Origin", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        origin.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        behaviour.travelOriginPoint = origin.Transform;
        behaviour.travelGraphicPrefab = Charge;
        behaviour.incrementedTagPrefab = TileIncremented.Template();
        return behaviour;
    }

    private static ObjectTemplate? charge;

    /// <summary>A glowing ball with a trail of sparks.</summary>
    public static ObjectTemplate Charge => charge ??= new ObjectTemplate("Value Charge", root =>
    {
        GameArt.EnsureBuilt();
        var glow = root.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = new Color(1f, 0.86f, 0.3f, 1f);
        glow.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        glow.Material.Blend = BlendMode.Additive;
        root.Transform.LocalScale = new Vector3(0.6f);
        var trail = new SceneObject("Trail", root.Transform).Add<ParticleSystem>();
        trail.EmissionRate = 40;
        trail.StartSpeed = new ParticleRange(0.1f, 0.4f);
        trail.StartLifetime = new ParticleRange(0.2f, 0.4f);
        trail.StartSize = new ParticleRange(0.08f, 0.18f);
        trail.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        trail.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        trail.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        trail.Material.Blend = BlendMode.Additive;
    });

    /// <summary>The tentacle creature of either kind: it takes what the level's goal needs; its splash and hit effects.</summary>
    public static TentacleCreatureBehaviour TentacleCreature(SceneObject root, bool withHead)
    {
        TentacleCreatureBehaviour behaviour;
        var splash = CharacterTemplates.Sparkle("Tentacle Splash", new Color(0.45f, 0.8f, 1f, 1f));
        if (withHead)
        {
            var head = root.Add<OssulakAlternativeBehavior>();
            head.wavesParticlesPrefab = splash;
            head.splashParticlesPrefab = splash;
            head.spawnOffSet = new Vector3(0f, 0f, -0.5f);
            behaviour = head;
        }
        else
        {
            var plain = root.Add<OssulakBehavior>();
            plain.splashParticlesBoardPrefab = splash;
            plain.splashParticlesEnviromentPrefab = splash;
            behaviour = plain;
        }
        behaviour.winConditionAction = CharacterTemplates.StealerTable();
        behaviour.tentaclePrefab = Tentacle;
        behaviour.breakGreenTileParticlesPrefab = CharacterTemplates.Sparkle("Tentacle Hit", new Color(0.6f, 1f, 0.5f, 1f));
        return behaviour;
    }

    private static ObjectTemplate? tentacle;

    /// <summary>A violet arm rising out of the cell, its grip at the tile's centre.</summary>
    public static ObjectTemplate Tentacle => tentacle ??= new ObjectTemplate("Tentacle", root =>
    {
        GameArt.EnsureBuilt();
        var arm = new SceneObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        arm.Transform.LocalScale = new Vector3(0.7f, 1.6f, 1f);
        var sprite = arm.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(FxArt.GLOW_DIRECTIONAL_PATH);
        sprite.Color = new Color(0.62f, 0.32f, 0.9f, 1f);
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        root.Add<OssulakTentacleBehaviour>().myRenderer = sprite;
    });
}
