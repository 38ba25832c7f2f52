using System.Runtime.CompilerServices;

namespace Quor.Engine.Rendering.Painting;

/// <summary>Smooth, repeatable 2D value noise in 0..1 from an integer hash; the same seed gives the same picture.</summary>
public static class ValueNoise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float At(float x, float y, int seed = 0)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves, each half the size and half the weight of the one before.</summary>
    public static float Fractal(float x, float y, int seed = 0) =>
        (At(x, y, seed) * 4f + At(x * 2f, y * 2f, seed + 17) * 2f + At(x * 4f, y * 4f, seed + 31)) / 7f;

    /// <summary>A hash of the integer point in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
