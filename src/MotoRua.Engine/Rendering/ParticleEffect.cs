using System.Numerics;

namespace MotoRua.Engine;

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was born.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>Ready-made looks for <see cref="ParticleEffect.Apply"/>.</summary>
public enum ParticlePreset
{
    /// <summary>Fast, short, glowing yellow specks that fall.</summary>
    Sparks,
    /// <summary>Rising orange to dark-red flames.</summary>
    Fire,
    /// <summary>Slow grey puffs that grow and fade.</summary>
    Smoke,
}

/// <summary>
/// A simple particle emitter for sparks, fire and smoke: while it is enabled on an active node and
/// <see cref="Emitting"/>, it emits along the node's forward axis within a cone. Particles live in
/// world space, so they trail behind a moving emitter. The quality level scales the emission rate.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    private float owed;

    /// <summary>Particles per second.</summary>
    public float EmissionRate { get; set; } = 40f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.5f;
    /// <summary>Start speed, metres per second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float Spread { get; set; } = 20f;
    /// <summary>Acceleration along world up (negative falls), metres per second squared.</summary>
    public float Gravity { get; set; } = -9.81f;
    /// <summary>Velocity kept per second (1 none lost, 0 stops at once).</summary>
    public float Drag { get; set; } = 0.6f;
    /// <summary>Size at birth, metres.</summary>
    public float StartSize { get; set; } = 0.05f;
    /// <summary>Size at death, metres.</summary>
    public float EndSize { get; set; } = 0.02f;
    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = new(1f, 0.9f, 0.4f);
    /// <summary>Colour at death (its alpha fades the particle out).</summary>
    public Color EndColor { get; set; } = new(1f, 0.3f, 0f, 0f);
    /// <summary>Drawn glowing (unaffected by lighting, caught by bloom).</summary>
    public bool Emissive { get; set; } = true;
    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 300;
    /// <summary>Whether it emits new particles; live ones finish either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => count;

    /// <summary>Starts emitting.</summary>
    public void Play() => Emitting = true;

    /// <summary>Stops emitting; live particles finish.</summary>
    public void Stop() => Emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Sets the look of sparks, fire or smoke.</summary>
    public void Apply(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Sparks:
                (EmissionRate, Lifetime, Speed, Spread, Gravity, Drag) = (60f, 0.45f, 5f, 25f, -9.81f, 0.5f);
                (StartSize, EndSize, StartColor, EndColor, Emissive) = (0.045f, 0.015f, new Color(1f, 0.92f, 0.5f), new Color(1f, 0.35f, 0f, 0f), true);
                break;
            case ParticlePreset.Fire:
                (EmissionRate, Lifetime, Speed, Spread, Gravity, Drag) = (45f, 0.8f, 1.2f, 15f, 2.5f, 0.4f);
                (StartSize, EndSize, StartColor, EndColor, Emissive) = (0.35f, 0.08f, new Color(1f, 0.75f, 0.2f), new Color(0.8f, 0.1f, 0f, 0f), true);
                break;
            case ParticlePreset.Smoke:
                (EmissionRate, Lifetime, Speed, Spread, Gravity, Drag) = (14f, 2.2f, 0.8f, 20f, 0.6f, 0.5f);
                (StartSize, EndSize, StartColor, EndColor, Emissive) = (0.25f, 1.1f, new Color(0.45f, 0.45f, 0.45f, 0.55f), new Color(0.6f, 0.6f, 0.6f, 0f), false);
                break;
        }
    }

    /// <summary>Emits <paramref name="n"/> particles at once (bursts such as an impact).</summary>
    public void Emit(int n)
    {
        var rng = Scene.Random;
        var origin = Node.Position;
        var rot = Node.Rotation;
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            // A random direction inside the cone around forward.
            float yaw = (float)(rng.NextDouble() * 2 * Math.PI);
            float tilt = (float)rng.NextDouble() * Spread * MathEx.Deg2Rad;
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(yaw), MathF.Sin(tilt) * MathF.Sin(yaw), MathF.Cos(tilt));
            float speed = Speed * (0.7f + 0.6f * (float)rng.NextDouble());
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rot) * speed,
                Lifetime = Lifetime * (0.75f + 0.5f * (float)rng.NextDouble()),
            };
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Graphics.Effects.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Scene.Graphics.Effects.Remove(this);
        count = 0;
        owed = 0f;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        float keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        var g = new Vector3(0f, Gravity * dt, 0f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
        }
        if (!Emitting) return;
        owed += EmissionRate * Scene.Graphics.Quality.Current.EffectsDensity * dt;
        int n = (int)owed;
        owed -= n;
        Emit(n);
    }
}
