using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// Emits and draws camera-facing particles. A play runs for <see cref="Duration"/> seconds (again and again
/// when <see cref="Looping"/>), emitting <see cref="EmissionRate"/> particles a second and the
/// <see cref="Bursts"/> at their times; particles already out live on after the emission stops. Playing
/// state: <see cref="IsPlaying"/> from <see cref="Play"/> until it is stopped and its last particle has died
/// (or it is paused). Particles move in the object's local space (they follow the object) or in the world.
/// Simulation runs in the update pass with scaled time; it draws its particles with its own small random
/// source, so effects never change the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static uint seedCounter = 0x9E3779B9u;

    // Made where the system is made (sized for what its settings emit) and grown when a play needs more; a pooled or
    // brought-back system keeps it.
    [Objects.Recycling.KeptOnReuse] private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitCarry;
    private bool playing, paused, emitting;
    private uint rng;
    // The systems a play, stop or pause acts on, gathered anew for each call (no call gathers during another); made
    // where the thread's first system is made, with room for a family of a few, so the first play in play makes none.
    [ThreadStatic] private static List<ParticleSystem>? family;
    private const int FamilyAhead = 8;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Plays when the system first becomes live (from its first frame) and whenever it is enabled again.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once at a time of each cycle.</summary>
    public List<(float Time, int Count)> Bursts { get; } = new();
    /// <summary>Times the world's gravity (9.81 units/s² down the world y axis).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start at random within this radius of the centre.</summary>
    public float ShapeRadius { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Colour multiplied over the particle's life (0 birth, 1 death).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Size factor over the particle's life.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>The picture of every particle; without one the <see cref="Look"/> decides.</summary>
    public Texture? Texture { get; set; }
    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsEmitting => playing && emitting && !paused;
    public bool IsStopped => !playing && count == 0;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => playing && emitting || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        family ??= new List<ParticleSystem>(FamilyAhead);
        count = 0;
        playing = paused = emitting = false;
        TakeNewSeed();
        // A copy of a live system must not share its buffer. Each gets the buffer its play needs now, where it is
        // made, rather than in the frame it first starts (a footstep's dust, a celebration's fire); a brought-back one
        // owns the buffer of its last life, and no particle is read before one is emitted again.
        var expected = ExpectedParticles();
        if (!KeepsLastLife || particles.Length < expected) particles = new Particle[expected];
        // The shared soft dot is painted when the first system to show it is made, not in the frame it first draws.
        if (Texture == null && Look == ParticleLook.SoftDot) _ = ParticleTextures.SoftDot;
    }

    /// <summary>
    /// Makes the system as a new one is: stopped, without particles, at time 0, with the next seed of the sequence every
    /// new system takes when it is created. A pool that hands out a used copy as a new one calls it where the new one
    /// would have been created, so the sparks of this and of every later system come out as they would without the pool.
    /// </summary>
    public void Renew()
    {
        count = 0;
        playing = paused = emitting = false;
        time = 0;
        emitCarry = 0;
        TakeNewSeed();
    }

    /// <summary>
    /// Where the seed sequence every new system takes from stands. Something that makes copies ahead, to hand them out
    /// later as new ones (which then take their seeds), puts it back after making them, so the sparks of every later
    /// system come out as they would without the copies made ahead.
    /// </summary>
    public static uint SeedSequence
    {
        get => seedCounter;
        set => seedCounter = value;
    }

    private void TakeNewSeed()
    {
        rng = seedCounter += 0x6D2B79F5u;
        if (rng == 0) rng = 1;
    }

    /// <summary>Plays on awake at the first frame (so settings made right after adding apply), and on every later re-enable.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && HasStarted) PlaySelf();
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake && !playing) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        playing = paused = emitting = false;
        count = 0;
    }

    /// <summary>Starts (or resumes a paused) play, of this system and, when asked, of the systems under it.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlaySelf();
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.emitting = false;
            ps.paused = false;
            if (clear) ps.count = 0;
            if (ps.count == 0) ps.playing = false;
            ps.time = 0;
        }
    }

    /// <summary>Freezes emission and movement until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps.playing) ps.paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n && count < MaxParticles; i++) EmitOne();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; answers how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(buffer.Length, MaxParticles));
        if (particles.Length < n) particles = new Particle[Math.Max(n, particles.Length * 2)];
        Array.Copy(buffer, particles, n);
        count = n;
    }

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0;
        emitCarry = 0;
        Reserve(ExpectedParticles());
        if (StartDelay <= 0) EmitBursts(-1f, 0f);
    }

    /// <summary>
    /// The particles a play has alive at most, as far as its settings tell: the bursts of a cycle and what the rate
    /// emits over a particle's longest life (more when bursts of several cycles overlap, which the buffer grows for).
    /// </summary>
    private int ExpectedParticles()
    {
        var bursts = 0;
        for (var i = 0; i < Bursts.Count; i++) bursts += Math.Max(0, Bursts[i].Count);
        var life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        var rated = EmissionRate > 0 && float.IsFinite(life) ? EmissionRate * MathF.Min(life, Looping ? life : Duration) : 0f;
        var n = bursts + (int)MathF.Min(MaxParticles, MathF.Ceiling(rated)) + 1;
        return Math.Clamp(n, 1, Math.Max(1, MaxParticles));
    }

    /// <summary>Makes the buffer hold <paramref name="n"/> particles at once, so a play does not grow it step by step.</summary>
    private void Reserve(int n)
    {
        if (particles.Length >= n) return;
        var bigger = new Particle[n];
        Array.Copy(particles, bigger, count);
        particles = bigger;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        var family = ParticleSystem.family ??= new List<ParticleSystem>(FamilyAhead);
        family.Clear();
        if (withChildren) SceneObject.GetAllInChildren(family, includeInactive: true);
        else family.Add(this);
        return family;
    }

    protected internal override void OnUpdate()
    {
        if (paused || (!playing && count == 0)) return;
        var dt = GameTime.Delta;
        if (playing && emitting)
        {
            var before = time;
            time += dt;
            var active = time - StartDelay;
            if (active > 0)
            {
                EmitBursts(before - StartDelay, MathF.Min(active, Duration));
                emitCarry += EmissionRate * MathF.Min(dt, active);
                var n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
                if (active >= Duration)
                {
                    if (Looping && Duration > 0)
                    {
                        time -= Duration;
                        EmitBursts(-1f, time - StartDelay);
                    }
                    else emitting = false;
                }
            }
        }
        Simulate(dt);
        if (!emitting && count == 0) playing = false;
    }

    private void EmitBursts(float after, float upTo)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var (t, n) = Bursts[i];
            if (t > after && t <= upTo) Emit(n);
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0) gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        var damp = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            // Order is kept: the dead are squeezed out, the living stay in birth order.
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
    }

    private void EmitOne()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Max(32, particles.Length * 2));
        Vector3 dir;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var a = Next() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                break;
            }
            case ParticleShape.Sphere:
            {
                var z = Next() * 2f - 1f;
                var a = Next() * MathF.Tau;
                var r = MathF.Sqrt(1f - z * z);
                dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                break;
            }
            default:
            {
                var spread = (Next() * 2f - 1f) * ConeAngle * QMath.Deg2Rad;
                var a = Next() * MathF.Tau;
                var s = MathF.Sin(spread);
                dir = new Vector3(s * MathF.Cos(a), MathF.Cos(spread), s * MathF.Sin(a) * 0.3f);
                break;
            }
        }
        var pos = ShapeRadius > 0 ? dir * (ShapeRadius * MathF.Sqrt(Next())) : Vector3.Zero;
        var vel = dir * StartSpeed.At(Next());
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        var life = MathF.Max(0.001f, StartLifetime.At(Next()));
        var color = StartColorMax is { } c2 ? Color.Lerp(StartColor, c2, Next()) : StartColor;
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Rotation = StartRotation.At(Next()),
            AngularVelocity = AngularVelocity.At(Next()),
            StartSize = StartSize.At(Next()),
            StartColor = color,
            StartLifetime = life,
            RemainingLifetime = life,
        };
    }

    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    internal override bool DrawsAfterItsOrder => MaterialBlend == BlendMode.Additive;

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        if (count == 0) return false;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorld;
        var scale = local ? MathF.Abs(Transform.LossyScale.X) : 1f;
        var tint = MaterialTint;
        list.SetTexture(Texture ?? (Look == ParticleLook.SoftDot ? ParticleTextures.SoftDot : null));
        list.SetBlend(MaterialBlend);
        var any = false;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var wp = local ? Vector3.Transform(p.Position, m) : p.Position;
            if (!view.Project(wp, out var c)) continue;
            var age = p.NormalizedAge;
            var size = p.StartSize * scale * (SizeOverLifetime?.Evaluate(age) ?? 1f);
            var half = size * 0.5f * view.PixelsPerUnitAt(view.Depth(wp));
            if (half <= 0.01f || !view.Overlaps(c.X - half * 1.5f, c.Y - half * 1.5f, c.X + half * 1.5f, c.Y + half * 1.5f)) continue;
            var col = (Color)p.StartColor * tint;
            if (ColorOverLifetime != null) col *= ColorOverLifetime.Evaluate(age);
            if (col.A <= 0.002f) continue;
            // Screen y goes down, so a positive angle turns the quad anticlockwise as seen.
            var r = p.Rotation * QMath.Deg2Rad;
            var cos = MathF.Cos(r) * half;
            var sin = MathF.Sin(r) * half;
            var ax = new Vector2(cos, -sin);
            var ay = new Vector2(-sin, -cos);
            list.AddQuad(c - ax + ay, c + ax + ay, c + ax - ay, c - ax - ay, new(0, 0), new(1, 0), new(1, 1), new(0, 1), col);
            any = true;
        }
        return any;
    }
}
