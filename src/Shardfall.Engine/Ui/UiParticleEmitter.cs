using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Diagnostics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Flies a handful of particles (coins, gems) from a screen or world point to a UI target: they burst out a
/// little, then home in, staggered. <see cref="AllArrived"/> (and the handler given to <c>Play</c>) is raised
/// when the last one of a flight has arrived, and also at once when a flight has no particles, when the
/// emitter is hidden at the time of playing, and when it is hidden mid-flight, so a caller never waits forever.
/// Flights run in real time.
/// </summary>
public sealed class UiParticleEmitter : UiElement
{
    private const int MaxFlights = 8;

    /// <summary>Where particles fly to: this rectangle's centre as last laid out; without one, <see cref="TargetPoint"/>.</summary>
    public RectTransform? Target;
    /// <summary>Where particles fly to on the 540×960 screen when there is no <see cref="Target"/>.</summary>
    public Vector2 TargetPoint = new(270, 900);
    /// <summary>The particles' colour, linear RGBA 0..1.</summary>
    public Vector4 Color = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>Radius of each particle in reference pixels.</summary>
    public float ParticleRadius = 12f;
    /// <summary>Seconds each particle flies.</summary>
    public float FlightSeconds = 0.6f;
    /// <summary>Seconds between the first and the last particle leaving.</summary>
    public float StaggerSeconds = 0.3f;
    /// <summary>How far, in pixels, particles burst out before homing in.</summary>
    public float ScatterRadius = 60f;
    /// <summary>Most particles in the air at once; more are counted as arrived straight away.</summary>
    public int Capacity = 64;

    /// <summary>One particle reached the target (a coin counter ticks here).</summary>
    public event Action? ParticleArrived;
    /// <summary>The last particle of a flight arrived (or the flight ended early).</summary>
    public event Action? AllArrived;

    private struct Particle
    {
        public Vector2 Start, Scatter, Position;
        public float Delay, Age;
        public int Flight;
    }

    private struct Flight
    {
        public int Remaining;
        public int Id;
        public Action? Done;
    }

    // Made with the emitter (the designer's capacity, if another, at its creation): a screen built hidden has them
    // before it first opens.
    [Scenes.NonCloned] private Particle[]? _particles = new Particle[64];
    [Scenes.NonCloned] private int _count;
    [Scenes.NonCloned] private readonly Flight[] _flights = new Flight[MaxFlights];
    [Scenes.NonCloned] private int _flightCount;
    [Scenes.NonCloned] private int _nextFlightId;
    [Scenes.NonCloned] private readonly GameRandom _random = new(0);

    /// <summary>Particles in the air.</summary>
    public int ParticlesInFlight => _count;
    /// <summary>True while any flight has particles left in the air.</summary>
    public bool IsPlaying => _flightCount > 0;

    /// <summary>Flies <paramref name="count"/> particles from a point of the 540×960 screen.</summary>
    public void Play(int count, Vector2 fromScreen, Action? onAllArrived = null)
    {
        if (count <= 0 || !IsActiveAndEnabled)
        {
            Raise(onAllArrived);
            return;
        }
        if (_flightCount == MaxFlights) FinishFlight(0);
        if (_particles == null || (_count == 0 && _particles.Length != Math.Max(1, Capacity))) _particles = new Particle[Math.Max(1, Capacity)];
        int id = ++_nextFlightId;
        int launched = 0;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float angle = _random.Range(0f, MathF.Tau);
            float dist = ScatterRadius * MathF.Sqrt(_random.NextFloat());
            _particles[_count++] = new Particle
            {
                Start = fromScreen,
                Scatter = fromScreen + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist,
                Position = fromScreen,
                Delay = count > 1 ? StaggerSeconds * i / (count - 1) : 0f,
                Flight = id,
            };
            launched++;
        }
        for (int i = launched; i < count; i++) ParticleArrived?.Invoke(); // no room: counted as arrived
        if (launched == 0) { Raise(onAllArrived); return; }
        _flights[_flightCount++] = new Flight { Remaining = launched, Id = id, Done = onAllArrived };
    }

    /// <summary>The particles and their random numbers are made with the emitter, not by its first flight.</summary>
    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (_particles == null || _particles.Length != Math.Max(1, Capacity)) _particles = new Particle[Math.Max(1, Capacity)];
        _random.Reseed(Runtime.Random.Seed ^ 0x5EED_C01Eu);
    }

    /// <summary>Flies particles from where a world point shows on screen through the main camera.</summary>
    public void PlayFromWorld(int count, Vector3 world, Action? onAllArrived = null)
    {
        var cam = CameraBrain.MainOf(Runtime);
        var s = CameraProjection.WorldToScreen(cam?.State ?? CameraState.Default, world);
        Play(count, new Vector2(s.X, s.Y), onAllArrived);
    }

    /// <summary>Lands every flight now: handlers run, particles vanish.</summary>
    public void FinishAll()
    {
        while (_flightCount > 0) FinishFlight(0);
        _count = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (_count == 0) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        var target = Target != null ? Target.ScreenRect.Center : TargetPoint;
        float flight = MathF.Max(FlightSeconds, 1e-3f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles![i];
            p.Age += dt;
            float t = (p.Age - p.Delay) / flight;
            if (t < 0f) continue;
            if (t >= 1f)
            {
                int f = p.Flight;
                _particles[i--] = _particles[--_count];
                Arrive(f);
                if (!IsActiveAndEnabled) return;
                continue;
            }
            // Out to the scatter point, then an accelerating pull home (a quadratic curve through it).
            float u = t * t;
            float a = 1f - u;
            var ctrl = p.Scatter + (p.Scatter - p.Start);
            p.Position = a * a * p.Start + 2f * a * u * ctrl + u * u * target;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        base.OnBecameInactive();
        FinishAll();
    }

    private void Arrive(int flightId)
    {
        ParticleArrived?.Invoke();
        for (int i = 0; i < _flightCount; i++)
        {
            if (_flights[i].Id != flightId) continue;
            if (--_flights[i].Remaining <= 0) FinishFlight(i);
            return;
        }
    }

    private void FinishFlight(int index)
    {
        var f = _flights[index];
        for (int i = index + 1; i < _flightCount; i++) _flights[i - 1] = _flights[i];
        _flights[--_flightCount] = default;
        // Particles still in the air for this flight are dropped with it.
        for (int i = 0; i < _count; i++)
            if (_particles![i].Flight == f.Id) _particles[i--] = _particles[--_count];
        Raise(f.Done);
    }

    private void Raise(Action? done)
    {
        done?.Invoke();
        AllArrived?.Invoke();
    }

    internal override void Draw(UiDrawList list, float alpha)
    {
        var col = WithAlpha(Color, alpha);
        if (col.W <= 0f) return;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles![i];
            if (p.Age < p.Delay) continue;
            ref var c = ref list.Add(UiDrawKind.Circle);
            c.Position = p.Position;
            c.Radius = ParticleRadius;
            c.Color = col;
            c.Transient = true;
        }
    }
}
