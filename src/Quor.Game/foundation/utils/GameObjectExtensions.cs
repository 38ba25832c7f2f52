using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;

namespace TamblinGames.Core.Utils;

/// <summary>Walks, re-layers, parents and measures scene objects with their descendants.</summary>
public static class GameObjectExtensions
{
    /// <summary>Runs the action on the object, then on each child's subtree in order (parent before children).</summary>
    public static void DoRecursively(this SceneObject obj, Action<SceneObject> action)
    {
        action(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.DoRecursively(action);
    }

    public static void ChangeLayerRecursively(this SceneObject obj, int layer) => obj.DoRecursively(o => o.Layer = layer);

    /// <summary>Makes the object a child of the parent at its origin, unscaled and unrotated, on the parent's layer.</summary>
    public static void PositionOnParent(this SceneObject obj, SceneObject parent)
    {
        obj.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.ChangeLayerRecursively(parent.Layer);
    }

    /// <summary>
    /// The world box of the mesh renderers of the object and its descendants, merged. With no renderer of any kind,
    /// the world box of the object's collider (an empty box at the origin without one); with renderers of other
    /// kinds only, the empty box at the origin.
    /// </summary>
    public static Bounds GetBounds(this SceneObject obj)
    {
        var renderers = obj.GetAllInChildren<Renderer>();
        if (renderers.Count == 0) return obj.Get<Collider>()?.Bounds ?? default;
        Bounds? box = null;
        foreach (var r in renderers)
        {
            if (r is not MeshRenderer { Mesh: { Vertices.Length: > 0 } mesh } m) continue;
            var b = WorldBounds(mesh, m.Transform.LocalToWorld);
            box = box is { } sofar ? sofar.Encapsulate(b) : b;
        }
        return box ?? default;
    }

    /// <summary>
    /// <see cref="GetBounds"/> measured with the object detached, unrotated, at the origin and unscaled; its parent,
    /// rotation, position and scale are then given back in that order.
    /// </summary>
    public static Bounds GetLocalBounds(this SceneObject obj)
    {
        var t = obj.Transform;
        var parent = obj.Parent;
        var rotation = t.Rotation;
        var position = t.Position;
        var scale = t.LocalScale;
        obj.SetParent(null, keepWorld: false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        var bounds = obj.GetBounds();
        obj.SetParent(parent, keepWorld: false);
        t.Rotation = rotation;
        t.Position = position;
        t.LocalScale = scale;
        return bounds;
    }

    private static Bounds WorldBounds(Mesh mesh, Matrix4x4 toWorld)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, toWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }
}

/// <summary>Sets a layer on an object and every descendant by the layer's name (the engine's object does it by number).</summary>
public static class LayerExtensions
{
    public static void SetLayerRecursively(this SceneObject obj, string layerName) => obj.ChangeLayerRecursively(Layers.NameToLayer(layerName));
}
