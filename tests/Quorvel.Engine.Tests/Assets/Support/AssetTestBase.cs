namespace Quorvel.Engine.Tests.Assets.Support;

/// <summary>A headless host and a temporary folder whose "Resources" sub-folder is the built-in resources.</summary>
public abstract class AssetTestBase : IDisposable
{
    protected readonly EngineHost Host = EngineHost.CreateHeadless();
    protected readonly TempFolder Temp = new();

    protected AssetTestBase()
    {
        Resources.RootPath = Path.Combine(Temp.Path, "Resources");
        Directory.CreateDirectory(Resources.RootPath);
    }

    /// <summary>Writes a file under the resources folder.</summary>
    protected string Resource(string relative, byte[] bytes) => Temp.Write("Resources/" + relative, bytes);

    protected string Resource(string relative, string text) => Temp.Write("Resources/" + relative, text);

    public virtual void Dispose()
    {
        Host.Dispose();
        Temp.Dispose();
    }
}
