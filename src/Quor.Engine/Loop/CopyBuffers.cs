namespace Quor.Engine.Loop;

/// <summary>
/// Arrays for the copies that nested walks take of the lists they walk (a tree's children, a host's routines):
/// one array per depth of nesting, kept for the next walk, so copying takes neither an allocation nor a shared pool.
/// Taken and given back in last-in, first-out order (give back in a finally block).
/// </summary>
internal sealed class CopyBuffers<T> where T : class
{
    private T[]?[] byDepth = new T[]?[4];
    private int depth;

    /// <summary>Places made ahead at every depth the buffers start with, so the first copies of play take no allocation.</summary>
    private const int AheadCount = 16;

    public CopyBuffers()
    {
        for (var i = 0; i < byDepth.Length; i++) byDepth[i] = new T[AheadCount];
    }

    /// <summary>An array of at least <paramref name="count"/> places for the next depth.</summary>
    public T[] Take(int count)
    {
        if (depth == byDepth.Length) Array.Resize(ref byDepth, depth * 2);
        var a = byDepth[depth];
        // Grown by powers of two, so that counts creeping up make few arrays.
        if (a == null || a.Length < count) byDepth[depth] = a = new T[Math.Max((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count), 4)];
        depth++;
        return a;
    }

    /// <summary>Gives back the array taken last, cleared over the places used.</summary>
    public void Give(T[] array, int count)
    {
        Array.Clear(array, 0, count);
        depth--;
    }
}
