using System.Runtime.CompilerServices;
using Quor.Engine.Loop;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// The fog settings of a world's scenes: on or off, its colour, the distances of a linear fog and the density of an
/// exponential one. They last until something sets them again; a new world starts without fog. They are drawn by the
/// <see cref="ScreenSpaceFog"/> effects of the cameras that carry one.
/// </summary>
public sealed class SceneFog
{
    private static readonly ConditionalWeakTable<World, SceneFog> ByWorld = new();

    public bool Enabled { get; set; }
    public Color Color { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public float StartDistance { get; set; }
    public float EndDistance { get; set; } = 300f;
    public FogMode Mode { get; set; } = FogMode.ExponentialSquared;
    public float Density { get; set; } = 0.01f;

    public static SceneFog For(World world) => ByWorld.GetValue(world, static _ => new SceneFog());

    public static SceneFog Current => For(World.Current);

    /// <summary>
    /// How much of a thing at fog distance <paramref name="distance"/> still shows (1 clear, 0 all fog), as the fog
    /// effect's program computes it.
    /// </summary>
    public float Visibility(float distance) => Mode switch
    {
        FogMode.Linear => EndDistance == StartDistance
            ? distance < StartDistance ? 1f : 0f
            : Math.Clamp((EndDistance - distance) / (EndDistance - StartDistance), 0f, 1f),
        FogMode.Exponential => Math.Clamp(MathF.Exp(-Density * distance), 0f, 1f),
        _ => Math.Clamp(MathF.Exp(-(Density * distance) * (Density * distance)), 0f, 1f),
    };
}
