using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using static Core.Performance.QualityConfig;

namespace Core.Performance.Scalability;

/// <summary>
/// Picks the renderer's material by quality level when created: the very-low set at exactly
/// <see cref="DeviceLevel.VeryLow"/>, the low set below <see cref="minDeviceLevelAvailable"/>, else the high set.
/// A renderer has one material slot, so the chosen set's first material is the one shown; an empty or missing
/// set leaves the renderer as it is.
/// </summary>
public sealed class MaterialScalability : Component
{
    public Material[]? veryLowMaterials;
    public Material[]? lowMaterials;
    public Material[]? highMaterials;
    public DeviceLevel minDeviceLevelAvailable = DeviceLevel.Medium;
    public Renderer? thisRenderer;

    protected override void OnCreate()
    {
        if (!thisRenderer.IsAlive())
        {
            Debug.LogWarning("renderer of " + Name + " not setted. Using Explicit GetComponent");
            thisRenderer = SceneObject.Get<Renderer>();
        }
        if ((lowMaterials?.Length ?? 0) != (highMaterials?.Length ?? 0)) Debug.LogError("materials not configured correctly");
        var level = GetDeviceLevel();
        var chosen = level == DeviceLevel.VeryLow ? veryLowMaterials : level < minDeviceLevelAvailable ? lowMaterials : highMaterials;
        if (chosen is { Length: > 0 } && thisRenderer != null) thisRenderer.SharedMaterial = chosen[0];
    }
}

/// <summary>Activates, deactivates, destroys or messages its object or some components by quality level, once, when created.</summary>
public sealed class DisableOnDevices : Component
{
    public enum DisableBehaviour { None = 0, DeActivateGameObject = 1, DestroyGameObject = 2, DisableComponents = 3, DestroyComponents = 4, SendAutoMessage = 5 }

    public DisableBehaviour behaviour;
    public Component[] componentsToDisable = Array.Empty<Component>();
    /// <summary>The method name sent to every component of this object by <see cref="DisableBehaviour.SendAutoMessage"/>.</summary>
    public string message = "";
    public DeviceLevel minDeviceLevelAvailable = DeviceLevel.Low;
    /// <summary>Reverses the condition: it then holds below the minimum level.</summary>
    public bool enableOnDevices;
    /// <summary>With <see cref="DisableBehaviour.None"/>: destroy the object when the condition does not hold.</summary>
    public bool delete;

    public bool AccomplishCondition()
    {
        var atOrAbove = GetDeviceLevel() >= minDeviceLevelAvailable;
        return enableOnDevices ? !atOrAbove : atOrAbove;
    }

    protected override void OnCreate()
    {
        var holds = AccomplishCondition();
        switch (behaviour)
        {
            case DisableBehaviour.None:
                Debug.LogWarning("DisableOnDevices in [" + SceneObject.Name + "] still using DisableBehaviour.None. Configure with one of the others ");
                SceneObject.SetActive(holds);
                if (delete && !holds) SceneObject.Destroy();
                break;
            case DisableBehaviour.DeActivateGameObject:
                SceneObject.SetActive(holds);
                break;
            case DisableBehaviour.DestroyGameObject:
                if (!holds) SceneObject.Destroy();
                break;
            case DisableBehaviour.DisableComponents:
                if (!holds)
                    foreach (var c in componentsToDisable)
                        if (c.IsAlive()) c.Enabled = false;
                break;
            case DisableBehaviour.DestroyComponents:
                if (!holds)
                    foreach (var c in componentsToDisable)
                        if (c.IsAlive()) World.Current.Destroy(c);
                break;
            case DisableBehaviour.SendAutoMessage:
                if (holds) SceneObject.SendMessage(message);
                else Debug.Log("[DisableOnDevices] NOT SENT MESSAGE " + message);
                break;
        }
    }
}

/// <summary>
/// Hides an object's renderers and particles when the camera is farther than a threshold (or, with
/// <see cref="enableCloserThan"/> off, closer), and shows its flares the other way round. It measures at once and then
/// every <see cref="refreshTime"/> seconds of game time while enabled, and switches only when the answer changes;
/// disabling it shows everything again. Without a camera the last distance measured is kept.
/// </summary>
public sealed class DisableRenderByCameraDistance : Component
{
    /// <summary>The camera measured against.</summary>
    public Camera? myCamera;
    /// <summary>Switched together; when left unset, every renderer of the object and its descendants.</summary>
    public Renderer[]? myRenderers;
    /// <summary>Switched the opposite way to the renderers (stand-ins for distant glows).</summary>
    public Component[] myFlares = Array.Empty<Component>();
    /// <summary>Paused and hidden together with the renderers.</summary>
    public ParticleSystem[] myParticles = Array.Empty<ParticleSystem>();
    /// <summary>Squared world units: 100 is a distance of 10.</summary>
    public float sqrDistance = 100f;
    public bool enableCloserThan = true;
    public float currentSqrDistance;
    public bool isNear, wasNear;
    public float refreshTime = 0.1f;

    private SecondsWait? refreshWait;
    private Routine? checking;

    protected override void OnCreate() => myRenderers ??= SceneObject.GetAllInChildren<Renderer>(includeInactive: true).ToArray();

    protected override void OnEnable()
    {
        refreshWait = Wait.Seconds(refreshTime);
        Measure();
        isNear = currentSqrDistance < sqrDistance;
        wasNear = !isNear;
        checking = StartRoutine(Check());
    }

    protected override void OnDisable()
    {
        StopRoutine(checking);
        checking = null;
        if (myRenderers != null)
            foreach (var r in myRenderers)
                if (r.IsAlive()) r.Enabled = true;
        ApplyToParticles(true);
    }

    protected override void OnDestroy()
    {
        StopRoutine(checking);
        checking = null;
    }

    private void Measure()
    {
        if (myCamera.IsAlive()) currentSqrDistance = Vector3.DistanceSquared(Transform.Position, myCamera.Transform.Position);
    }

    private IEnumerator Check()
    {
        while (true)
        {
            Measure();
            isNear = enableCloserThan ? currentSqrDistance < sqrDistance : currentSqrDistance > sqrDistance;
            if (isNear != wasNear) Apply(isNear);
            wasNear = isNear;
            yield return refreshWait;
        }
    }

    private void Apply(bool near)
    {
        if (myRenderers != null)
            foreach (var r in myRenderers)
                if (r.IsAlive()) r.Enabled = near;
        ApplyToParticles(near);
        foreach (var f in myFlares)
            if (f.IsAlive()) f.Enabled = !near;
    }

    private void ApplyToParticles(bool near)
    {
        foreach (var ps in myParticles)
        {
            if (!ps.IsAlive()) continue;
            if (near)
            {
                if (ps.IsPaused) ps.Play(true);
                ps.SceneObject.SetActive(true);
            }
            else
            {
                if (!ps.IsPaused) ps.Pause(true);
                ps.SceneObject.SetActive(false);
            }
        }
    }
}
