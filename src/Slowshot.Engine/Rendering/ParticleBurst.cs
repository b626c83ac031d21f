using System.Numerics;

namespace Slowshot.Engine;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// A puff of particles thrown out at once (a blood spray, sparks off metal, a muzzle flash). Particles
/// move on the game clock, so they hang in the air in slow motion. They live in a pool sized by
/// <see cref="MaxParticles"/>; playing, stopping and simulating allocate nothing.
/// </summary>
public sealed class ParticleBurst : Component, IRegistrySlot, IPooledReset
{
    private readonly List<ParticleBurst> _childScratch = new(8);
    private const int DefaultMaxParticles = 32;

    // Made with the burst and whenever its size is set, so that playing (a pooled copy's first play
    // included) allocates nothing.
    private Particle[] _pool = new Particle[DefaultMaxParticles];
    private int _alive;
    private int _maxParticles = DefaultMaxParticles;
    private uint _rngState;
    private float _sinceStart;
    private bool _playing;
    private int _registryIndex = -1;
    private static uint _seedCounter = 0x9E3779B9u;

    /// <summary>Largest number of particles alive at once; the pool is this big.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (!_playing)
            {
                EnsurePool();
            }
        }
    }

    /// <summary>Particles thrown out when the burst starts.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Seconds a particle lives, and how far a random draw may move it either way.</summary>
    public float Lifetime { get; set; } = 0.8f;

    public float LifetimeSpread { get; set; } = 0.2f;

    /// <summary>Metres per second at birth, and the random spread either way.</summary>
    public float Speed { get; set; } = 4f;

    public float SpeedSpread { get; set; } = 1.5f;

    /// <summary>Half-angle of the cone particles leave in, around the object's forward axis; 180 for all round.</summary>
    public float ConeAngle { get; set; } = 35f;

    /// <summary>Acceleration in metres per second squared (negative y falls).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity lost per second, as a fraction (air drag).</summary>
    public float Drag { get; set; } = 0.5f;

    public float StartSize { get; set; } = 0.08f;

    public float EndSize { get; set; } = 0.02f;

    public Color StartColor { get; set; } = new(1f, 0.8f, 0.3f);

    public Color EndColor { get; set; } = new(0.6f, 0.1f, 0.05f, 0f);

    /// <summary>Starts by itself when the object wakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Plays again from the start, children included, <see cref="RepeatSeconds"/> after each start.</summary>
    public bool Loop { get; set; }

    public float RepeatSeconds { get; set; } = 1.5f;

    /// <summary>Draws each particle with this look (glow for sparks, standard for debris).</summary>
    public MaterialLook Look { get; set; } = MaterialLook.Glow;

    /// <summary>True from <see cref="Play()"/> until every particle has died (or <see cref="Stop"/>).</summary>
    public bool IsPlaying => _playing;

    /// <summary>How many particles are alive.</summary>
    public int AliveCount => _alive;

    /// <summary>How many times the burst has started, for effects and tests that follow replays.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    int IRegistrySlot.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(float progress) => StartSize + ((EndSize - StartSize) * Mathf.Clamp01(progress));

    /// <summary>Colour of a particle at a point of its life.</summary>
    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    /// <summary>Starts from the beginning — any live particles are cleared — and the bursts on children with it.</summary>
    public void Play() => Play(withChildren: true);

    public void Play(bool withChildren)
    {
        Restart();
        if (withChildren)
        {
            ForEachChildBurst(restart: true);
        }
    }

    /// <summary>Stops at once: clears the particles and cancels any replay, on children too.</summary>
    public void Stop()
    {
        Halt();
        ForEachChildBurst(restart: false);
    }

    /// <summary>Advances the particles by <paramref name="seconds"/> of game time (the world does this every frame).</summary>
    public void Simulate(float seconds)
    {
        if (!_playing || seconds <= 0f)
        {
            return;
        }
        _sinceStart += seconds;
        var damp = MathF.Max(0f, 1f - (Drag * seconds));
        var gravity = Gravity * seconds;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter to drawing.
                _pool[i] = _pool[_alive - 1];
                _alive--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * seconds;
            i++;
        }
        if (Loop && _sinceStart >= MathF.Max(RepeatSeconds, 0.01f))
        {
            // A replay is a fresh play: the children's bursts go again with it.
            Play();
            return;
        }
        if (_alive == 0 && !Loop)
        {
            _playing = false;
        }
    }

    /// <summary>Fixes the burst's own random draws, for a burst that must look the same every run.</summary>
    public void SetSeed(uint seed) => _rngState = seed | 1u;

    protected override void Awake()
    {
        // A pooled copy wakes while its level loads: its store is made then, not in play.
        EnsurePool();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);

    internal override void ReserveRoomForPooledCopy() => RenderWorld.Of(GameObject.World).ReserveParticles();

    private void EnsurePool()
    {
        if (_pool.Length != _maxParticles)
        {
            // Changes only with the size setting (set while particles flew), never frame to frame.
            _pool = new Particle[_maxParticles];
        }
    }

    private void Restart()
    {
        EnsurePool();
        _alive = 0;
        _sinceStart = 0f;
        _playing = true;
        PlayCount++;
        Emit(Math.Min(BurstCount, _pool.Length));
        if (_alive == 0 && !Loop)
        {
            _playing = false;
        }
    }

    /// <summary>Nothing alive, nothing played, and a new seed at the next play, as a new burst.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        Halt();
        PlayCount = 0;
        _rngState = 0;
    }

    private void Halt()
    {
        _alive = 0;
        _playing = false;
        _sinceStart = 0f;
    }

    private void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cone = Mathf.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad;
        var cosCone = MathF.Cos(cone);
        for (var i = 0; i < count; i++)
        {
            // A direction spread evenly over the cap of the cone around +z.
            var z = cosCone + ((1f - cosCone) * NextFloat());
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var angle = NextFloat() * MathF.Tau;
            var local = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
            var speed = Speed + (SpeedSpread * ((NextFloat() * 2f) - 1f));
            var life = Lifetime + (LifetimeSpread * ((NextFloat() * 2f) - 1f));
            _pool[_alive++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * MathF.Max(0f, speed),
                Age = 0f,
                Lifetime = MathF.Max(0.01f, life),
            };
        }
    }

    /// <summary>Restarts or halts the bursts on children (a plain switch, so a first play in a level makes no delegate).</summary>
    private void ForEachChildBurst(bool restart)
    {
        GameObject.GetComponentsInChildren(_childScratch, includeInactive: true);
        for (var i = 0; i < _childScratch.Count; i++)
        {
            var child = _childScratch[i];
            if (ReferenceEquals(child, this))
            {
                continue;
            }
            if (restart)
            {
                child.Restart();
            }
            else
            {
                child.Halt();
            }
        }
        _childScratch.Clear();
    }

    private float NextFloat()
    {
        if (_rngState == 0)
        {
            _seedCounter = (_seedCounter * 1664525u) + 1013904223u;
            _rngState = _seedCounter | 1u;
        }
        // xorshift32: the burst's own generator, so effects never move the game's random draws.
        var x = _rngState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rngState = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
