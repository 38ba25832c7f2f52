namespace Quor.Engine.Rendering;

/// <summary>Small pictures painted once for particles: a soft round dot (white, alpha fading out from the centre).</summary>
public static class ParticleTextures
{
    private static Texture? softDot;

    public static Texture SoftDot => softDot ??= PaintSoftDot(32);

    private static Texture PaintSoftDot(int size)
    {
        var t = new Texture(size, size, "ParticleSoftDot");
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // A bright core that falls off smoothly to nothing at the rim.
                var a = 1f - d;
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
            }
        t.Apply();
        return t;
    }
}
