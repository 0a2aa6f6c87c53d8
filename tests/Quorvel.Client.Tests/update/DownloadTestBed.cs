using Quorvel.Engine;
using Quorvel.Tests.Loopback;

namespace Quorvel.Client.Tests.update;

/// <summary>A headless host, a loopback content server and a fresh save directory for one download test.</summary>
public abstract class DownloadTestBed : IDisposable
{
    protected readonly EngineHost Host = EngineHost.CreateHeadless();
    protected readonly LoopbackHttpServer Server = new();
    protected readonly string SaveDir = Directory.CreateTempSubdirectory("quorvel-dl-").FullName;
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    public virtual void Dispose()
    {
        DownloadHelper.StopDownload();
        CoroutineHelper.Destroy();
        Server.Dispose();
        Host.Dispose();
        Directory.Delete(SaveDir, recursive: true);
    }

    protected string InSaveDir(string name) => Path.Combine(SaveDir, name);

    protected void RunUntil(Func<bool> condition, string what) =>
        Assert.True(FramePump.Until(Host, condition), $"timed out waiting until {what}");

    /// <summary>Bytes that differ at every offset a range mix-up could hit.</summary>
    protected static byte[] Content(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
