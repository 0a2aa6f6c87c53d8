namespace Quorvel.Engine.Internal;

/// <summary>The frame clock: advanced once at the start of every frame from the real clock.</summary>
internal sealed class TimeState(IClock clock)
{
    readonly double _origin = clock.Now;
    double _lastReal;

    public IClock Clock => clock;
    public int frameCount;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public double ScaledTime;
    public double UnscaledTime;
    public double FixedTime;
    public double SceneLoadTime;
    public bool InFixedStep;

    /// <summary>Real seconds since the engine started, read live from the clock.</summary>
    public double RealTime => clock.Now - _origin;

    public void BeginFrame()
    {
        double real = RealTime;
        float raw = frameCount == 0 ? 0f : (float)(real - _lastReal);
        _lastReal = real;
        frameCount++;
        unscaledDeltaTime = MathF.Min(MathF.Max(raw, 0f), maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        UnscaledTime += unscaledDeltaTime;
        ScaledTime += deltaTime;
    }

    public void MarkSceneLoaded() => SceneLoadTime = ScaledTime;
}
