using System.Numerics;

namespace LittleBaker.Platform.Parts;

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Rotation;
    public float Spin;
    public int Art;
    public bool Alive;
}

/// <summary>A simulated particle emitter. Particles live in world space once emitted, so a moving
/// emitter leaves a trail. Simulation is deterministic for a given seed.</summary>
public sealed class ParticleEmitter
{
    private Particle[] particles = new Particle[64];
    private uint rng = 0x9E3779B9;
    private float emitAccumulator;
    private float emitTime;
    private bool emitting;

    /// <summary>Art names; each particle picks one.</summary>
    public List<string> Arts { get; } = new();
    public int Burst { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>How long a play emits, in seconds; ignored when looping.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnCreate { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Direction of emission in degrees (0 = +x, 90 = up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the emission cone in degrees.</summary>
    public float Spread { get; set; } = 360f;
    public Vector2 Gravity { get; set; }
    public float Drag { get; set; }
    /// <summary>Emission area: a box of this size around the emitter's position.</summary>
    public Vector2 Area { get; set; }
    public float SizeStart { get; set; } = 0.3f;
    public float SizeEnd { get; set; } = 0.1f;
    public float SpinMax { get; set; }
    public Color4 ColorStart { get; set; } = Color4.White;
    public Color4 ColorEnd { get; set; } = Color4.Clear;
    public int SortingOrder { get; set; } = 100;
    /// <summary>The object's sound plays while the emitter emits and stops with it (a stream that is heard).</summary>
    public bool SoundWhileEmitting { get; set; }
    /// <summary>Each particle is turned along its motion, its picture's up pointing back the way it
    /// came: segments of a pour then line up into one stream.</summary>
    public bool AlongMotion { get; set; }
    internal bool SoundOn;

    public int MaxParticles
    {
        get => particles.Length;
        set => particles = new Particle[Math.Max(1, value)];
    }

    public ReadOnlySpan<Particle> Particles => particles;
    public int AliveCount { get; private set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping play has
    /// emitted its duration and its last particle has faded.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting => emitting;

    public void Seed(uint seed) => rng = seed == 0 ? 1u : seed;

    public void Play()
    {
        IsPlaying = true;
        emitting = true;
        emitTime = 0;
        emitAccumulator = 0;
        pendingBurst = Burst;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop()
    {
        emitting = false;
        IsPlaying = false;
    }

    public void Clear()
    {
        Stop();
        for (int i = 0; i < particles.Length; i++) particles[i].Alive = false;
        AliveCount = 0;
    }

    private int pendingBurst;

    internal void Advance(float dt, Vector3 origin)
    {
        var o = new Vector2(origin.X, origin.Y);
        if (emitting)
        {
            for (; pendingBurst > 0; pendingBurst--) Emit(o);
            emitTime += dt;
            emitAccumulator += Rate * dt;
            while (emitAccumulator >= 1f)
            {
                emitAccumulator -= 1f;
                Emit(o);
            }
            if (!Looping && emitTime >= Duration) emitting = false;
        }

        int alive = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            p.Velocity += Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (AlongMotion) p.Rotation = Heading(p.Velocity);
            alive++;
        }
        AliveCount = alive;
        if (IsPlaying && !emitting && alive == 0) IsPlaying = false;
    }

    private void Emit(Vector2 origin)
    {
        int slot = -1;
        float oldest = -1;
        for (int i = 0; i < particles.Length; i++)
        {
            if (!particles[i].Alive) { slot = i; break; }
            if (particles[i].Age > oldest) { oldest = particles[i].Age; slot = i; }
        }
        float angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        float speed = SpeedMin + (SpeedMax - SpeedMin) * Next();
        particles[slot] = new Particle
        {
            Position = origin + new Vector2((Next() - 0.5f) * Area.X, (Next() - 0.5f) * Area.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0,
            Life = LifetimeMin + (LifetimeMax - LifetimeMin) * Next(),
            Size = 1f,
            Rotation = Next() * 360f,
            Spin = (Next() * 2 - 1) * SpinMax,
            Art = Arts.Count == 0 ? 0 : (int)(Next() * Arts.Count) % Arts.Count,
            Alive = true,
        };
    }

    private static float Heading(Vector2 v) =>
        v.LengthSquared() < 1e-12f ? 0 : MathF.Atan2(v.Y, v.X) * 180f / MathF.PI + 90f;

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Color4 Color) Look(in Particle p)
    {
        float t = p.Life <= 0 ? 1 : Math.Clamp(p.Age / p.Life, 0, 1);
        return (SizeStart + (SizeEnd - SizeStart) * t, Color4.Lerp(ColorStart, ColorEnd, t));
    }

    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }
}
