/*
 * Tests the serve command from its command line, in two ways. One test runs it as a child process,
 * learns the address from its first output line, requests content over HTTP and ends it with a
 * signal. The other calls the command's entry point in this process with faulty arguments and
 * compares exit code and message. Both work on a temporary tree that is created for the test case
 * and deleted after it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Tools.Commands;

namespace Quorvel.EndToEnd.Tests.Server;

public sealed class ServeCommandLineTests : IDisposable
{
    private readonly ServedTree _tree = ServedTree.Create();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public async Task The_command_prints_its_address_first_serves_with_its_options_and_stops_on_SIGTERM()
    {
        // Port 0 lets the system pick a free port, so the real one is known only from the line the
        // child prints.
        using var child = ServeProcess.Start("--root", _tree.Root, "--port", "0", "--fail", "android/manifest.1234=503");

        // Waiting for this line also ensures that no request is sent before the server has
        // announced itself.
        var first = await child.FirstLineAsync(TimeSpan.FromSeconds(20));
        var listening = Regex.Match(first, @"^listening (http://127\.0\.0\.1:\d+)$");
        Assert.True(listening.Success, first);
        var address = new Uri(listening.Groups[1].Value + "/");
        using var client = Servers.Client();

        using var answer = JsonDocument.Parse(await client.GetStringAsync(new Uri(address, "/api/ver/get2?channel=beta")));
        using var manifest = await client.GetAsync(new Uri(address, ServedTree.ManifestPath));
        var bundle = await client.GetByteArrayAsync(new Uri(address, ServedTree.BundlePath));

        // The version record is a JSON string inside the JSON answer, so it has to be parsed a
        // second time.
        using var record = JsonDocument.Parse(answer.RootElement.GetProperty("data").GetProperty("ver").GetProperty("default").GetString()!);
        // version.json has "/" as its ResRoot; the answer must carry the full address, port
        // included.
        Assert.Equal(address.AbsoluteUri, record.RootElement.GetProperty("ResRoot").GetString());
        Assert.Equal(503, (int)manifest.StatusCode);
        Assert.Equal(_tree.Bundle, bundle);
        Assert.Equal(0, await child.TerminateAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Arguments, expected exit code, and a piece of the expected message. The last case is well
    /// formed but cannot be carried out, hence Failure instead of BadUsage.
    /// </summary>
    public static TheoryData<string[], int, string> Mistakes => new()
    {
        { [], ToolCommands.BadUsage, "serve" },
        { ["publish-everything"], ToolCommands.BadUsage, "unknown command 'publish-everything'" },
        { ["serve"], ToolCommands.BadUsage, "--root is required" },
        { ["serve", "--root", "{root}/nowhere"], ToolCommands.BadUsage, "is not a directory" },
        { ["serve", "--root", "{root}", "--port", "70000"], ToolCommands.BadUsage, "--port: '70000'" },
        { ["serve", "--root", "{root}", "--delay"], ToolCommands.BadUsage, "--delay needs a value" },
        { ["serve", "--root", "{root}", "--drop-after", "ten@**"], ToolCommands.BadUsage, "--drop-after: 'ten'" },
        { ["serve", "--root", "{root}", "--fail", "manifest=200"], ToolCommands.BadUsage, "from 400 to 599" },
        { ["serve", "--root", "{root}", "--fail", "manifest"], ToolCommands.BadUsage, "is not PATH=STATUS" },
        { ["serve", "--root", "{root}", "--corrupt", "/"], ToolCommands.BadUsage, "may not be empty" },
        { ["serve", "--root", "{root}", "--cert", "{root}/version.json"], ToolCommands.BadUsage, "--cert: cannot load" },
        { ["serve", "--root", "{root}", "--cert-password-env", "X"], ToolCommands.BadUsage, "go with --cert" },
        { ["serve", "--root", "{root}", "--origin", "http://127.0.0.1:1/"], ToolCommands.BadUsage, "--origin goes with --write-static" },
        { ["serve", "--root", "{root}", "--verbose"], ToolCommands.BadUsage, "unknown option --verbose" },
        { ["serve", "--root", "{root}", "--write-static"], ToolCommands.Failure, "ResRoot in version.json is relative" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public async Task A_wrong_command_line_says_what_is_wrong(string[] args, int exitCode, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The tree's path exists only per test instance, so the static cases name it "{root}" and
        // it is filled in here.
        var code = await ToolCommands.RunAsync(args.Select(a => a.Replace("{root}", _tree.Root)).ToArray(), output, errors, CancellationToken.None);

        Assert.Equal(exitCode, code);
        // Both writers are joined, so the message may appear on either one.
        Assert.Contains(message, output + errors.ToString());
    }
}
