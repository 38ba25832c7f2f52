using System.Globalization;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;

namespace QuorCasual.Maps.Effects;

/// <summary>
/// Light beams from a projector point to where other objects touch this object: each touching object gets one
/// beam, a fan from the projector through its contact points (all its colliders' contacts of the physics step).
/// A pool of beams exists from creation and is reused; beams beyond it live only while their contact lasts.
/// </summary>
public sealed class HologramCollisionPoints : Component, ICollisionListener
{
    public const int FREE = -1;
    public const int BEAM_SORTING_ORDER = 10;

    /// <summary>
    /// The beam's light left where it meets what it touches (of 255): none, as the beam adds its light to the picture
    /// and any left would show the fan's hard edges over the hologram and the texts.
    /// </summary>
    public const byte BEAM_FAR_ALPHA = 0;

    public Transform? projector;
    public Material? holoMaterial;
    public Mesh? mesh;
    public string layerName = "";
    public int contacts = 16;
    public int poolHologramSize = 3;
    public List<HologramStyle> holoArray = new();
    public List<int> holoHashCode = new();
    private readonly Dictionary<int, List<Vector3>> stepContacts = new();
    // The contact lists of objects whose contact ended, kept for the next objects to touch.
    private readonly Stack<List<Vector3>> spareContacts = new();

    protected override void OnCreate()
    {
        for (var i = 0; i < poolHologramSize; i++) AddBeam(FREE);
        stepContacts.EnsureCapacity(poolHologramSize);
        for (var i = 0; i < poolHologramSize; i++) spareContacts.Push(new List<Vector3>(contacts));
    }

    /// <summary>A physics step starts: the contacts gathered for each object begin again.</summary>
    protected override void OnFixedUpdate()
    {
        foreach (var points in stepContacts.Values) points.Clear();
    }

    public void OnCollisionEnter(Collision collision) => Touch(collision);

    public void OnCollisionStay(Collision collision) => Touch(collision);

    public void OnCollisionExit(Collision collision) => Release(collision.Other.SceneObject.InstanceId);

    private void Touch(Collision collision)
    {
        var id = collision.Other.SceneObject.InstanceId;
        if (!stepContacts.TryGetValue(id, out var points))
            stepContacts[id] = points = spareContacts.Count > 0 ? spareContacts.Pop() : new List<Vector3>(contacts);
        points.Add(collision.ContactPoint);
        Touch(id, points);
    }

    /// <summary>The beam of object <paramref name="id"/>: its own, a free one of the pool, or a new one; shown and fanned through the points.</summary>
    public void Touch(int id, IReadOnlyList<Vector3> points)
    {
        var index = holoHashCode.IndexOf(id);
        if (index < 0)
        {
            index = holoHashCode.IndexOf(FREE);
            if (index >= 0) holoHashCode[index] = id;
            else
            {
                AddBeam(id);
                index = holoArray.Count - 1;
            }
            holoArray[index].EnableHolo();
        }
        FanThrough(holoArray[index].mesh, points);
    }

    /// <summary>The contact of object <paramref name="id"/> ended: a beam beyond the pool goes, one of the pool is freed and hidden.</summary>
    public void Release(int id)
    {
        if (stepContacts.Remove(id, out var points))
        {
            points.Clear();
            spareContacts.Push(points);
        }
        var index = holoHashCode.IndexOf(id);
        if (index < 0) return;
        if (index >= poolHologramSize)
        {
            Quor.Engine.Loop.World.Current.Destroy(holoArray[index].SceneObject);
            holoArray.RemoveAt(index);
            holoHashCode.RemoveAt(index);
            return;
        }
        holoHashCode[index] = FREE;
        holoArray[index].DisableHolo();
    }

    private Vector3 ProjectorPosition => projector != null ? projector.Position : Transform.Position;

    private void AddBeam(int id)
    {
        var number = holoArray.Count;
        var o = new SceneObject(string.Format(CultureInfo.InvariantCulture, "Holo {0} - {1}", SceneObject.Name, number), projector ?? Transform);
        var layer = string.IsNullOrEmpty(layerName) ? -1 : Layers.NameToLayer(layerName);
        o.Layer = layer >= 0 ? layer : SceneObject.Layer;
        o.Transform.Position = ProjectorPosition;
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh != null ? CopyOf(mesh) : NewBeamMesh();
        renderer.SortingOrder = BEAM_SORTING_ORDER;
        if (holoMaterial != null) renderer.SharedMaterial = holoMaterial;
        holoArray.Add(o.Add<HologramStyle>());
        holoHashCode.Add(id);
    }

    private static Mesh CopyOf(Mesh source) => new(source.Name)
    {
        Vertices = (Vector3[])source.Vertices.Clone(),
        Uv = (Vector2[])source.Uv.Clone(),
        Colors = (Color32[])source.Colors.Clone(),
        Triangles = (int[])source.Triangles.Clone(),
    };

    /// <summary>
    /// "Holo": <see cref="contacts"/> + 1 vertices at the projector, texture coordinates their (x, z), and a fan of
    /// <see cref="contacts"/> − 1 indices around vertex 0: (0, 1, 2), (0, 2, 3), (0, 3, 4) …
    /// </summary>
    public Mesh NewBeamMesh()
    {
        var at = ProjectorPosition;
        var vertices = Enumerable.Repeat(at, contacts + 1).ToArray();
        var fan = Math.Max(0, contacts - 1) / 3;
        var triangles = new int[fan * 3];
        for (var t = 0; t < fan; t++)
        {
            triangles[t * 3] = 0;
            triangles[t * 3 + 1] = t + 1;
            triangles[t * 3 + 2] = t + 2;
        }
        // Brightest at the projector and fading towards what it touches, so the beam reads as light rather than as
        // a flat triangle laid over the screen.
        var colors = new Color32[vertices.Length];
        colors[0] = new Color32(255, 255, 255, 255);
        for (var i = 1; i < colors.Length; i++) colors[i] = new Color32(255, 255, 255, BEAM_FAR_ALPHA);
        return new Mesh("Holo") { Vertices = vertices, Uv = vertices.Select(v => new Vector2(v.X, v.Z)).ToArray(), Colors = colors, Triangles = triangles };
    }

    /// <summary>
    /// Vertex 0 at the projector, vertex 1 at contact 0, vertices 2 and 3 at contact 1, 4 and 5 at contact 2 …,
    /// all relative to the projector; vertices past the last contact fold back onto the projector.
    /// </summary>
    public void FanThrough(Mesh? beam, IReadOnlyList<Vector3> points)
    {
        if (beam == null) return;
        // Written into the mesh's own array: a touch every physics step makes no garbage.
        var vertices = beam.Vertices;
        var count = vertices.Length;
        Array.Clear(vertices);
        var at = ProjectorPosition;
        for (int i = 0, j = 1; j < count - 1; i++, j = 2 * i + 1)
        {
            var v = i < points.Count ? points[i] - at : Vector3.Zero;
            vertices[j] = v;
            if (j >= 2) vertices[j - 1] = v;
        }
        beam.MarkChanged();
    }
}

/// <summary>One beam's look: shown in the colour its material had when it was created, hidden as transparent black.</summary>
public sealed class HologramStyle : Component
{
    public const string COLOR_PROPERTY = "_Color";

    public Material? material;
    public Mesh? mesh;
    public Color color;

    protected override void OnCreate()
    {
        var renderer = Get<MeshRenderer>();
        material ??= renderer?.Material;
        mesh ??= renderer?.Mesh;
        color = material?.GetColor(COLOR_PROPERTY) ?? Color.White;
        DisableHolo();
    }

    public void EnableHolo() => Paint(color);

    public void DisableHolo() => Paint(new Color(0f, 0f, 0f, 0f));

    /// <summary>The shader's colour and the painted renderer's, which draws the beam.</summary>
    private void Paint(Color c)
    {
        material?.SetColor(COLOR_PROPERTY, c);
        if (Get<MeshRenderer>() is { } renderer) renderer.Color = c;
    }
}
