using System.Diagnostics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Runs the engine: owns the world, the backend and the frame loop. One frame, in order:
/// time, main-thread work and scene loads, input, starts, fixed updates, updates, routines, late updates,
/// drawing, end-of-frame routines, destruction, present.
/// </summary>
public sealed class EngineHost : IDisposable
{
    readonly EngineWorld _world;
    readonly IPlatformBackend _backend;
    double _fixedAccumulator;
    bool _shutDown;

    public EngineHost(IPlatformBackend backend, DeviceProfile? device = null, IClock? clock = null, string title = "Quorvel")
    {
        _backend = backend;
        Device = device ?? new DeviceProfile();
        Clock = clock ?? new StopwatchClock();
        _world = new EngineWorld(Clock, Device) { Backend = backend };
        EngineWorld.Install(_world);
        var (w, h) = backend.Open(Device, title);
        Screen.SetSize(w, h);
    }

    /// <summary>A host with no display, a hand-stepped clock and scripted input, for tests and tools.</summary>
    public static EngineHost CreateHeadless(DeviceProfile? device = null)
        => new(new HeadlessBackend(), device, new ManualClock());

    public DeviceProfile Device { get; }
    public IClock Clock { get; }
    public IPlatformBackend Backend => _backend;

    /// <summary>The scripted input of a headless host.</summary>
    public ScriptedInput Input => (_backend as HeadlessBackend)?.Input ?? throw new InvalidOperationException("Only a headless host takes scripted input.");

    public bool QuitRequested => _world.App.QuitRequested || _backend.CloseRequested;

    public int ExitCode => _world.App.ExitCode;

    /// <summary>Live components (enabled, on active objects).</summary>
    public int LiveComponentCount => _world.Lifecycle.LiveCount;

    public int RunningRoutineCount => _world.Routines.RunningCount;

    /// <summary>Raised after each frame is drawn and before it is shown.</summary>
    public event Action? FrameDrawn;

    /// <summary>Makes this host's world the current one (several hosts in one process, as in benchmarks).</summary>
    public void MakeCurrent() => EngineWorld.Install(_world);

    public void RunFrame()
    {
        var w = _world;
        w.Time.BeginFrame();
        w.MainThread.Drain();
        w.Scenes.AdvanceLoads();

        var (sw, sh) = _backend.ScreenSize;
        Screen.SetSize(sw, sh);
        var raw = _backend.PollInput();
        w.Input.Apply(raw, sw, sh, w.Time.unscaledDeltaTime);
        FingerTracker.Current.Update(w.Time.unscaledDeltaTime);
        AudioSystem.Of(w)?.Tick(w.Time.unscaledDeltaTime);

        w.Lifecycle.StartPass();
        RunFixedSteps();
        w.Lifecycle.UpdatePass();
        w.Routines.RunPass();
        AnimationTicker.RunPass();
        w.Lifecycle.LateUpdatePass();

        _backend.Render();
        FrameDrawn?.Invoke();
        w.Routines.RunEndOfFramePass();
        w.Destruction.Flush();
        w.Lifecycle.CompactLists();
        w.Routines.Compact();
        raw.EndFrame();
        _backend.Present();
    }

    void RunFixedSteps()
    {
        var t = _world.Time;
        _fixedAccumulator += t.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= t.fixedDeltaTime && steps < 8)
        {
            _fixedAccumulator -= t.fixedDeltaTime;
            t.FixedTime += t.fixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                _world.Lifecycle.FixedUpdatePass();
                PhysicsWorld.Current.FixedStep(t.fixedDeltaTime);
            }
            finally { t.InFixedStep = false; }
            steps++;
        }
        if (steps == 8)
            _fixedAccumulator = 0;
    }

    /// <summary>Advances a hand-stepped clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds = 1f / 60f)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a host built with a ManualClock.");
        manual.Advance(seconds);
        RunFrame();
    }

    public void Step(int frames, float secondsPerFrame = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            Step(secondsPerFrame);
    }

    /// <summary>Runs frames until the game quits, the window closes or <paramref name="maxFrames"/> have run,
    /// pacing to the target frame rate unless <see cref="Application.paceFrames"/> is off. Returns the exit code.</summary>
    public int Run(int maxFrames = -1)
    {
        var pace = Stopwatch.StartNew();
        int frames = 0;
        while (!QuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            double frameStart = pace.Elapsed.TotalSeconds;
            if (Clock is ManualClock manual)
                manual.Advance(1.0 / Math.Max(1, TargetRate()));
            RunFrame();
            frames++;
            int rate = TargetRate();
            if (rate > 0 && Clock is not ManualClock)
            {
                double wait = _world.App.PaceFrames ? 1.0 / rate - (pace.Elapsed.TotalSeconds - frameStart) : 0;
                if (wait > 0.001)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (!_world.App.PaceFrames)
                    Thread.Yield(); // unpaced: back to back, but other ready threads (transfers, loaders) get their turn
            }
        }
        Shutdown();
        return ExitCode;
    }

    int TargetRate() => _world.App.TargetFrameRate > 0 ? _world.App.TargetFrameRate : 60;

    public void SetFocus(bool hasFocus)
    {
        _world.App.IsFocused = hasFocus;
        _world.Lifecycle.Broadcast(b => b.OnApplicationFocus(hasFocus));
    }

    public void SetPause(bool paused)
    {
        _world.App.IsPaused = paused;
        _world.Lifecycle.Broadcast(b => b.OnApplicationPause(paused));
    }

    /// <summary>Sends the quit call to every component, once.</summary>
    public void Shutdown()
    {
        if (_shutDown)
            return;
        _shutDown = true;
        _world.Lifecycle.Broadcast(b => b.OnApplicationQuit());
        Application.RaiseQuitting();
    }

    public bool SaveScreenshot(string path) => _backend.SaveScreenshot(path);

    public void Dispose()
    {
        Shutdown();
        _world.Lifecycle.Abandon(_world.Scenes.AllObjects());
        AudioSystem.Of(_world)?.Dispose();
        _backend.Dispose();
    }
}
