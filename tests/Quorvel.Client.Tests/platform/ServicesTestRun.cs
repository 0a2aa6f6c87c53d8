using System.Collections.Concurrent;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

/// <summary>
/// A headless run with its own data directory for the outside-service stand-ins, whose events arrive on
/// background threads: frames are stepped until a condition holds (or a few seconds pass).
/// </summary>
internal sealed class ServicesTestRun : IDisposable
{
    readonly Action<string> _info = PlatformLog.Info;
    readonly Action<string> _debug = PlatformLog.Debug;

    public ServicesTestRun(string? adSettings = null)
    {
        DataDir = Directory.CreateTempSubdirectory("quorvel-services-").FullName;
        if (adSettings is not null)
            File.WriteAllText(Path.Combine(DataDir, AdMediationSettings.FileName), adSettings);
        Host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = DataDir });
        PlatformLog.Info = m => Log.Enqueue("info: " + m);
        PlatformLog.Debug = m => Log.Enqueue("debug: " + m);
        Attribution.Reset();
        LocalNotifications.Reset();
        AdMediation.Reset();
        GameSDK.attributionInited = false;
    }

    public EngineHost Host { get; }
    public string DataDir { get; }
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>Steps frames (handing queued callbacks to the main thread) until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > limit)
                throw new TimeoutException("waited in vain for " + what);
            Host.Step();
            CallbackHelp.DoAction();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        PlatformLog.Info = _info;
        PlatformLog.Debug = _debug;
        Attribution.Reset();
        LocalNotifications.Reset();
        LocalNotifications.Now = () => DateTime.Now;
        GameSDK.attributionInited = false;
        Host.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
