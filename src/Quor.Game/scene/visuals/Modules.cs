using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// One of the two halves of an endless scenery strip: when a collider leaves its trigger volume it asks its
/// generator to move the other half ahead of it (or behind it), and the moved half draws new scenery in its slots.
/// </summary>
public sealed class Module : Component, ITriggerListener
{
    public ModuleGenerator? myGenerator;
    public Renderer? myRenderer;
    public List<ModuleItem> slots = new();
    public Module? moduleBehind;
    public Vector3 direction;

    public Module? ModuleBehind => moduleBehind;

    /// <summary>The depth (z size) of the module's renderer, 0 without one.</summary>
    public float Depth
    {
        get
        {
            if (myRenderer is not MeshRenderer { Mesh: { Vertices.Length: > 0 } mesh } renderer) return 0f;
            var toWorld = renderer.Transform.LocalToWorld;
            float min = float.MaxValue, max = float.MinValue;
            foreach (var v in mesh.Vertices)
            {
                var z = Vector3.Transform(v, toWorld).Z;
                min = MathF.Min(min, z);
                max = MathF.Max(max, z);
            }
            return max - min;
        }
    }

    protected override void OnCreate()
    {
        myRenderer ??= SceneObject.Get<Renderer>();
        if (slots.Count == 0) slots.AddRange(SceneObject.GetAllInChildren<ModuleItem>());
    }

    public void SetGenerator(ModuleGenerator generator)
    {
        myGenerator = generator;
        SceneObject.SetParent(generator.SceneObject);
    }

    public void ReloadAssets()
    {
        foreach (var slot in slots) slot.ReloadAssets();
    }

    public void DestroyAssets()
    {
        foreach (var slot in slots) slot.DestroyInstance();
    }

    public void SetActiveChildren(bool active)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.SetActive(active);
    }

    public void enableCollisions(bool enabled)
    {
        if (SceneObject.Get<Collider>() is { } collider) collider.Enabled = enabled;
    }

    public void SetNewModuleBehind(Module module) => moduleBehind = module;

    public void ClearModuleBehind() => moduleBehind = null;

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other) { }

    /// <summary>Back when the module's own collider lies farther along z than the leaving collider, forward otherwise.</summary>
    public void OnTriggerExit(Collider other)
    {
        var own = SceneObject.Get<Collider>();
        var centreZ = own?.Bounds.Center.Z ?? Transform.Position.Z;
        direction = centreZ > other.Transform.Position.Z ? -Vector3.UnitZ : Vector3.UnitZ;
        myGenerator?.MoveModuleBehind(this, direction);
    }
}

/// <summary>One scenery slot of a module: each draw puts one of its pieces (or, for an empty entry, nothing) in it.</summary>
public sealed class ModuleItem : Component
{
    /// <summary>Template paths of the pieces; an empty entry leaves the slot empty when drawn.</summary>
    public List<string?> templates = new();
    public SceneObject? instance;
    public List<float>? intervals;
    public float RandomMax = 1000f;

    /// <summary>Draws a piece with equal chances for every entry and places it at the slot.</summary>
    public void ReloadAssets() => ReloadAssets(SharedRandom.Range(0f, RandomMax));

    public void ReloadAssets(float draw)
    {
        DestroyInstance();
        if (templates.Count == 0) return;
        DefineIntervals();
        var index = FindInterval(draw);
        DestroyIntervals();
        if (templates[index] is { Length: > 0 } path && ResourceLibrary.Instantiate(path, Transform) is { } piece)
        {
            piece.Transform.LocalPosition = Vector3.Zero;
            piece.Transform.LocalRotation = Quaternion.Identity;
            instance = piece;
        }
    }

    public void DestroyInstance()
    {
        if (instance.IsAlive()) World.Current.Destroy(instance);
        instance = null;
    }

    public void DefineIntervals()
    {
        intervals = new List<float>(templates.Count);
        for (var i = 0; i < templates.Count; i++) intervals.Add(RandomMax / templates.Count * i);
    }

    /// <summary>The first index whose interval holds the draw; the last index otherwise.</summary>
    public int FindInterval(float draw)
    {
        if (intervals == null || intervals.Count == 0) return 0;
        for (var i = 0; i < intervals.Count - 1; i++)
            if (intervals[i] <= draw && draw < intervals[i + 1]) return i;
        return intervals.Count - 1;
    }

    public void DestroyIntervals() => intervals = null;
}

/// <summary>
/// The endless strip: two modules made from one template that leapfrog each other along the depth axis, so a
/// runner passing through them always has scenery ahead.
/// </summary>
public sealed class ModuleGenerator : Component
{
    public Module[] modules = new Module[2];
    public string moduleTemplate = "";
    public Transform? startPoint;
    public static ModuleGenerator? instance;
    public Module? otherModule;

    static ModuleGenerator() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => instance = null);

    public static ModuleGenerator? Instance => instance.IsAlive() ? instance : instance = World.Current.FindFirst<ModuleGenerator>();

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        modules = new Module[2];
        InitController();
    }

    public void InitController()
    {
        var template = ResourceLibrary.LoadTemplate(moduleTemplate);
        if (template == null)
        {
            Debug.LogError("[ModuleGenerator] The module template " + moduleTemplate + " is missing");
            return;
        }
        var at = StartPosition();
        for (var i = 0; i < 2; i++)
        {
            var obj = World.Current.Instantiate(template);
            obj.Transform.Position = at;
            obj.Transform.Rotation = Quaternion.Identity;
            modules[i] = obj.Get<Module>() ?? obj.Add<Module>();
        }
        MoveModuleBehind(modules[0], Vector3.UnitZ);
        for (var i = 0; i < 2; i++)
        {
            modules[i].ReloadAssets();
            modules[i].SetGenerator(this);
            modules[i].SceneObject.Name = "Module" + i + " -" + modules[i].SceneObject.Name;
        }
    }

    /// <summary>Moves the other module one depth ahead of (forward) or behind (back) the touched module and links them.</summary>
    public void MoveModuleBehind(Module touched, Vector3 direction)
    {
        var other = ReferenceEquals(touched, modules[0]) ? modules[1] : modules[0];
        otherModule = other;
        if (touched.ModuleBehind == null && direction.Z > 0)
        {
            other.ClearModuleBehind();
            touched.SetNewModuleBehind(other);
            Reload(other, touched.Transform.Position + Vector3.UnitZ * touched.Depth);
        }
        else if (touched.ModuleBehind != null && direction.Z < 0)
        {
            touched.ClearModuleBehind();
            other.SetNewModuleBehind(touched);
            Reload(other, touched.Transform.Position - Vector3.UnitZ * touched.Depth);
        }
    }

    public void Reload(Module module, Vector3 position)
    {
        module.Transform.Position = position;
        module.ReloadAssets();
    }

    /// <summary>Starts the strip again: module 1 somewhere up to 50 units back from the start, module 0 ahead of it.</summary>
    public void Launch()
    {
        modules[0].ClearModuleBehind();
        modules[1].ClearModuleBehind();
        modules[1].Transform.Position = StartPosition() + Vector3.UnitZ * SharedRandom.Range(-50f, 0f);
        modules[1].SetNewModuleBehind(modules[0]);
        Reload(modules[0], modules[1].Transform.Position + Vector3.UnitZ * modules[1].Depth);
    }

    public void SetActiveRendering(bool visible)
    {
        foreach (var module in modules) module?.SetActiveChildren(visible);
    }

    private Vector3 StartPosition()
    {
        var start = startPoint?.Position ?? Transform.Position;
        return new Vector3(start.X, Transform.Position.Y, start.Z);
    }
}
