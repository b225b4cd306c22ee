using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// A simple emitter simulated by the engine on game time, drawn by the host as glowing
/// points. Randomness comes from the world's seeded generator.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // Its size is checked against MaxParticles on every play, and nothing past the count is read.
    [KeptWhenPooled]
    private Particle[] _particles = Array.Empty<Particle>();
    private float _emitDebt;
    private float _elapsed;
    private bool _emitting;
    // Among its world's playing effects, and where it stands in their enabling order. Kept
    // through a reuse from the pool: the list may still hold the effect it was before.
    [KeptWhenPooled]
    internal bool Listed;
    internal long EnableOrder;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Particles released at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 2f;
    public float Size { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.05f;
    /// <summary>Seconds of emission; 0 or less emits until stopped.</summary>
    public float Duration { get; set; } = 0.3f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>0: all directions; otherwise the half-angle in degrees of a cone around the object's forward axis.</summary>
    public float ConeAngle { get; set; }
    public Vector3 Gravity { get; set; }
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            // The room is made when the template sets the size, not at the first play: a pool
            // builds its spares ahead of the battle, and one played for the first time in the
            // middle of it then finds its room already there.
            MakeRoom();
        }
    }

    private int _maxParticles = 64;

    public int ParticleCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || ParticleCount > 0;
    public bool IsEmitting => _emitting;

    internal override void ReserveRoom(World world, int count) => world.Registry<ParticleEffect>().Reserve(world, count);

    protected override void OnEnable()
    {
        World.Registry<ParticleEffect>().Add(this);
        EnableOrder = World.PlayingEffects.NextOrder();
        World.PlayingEffects.Enabled(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        World.Registry<ParticleEffect>().Remove(this);
        ParticleCount = 0;
        _emitting = false;
    }

    public void Play()
    {
        MakeRoom();
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        var world = SceneObject.World;
        world?.PlayingEffects.Add(this);
        var rng = world?.Random ?? new Random(1);
        for (var i = 0; i < Burst; i++) Emit(rng);
    }

    private void MakeRoom()
    {
        var room = Math.Max(1, _maxParticles);
        if (_particles.Length == room) return;
        // A size changed while particles live keeps those that fit.
        var old = _particles;
        _particles = new Particle[room];
        ParticleCount = Math.Min(ParticleCount, room);
        old.AsSpan(0, ParticleCount).CopyTo(_particles);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => ParticleCount = 0;

    internal void Simulate(float dt, Random rng)
    {
        if (_emitting)
        {
            _elapsed += dt;
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit(rng);
            }
            if (Duration > 0f && _elapsed >= Duration)
            {
                if (Loop) _elapsed = 0f;
                else _emitting = false;
            }
        }
        var particles = _particles.AsSpan(0, ParticleCount);
        var fall = Gravity * dt;
        var w = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        ParticleCount = w;
    }

    private void Emit(Random rng)
    {
        if (ParticleCount >= _particles.Length) return;
        Vector3 dir;
        if (ConeAngle <= 0f)
        {
            dir = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            dir = Vector3.Normalize(dir);
        }
        else
        {
            var a = ConeAngle * MathX.Deg2Rad * rng.NextSingle();
            var phi = rng.NextSingle() * MathF.Tau;
            var local = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
            dir = Vector3.Transform(local, Transform.Rotation);
        }
        _particles[ParticleCount++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * Speed * (0.6f + 0.4f * rng.NextSingle()),
            Lifetime = Lifetime * (0.7f + 0.3f * rng.NextSingle()),
            Size = Size,
        };
    }

    /// <summary>The colour of a particle at its age, for the host.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    public float SizeAt(in Particle p) => MathX.Lerp(Size, EndSize, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);
}
