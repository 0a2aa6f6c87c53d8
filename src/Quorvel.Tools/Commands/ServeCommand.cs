/*
 * Runs in one of two modes chosen by the command line: it either writes the static version answers
 * and exits, or hosts the tree until it is cancelled. In the second mode RunAsync starts a
 * ContentServer, prints its address as the first output line and then only waits, while the server
 * answers requests and logs to the error writer. Cancellation is the normal way to stop and yields
 * the success code.
 */
using Quorvel.Tools.Serving;
using Quorvel.Tools.Serving.Version;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res serve</c>: the version service and the content tree on loopback, or the static version answers.</summary>
public sealed class ServeCommand : IToolCommand
{
    public string Name => "serve";

    public string Summary => "serve the version service and a content tree on 127.0.0.1 (HTTP or HTTPS)";

    public string Usage => """
        usage: quorvel-res serve --root DIR [--port N] [--cert FILE [--key FILE] [--cert-password-env VAR]] [faults]
               quorvel-res serve --root DIR --write-static [--origin URL]
          --root DIR               the served tree (version.json, <platform>/manifest.<crc>, <platform>/bundle/...)
          --port N                 loopback port; 0 (default) picks a free one. The first line on stdout is
                                   "listening http://127.0.0.1:PORT" (https with --cert); request lines go to stderr
          --cert FILE              serve HTTPS with this certificate: PEM (key in the file or in --key) or PFX
          --key FILE               the PEM private key
          --cert-password-env VAR  environment variable holding the PFX (or encrypted PEM key) password
          --write-static           write api/ver/get2.<channel>.json under the root for a static server, then exit
          --origin URL             with --write-static: the address the tree is served at, for relative ResRoot
        faults (for tests; PATTERN: '*' within a segment, '**' across, a pattern without '/' matches the file name):
          --delay MS[@PATTERN]         wait before each response
          --stall-after N[@PATTERN]    send N body bytes, then nothing more, keeping the connection open
          --drop-after N[@PATTERN]     send N body bytes, then close the connection
          --corrupt PATTERN            invert the byte at offset length/2 of matching files as served
          --endless PATTERN            answer matching paths 200 with blanks that never end
          --ignore-ranges              answer 200 with the whole body whatever the Range header asks
          --fail PATTERN=STATUS[xN]    answer matching paths with STATUS (400-599), for the first N requests when given
        options may be repeated; for each kind of fault the first rule that matches a path applies
        """;

    public async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var line = ServeCommandLine.Parse(args);
        // This mode returns before a server is started, so it takes no port.
        if (line.WriteStatic)
        {
            return WriteStaticAnswers(line, output, errors);
        }

        // Declared outside the try so that the catch covers the start alone. An IOException raised
        // later, while serving, is not reported as a failure to listen.
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(line.Options, errors, cancel);
        }
        catch (IOException e)
        {
            errors.WriteLine($"quorvel-res serve: cannot listen on 127.0.0.1:{line.Options.Port}: {e.Message}");
            return ToolCommands.Failure;
        }

        // Leaving this block disposes the server, and that disposal is awaited before the exit
        // code is returned.
        await using (server)
        {
            output.WriteLine($"listening {server.BaseAddress.GetLeftPart(UriPartial.Authority)}");
            // Without the flush the line could sit in a buffer for as long as the wait below
            // lasts, and a program reading it through a pipe would hang.
            output.Flush();
            try
            {
                // The delay has no end of its own; it finishes only by throwing when the token is
                // cancelled, which the catch takes as the stop signal.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: stop serving and exit normally.
            }
        }

        return ToolCommands.Success;
    }

    /// <summary>
    /// Passes the root and the optional origin to StaticVersionAnswers and prints what it wrote. It
    /// catches failures itself instead of using BuildCommandRunner, and its filter also accepts
    /// InvalidOperationException, so that too becomes one error line and a failure code.
    /// </summary>
    private static int WriteStaticAnswers(ServeCommandLine line, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (var file in StaticVersionAnswers.Write(line.Options.Root, line.Origin))
            {
                output.WriteLine($"wrote {file}");
            }

            return ToolCommands.Success;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"quorvel-res serve: {e.Message}");
            return ToolCommands.Failure;
        }
    }
}
