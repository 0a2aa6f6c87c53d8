using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

/// <summary>
/// A headless world for tween tests. The first frame of a host has no elapsed time, so it is run here: after
/// construction every <see cref="Advance"/> moves tweens by exactly the seconds given. Steps stay at or below a
/// quarter second, under the engine's cap on one frame's time. Engine errors are collected in <see cref="Errors"/>.
/// </summary>
internal sealed class TweenWorld : IDisposable
{
    public EngineHost Host { get; } = EngineHost.CreateHeadless();
    public List<string> Errors { get; } = new();

    public TweenWorld()
    {
        Log.MessageReceived += Collect;
        Host.Step();
    }

    public void Advance(float seconds, int frames = 1) => Host.Step(frames, seconds);

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="seconds"/>, reading a value after each.</summary>
    public List<float> Record(Func<float> read, int frames, float seconds)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Advance(seconds);
            seen.Add(read());
        }
        return seen;
    }

    void Collect(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Errors.Add(message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        Host.Dispose();
    }
}

/// <summary>A float to tween, with counts of the callbacks it got.</summary>
internal sealed class Probe
{
    public float Value;
    public int Started, Completed, Killed, Updated;

    public ValueTween<float> To(float end, float seconds, Easing easing = Easing.Linear)
        => Watch(Tween.Value(() => Value, v => Value = v, end, seconds).WithEasing(easing));

    public T Watch<T>(T tween) where T : Tween
        => tween.OnStarted(() => Started++).OnCompleted(() => Completed++).OnKilled(() => Killed++).OnUpdated(() => Updated++);
}
