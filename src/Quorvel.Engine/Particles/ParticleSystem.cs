using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Emits, moves and retires particles; a <see cref="ParticleSystemRenderer"/> on the same object draws them (one
/// is added when the system wakes on an object without one; add it yourself to set it up before the object is active). Settings are grouped in modules (<see cref="main"/>, <see cref="emission"/>,
/// <see cref="shape"/> and the over-lifetime ones). The system simulates in its update on scaled or unscaled time,
/// so it runs the same headless. Operations that take <c>withChildren</c> also act on the particle systems of the
/// object's descendants.
/// <para>States: playing (the clock runs; emitting until a non-looping cycle ends), paused (frozen; also after
/// <see cref="Simulate"/>), stopped. A stopped system's remaining particles still play out their lives.</para>
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    const float Gravity = 9.81f;
    /// <summary>The step <see cref="Simulate"/> advances by, so a long simulation emits and moves as frames would.</summary>
    const float SimulateStep = 1f / 60f;
    const int MaxSimulateSteps = 2000;

    [Serialized] MainModule _main = new();
    [Serialized] EmissionModule _emission = new();
    [Serialized] ShapeModule _shape = new();
    [Serialized] VelocityOverLifetimeModule _velocityOverLifetime = new();
    [Serialized] ColorOverLifetimeModule _colorOverLifetime = new();
    [Serialized] SizeOverLifetimeModule _sizeOverLifetime = new();
    [Serialized] RotationOverLifetimeModule _rotationOverLifetime = new();
    [Serialized] TextureSheetAnimationModule _textureSheetAnimation = new();
    [Serialized] bool _useAutoRandomSeed = true;
    [Serialized] uint _randomSeed;

    static uint _autoSeed = 0x2545F491u;

    Particle[] _particles = [];
    int _count;
    ParticleRandom _random = new(1);
    float _time;
    float _delayLeft;
    float _emitDebt;
    int[] _burstsFired = [];
    bool _playing, _paused, _emitting, _started;
    Bounds _bounds;

    public MainModule main => _main;
    public EmissionModule emission => _emission;
    public ShapeModule shape => _shape;
    public VelocityOverLifetimeModule velocityOverLifetime => _velocityOverLifetime;
    public ColorOverLifetimeModule colorOverLifetime => _colorOverLifetime;
    public SizeOverLifetimeModule sizeOverLifetime => _sizeOverLifetime;
    public RotationOverLifetimeModule rotationOverLifetime => _rotationOverLifetime;
    public TextureSheetAnimationModule textureSheetAnimation => _textureSheetAnimation;

    /// <summary>Draw a new seed on every restart; off, <see cref="randomSeed"/> makes every run the same.</summary>
    public bool useAutoRandomSeed { get => _useAutoRandomSeed; set => _useAutoRandomSeed = value; }

    public uint randomSeed { get => _randomSeed; set => _randomSeed = value; }

    public bool isPlaying => _playing;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    public bool isEmitting => _playing && _emitting;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, CycleLength);
    }

    float CycleLength => MathF.Max(_main.duration, 0.01f);

    /// <summary>The drawn particles, in the space of <see cref="main"/>'s simulation space.</summary>
    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The box around the live particles in simulation space (sizes included); empty without particles.</summary>
    internal Bounds LocalBounds => _bounds;

    protected internal override void Awake()
    {
        ParticleSettingsCheck.Repair(this, ref _main, ref _emission, ref _shape, ref _velocityOverLifetime, ref _colorOverLifetime,
            ref _sizeOverLifetime, ref _rotationOverLifetime, ref _textureSheetAnimation);
        if (GetComponent<ParticleSystemRenderer>() is null)
            gameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void OnEnable()
    {
        if (_main.playOnAwake)
            Play(false);
    }

    protected internal override void OnDisable() => Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);

    protected internal override void Update()
    {
        if (_paused || (!_playing && _count == 0))
            return;
        float dt = _main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt * _main.simulationSpeed);
    }

    /// <summary>Starts the system from the beginning of its cycle, or resumes it when paused. Live particles stay.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            if (ps._paused)
            {
                ps._paused = false;
                ps._playing = true;
            }
            else if (!ps._playing)
            {
                ps.Restart(clear: false);
                ps._playing = true;
            }
        });
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var clear = stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear;
        ForEach(withChildren, clear ? StopAndClearOne : StopOne);
    }

    static readonly Action<ParticleSystem> StopOne = static ps =>
    {
        ps._playing = false;
        ps._paused = false;
        ps._emitting = false;
    };

    static readonly Action<ParticleSystem> StopAndClearOne = static ps =>
    {
        StopOne(ps);
        ps.ClearOne();
    };

    /// <summary>Removes every live particle; the clock and state are kept.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps.ClearOne());

    /// <summary>Freezes the system where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps =>
    {
        if (!ps._playing && ps._count == 0)
            return;
        ps._paused = true;
        ps._playing = false;
    });

    /// <summary>
    /// Runs the system forward <paramref name="t"/> seconds at once, from the start when <paramref name="restart"/>
    /// (or when it never ran), else from where it is, and leaves it paused there.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        if (!float.IsFinite(t) || t < 0f)
        {
            Log.Warning("ParticleSystem.Simulate on {0}: {1} is not a time to run; nothing done.", gameObject.name, t);
            return;
        }
        SimulateOne(t, restart, fixedTimeStep);
        if (withChildren)
            VisitChildren(transform, ps => ps.SimulateOne(t, restart, fixedTimeStep));
    }

    /// <summary>True while the system emits or has live particles (with its children: any of them).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting && (_playing || _paused) || _count > 0)
            return true;
        return withChildren && AnyChildAlive(transform);
    }

    static bool AnyChildAlive(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.GetComponent<ParticleSystem>() is { IsDestroyed: false } ps && ps.IsAlive(false) || AnyChildAlive(child))
                return true;
        }
        return false;
    }

    void SimulateOne(float t, bool restart, bool fixedTimeStep)
    {
        if (restart || !_started)
            Restart(clear: true);
        _playing = false;
        _paused = true;
        if (!fixedTimeStep)
        {
            Advance(t);
            return;
        }
        // Equal steps on a grid of the standard step, so running in parts lands where running at once does.
        int steps = Math.Clamp((int)MathF.Ceiling(t / SimulateStep - 1e-3f), 1, MaxSimulateSteps);
        float step = t / steps;
        for (int i = 0; i < steps; i++)
            Advance(step);
    }

    void Restart(bool clear)
    {
        if (clear)
            ClearOne();
        if (_useAutoRandomSeed)
            _autoSeed = _autoSeed * 1664525u + 1013904223u;
        _random = new ParticleRandom(_useAutoRandomSeed ? _autoSeed : _randomSeed);
        _time = 0f;
        _emitDebt = 0f;
        Array.Clear(_burstsFired);
        _delayLeft = MathF.Max(0f, _main.startDelay.Evaluate(0f, _random.Next()));
        _emitting = true;
        _started = true;
    }

    void ClearOne()
    {
        _count = 0;
        _bounds = default;
    }

    /// <summary>One step of the clock: age and move what lives, then emit for the time that passed.</summary>
    void Advance(float dt)
    {
        if (!(dt > 0f))
            return;
        UpdateParticles(dt);
        if (_emitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                dt = _delayLeft < 0f ? -_delayLeft : 0f;
                _delayLeft = MathF.Max(0f, _delayLeft);
            }
            if (dt > 0f)
                EmitOver(dt);
        }
        if (!_emitting && _count == 0)
            _playing = false;
        UpdateBounds();
    }

    void EmitOver(float dt)
    {
        float cycle = CycleLength;
        while (dt > 0f && _emitting)
        {
            bool ends = dt >= cycle - _time;
            float slice = ends ? cycle - _time : dt;
            if (_emission.enabled)
            {
                var rateCurve = _emission.rateOverTime;
                float rate = MathF.Max(0f, rateCurve.Evaluate(_time / cycle, rateCurve.IsRandom ? _random.Next() : 1f));
                _emitDebt += rate * slice;
                // A hair of slack so ten a second for a second of frames makes ten, not nine and a rounding error.
                int n = (int)(_emitDebt + 1e-4f);
                _emitDebt -= n;
                EmitSpread(n, slice);
                FireBursts(ends ? float.PositiveInfinity : _time + slice, slice);
            }
            _time = ends ? cycle : _time + slice;
            dt -= slice;
            if (!ends)
                break;
            if (_main.loop)
            {
                _time = 0f;
                Array.Clear(_burstsFired);
            }
            else
            {
                _emitting = false;
            }
        }
    }

    /// <summary>Fires every repeat of every burst due before <paramref name="until"/> in this cycle.</summary>
    void FireBursts(float until, float slice)
    {
        var bursts = _emission.bursts;
        if (bursts.Length == 0)
            return;
        if (_burstsFired.Length != bursts.Length)
            Array.Resize(ref _burstsFired, bursts.Length);
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b is null)
                continue;
            float interval = MathF.Max(b.repeatInterval, 0.0001f);
            while ((b.cycleCount <= 0 || _burstsFired[i] < b.cycleCount) && b.time + _burstsFired[i] * interval < until
                   && b.time + _burstsFired[i] * interval < CycleLength)
            {
                float at = b.time + _burstsFired[i] * interval;
                _burstsFired[i]++;
                if (_random.Next() >= b.probability)
                    continue;
                int n = (int)MathF.Round(MathF.Max(0f, b.count.Evaluate(_time / CycleLength, _random.Next())));
                float age = MathF.Max(0f, MathF.Min(slice, _time + slice - at));
                for (int k = 0; k < n; k++)
                    EmitOne(age);
            }
        }
    }

    /// <summary>Emits <paramref name="n"/> particles spread over the last <paramref name="slice"/> seconds, each aged by
    /// the time since its moment, so a low frame rate still gives an even stream.</summary>
    void EmitSpread(int n, float slice)
    {
        for (int k = 0; k < n; k++)
            EmitOne(slice * (n - k - 0.5f) / n);
    }

    /// <summary>Adds particles from script or code: <paramref name="count"/> with the system's start values.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            EmitOne(0f);
        UpdateBounds();
    }

    void EmitOne(float age)
    {
        int max = Math.Max(0, _main.maxParticles);
        if (_count >= max)
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        float t = _time / CycleLength;
        float lifetime = _main.startLifetime.Evaluate(t, _random.Next());
        if (!(lifetime > age))
            return;
        ParticleShapes.Sample(_shape, ref _random, out var position, out var direction);
        var velocity = direction * _main.startSpeed.Evaluate(t, _random.Next());
        if (_main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            position = Vector3.Transform(position, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.StartSize = _main.StartSizeAt(t, _random.Next());
        p.StartColor = _main.startColor.Evaluate(t, _random.Next());
        p.StartRotation = _main.startRotation.Evaluate(t, _random.Next());
        p.Lifetime = lifetime;
        p.Age = age;
        p.Random = _random.Next();
        p.StartFrame = _textureSheetAnimation.startFrame.Evaluate(t, _random.Next());
        p.Rotation = p.StartRotation;
        if (age > 0f)
            Move(ref p, age, GravityStep(age));
        Refresh(ref p);
    }

    /// <summary>Ages and moves every particle; the dead are dropped while the rest keep their order.</summary>
    void UpdateParticles(float dt)
    {
        var gravity = GravityStep(dt);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            Move(ref p, dt, gravity);
            Refresh(ref p);
            if (kept != i)
                _particles[kept] = p;
            kept++;
        }
        _count = kept;
    }

    /// <summary>The velocity gravity adds over <paramref name="dt"/> per unit of modifier, in simulation space.</summary>
    Vector3 GravityStep(float dt)
    {
        var down = new Vector3(0f, -Gravity * dt, 0f);
        return _main.simulationSpace == ParticleSystemSimulationSpace.Local
            ? Vector3.Transform(down, Quaternion.Inverse(transform.rotation))
            : down;
    }

    void Move(ref Particle p, float dt, Vector3 gravityStep)
    {
        float life = p.Age / p.Lifetime;
        float modifier = _main.gravityModifier.Evaluate(_time / CycleLength, p.Random);
        if (modifier != 0f)
            p.Velocity += gravityStep * modifier;
        var velocity = p.Velocity;
        if (_velocityOverLifetime.enabled)
            velocity += ExtraVelocity(life, p.Random);
        p.Position += velocity * dt;
        if (_rotationOverLifetime.enabled)
            p.Rotation += _rotationOverLifetime.z.Evaluate(life, p.Random) * dt;
    }

    Vector3 ExtraVelocity(float life, float lerp)
    {
        var v = new Vector3(_velocityOverLifetime.x.Evaluate(life, lerp), _velocityOverLifetime.y.Evaluate(life, lerp),
            _velocityOverLifetime.z.Evaluate(life, lerp));
        if (_velocityOverLifetime.space == _main.simulationSpace)
            return v;
        var m = _velocityOverLifetime.space == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : transform.worldToLocalMatrix;
        return Vector3.TransformNormal(v, m);
    }

    /// <summary>The size, colour and frame a particle shows at its age.</summary>
    void Refresh(ref Particle p)
    {
        float life = MathUtil.Clamp01(p.Age / p.Lifetime);
        var size = p.StartSize;
        if (_sizeOverLifetime.enabled)
        {
            float x = _sizeOverLifetime.size.Evaluate(life, p.Random);
            size *= _sizeOverLifetime.separateAxes
                ? new Vector3(x, _sizeOverLifetime.y.Evaluate(life, p.Random), _sizeOverLifetime.z.Evaluate(life, p.Random))
                : new Vector3(x);
        }
        p.Size = size;
        p.Color = _colorOverLifetime.enabled ? p.StartColor * _colorOverLifetime.color.Evaluate(life, p.Random) : p.StartColor;
        p.Frame = _textureSheetAnimation.enabled ? FrameAt(life, p) : 0;
    }

    int FrameAt(float life, in Particle p)
    {
        var sheet = _textureSheetAnimation;
        int frames = sheet.FrameCount;
        if (frames <= 1)
            return 0;
        float cycles = Math.Max(1, sheet.cycleCount);
        float along = sheet.frameOverTime.Evaluate(life * cycles % 1f, p.Random);
        int frame = (int)(along * frames + p.StartFrame);
        return (frame % frames + frames) % frames;
    }

    void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float reach = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Y)));
        }
        _bounds = Bounds.FromMinMax(min, max);
        // A rotated or stretched quad can reach past half its size; a whole size of margin covers both.
        _bounds.Expand(reach * 2f);
    }

    /// <summary>Runs <paramref name="action"/> on this system and, with children, on every system below its object.</summary>
    void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren)
            VisitChildren(transform, action);
    }

    /// <summary>The systems below an object, depth first.</summary>
    static void VisitChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.GetComponent<ParticleSystem>() is { IsDestroyed: false } ps)
                action(ps);
            VisitChildren(child, action);
        }
    }
}
