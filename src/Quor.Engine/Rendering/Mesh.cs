using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// A simple triangle mesh in local units: positions, texture coordinates (v down from the texture's top row,
/// as sprites use), vertex colours and triangles (three vertex indices each). Missing coordinates read as
/// (0,0), missing colours as white. Setting any array bumps <see cref="Version"/>.
/// </summary>
public sealed class Mesh(string name = "Mesh")
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private int[] triangles = [];

    public string Name { get; set; } = name;
    public int Version { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Version++; } }
    public Vector2[] Uv { get => uv; set { uv = value ?? []; Version++; } }
    public Color32[] Colors { get => colors; set { colors = value ?? []; Version++; } }

    /// <summary>Triangle indices; an index outside the vertices fails when the mesh is drawn, with the mesh's name.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? []; Version++; } }

    /// <summary>Tells renderers the arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A quad of the given size centred on the origin, uv over the whole texture.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        float x = width / 2, y = height / 2;
        return new Mesh(name)
        {
            Vertices = [new(-x, y, 0), new(x, y, 0), new(x, -y, 0), new(-x, -y, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }
}
