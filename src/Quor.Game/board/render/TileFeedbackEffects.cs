using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Color = Quor.Engine.Maths.Color;

namespace QuorCasual.Game.Feedback;

/// <summary>
/// The trails of a row or column special tile (or of its effect's graphics): they take the tile's colour (the
/// material at colour − 1) and its orientation; a vertical tile turns <see cref="trailsParent"/> a quarter turn
/// about its local x axis, which lays trails running along its forward axis onto the column.
/// </summary>
public class QuorDirectional_EffectsController : AbstractEffectsController
{
    public const string CROSS = "Cross";
    public const string HORIZONTAL = "Horizontal";
    public const string VERTICAL = "Vertical";

    public Animator? rendererAnimator;
    public Transform? trailsParent;
    public List<Material> materials = new();
    public Direction effectDir;
    /// <summary>The trails under the controller, found again at each initialisation; made with room for a line tile's two sparks.</summary>
    public List<TrailRenderer> trailRenderers = new(2);
    public Material? material;

    public override void InitComponent(AbstractTile? ownerTile, bool overrideDir, Direction newDir)
    {
        this.ownerTile = ownerTile;
        effectDir = overrideDir ? newDir : ownerTile is DirectionalDestroyTile line ? line.direction : Direction.Horizontal;
        trailRenderers.Clear();
        SceneObject.GetAllInChildren(trailRenderers, true);
        var index = (ownerTile?.tileColor ?? 0) - 1;
        material = index >= 0 && index < materials.Count ? materials[index] : null;
        if (material == null) Debug.LogWarning("[QuorDirectional_EffectsController] no trail material for colour " + (index + 1));
        for (var i = 0; i < trailRenderers.Count; i++) trailRenderers[i].SharedMaterial = material;
        if (trailsParent != null) trailsParent.LocalPosition = Vector3.Zero;
        LaunchTriggers();
    }

    public void LaunchTriggers()
    {
        switch (effectDir)
        {
            case Direction.Cross:
                rendererAnimator?.SetTrigger(CROSS);
                break;
            case Direction.Horizontal:
                rendererAnimator?.SetTrigger(HORIZONTAL);
                break;
            case Direction.Vertical:
                if (trailsParent != null)
                {
                    var e = trailsParent.LocalEulerAngles;
                    trailsParent.LocalEulerAngles = new Vector3(e.X + 90f, e.Y, e.Z);
                }
                rendererAnimator?.SetTrigger(VERTICAL);
                break;
        }
    }

    /// <summary>A copy of a live controller finds its own trails.</summary>
    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => trailRenderers = new(2);
}

public enum QuorGlowEffectType { BRIGHT_GLOW = 0, ELECTRIC_GLOW = 1, DIRECTIONAL_GLOW = 2 }

public enum QuorGlowEffectDirection { RIGHT = 0, RIGHT_UP = 1, UP = 2, UP_LEFT = 3, LEFT = 4, DOWN_LEFT = 5, DOWN = 6, DOWN_RIGHT = 7 }

/// <summary>One look of a tile's glow overlay.</summary>
[Serializable]
public sealed class QuorGlowEffectConfig
{
    public QuorGlowEffectType type;
    public Material? material;
    public Vector3 localScale = Vector3.One;
    public string sortingLayerName = string.Empty;
    public int sortingOrder;
}

/// <summary>
/// The glow overlay of a tile's renderer: inactive with alpha 0 until activated; each activation or deactivation
/// replaces a running fade, which runs linearly over <see cref="activationTime"/> from the current alpha. A
/// directional glow sets the overlay material's "_Angle" to the direction's angle (radians).
/// </summary>
public class QuorGlowEffectsController : Component
{
    public const string ANGLE_PROPERTY = "_Angle";

    public QuorGlowEffectConfig[] configs = Array.Empty<QuorGlowEffectConfig>();
    public float activationTime = 0.35f;
    public SpriteRenderer? glowRenderer;
    /// <summary>Each direction's angle in radians, indexed by the direction's value.</summary>
    private static readonly float[] Angles = [0f, 5.4977875f, 4.712389f, 3.926991f, 3.1415927f, 2.3561945f, 1.5707964f, 0.7853982f];
    private Routine? fade;

    protected override void OnCreate()
    {
        if (glowRenderer != null)
        {
            SetAlpha(0f);
            glowRenderer.SceneObject.SetActive(false);
        }
    }

    public void ActivateGlow(QuorGlowEffectType type, QuorGlowEffectDirection direction)
    {
        if (glowRenderer == null) return;
        glowRenderer.SceneObject.SetActive(true);
        var config = Array.Find(configs, c => c != null && c.type == type);
        if (config != null)
        {
            if (config.material != null) glowRenderer.Material = new Material(config.material);
            glowRenderer.Transform.LocalScale = config.localScale;
            glowRenderer.SortingLayerName = config.sortingLayerName;
            glowRenderer.SortingOrder = config.sortingOrder;
        }
        if (type == QuorGlowEffectType.DIRECTIONAL_GLOW) glowRenderer.Material.SetFloat(ANGLE_PROPERTY, Angles[(int)direction]);
        StartFade(1f);
    }

    public void DeactivateGlow() => StartFade(0f);

    public bool IsFading => fade is { IsRunning: true };

    private void StartFade(float target)
    {
        if (fade != null) StopRoutine(fade);
        fade = StartRoutine(Fade(target));
    }

    public IEnumerator Fade(float target)
    {
        if (glowRenderer == null) yield break;
        var origin = glowRenderer.Material.Color.A;
        var t = 0f;
        while (t <= activationTime)
        {
            SetAlpha(Lerp(origin, target, activationTime > 0f ? t / activationTime : 1f));
            yield return null;
            t += GameTime.Delta;
        }
        SetAlpha(target);
        if (target == 0f) glowRenderer.SceneObject.SetActive(false);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private void SetAlpha(float alpha)
    {
        var material = glowRenderer!.Material;
        material.Color = material.Color.WithAlpha(alpha);
    }
}

/// <summary>
/// Stands in for the overlay shader's use of "_Angle": while the overlay is shown, turns it in the screen plane to
/// the angle its material holds (radians, clockwise from the right, as the board's y axis points down the rows).
/// </summary>
public class GlowAngleFollower : Component
{
    private SpriteRenderer? sprite;

    protected override void OnCreate() => sprite = Get<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        if (sprite == null) return;
        var angle = sprite.Material.GetFloat(QuorGlowEffectsController.ANGLE_PROPERTY);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, -angle * 180f / MathF.PI);
    }
}

/// <summary>Gives every particle system under a destroy effect's graphics the effect's colour (its gradient named <see cref="colorKey"/>).</summary>
public class QuorParticlesColorChanger : Component
{
    /// <summary>Room for the emitters a destroy graphic has (a cross's four arms), so that a first start fills without growing.</summary>
    private const int PARTICLES_ROOM = 4;

    public string colorKey = string.Empty;
    public int effectColor;
    public List<ParticleSystem> particles = new(PARTICLES_ROOM);
    public Color colorToSet;

    protected override void OnStart()
    {
        effectColor = GetInParent<DestroyEffect>(true)?.destroyColor ?? 0;
        // Filled in place: a pooled graphic starts again at each showing.
        particles.Clear();
        SceneObject.GetAllInChildren(particles, true);
        var colors = BoardEngineLinks.Manager?.colorsAsset;
        colorToSet = colors?.colors != null && effectColor >= 0 && effectColor < colors.colors.Count
            ? colors.GetColorType(effectColor).GetColor(colorKey)
            : Color.Black;
        for (var i = 0; i < particles.Count; i++) particles[i].StartColor = colorToSet;
    }

    /// <summary>A copy of a live changer fills a list of its own when it starts, leaving the original's alone.</summary>
    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => particles = new List<ParticleSystem>(Math.Max(particles.Count, PARTICLES_ROOM));
}

/// <summary>
/// Tints a tile's destroy graphic: the colour comes from a brother changer, else from the destroy effect above
/// it; entry k of <see cref="colors"/> is colour k + 1.
/// </summary>
public class QuorSpecificParticlesColorChanger : Component
{
    public const string TINT_FAILING_LOG = "Tint is failing";

    public List<ParticleSystem> particles = new();
    public List<Color> colors = new();
    public QuorSpecificParticlesColorChanger? brotherTinter;
    public int effectColor = -1;

    protected override void OnStart()
    {
        effectColor = brotherTinter != null ? brotherTinter.effectColor : GetInParent<DestroyEffect>(true)?.destroyColor ?? -1;
        if (effectColor == -1)
        {
            Debug.Log(TINT_FAILING_LOG, this, Debug.Priority.Low);
            return;
        }
        Tint();
    }

    public void Tint()
    {
        if (effectColor == 0 || effectColor - 1 < 0 || effectColor - 1 >= colors.Count) return;
        var color = colors[effectColor - 1];
        for (var i = 0; i < particles.Count; i++)
            if (particles[i].IsAlive()) particles[i].StartColor = color;
    }
}

/// <summary>The marker of the last-match celebration; the board engine leaves the switch to the win state to it while launched.</summary>
public class LastMatchEffectController : Component
{
    public bool launched;

    public bool Launched => launched;
}

/// <summary>Plays an animator trigger when its tile is tapped; a second tap waits until the animator's state has changed.</summary>
public class LaunchAnimOnTileTap : Component
{
    public AbstractTile? ownerTile;
    public string tappedTriggerName = string.Empty;
    public Animator? animator;
    public bool isAnimating;
    private TamblinInputManager? input;
    /// <summary>The tap handler, made with the component (a copy makes its own), so that subscribing and unsubscribing make nothing.</summary>
    [KeptOnReuse] private Action<InputEventArgs> tapped;
    private int tapTicket;

    public LaunchAnimOnTileTap() => tapped = HandleOnTap;

    protected override void OnCreate()
    {
        isAnimating = false;
        if (!ReferenceEquals(tapped.Target, this)) tapped = HandleOnTap;
        if (!TamblinInputManager.IsInstanceValid) return;
        input = TamblinInputManager.Instance;
        if (input != null) tapTicket = input.tap.AddTicketed(tapped, this);
    }

    protected override void OnStart() => ownerTile = GetInParent<AbstractTileRenderer>(true)?.ownerTile;

    protected override void OnDestroy()
    {
        if (input != null && TamblinInputManager.IsInstanceValid) input.tap.Remove(tapped, tapTicket);
        input = null;
    }

    public void HandleOnTap(InputEventArgs? e)
    {
        if (e == null || ownerTile == null) return;
        if (!ReferenceEquals(e.gesture.Selection, ownerTile.SceneObject) || isAnimating) return;
        animator ??= GetInChildren<Animator>(true);
        if (animator == null)
        {
            Debug.LogWarning("[LaunchAnimOnTileTap] no animator under " + Name);
            return;
        }
        isAnimating = true;
        animator.Enabled = true;
        animator.SetTrigger(tappedTriggerName);
        StartRoutine(WaitForStateChange());
    }

    private IEnumerator WaitForStateChange()
    {
        yield return null;
        var recorded = animator!.GetCurrentStateInfo(0).ShortNameHash;
        yield return null;
        while (animator.IsAlive() && animator.GetCurrentStateInfo(0).ShortNameHash == recorded) yield return null;
        isAnimating = false;
    }
}
