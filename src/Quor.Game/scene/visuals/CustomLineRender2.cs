using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// A flat ribbon mesh through a list of points, each with a normal the ribbon lies across: <see cref="width"/> wide,
/// its texture running along it, its vertex colours white with an alpha. Points are kept in the component's local
/// space; the mesh changes only in <see cref="UpdateMesh()"/> and <see cref="SetAlpha"/>.
/// </summary>
public sealed class CustomLineRender2 : Component
{
    public float width;
    public Material? material;
    public float alpha = 1f;
    public List<Vector3> vertices = new();
    public List<Vector3> normals = new();
    public MeshRenderer? meshRenderer;
    public Mesh? mesh;

    /// <summary>Adds the renderer (drawing a copy of the material) and keeps the material, width and alpha.</summary>
    public void Init(Material material, float width, float alpha)
    {
        meshRenderer = SceneObject.Get<MeshRenderer>() ?? SceneObject.Add<MeshRenderer>();
        mesh = meshRenderer.Mesh ??= new Mesh("CustomLine");
        meshRenderer.Material = new Material(material);
        this.material = material;
        this.width = width;
        this.alpha = alpha;
    }

    /// <summary>Appends (index −1) or inserts the world point and normal, converted into local space.</summary>
    public void AddPoint(Vector3 point, Vector3 normal, int index = -1)
    {
        var (p, n) = ToLocal(point, normal);
        if (index == -1)
        {
            vertices.Add(p);
            normals.Add(n);
            return;
        }
        vertices.Insert(index, p);
        normals.Insert(index, n);
    }

    public void ChangePoint(Vector3 point, Vector3 normal, int index)
    {
        if (index < 0 || index >= vertices.Count || index >= normals.Count) return;
        (vertices[index], normals[index]) = ToLocal(point, normal);
    }

    public void RemovePoint(int index)
    {
        vertices.RemoveAt(index);
        normals.RemoveAt(index);
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
    }

    public Vector3 GetVertex(int index) => vertices.Count == 0 ? Vector3.Zero : Vector3.Transform(vertices[index], Transform.LocalToWorld);

    public Vector3 GetNormal(int index) => normals.Count == 0 ? Vector3.Zero : Vector3.TransformNormal(normals[index], Transform.LocalToWorld);

    public int GetNVertices() => vertices.Count;

    public int GetNNormals() => normals.Count;

    public void UpdateMesh() => UpdateMesh(alpha);

    /// <summary>Rebuilds the ribbon with the given alpha (not stored): two vertices per point, two triangles per segment.</summary>
    public void UpdateMesh(float alpha)
    {
        var n = vertices.Count;
        if (n == 0) return;
        mesh ??= new Mesh("CustomLine");
        var positions = new Vector3[2 * n + 2];
        var uv = new Vector2[2 * n + 2];
        var colours = new Color32[2 * n + 2];
        var triangles = new int[6 * (n - 1)];
        var colour = (Color32)new Color(1f, 1f, 1f, alpha);
        var s = 0f;
        for (var k = 0; k < n; k++)
        {
            var tangent = Tangent(k, n);
            var side = Vector3.Cross(tangent, normals[k]);
            side = side.LengthSquared() > 0 ? Vector3.Normalize(side) : Vector3.Zero;
            positions[2 * k] = vertices[k] - side * width / 2f;
            positions[2 * k + 1] = vertices[k] + side * width / 2f;
            s += tangent.Length() / width;
            uv[2 * k] = new Vector2(0, s);
            uv[2 * k + 1] = new Vector2(1, s);
            colours[2 * k] = colour;
            colours[2 * k + 1] = colour;
        }
        for (var j = 0; j < n - 1; j++)
        {
            var c = 2 * j;
            triangles[6 * j] = c;
            triangles[6 * j + 1] = c + 1;
            triangles[6 * j + 2] = c + 3;
            triangles[6 * j + 3] = c;
            triangles[6 * j + 4] = c + 3;
            triangles[6 * j + 5] = c + 2;
        }
        positions[2 * n] = new Vector3(-10, -10, -10);
        positions[2 * n + 1] = new Vector3(10, 10, 10);
        mesh.Triangles = Array.Empty<int>();
        mesh.Vertices = positions;
        mesh.Uv = uv;
        mesh.Colors = colours;
        mesh.Triangles = triangles;
        if (meshRenderer != null) meshRenderer.Mesh = mesh;
    }

    /// <summary>Gives every vertex colour of the mesh the alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha)
    {
        if (mesh == null) return;
        var current = mesh.Colors;
        var a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        var next = new Color32[current.Length];
        for (var i = 0; i < current.Length; i++) next[i] = current[i] with { A = a };
        mesh.Colors = next;
    }

    // The first two points take the forward difference, the last (from the third on) the backward one, the others the mean of both.
    private Vector3 Tangent(int k, int n)
    {
        if (k == 0) return n > 1 ? vertices[1] - vertices[0] : Vector3.Zero;
        if (k == 1) return vertices[1] - vertices[0];
        if (k == n - 1) return vertices[k] - vertices[k - 1];
        return ((vertices[k] - vertices[k - 1]) + (vertices[k + 1] - vertices[k])) / 2f;
    }

    private (Vector3 Point, Vector3 Normal) ToLocal(Vector3 point, Vector3 normal)
    {
        var toLocal = Transform.WorldToLocal;
        return (Vector3.Transform(point, toLocal), Vector3.TransformNormal(normal, toLocal));
    }
}
