using System.Numerics;

namespace Countersteer.Engine.Particles;

/// <summary>
/// Emits and moves particles in world space every frame of game time. All storage is allocated
/// when the system is created (or when <see cref="MaxParticles"/> grows), so steady state allocates nothing.
/// The host draws each particle as a camera-facing quad.
/// </summary>
public sealed class ParticleSystem : Component
{
    public readonly ParticleEmission Emission = new();
    public int MaxParticles = 300;
    /// <summary>Seconds of emission per cycle; a non-looping system stops emitting after one.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnActivate;

    public float Lifetime = 1.5f;
    /// <summary>Lifetime varies by up to this fraction between particles.</summary>
    public float LifetimeRandomness = 0.2f;
    public float StartSpeed = 2f;
    public float SpeedRandomness = 0.3f;
    /// <summary>Half-angle in degrees of the cone about the emitter's forward (+z) that particles leave along.</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius;
    public float StartSize = 0.5f;
    public float EndSize = 1.5f;
    public Colour StartColour = Colour.White;
    public Colour EndColour = Colour.White.WithAlpha(0);
    /// <summary>Multiple of the standard gravity, 9.81 down; negative rises like smoke.</summary>
    public float GravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    /// <summary>Generated texture of each particle (see the rendering texture library).</summary>
    public string Texture = "smoke";
    /// <summary>Drawn adding light (flames, sparks) instead of blending (smoke, dust).</summary>
    public bool Additive;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private float _cycleTime;
    private bool _emitting;
    private uint _random;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    /// <summary>Game time the last frame simulated, so a picture drawn between frames can place particles back along their paths.</summary>
    public float LastFrameSeconds { get; internal set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void OnCreate()
    {
        _random = Hash(Owner.Name) ^ ((uint)++Scene._particleSeeds * 2654435761u);
        if (_random == 0) _random = 1;
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        Scene._particleSystems.Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
        Scene._particleSystems.RemoveSame(this);
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing carries on.</summary>
    public void Play()
    {
        if (IsPlaying && _emitting) return;
        EnsureCapacity();
        IsPlaying = true;
        _emitting = true;
        _cycleTime = 0;
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _emitting = false;
        _emitDebt = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances the particles by a span of game time; the engine calls it every frame.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var keep = MathF.Max(0, 1 - Drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_emitting) return;
        if (Emission.Enabled && Emission.RateOverTime > 0)
        {
            _emitDebt += Emission.RateOverTime * dt;
            var origin = Transform.Position;
            var rotation = Transform.Rotation;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < _particles.Length) Spawn(origin, rotation);
            }
        }
        _cycleTime += dt;
        // The slack stops float drift from running a cycle one frame long.
        if (_cycleTime >= Duration - 1e-5f)
        {
            if (Looping) _cycleTime -= Duration;
            else
            {
                _emitting = false;
                IsPlaying = false;
            }
        }
    }

    /// <summary>A particle's size now, from <see cref="StartSize"/> to <see cref="EndSize"/> over its life, varied ±15%.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life) * (0.85f + 0.3f * p.Variation);

    public Colour ColourOf(in Particle p) => Colour.Lerp(StartColour, EndColour, p.Life);

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        // A direction inside the cone, uniform in angle about the axis.
        var cone = ConeAngle * Maths.Deg2Rad * MathF.Sqrt(NextFloat());
        var around = MathF.Tau * NextFloat();
        var local = new Vector3(MathF.Sin(cone) * MathF.Cos(around), MathF.Sin(cone) * MathF.Sin(around), MathF.Cos(cone));
        var direction = Vector3.Transform(local, rotation);
        var offset = Vector3.Zero;
        if (ShapeRadius > 0)
            offset = new Vector3(NextFloat() * 2 - 1, NextFloat() * 2 - 1, NextFloat() * 2 - 1) * ShapeRadius;
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = direction * StartSpeed * (1 + SpeedRandomness * (NextFloat() * 2 - 1)),
            Age = 0,
            Lifetime = MathF.Max(0.01f, Lifetime * (1 + LifetimeRandomness * (NextFloat() * 2 - 1))),
            Variation = NextFloat(),
        };
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(MaxParticles, 0);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, repeatable, and independent of the game's own random stream.
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    private static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return h;
    }
}
