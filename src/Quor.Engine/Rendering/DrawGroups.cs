namespace Quor.Engine.Rendering;

/// <summary>
/// Plans how a draw list reaches the GPU in few draws: batches that differ only in their texture are one draw binding
/// up to <c>maxTextures</c> textures, each batch's vertices telling which of them it samples. A change of blend mode,
/// clip or target, a target clear or image effect, or one texture too many starts the next draw; a backend that blends
/// each vertex by its batch's mode draws alpha-blended and additive batches together, and only multiplying ones apart.
/// A batch may join an earlier draw of its state where the order does not show: when it passes (is drawn before) only
/// batches of its target that it does not overlap, or that blend additively as it does (adding commutes), and no
/// clear. So an alpha-blended spark drawn between two additive glows elsewhere on the screen joins the draw before
/// them, and the second glow joins the first. Where triangles overlap, they are drawn in the list's order.
/// <see cref="Order"/> gives the batches in drawing order; buffers are reused, so planning does not allocate in
/// steady state.
/// </summary>
public sealed class DrawGroups
{
    /// <summary>How many of the last draws a batch looks back over for one of its state.</summary>
    private const int Lookback = 6;
    /// <summary>Overlap tests a plan makes at most; past them batches only join the last draw (a list of very many batches).</summary>
    private const int TestBudget = 4096;

    private DrawGroup[] groups = new DrawGroup[16];
    private int[] slots = new int[64];
    private int[] order = new int[64];
    private int orderCount;
    private Texture?[] textures = new Texture?[64];
    private int textureCount;
    // Each batch's screen rectangle, worked out when an overlap test first needs it (known: its plan's number).
    private (float X0, float Y0, float X1, float Y1)[] bounds = new (float, float, float, float)[64];
    private int[] boundsPlan = new int[64];
    private int planNumber;

    public int Count { get; private set; }
    public ReadOnlySpan<DrawGroup> Groups => groups.AsSpan(0, Count);
    /// <summary>The textures of all draws, draw after draw.</summary>
    public ReadOnlySpan<Texture?> Textures => textures.AsSpan(0, textureCount);
    /// <summary>The batches with triangles in drawing order, draw after draw; a draw's batches are in list order.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, orderCount);

    /// <summary>The place, among its draw's textures, of the texture batch <paramref name="batch"/> samples (-1: an empty batch).</summary>
    public int SlotOf(int batch) => slots[batch];

    /// <param name="list">the frame</param>
    /// <param name="maxTextures">the textures one draw binds at most</param>
    /// <param name="alphaWithAdditive">whether one draw may hold alpha-blended and additive batches (a backend that blends
    /// each vertex by its batch's mode): they then share a draw as batches of one blend mode do</param>
    public void Plan(DrawList list, int maxTextures, bool alphaWithAdditive = false)
    {
        if (maxTextures < 1) throw new ArgumentOutOfRangeException(nameof(maxTextures), "a draw binds at least one texture");
        var batches = list.Batches;
        var clears = list.Clears;
        var effects = list.Effects;
        if (slots.Length < batches.Length)
        {
            var n = Math.Max(batches.Length, slots.Length * 2);
            slots = new int[n];
            order = new int[n];
            bounds = new (float, float, float, float)[n];
            boundsPlan = new int[n];
        }
        planNumber++;
        Count = 0;
        textureCount = 0;
        orderCount = 0;
        var clearIndex = 0;
        var effectIndex = 0;
        var last = -1;
        // Draws before this one are behind a clear: nothing joins them any more.
        var barrier = 0;
        var budget = TestBudget;
        for (var b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            slots[b] = -1;
            if (batch.IndexCount == 0) continue;
            while (clearIndex < clears.Count && clears[clearIndex].BeforeBatch <= b)
            {
                if (clears[clearIndex].BeforeBatch > last) barrier = Count;
                clearIndex++;
            }
            // An image effect reads what was drawn before it: like a clear, nothing joins a draw before it.
            while (effectIndex < effects.Count && effects[effectIndex].BeforeBatch <= b)
            {
                if (effects[effectIndex].BeforeBatch > last) barrier = Count;
                effectIndex++;
            }
            var slot = -1;
            var into = -1;
            var oldest = Math.Max(barrier, Count - Lookback);
            for (var g = Count - 1; g >= oldest; g--)
            {
                ref readonly var open = ref groups[g];
                ref readonly var state = ref batches[order[open.First]];
                if (state.Target != batch.Target) break;
                if (SameState(state, batch, alphaWithAdditive))
                {
                    slot = Array.IndexOf(textures, batch.Texture, open.FirstTexture, open.TextureCount) - open.FirstTexture;
                    if (slot < 0 && open.TextureCount < maxTextures) slot = open.TextureCount;
                    if (slot >= 0)
                    {
                        into = g;
                        break;
                    }
                }
                // To join a draw before this one, the batch is drawn before all of this one's batches.
                if (g == oldest || !Commutes(list, b, open, ref budget)) break;
            }
            if (into < 0)
            {
                if (Count == groups.Length) Array.Resize(ref groups, groups.Length * 2);
                var first = AddTexture(textureCount, batch.Texture);
                order[orderCount] = b;
                groups[Count++] = new DrawGroup(orderCount, orderCount + 1, first, 1, batch.IndexCount);
                orderCount++;
                slot = 0;
            }
            else Join(into, b, slot, batch);
            slots[b] = slot;
            last = b;
        }
    }

    /// <summary>Appends a batch to draw <paramref name="g"/>, moving the draws after it one place on.</summary>
    private void Join(int g, int b, int slot, in DrawBatch batch)
    {
        ref var open = ref groups[g];
        var addsTexture = slot == open.TextureCount;
        if (addsTexture) AddTexture(open.FirstTexture + open.TextureCount, batch.Texture);
        Array.Copy(order, open.End, order, open.End + 1, orderCount - open.End);
        order[open.End] = b;
        orderCount++;
        open = open with { End = open.End + 1, TextureCount = open.TextureCount + (addsTexture ? 1 : 0), IndexCount = open.IndexCount + batch.IndexCount };
        for (var k = g + 1; k < Count; k++)
        {
            ref var later = ref groups[k];
            later = later with { First = later.First + 1, End = later.End + 1, FirstTexture = later.FirstTexture + (addsTexture ? 1 : 0) };
        }
    }

    /// <summary>Whether batch <paramref name="b"/> may be drawn before every batch of <paramref name="group"/> with the same picture.</summary>
    private bool Commutes(DrawList list, int b, in DrawGroup group, ref int budget)
    {
        var batches = list.Batches;
        for (var i = group.First; i < group.End; i++)
        {
            var other = order[i];
            if (batches[other].Blend == BlendMode.Additive && batches[b].Blend == BlendMode.Additive) continue;
            if (--budget < 0 || Overlap(list, b, other)) return false;
        }
        return true;
    }

    private bool Overlap(DrawList list, int a, int b)
    {
        var p = Bounds(list, a);
        var q = Bounds(list, b);
        return p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
    }

    /// <summary>The rectangle around a batch's triangles.</summary>
    private (float X0, float Y0, float X1, float Y1) Bounds(DrawList list, int b)
    {
        if (boundsPlan[b] == planNumber) return bounds[b];
        ref readonly var batch = ref list.Batches[b];
        var verts = list.Vertices;
        var idx = list.Indices;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        var end = batch.FirstIndex + batch.IndexCount;
        for (var i = batch.FirstIndex; i < end; i++)
        {
            var v = verts[idx[i]].Position;
            if (v.X < x0) x0 = v.X;
            if (v.X > x1) x1 = v.X;
            if (v.Y < y0) y0 = v.Y;
            if (v.Y > y1) y1 = v.Y;
        }
        // A NaN corner could be anywhere: it overlaps everything.
        if (!(x0 <= x1 && y0 <= y1)) (x0, y0, x1, y1) = (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        boundsPlan[b] = planNumber;
        return bounds[b] = (x0, y0, x1, y1);
    }

    private static bool SameState(in DrawBatch a, in DrawBatch b, bool alphaWithAdditive) =>
        (a.Blend == b.Blend || (alphaWithAdditive && a.Blend != BlendMode.Multiply && b.Blend != BlendMode.Multiply)) && a.Clip == b.Clip && a.Target == b.Target;

    /// <summary>Puts a texture at <paramref name="at"/> of the textures, moving those after it one place on.</summary>
    private int AddTexture(int at, Texture? t)
    {
        if (textureCount == textures.Length) Array.Resize(ref textures, textures.Length * 2);
        Array.Copy(textures, at, textures, at + 1, textureCount - at);
        textures[at] = t;
        textureCount++;
        return at;
    }
}
