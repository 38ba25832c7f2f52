using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

/// <summary>The room a draw list holds before its buffers grow, and what a frame filling it leaves behind.</summary>
public class DrawListRoomTests
{
    // Triangles of `corners` indices a vertex (quads 1.5, strips 2, fans about 3), filling every vertex of the room.
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "quads", 4, 6 },
        { "strips", 4, 8 },
        { "fans", 8, 24 },
    };

    private static (DrawVertex[] Verts, int[] Tris) Shape(int verts, int tris)
    {
        var v = new DrawVertex[verts];
        for (var i = 0; i < verts; i++) v[i] = new DrawVertex(new Vector2(i, i % 2), Vector2.Zero, Color32.White);
        var t = new int[tris];
        for (var i = 0; i < tris; i++) t[i] = (i / 3 + i % 3) % verts;
        return (v, t);
    }

    private static void Fill(DrawList list, DrawVertex[] verts, int[] tris)
    {
        list.Clear();
        for (var added = 0; added + verts.Length <= DrawList.VertexRoom; added += verts.Length) list.AddTriangles(verts, tris);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_frame_filling_the_vertex_room_grows_nothing_and_the_next_frame_draws_the_same(string shape, int verts, int tris)
    {
        var (v, t) = Shape(verts, tris);
        var list = new DrawList();
        // The first fill also runs the code paths once.
        Fill(list, v, t);
        var first = list.Indices.ToArray();
        var firstVertices = list.Vertices.ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill(list, v, t);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, shape + " allocated " + allocated + " bytes");
        Assert.Equal(DrawList.VertexRoom, list.VertexCount);
        Assert.Equal(first, list.Indices.ToArray());
        Assert.Equal(firstVertices, list.Vertices.ToArray());
        // Each index points into its own shape's vertices.
        for (var i = 0; i < list.IndexCount; i++) Assert.InRange(list.Indices[i], i / tris * verts, i / tris * verts + verts - 1);
    }

    [Fact]
    public void A_frame_past_the_room_grows_and_keeps_what_was_drawn()
    {
        var (v, t) = Shape(4, 6);
        var list = new DrawList();
        Fill(list, v, t);
        list.AddTriangles(v, t);

        Assert.Equal(DrawList.VertexRoom + 4, list.VertexCount);
        Assert.Equal((DrawList.VertexRoom / 4 + 1) * 6, list.IndexCount);
        Assert.Equal(DrawList.VertexRoom + t[5], list.Indices[list.IndexCount - 1]);
        Assert.Equal(v[3].Position, list.Vertices[list.VertexCount - 1].Position);
    }
}
