using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.Tools.Commands;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary><c>quorvel-res serve</c> as a child process; Dispose kills it if it is still running.</summary>
internal sealed partial class ServeProcess : IDisposable
{
    private const int SIGTERM = 15;

    private readonly Process _process;

    private ServeProcess(Process process) => _process = process;

    public static ServeProcess Start(params string[] serveArguments)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ServeCommand).Assembly.Location);
        info.ArgumentList.Add("serve");
        foreach (var argument in serveArguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info)!;
        // Request lines go to stderr; drain it so the child never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new ServeProcess(process);
    }

    public async Task<string> FirstLineAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        return await _process.StandardOutput.ReadLineAsync(cancel.Token) ?? "(no output; exit code " + _process.ExitCode + ")";
    }

    /// <summary>Asks the server to stop as a service manager would, and waits for its exit code.</summary>
    public async Task<int> TerminateAsync(TimeSpan timeout)
    {
        Assert.Equal(0, kill(_process.Id, SIGTERM));
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path
        : "dotnet";

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
