using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>A reader that keeps a transform's world until its version changes (as renderers and colliders do) always sees the true world.</summary>
public class TransformDirtyTests
{
    private sealed class Reader(Transform t)
    {
        private int version = int.MinValue;
        private Matrix4x4 world;

        public Matrix4x4 Read()
        {
            if (t.Version != version)
            {
                world = t.LocalToWorld;
                version = t.Version;
            }
            return world;
        }
    }

    private static Matrix4x4 Fresh(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    /// <summary>
    /// Steps: R, M, L move the root, middle and leaf; r, m, l read the leaf's, middle's and root's world through readers;
    /// P puts the middle under a second root and back; S scales the root.
    /// </summary>
    [Theory]
    [InlineData("RRr")]
    [InlineData("RmRr")]
    [InlineData("MRr")]
    [InlineData("RrRr")]
    [InlineData("RmMRr")]
    [InlineData("rRlRr")]
    [InlineData("RlRmr")]
    [InlineData("rPRr")]
    [InlineData("RPrRPr")]
    [InlineData("mLRSr")]
    [InlineData("rLLRmRRr")]
    public void Readers_that_keep_a_world_until_the_version_changes_see_every_move(string steps)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(-3, 1, 0);
        var mid = new SceneObject("mid", root).Transform;
        var leaf = new SceneObject("leaf", mid).Transform;
        var sibling = new SceneObject("sibling", mid).Transform;
        var readers = new[] { root, mid, leaf, sibling }.ToDictionary(t => t, t => new Reader(t));
        foreach (var r in readers.Values) r.Read();
        var n = 0f;
        foreach (var s in steps)
        {
            n += 1f;
            switch (s)
            {
                case 'R': root.LocalPosition += new Vector3(n, 0, 0); break;
                case 'M': mid.LocalPosition += new Vector3(0, n, 0); break;
                case 'L': leaf.LocalPosition += new Vector3(0, 0, n); break;
                case 'S': root.LocalScale = new Vector3(1 + n, 2, 1); break;
                case 'r': Assert.Equal(Fresh(leaf), readers[leaf].Read()); break;
                case 'm': Assert.Equal(Fresh(mid), readers[mid].Read()); break;
                case 'l': Assert.Equal(Fresh(root), readers[root].Read()); break;
                case 'P':
                    mid.Owner.SetParent(mid.Parent == root ? other.Owner : root.Owner, false);
                    break;
            }
        }
        foreach (var (t, r) in readers) Assert.Equal(Fresh(t), r.Read());
    }
}
