namespace Quor.Engine.Rendering;

/// <summary>
/// Plans how a draw list reaches the GPU in few draws: a run of batches that differ only in their texture is one
/// draw binding up to <c>maxTextures</c> textures, each batch's vertices telling which of them it samples. A change
/// of blend mode, clip or target, a target clear or image effect, or one texture too many starts the next draw. The drawing order of
/// the triangles is kept as it is. Buffers are reused, so planning does not allocate in steady state.
/// </summary>
public sealed class DrawGroups
{
    private DrawGroup[] groups = new DrawGroup[16];
    private int[] slots = new int[64];
    private Texture?[] textures = new Texture?[64];
    private int textureCount;

    public int Count { get; private set; }
    public ReadOnlySpan<DrawGroup> Groups => groups.AsSpan(0, Count);
    /// <summary>The textures of all draws, draw after draw.</summary>
    public ReadOnlySpan<Texture?> Textures => textures.AsSpan(0, textureCount);

    /// <summary>The place, among its draw's textures, of the texture batch <paramref name="batch"/> samples (-1: an empty batch).</summary>
    public int SlotOf(int batch) => slots[batch];

    public void Plan(DrawList list, int maxTextures)
    {
        if (maxTextures < 1) throw new ArgumentOutOfRangeException(nameof(maxTextures), "a draw binds at least one texture");
        var batches = list.Batches;
        var clears = list.Clears;
        var effects = list.Effects;
        if (slots.Length < batches.Length) slots = new int[Math.Max(batches.Length, slots.Length * 2)];
        Count = 0;
        textureCount = 0;
        var clearIndex = 0;
        var effectIndex = 0;
        var last = -1;
        for (var b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            slots[b] = -1;
            if (batch.IndexCount == 0) continue;
            var clearBetween = false;
            while (clearIndex < clears.Count && clears[clearIndex].BeforeBatch <= b)
            {
                clearBetween |= clears[clearIndex].BeforeBatch > last;
                clearIndex++;
            }
            while (effectIndex < effects.Count && effects[effectIndex].BeforeBatch <= b)
            {
                clearBetween |= effects[effectIndex].BeforeBatch > last;
                effectIndex++;
            }
            var slot = -1;
            if (last >= 0 && !clearBetween && SameState(batches[last], batch))
            {
                ref readonly var open = ref groups[Count - 1];
                slot = Array.IndexOf(textures, batch.Texture, open.FirstTexture, open.TextureCount) - open.FirstTexture;
                if (slot < 0 && open.TextureCount < maxTextures) slot = AddTexture(batch.Texture) - open.FirstTexture;
                if (slot >= 0)
                {
                    groups[Count - 1] = open with { EndBatch = b + 1, TextureCount = Math.Max(open.TextureCount, slot + 1), IndexCount = open.IndexCount + batch.IndexCount };
                }
            }
            if (slot < 0)
            {
                if (Count == groups.Length) Array.Resize(ref groups, groups.Length * 2);
                var first = AddTexture(batch.Texture);
                groups[Count++] = new DrawGroup(b, b + 1, first, 1, batch.IndexCount);
                slot = 0;
            }
            slots[b] = slot;
            last = b;
        }
    }

    private static bool SameState(in DrawBatch a, in DrawBatch b) => a.Blend == b.Blend && a.Clip == b.Clip && a.Target == b.Target;

    private int AddTexture(Texture? t)
    {
        if (textureCount == textures.Length) Array.Resize(ref textures, textures.Length * 2);
        textures[textureCount] = t;
        return textureCount++;
    }
}
