using System.Security.Cryptography.X509Certificates;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// First-use work of the boot done on a worker thread while the window opens, each piece shared and locked state
/// that the boot's own call later finds ready (or waits for): the look-up of the types scene files name, the
/// behaviour trees' record classes, the system's root certificates that the first secure connection reads, and
/// (beside them) the script bridge's first use and the decoding of the boot screen's images.
/// Nothing of the engine world is touched. A piece that fails here is simply done again at its first use, which
/// reports the failure as it always did.
/// </summary>
public static class BootWarmUp
{
    /// <summary>The built-in resources' folder of the boot screen's images, which the start scene shows first.</summary>
    const string BootImages = "boot";

    public static Task Start() => Task.WhenAll(
        Task.Run(Run),
        Task.Run(() => Try(() => Internal.ScriptWarmUp.Run())),
        Task.Run(() => Try(() => ImageDecodeAhead.Folder(Path.Combine(Resources.RootPath, BootImages)))));

    static void Run()
    {
        Try(DataTypes.Preload);
        Try(NPBehaviourTreeMgr.Init);
        Try(LoadSystemRoots);
    }

    static void LoadSystemRoots()
    {
        using var store = new X509Store(StoreName.Root, StoreLocation.LocalMachine);
        store.Open(OpenFlags.ReadOnly | OpenFlags.OpenExistingOnly);
        foreach (var certificate in store.Certificates)
            certificate.Dispose();
    }

    static void Try(Action piece)
    {
        try
        {
            piece();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Left to its first use.
        }
    }
}
