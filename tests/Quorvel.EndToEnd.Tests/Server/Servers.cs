using Quorvel.Tools.Serving;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>Starts the tool's server in this process from command-line options, as <c>serve</c> would.</summary>
internal static class Servers
{
    public static Task<ContentServer> StartAsync(ServedTree tree, params string[] options) =>
        StartAsync(tree, null, options);

    public static Task<ContentServer> StartAsync(ServedTree tree, TextWriter? log, params string[] options) =>
        ContentServer.StartAsync(ServeCommandLine.Parse(["--root", tree.Root, "--port", "0", .. options]).Options, log);

    /// <summary>A client with a bounded timeout for one test.</summary>
    public static HttpClient Client(TimeSpan? timeout = null) => new() { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
}
