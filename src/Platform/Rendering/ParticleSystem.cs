using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Sprites that fly out, fall, shrink and fade: a win burst, an impact puff, a coin sparkle.
/// A cycle lasts <see cref="Duration"/> seconds of scaled time; particles come from
/// <see cref="Bursts"/> and from <see cref="RatePerSecond"/>, live a random time within
/// <see cref="Lifetime"/>, and are drawn as camera-facing soft dots whose size and colour go from
/// the start values to the end values over their life. The simulation needs no GPU.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float EarthGravity = 9.81f;
    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private int _nextBurst;
    private Random? _random;
    private int _seed;
    private bool _playPending;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends, until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Start playing on the first frame after the component becomes enabled (so settings made right after adding it apply).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Lifetime range of one particle in seconds (min, max).</summary>
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);

    /// <summary>Start speed range in units per second (min, max).</summary>
    public Vector2 Speed { get; set; } = new(1f, 3f);

    /// <summary>Start size range in world units (min, max).</summary>
    public Vector2 Size { get; set; } = new(0.1f, 0.2f);

    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float EndSize { get; set; } = 1f;

    public Rgba StartColour { get; set; } = Rgba.White;
    public Rgba EndColour { get; set; } = new(1, 1, 1, 0);

    /// <summary>
    /// Tints a particle takes one of at random when born (confetti of several colours), multiplied
    /// with the colour of its age; empty leaves every particle untinted.
    /// </summary>
    public Rgba[] Palette { get; set; } = [];

    /// <summary>Multiple of the Earth's gravity pulling particles down (0: none).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; }

    public float RatePerSecond { get; set; }

    /// <summary>Bursts by time into the cycle; kept sorted by time.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = value ?? [];
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }
    private ParticleBurst[] _bursts = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the emission shape.</summary>
    public float Radius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>At most this many particles live at once; further emissions are dropped.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles stay where they were emitted when the object moves (true), or move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Add light instead of blending (sparkles, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the random numbers (0: different each run).</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    /// <summary>Emitting (within a cycle, or looping).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, in world space when <see cref="WorldSpace"/>, else in the object's space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning; does nothing while a cycle is running.</summary>
    public void Play()
    {
        _playPending = false;
        if (IsPlaying) return;
        EnsureBuffer();
        IsPlaying = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        // Bursts at time 0 belong to the moment of Play, so an effect shows on the frame it is played.
        EmitDueBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playPending = false;
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        int most = Math.Min(_particles.Length, Math.Max(0, MaxParticles));
        for (int i = 0; i < count && _count < most; i++) Spawn();
    }

    /// <summary>Advances the particles and the cycle by <paramref name="dt"/> seconds (the frame hook calls it with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!IsPlaying) return;
        _cycleTime += dt;
        _rateCarry += RatePerSecond * dt;
        int byRate = (int)_rateCarry;
        _rateCarry -= byRate;
        Emit(byRate);
        EmitDueBursts(_cycleTime);
        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                _cycleTime -= Duration > 0 ? Duration * MathF.Floor(_cycleTime / Duration) : _cycleTime;
                _nextBurst = 0;
                EmitDueBursts(_cycleTime);
            }
            else IsPlaying = false;
        }
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Current.ParticleSystems.Add(this);
        _playPending = true;
        // Made as the effect joins the scene, so its first play (a pickup, a knock) makes nothing.
        EnsureBuffer();
        _random ??= NewRandom();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Current.ParticleSystems.Remove(this);
        Stop(clear: true);
    }

    protected internal override void OnFrame()
    {
        if (_playPending && PlayOnEnable) Play();
        _playPending = false;
        Simulate(Time.DeltaTime);
    }

    private void EmitDueBursts(float upTo)
    {
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= upTo)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -EarthGravity * Gravity * dt, 0);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    // Grows only: a cap lowered after the effect joined the scene keeps the room it has.
    private void EnsureBuffer()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count > max) _count = max;
        if (_particles.Length >= max) return;
        var bigger = new Particle[max];
        Array.Copy(_particles, bigger, _count);
        _particles = bigger;
    }

    private void Spawn()
    {
        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                dir = RandomDirection();
                dir.Y = MathF.Abs(dir.Y);
                offset = dir * (Radius * Next01());
                break;
            case ParticleShape.Cone:
            {
                float angle = ConeAngle * MathF.PI / 180f * MathF.Sqrt(Next01());
                float turn = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Sin(angle) * MathF.Cos(turn), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(turn));
                float r = Radius * MathF.Sqrt(Next01());
                float t2 = Next01() * MathF.Tau;
                offset = new Vector3(MathF.Cos(t2) * r, 0, MathF.Sin(t2) * r);
                break;
            }
            default:
                dir = RandomDirection();
                offset = dir * (Radius * MathF.Cbrt(Next01()));
                break;
        }
        float speed = Range(Speed);
        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Range(Lifetime));
        p.StartSize = Range(Size);
        var palette = Palette;
        p.Tint = palette.Length == 0 ? Rgba.White : palette[Math.Min((int)(Next01() * palette.Length), palette.Length - 1)];
        if (WorldSpace)
        {
            var rotation = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: a random height and a random turn.
        float y = Next01() * 2f - 1f;
        float turn = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(turn), y, r * MathF.Sin(turn));
    }

    private float Range(Vector2 range) => range.X + (range.Y - range.X) * Next01();

    // Made again when the seed changes, so a seed set after the system was added still counts.
    private float Next01() => (_random ??= NewRandom()).NextSingle();

    private Random NewRandom() => _seed != 0 ? new Random(_seed) : new Random();
}
