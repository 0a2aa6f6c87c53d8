using Quorvel.Client.Tests.boot;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

/// <summary>
/// A headless world stepped in frames of 1/8 s (exact in binary, so positions land on whole frames), with the
/// global animation clock back at its defaults afterwards.
/// </summary>
internal sealed class AnimationTestWorld : IDisposable
{
    public const float Frame = 0.125f;

    public AnimationTestWorld()
    {
        Quorvel.Engine.Log.EchoToConsole = false;
        // Warnings are part of what these tests check; a boot in another test may have silenced them.
        GLog.ResetForTests();
        ResetClock();
        // The first frame of a clock has no length; start the tests from a frame that has one.
        Host.Step(Frame);
    }

    public EngineHost Host { get; } = EngineHost.CreateHeadless();
    public LogRecorder Log { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public T Add<T>(string name = "animated", bool rect = false) where T : Component
        => (rect ? new GameObject(name, typeof(RectTransform)) : new GameObject(name)).AddComponent<T>();

    /// <summary>A tween that maps time straight to value, so positions are easy to read.</summary>
    public static AnimationCurve Linear => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    static void ResetClock()
    {
        AnimationTool.timeScale = 1f;
        AnimationTool.isRealTime = true;
        AnimationTool.isFixedUnRealTime = false;
        AnimationTool.isPaused = false;
        Time.timeScale = 1f;
    }

    public void Dispose()
    {
        ResetClock();
        Log.Dispose();
        SingletonMng.map.Clear();
        Host.Dispose();
    }
}
