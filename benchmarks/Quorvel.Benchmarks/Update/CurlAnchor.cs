using System.Diagnostics;

namespace Quorvel.Benchmarks.Update;

/// <summary>
/// The anchor of the download benchmarks: curl fetching the same files from the same server one after another,
/// over one kept-alive connection (one config file, `curl -K`).
/// </summary>
static class CurlAnchor
{
    /// <summary>Writes the config that fetches <paramref name="served"/> (paths below <paramref name="server"/>)
    /// into <paramref name="outFolder"/>; its path.</summary>
    public static string WriteConfig(string folder, Uri server, IEnumerable<string> served, string outFolder)
    {
        var config = Path.Combine(folder, "curl.config");
        File.WriteAllLines(config, served.SelectMany(relative => new[]
        {
            $"url = \"{new Uri(server, relative)}\"",
            $"output = \"{Path.Combine(outFolder, relative)}\"",
        }).Prepend("create-dirs").Prepend("fail"));
        return config;
    }

    /// <summary>Runs curl over the config, timed by <paramref name="clock"/>; a failed fetch throws.</summary>
    public static void Fetch(string config, Stopwatch clock)
    {
        var start = new ProcessStartInfo("curl") { ArgumentList = { "-sS", "-K", config }, RedirectStandardError = true };
        clock.Restart();
        using var curl = Process.Start(start)!;
        curl.WaitForExit();
        clock.Stop();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed: " + curl.StandardError.ReadToEnd());
    }
}
