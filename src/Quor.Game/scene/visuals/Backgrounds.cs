using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>One texture of a background's blending cycle.</summary>
[Serializable]
public sealed class BlendingTextureState
{
    public string name = "";
    public Texture? texture;
}

/// <summary>
/// Cross-fades a background through a cycle of textures: the material's blend factor runs from −1 (the main texture)
/// to 0 (the second texture) and back, on its own every <see cref="timeBetweenBlends"/> seconds or on request
/// (<see cref="SetState"/>, <see cref="ChangeToNextState"/>, the B key).
/// </summary>
public sealed class BackgroundBlending : Component
{
    public const string STATE_CHANGE_ERROR = "You should not change State until fully blended to prevent graphic glitches";

    public Renderer? backgroundRenderer;
    public string blendFactor = "_flBlendFactor";
    public string mainTexture = "_MainTex";
    public string secondTexture = "_SecondTex";
    public float speed = 1f;
    public int currentStateIndex;
    public bool autoBlend = true;
    public float timeBetweenBlends = 2f;
    public List<BlendingTextureState> states = new();
    public Material? myMaterial;
    public float currentBlend = -1f;
    public bool blending;
    public bool blendToSecond = true;

    protected override void OnStart()
    {
        InitMaterial();
        if (states.Count > 0)
        {
            SetTexture(mainTexture, states[0].texture);
            SetTexture(secondTexture, states[0].texture);
            SetState(0);
        }
        StartRoutine(AutoBlend());
    }

    /// <summary>Takes the renderer's own material and shows the blend factor on it.</summary>
    public void InitMaterial()
    {
        backgroundRenderer ??= SceneObject.Get<Renderer>();
        if (backgroundRenderer == null) return;
        myMaterial = backgroundRenderer.Material;
        ApplyBlend();
    }

    /// <summary>Blends to the state: into the second slot when the factor is at −0.5 or less, into the main slot otherwise.</summary>
    public void SetState(int index)
    {
        if (index < 0 || index >= states.Count) return;
        currentStateIndex = index;
        if (currentBlend > -1f && currentBlend < 0f) Debug.LogError(STATE_CHANGE_ERROR);
        blendToSecond = currentBlend <= -0.5f;
        SetTexture(blendToSecond ? secondTexture : mainTexture, states[index].texture);
        blending = true;
        Debug.Log("Start blending to " + states[index].name);
    }

    public void ChangeToNextState()
    {
        if (states.Count == 0) return;
        SetState((currentStateIndex + 1) % states.Count);
    }

    protected override void OnUpdate()
    {
        if (blending)
        {
            var target = blendToSecond ? 0f : -1f;
            currentBlend = Math.Clamp(currentBlend + Math.Sign(target - currentBlend) * speed * GameTime.Delta, -1f, 0f);
            if (blendToSecond ? currentBlend >= target : currentBlend <= target)
            {
                currentBlend = target;
                blending = false;
            }
            ApplyBlend();
        }
        if (InputSystem.Current.GetKeyDown(Key.B)) ChangeToNextState();
    }

    /// <summary>The automatic cycle: after each finished blend, a pause, then the next state.</summary>
    public IEnumerator AutoBlend()
    {
        yield return null;
        while (autoBlend)
        {
            if (blending)
            {
                yield return null;
                continue;
            }
            yield return Wait.Seconds(timeBetweenBlends);
            if (!autoBlend) yield break;
            ChangeToNextState();
        }
    }

    protected override void OnDestroy() => StopAllRoutines();

    private void SetTexture(string slot, Texture? texture)
    {
        if (myMaterial == null) return;
        myMaterial.SetTexture(slot, texture);
        if (slot == mainTexture) myMaterial.MainTexture = texture;
        ApplyBlend();
    }

    // The factor is kept on the material under its name; the drawn look shows the second texture over the main one
    // with the opacity 1 + factor.
    private void ApplyBlend()
    {
        if (myMaterial == null) return;
        myMaterial.SetFloat(blendFactor, currentBlend);
        myMaterial.OverlayTexture = myMaterial.GetTexture(secondTexture);
        myMaterial.OverlayOpacity = 1f + currentBlend;
    }
}

/// <summary>Scrolls a background's texture at a constant speed, each offset coordinate wrapped into [−1, 1].</summary>
public sealed class BackgroundDisplacement : Component
{
    public Renderer? backgroundRenderer;
    public string firstTextureChannel = "_Maintex";
    public bool hasSecondChannel;
    public string secondTextureChannel = "_SecondTex";
    public Vector2 speed;
    public Material? myMaterial;
    public Vector2 currentOffset;

    protected override void OnStart()
    {
        backgroundRenderer ??= SceneObject.Get<Renderer>();
        myMaterial = backgroundRenderer?.Material;
        currentOffset = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        currentOffset += speed * GameTime.Delta;
        if (currentOffset.X < -1f) currentOffset.X += 1f;
        else if (currentOffset.X > 1f) currentOffset.X -= 1f;
        if (currentOffset.Y < -1f) currentOffset.Y += 1f;
        else if (currentOffset.Y > 1f) currentOffset.Y -= 1f;
        if (myMaterial == null) return;
        myMaterial.SetTextureOffset(firstTextureChannel, currentOffset);
        myMaterial.MainTextureOffset = currentOffset;
        if (hasSecondChannel) myMaterial.SetTextureOffset(secondTextureChannel, currentOffset);
    }
}

/// <summary>
/// Gives its renderer the next background of a numbered series ("Game/BG_0" + two digits): each loader that starts
/// takes the next number, wrapping after <see cref="maxBackgrounds"/>; the number lives for the whole run.
/// </summary>
public sealed class BackgroundLoader : Component
{
    public const string RESOURCE_PREFIX = "Game/BG_0";

    public static BackgroundLoader? instance;
    public static int levelBgIdx = 1;
    public static bool defaultLevelLoaded = true;

    public int maxBackgrounds = 8;

    static BackgroundLoader() => StaticStateRegistry.Register(static () =>
    {
        instance = null;
        levelBgIdx = 1;
        defaultLevelLoaded = true;
    });

    public static BackgroundLoader? Instance => instance;

    public static string ResourceName(int index) => RESOURCE_PREFIX + index.ToString("00", CultureInfo.InvariantCulture);

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (SceneObject.Get<Renderer>() is { } renderer) renderer.Material.MainTexture = ResourceLibrary.Load<Texture>(ResourceName(levelBgIdx));
        if (defaultLevelLoaded) levelBgIdx = levelBgIdx % Math.Max(1, maxBackgrounds) + 1;
    }
}

/// <summary>Moves a scenery object steadily along a direction, sending it back to its origin after a distance.</summary>
public sealed class BackgroundObjectsMover : Component
{
    public Transform? movingObject;
    public Transform? originPos;
    public Vector3 direction;
    public float maxDistance;
    public float currentDistance;
    public float speed;
    public bool limitedDistance = true;

    public void SetToOrigin()
    {
        if (movingObject != null && originPos != null) movingObject.Position = originPos.Position;
    }

    protected override void OnUpdate()
    {
        if (movingObject == null) return;
        if (limitedDistance && currentDistance >= maxDistance)
        {
            currentDistance = 0;
            SetToOrigin();
        }
        currentDistance += speed * GameTime.Delta;
        if (direction.LengthSquared() == 0) return;
        var step = Vector3.Normalize(direction) * speed * GameTime.Delta;
        movingObject.LocalPosition += Vector3.Transform(step, movingObject.LocalRotation);
    }
}
