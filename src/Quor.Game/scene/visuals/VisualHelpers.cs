using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>One step of a mask sequence: showing it activates its object.</summary>
public sealed class MaskStep : Component
{
    public void PlayStep() => SceneObject.SetActive(true);

    public void StopStep() => SceneObject.SetActive(false);
}

/// <summary>Shows the steps of a mask sequence up to a number, or all, or none; an empty entry ends the walk (logged).</summary>
public sealed class MaskStepsController : Component
{
    public List<MaskStep?> steps = new();

    protected override void OnCreate() => StopAllSteps();

    public void PlayStep(int step) => Walk((s, i) => { if (i <= step) s.PlayStep(); });

    public void PlayAllSteps() => Walk((s, _) => s.PlayStep());

    public void StopAllSteps() => Walk((s, _) => s.StopStep());

    private void Walk(Action<MaskStep, int> action)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not { } step || !step.IsAlive())
            {
                Debug.LogError("[" + nameof(MaskStepsController) + "] Empty step " + i);
                return;
            }
            action(step, i);
        }
    }
}

/// <summary>One float a <see cref="MaterialConfigurator"/> sets in a context.</summary>
[Serializable]
public sealed class MaterialProperty
{
    public string context = "";
    public string property = "";
    public float value;
}

/// <summary>Sets the render queue of the materials of its object and its active descendants on the first frame.</summary>
public sealed class InvisibilityMaskAssistant : Component
{
    public const string RENDER_QUEUE_PROPERTY = "RenderQueue";
    public int customRenderQueue = 2550;

    protected override void OnStart()
    {
        foreach (var r in SceneObject.GetAllInChildren<Renderer>()) r.Material.SetFloat(RENDER_QUEUE_PROPERTY, customRenderQueue);
    }
}

/// <summary>Sets, per context, floats on every material of its object and its active descendants.</summary>
public sealed class MaterialConfigurator : Component
{
    public MaterialProperty[] materialProperties = Array.Empty<MaterialProperty>();
    public bool autoConfigure;
    public string autoConfigureContext = "";

    protected override void OnStart()
    {
        if (autoConfigure) Configure(autoConfigureContext);
    }

    public void Configure(string context)
    {
        var renderers = SceneObject.GetAllInChildren<Renderer>();
        foreach (var entry in materialProperties)
        {
            if (entry.context != context) continue;
            foreach (var r in renderers) r.Material.SetFloat(entry.property, entry.value);
        }
    }
}

/// <summary>Gives its renderer one of its materials, chosen at random, on the first frame.</summary>
public sealed class RandomMaterialChooser : Component
{
    public Material[] materials = Array.Empty<Material>();
    public Renderer? myRenderer;

    protected override void OnStart()
    {
        myRenderer ??= SceneObject.Get<Renderer>();
        if (myRenderer != null && materials.Length > 0) myRenderer.SharedMaterial = materials[SharedRandom.Range(0, materials.Length)];
    }
}

/// <summary>Runs a robot's light colour through a gradient, once per 1 / <see cref="gradientChangeSpeed"/> seconds.</summary>
public sealed class T5K9LightController : Component
{
    public Color lightColor = Color.White;
    public Renderer? t5k9Renderer;
    public int materialIndex = 1;
    public Gradient? colorGradient;
    public float gradientTime;
    public float gradientChangeSpeed = 1f;

    protected override void OnStart()
    {
        if (t5k9Renderer != null) lightColor = t5k9Renderer.Material.Color;
    }

    protected override void OnUpdate()
    {
        gradientTime += GameTime.Delta * gradientChangeSpeed;
        if (gradientTime >= 1f) gradientTime = 0f;
        if (t5k9Renderer != null && colorGradient != null) t5k9Renderer.Material.Color = colorGradient.Evaluate(gradientTime);
    }

    public void SetColor(Color color)
    {
        lightColor = color;
        if (t5k9Renderer != null) t5k9Renderer.Material.Color = color;
    }
}

/// <summary>Once given a target, turns little by little toward it every frame.</summary>
public sealed class LookAtTransform : Component
{
    public Transform? objectToLook;
    public bool start;

    public void InitComponent(Transform target)
    {
        objectToLook = target;
        start = true;
    }

    protected override void OnUpdate()
    {
        if (!start || objectToLook == null || !objectToLook.Owner.IsAlive()) return;
        var forward = objectToLook.Position - Transform.Position;
        if (forward.LengthSquared() == 0) return;
        var goal = Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, GameTime.Delta * 0.3f);
    }
}

/// <summary>Faces the way it has moved since its first frame.</summary>
public sealed class LookAtTraslationDirection : Component
{
    public Vector3 previousPosition;
    public Vector3 direction;
    public Vector3 worldUp = Vector3.UnitY;

    protected override void OnStart() => previousPosition = Transform.Position;

    protected override void OnUpdate()
    {
        var moved = Transform.Position - previousPosition;
        direction = moved.LengthSquared() > 0 ? Vector3.Normalize(moved) : Vector3.Zero;
        if (direction != Vector3.Zero) Transform.LookAt(Transform.Position + direction, worldUp);
    }
}

/// <summary>Faces its camera after every frame's updates.</summary>
public sealed class BillBoard : Component
{
    public Transform? cameraTransform;
    public Vector3 worldUp = Vector3.UnitY;

    protected override void OnLateUpdate()
    {
        cameraTransform ??= Camera.Main?.Transform;
        if (cameraTransform != null) Transform.LookAt(cameraTransform.Position, worldUp);
    }
}

/// <summary>Follows a parent's position with an offset, its own rotation and scale untouched.</summary>
public sealed class AbsoluteParentPosition : Component
{
    public Transform? parent;
    public Vector3 offset;

    public void SetParent(Transform newParent) => parent = newParent;

    protected override void OnUpdate()
    {
        if (parent != null && parent.Owner.IsAlive()) Transform.Position = parent.Position + offset;
    }
}

/// <summary>Turns about z with an image's fill: a full fill is −360 degrees.</summary>
public sealed class RotateFollowingFill : Component
{
    public Image? fillImage;
    public Vector3 newRotation;

    protected override void OnUpdate()
    {
        if (fillImage == null) return;
        var euler = Transform.LocalEulerAngles;
        newRotation = new Vector3(euler.X, euler.Y, fillImage.FillAmount * -360f);
        Transform.LocalEulerAngles = newRotation;
    }
}
