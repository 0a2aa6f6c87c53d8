using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Frame time. Values change once per frame, at its start.</summary>
public static class Time
{
    static TimeState S => EngineWorld.Current.Time;

    /// <summary>Scaled seconds since the last frame (the fixed step inside fixed updates).</summary>
    public static float deltaTime => S.InFixedStep ? S.fixedDeltaTime : S.deltaTime;

    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = MathF.Max(0f, value);
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    public static float fixedUnscaledDeltaTime => S.fixedDeltaTime;

    /// <summary>Longest frame step counted; a longer stall counts as this much.</summary>
    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(0.001f, value);
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)S.ScaledTime;

    public static double timeAsDouble => S.ScaledTime;

    public static float unscaledTime => (float)S.UnscaledTime;

    public static float fixedTime => (float)S.FixedTime;

    /// <summary>Real seconds since start, read live (it moves within a frame).</summary>
    public static float realtimeSinceStartup => (float)S.RealTime;

    public static double realtimeSinceStartupAsDouble => S.RealTime;

    /// <summary>Scaled seconds since the last scene load finished.</summary>
    public static float timeSinceLevelLoad => (float)(S.ScaledTime - S.SceneLoadTime);

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int frameCount => S.frameCount;

    public static bool inFixedTimeStep => S.InFixedStep;
}
