using Quorvel.Tools.Commands;
using Quorvel.Tools.Serving;
using Quorvel.Tools.Serving.Nginx;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>
/// One tree served twice: by the tool's server and by nginx from the shipped template, with the static
/// version answers written for the tool's server's address so both must answer the same bytes.
/// </summary>
public sealed class NginxPair : IAsyncLifetime
{
    public ServedTree Tree { get; } = ServedTree.Create();

    public ContentServer Ours { get; private set; } = null!;

    public NginxServer Nginx { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Ours = await Servers.StartAsync(Tree);
        var errors = new StringWriter();
        var written = await ToolCommands.RunAsync(
            ["serve", "--root", Tree.Root, "--write-static", "--origin", Ours.BaseAddress.AbsoluteUri], TextWriter.Null, errors, CancellationToken.None);
        Assert.True(written == ToolCommands.Success, errors.ToString());
        // Fails with the reason (nginx missing, or its own error log) rather than skipping.
        Nginx = NginxServer.Start(Tree.Root);
    }

    public async Task DisposeAsync()
    {
        Nginx?.Dispose();
        if (Ours is not null)
        {
            await Ours.DisposeAsync();
        }

        Tree.Dispose();
    }
}
