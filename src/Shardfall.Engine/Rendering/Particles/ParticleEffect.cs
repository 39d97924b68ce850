using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering.Particles;

/// <summary>
/// CPU particles in a fixed-capacity buffer: emission over time and in bursts, random start speed, size, colour
/// and lifetime in ranges, gravity, a cone of directions around the object's up, local or world space. Advances
/// in the frame step with scaled time. The backend reads <see cref="Vertices"/> for every effect in
/// <see cref="ActiveEffects(Runtime)"/>. Nothing allocates after the first play.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    /// <summary>Starts a new cycle at the end of each one instead of stopping emission.</summary>
    public bool Looping;
    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnActivate;
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles = 128;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime;
    /// <summary>Bursts of each cycle, fired once a cycle each when their time comes.</summary>
    public List<ParticleBurst> Bursts = new();
    /// <summary>A particle's life in seconds, picked at random between X and Y.</summary>
    public Vector2 StartLifetime = new(1f, 1f);
    /// <summary>A particle's start speed in metres per second, picked at random between X and Y.</summary>
    public Vector2 StartSpeed = new(2f, 4f);
    /// <summary>A particle's start size in metres, picked at random between X and Y.</summary>
    public Vector2 StartSize = new(0.1f, 0.2f);
    /// <summary>
    /// One end of the start colours (linear RGBA 0..1): each particle takes a random blend of this and <see
    /// cref="StartColorB"/>.
    /// </summary>
    public Vector4 StartColorA = Vector4.One;
    /// <summary>The other end of the start colours (linear RGBA 0..1).</summary>
    public Vector4 StartColorB = Vector4.One;
    /// <summary>Multiplier of the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier;
    /// <summary>Half-angle in degrees of the cone of start directions around the object's up; 180 sprays everywhere.</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start at random inside a sphere of this radius around the object.</summary>
    public float ShapeRadius;
    /// <summary>Whether particles move with the object once emitted or stay where they were emitted.</summary>
    public ParticleSpace SimulationSpace = ParticleSpace.World;
    /// <summary>Size at the end of a particle's life, as a fraction of its start size.</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Alpha at the end of a particle's life, as a fraction of its start alpha.</summary>
    public float EndAlphaFactor;
    /// <summary>Speed multiplied by this each second (air drag); 1 keeps it.</summary>
    public float Damping = 1f;

    private struct Sim
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, StartSize;
        public Vector4 StartColor;
    }

    [NonCloned] private Sim[]? _sim;
    [NonCloned] private ParticleVertex[]? _vertices;
    [NonCloned] private int _count;
    [NonCloned] private bool _playing, _emitting = true;
    [NonCloned] private float _time, _emitDebt;
    [NonCloned] private int _burstCursor;
    // Made with the effect and seeded at its first play or emission, as it always was: an effect first played in
    // the middle of play (a level end's confetti) makes nothing then.
    [NonCloned] private readonly GameRandom _random = new(0);
    [NonCloned] private bool _seeded;
    [NonCloned] private bool _registered;

    /// <summary>Live particles as of the last frame, in world space.</summary>
    public ReadOnlySpan<ParticleVertex> Vertices => _vertices.AsSpan(0, _count);
    /// <summary>How many particles are alive, as of the last frame.</summary>
    public int ParticleCount => _count;

    /// <summary>True while the effect emits or any particle is still alive.</summary>
    public bool IsPlaying => _playing || _count > 0;
    /// <summary>True while the effect emits (between play and stop, or the end of a cycle).</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Emission on or off without stopping: particles alive keep going.</summary>
    public bool EmissionEnabled { get => _emitting; set => _emitting = value; }

    /// <summary>Starts a cycle from the beginning (bursts at time 0 fire now).</summary>
    public void Play()
    {
        EnsureBuffers();
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstCursor = 0;
        if (IsActiveAndEnabled) FireBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/>, live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        for (int i = 0; i < count; i++) Spawn();
        Register();
    }

    /// <summary>Effects of <paramref name="runtime"/> that are active and may have particles to draw.</summary>
    public static IReadOnlyList<ParticleEffect> ActiveEffects(Runtime runtime) => Registry.Of(runtime).Active;

    /// <inheritdoc/>
    protected internal override void OnBecameActive()
    {
        Register();
        if (PlayOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        Unregister();
        _playing = false;
        _count = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        // The buffers go back to the runtime's spares, for the next copy of an effect of this size.
        if (_sim != null) Registry.Of(Runtime).Return(_sim, _vertices!);
        _sim = null;
        _vertices = null;
        _count = 0;
    }

    /// <summary>
    /// Builds spare particle buffers for <paramref name="count"/> effects of <paramref name="maxParticles"/> on
    /// <paramref name="runtime"/> ahead of need (at a level's load), so copies of an effect played in the middle
    /// of play (drips and splashes of a break) take buffers instead of allocating them. A destroyed effect gives
    /// its buffers back to the spares.
    /// </summary>
    public static void ReserveBuffers(Runtime runtime, int maxParticles, int count)
    {
        var registry = Registry.Of(runtime);
        int cap = Math.Max(1, maxParticles);
        for (int have = registry.SpareCount(cap); have < count; have++) registry.Return(new Sim[cap], new ParticleVertex[cap]);
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        if (_playing) Advance(dt);
        Simulate(dt);
    }

    private void Advance(float dt)
    {
        _time += dt;
        if (_emitting && RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        FireBursts();
        if (_time >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                while (_time >= Duration) _time -= Duration;
                _burstCursor = 0;
                FireBursts();
            }
            else _playing = false;
        }
    }

    // Bursts whose time has come fire; the cursor keeps each to once a cycle.
    private void FireBursts()
    {
        if (!_emitting) return;
        for (; _burstCursor < Bursts.Count; _burstCursor++)
        {
            var b = Bursts[_burstCursor];
            if (b.Time > _time + 1e-6f) break;
            for (int i = 0; i < b.Count; i++) Spawn();
        }
    }

    private void Simulate(float dt)
    {
        if (_count == 0) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        float drag = Damping >= 1f ? 1f : MathF.Pow(MathF.Max(Damping, 0f), dt);
        bool local = SimulationSpace == ParticleSpace.Local;
        var t = Transform;
        Matrix4x4 toWorld = local ? t.LocalToWorld : Matrix4x4.Identity;
        if (local)
        {
            // Gravity pulls down in the world, whatever the object's turn.
            gravity = MathEx.Rotate(Quaternion.Conjugate(t.Rotation), gravity);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _sim![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _sim[i] = _sim[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            ref var v = ref _vertices![i];
            v.Position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            v.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * k);
            var c = p.StartColor;
            c.W *= 1f + (EndAlphaFactor - 1f) * k;
            v.Color = c;
        }
    }

    private void Spawn()
    {
        if (_count >= _sim!.Length) return;
        var r = _random;
        float cos = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathEx.Deg2Rad);
        float z = r.Range(cos, 1f);
        float phi = r.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var dirLocal = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
        var offsetLocal = Vector3.Zero;
        if (ShapeRadius > 0f)
        {
            var u = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (u.LengthSquared() > 1f) u = Vector3.Normalize(u);
            offsetLocal = u * ShapeRadius;
        }
        float speed = r.Range(StartSpeed.X, StartSpeed.Y);
        var t = Transform;
        ref var p = ref _sim[_count];
        if (SimulationSpace == ParticleSpace.Local)
        {
            p.Position = offsetLocal;
            p.Velocity = dirLocal * speed;
        }
        else
        {
            p.Position = t.TransformPoint(offsetLocal);
            p.Velocity = MathEx.Rotate(t.Rotation, dirLocal) * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, r.Range(StartLifetime.X, StartLifetime.Y));
        p.StartSize = r.Range(StartSize.X, StartSize.Y);
        p.StartColor = Vector4.Lerp(StartColorA, StartColorB, r.NextFloat());
        ref var v = ref _vertices![_count];
        v.Position = SimulationSpace == ParticleSpace.Local ? t.TransformPoint(p.Position) : p.Position;
        v.Size = p.StartSize;
        v.Color = p.StartColor;
        _count++;
    }

    private void EnsureBuffers()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_sim == null || _sim.Length != cap)
        {
            var registry = Registry.Of(Runtime);
            if (_sim != null) registry.Return(_sim, _vertices!);
            if (!registry.TakeSpare(cap, out _sim, out _vertices))
            {
                _sim = new Sim[cap];
                _vertices = new ParticleVertex[cap];
            }
            _count = 0;
        }
        if (!_seeded)
        {
            _seeded = true;
            _random.Reseed((_gameObject?.Runtime?.Random.Seed ?? 1) * 0x9E3779B97F4A7C15UL + (ulong)Registry.Of(Runtime).NextSeed());
        }
    }

    private void Register()
    {
        if (_registered || !IsActiveAndEnabled) return;
        _registered = true;
        Registry.Of(Runtime).Active.Add(this);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        Registry.Of(Runtime).Active.Remove(this);
    }

    private sealed class Registry
    {
        public static Registry Of(Runtime r) => r.Services.GetOrAdd(static _ => new Registry());
        // Room for every effect a busy moment plays at once (a break's drips, a bolt's trails, pickups).
        public readonly List<ParticleEffect> Active = new(64);
        private readonly List<(Sim[] Sim, ParticleVertex[] Vertices)> _spares = new(32);
        private int _seeds;
        public int NextSeed() => ++_seeds;

        public int SpareCount(int cap)
        {
            int n = 0;
            foreach (var s in _spares) if (s.Sim.Length == cap) n++;
            return n;
        }

        public void Return(Sim[] sim, ParticleVertex[] vertices) => _spares.Add((sim, vertices));

        public bool TakeSpare(int cap, out Sim[] sim, out ParticleVertex[] vertices)
        {
            for (int i = _spares.Count - 1; i >= 0; i--)
            {
                if (_spares[i].Sim.Length != cap) continue;
                (sim, vertices) = _spares[i];
                _spares.RemoveAt(i);
                return true;
            }
            sim = null!;
            vertices = null!;
            return false;
        }
    }
}
