using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// A particle effect simulated here, drawn by the renderer: a burst of `count` particles at
/// Play, and optionally a steady emission. Particles live in a pool allocated once.
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    [ValueRange(0, 10_000)] public int count = 20;
    public float speed = 3f;
    public float speedJitter = 0.3f;

    /// <summary>Half-angle of the cone around the object's up axis, in degrees; 180 is all directions.</summary>
    public float spread = 45f;
    public float gravity = 9.81f;
    public float drag;
    [ValueRange(0, 600, AboveMin = true)] public float lifetime = 1f;
    [ValueRange(0, 1000)] public float size = 0.1f;
    [ValueRange(0, 1000)] public float endSize = 0.02f;
    public Color color = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public Mesh? mesh;

    /// <summary>When set, particles are solid things: drawn lit and shadowed in this material (tinted by the particle colour), not as glows.</summary>
    public Material? material;

    /// <summary>Degrees a second each particle turns about its own tumbling axis.</summary>
    public float spin;

    public bool playOnStart;

    /// <summary>Particles per second while playing, beside the burst; 0 for a burst only.</summary>
    [ValueRange(0, 10_000)] public float emissionRate;

    /// <summary>Content sets it, but emission already runs until Stop, so nothing reads it.</summary>
    public bool looping;

    /// <summary>Particles move in world space; local-space effects follow their object.</summary>
    public bool worldSpace = true;

    [RuntimeState] private Particle[] particles = Array.Empty<Particle>();
    [RuntimeState] private int alive;
    [RuntimeState] private float emitCarry;
    [RuntimeState] private bool playing;

    public bool IsPlaying => playing || alive > 0;
    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    internal override void OnRegistered(Runtime runtime) => runtime.Rendering.Particles.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Rendering.Released();

    protected override void OnCreate() => EnsureCapacity();

    protected override void OnPrepare() => EnsureCapacity();

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        EnsureCapacity();
        playing = emissionRate > 0;
        for (var i = 0; i < count; i++) Emit();
    }

    public void Stop() => playing = false;

    public void Clear()
    {
        playing = false;
        alive = 0;
    }

    protected override void OnUpdate()
    {
        var dt = DeltaTime;
        if (playing && emissionRate > 0)
        {
            emitCarry += emissionRate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Emit();
            }
        }
        var g = new Vector3(0, -gravity, 0);
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    // Code often sets the fields after AddComponent has run OnCreate, so Play sizes the pool again.
    private void EnsureCapacity()
    {
        var needed = Math.Max(1, count + (int)MathF.Ceiling(emissionRate * lifetime) + 1);
        if (particles.Length < needed) Array.Resize(ref particles, needed);
    }

    private void Emit()
    {
        if (alive == particles.Length) return;
        var t = Transform;
        var dir = RandomDirection(spread * MathX.Deg2Rad);
        var s = speed * (1f + Random.Range(-speedJitter, speedJitter));
        particles[alive++] = new Particle
        {
            Position = worldSpace ? t.Position : Vector3.Zero,
            Velocity = (worldSpace ? Vector3.Transform(dir, t.Rotation) : dir) * s,
            Age = 0,
            Life = lifetime * Random.Range(0.8f, 1.2f),
            Size = size,
        };
    }

    private Vector3 RandomDirection(float halfAngle)
    {
        var cosMax = MathF.Cos(MathF.Min(halfAngle, MathF.PI));
        var z = Random.Range(cosMax, 1f);
        var phi = Random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    /// <summary>Colour of a particle at its age, for the renderer.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(color, endColor, p.Age / p.Life);

    public float SizeAt(in Particle p) => MathX.Lerp(p.Size, endSize, p.Age / p.Life);
}
