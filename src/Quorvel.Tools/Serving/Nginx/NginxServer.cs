using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.Tools.Serving.Nginx;

/// <summary>
/// nginx serving a tree on a free loopback port, from the shipped template, with its own prefix folder
/// (configuration, logs, temporary files) in a fresh temporary directory. Dispose stops it and removes
/// the prefix. For tests: it runs in the foreground as a child of this process.
/// </summary>
public sealed partial class NginxServer : IDisposable
{
    private static readonly string[] KnownLocations = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/nginx/sbin/nginx"];
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);
    private const int PortAttempts = 3;
    private const int SIGTERM = 15;

    private readonly Process _process;
    private readonly StringBuilder _errors;

    private NginxServer(Process process, StringBuilder errors, string prefix, int port)
    {
        _process = process;
        _errors = errors;
        Prefix = prefix;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri BaseAddress { get; }

    /// <summary>The folder holding conf/nginx.conf, logs/ and temp/.</summary>
    public string Prefix { get; }

    /// <exception cref="NginxNotFoundException">nginx is on neither PATH nor a usual location.</exception>
    public static string FindExecutable()
    {
        var path = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator) ?? [];
        var found = path.Where(d => d.Length > 0).Select(d => Path.Combine(d, "nginx")).Concat(KnownLocations).FirstOrDefault(File.Exists);
        return found ?? throw new NginxNotFoundException(
            "nginx was not found on PATH or in " + string.Join(", ", KnownLocations) +
            ". The tests that serve the content tree with nginx need it: run scripts/setup.sh, which installs it.");
    }

    /// <summary>Starts nginx on a free loopback port and waits until it accepts connections.</summary>
    public static NginxServer Start(string root, TimeSpan? startTimeout = null)
    {
        var executable = FindExecutable();
        var prefix = Directory.CreateTempSubdirectory("quorvel-nginx-").FullName;
        try
        {
            foreach (var folder in new[] { "conf", "logs", "temp" })
            {
                Directory.CreateDirectory(Path.Combine(prefix, folder));
            }

            // A free port can be taken between asking for it and nginx binding it; then try another.
            for (var attempt = 1; ; attempt++)
            {
                var port = FreeLoopbackPort();
                var config = Path.Combine(prefix, "conf", "nginx.conf");
                File.WriteAllText(config, NginxConfig.Render(port, Path.GetFullPath(root)));
                var server = Launch(executable, prefix, config, port);
                if (server.WaitUntilListening(startTimeout ?? TimeSpan.FromSeconds(10), out var failure))
                {
                    return server;
                }

                server.Stop();
                if (attempt == PortAttempts || !failure.Contains("Address already in use", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"nginx did not start: {failure}");
                }
            }
        }
        catch
        {
            DeleteQuietly(prefix);
            throw;
        }
    }

    public void Dispose()
    {
        Stop();
        DeleteQuietly(Prefix);
    }

    private static NginxServer Launch(string executable, string prefix, string config, int port)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-p");
        info.ArgumentList.Add(prefix + Path.DirectorySeparatorChar);
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(config);
        info.ArgumentList.Add("-g");
        // Started by root, nginx would hand its workers to an unprivileged user who cannot read a tree the
        // test made private to itself; the workers keep the test's own user instead.
        info.ArgumentList.Add(Environment.IsPrivilegedProcess ? "daemon off; user root;" : "daemon off;");

        var errors = new StringBuilder();
        var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return new NginxServer(process, errors, prefix, port);
    }

    private bool WaitUntilListening(TimeSpan timeout, out string failure)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                failure = $"exited with {_process.ExitCode}: {Errors()}";
                return false;
            }

            using var client = new TcpClient();
            try
            {
                if (client.ConnectAsync(IPAddress.Loopback, BaseAddress.Port).Wait(TimeSpan.FromMilliseconds(500)))
                {
                    failure = "";
                    return true;
                }
            }
            catch (AggregateException)
            {
                // Not listening yet.
            }

            Thread.Sleep(50);
        }

        failure = $"not listening on {BaseAddress} after {timeout.TotalSeconds:0} s: {Errors()}";
        return false;
    }

    private string Errors()
    {
        var log = Path.Combine(Prefix, "logs", "error.log");
        lock (_errors)
        {
            return (_errors + (File.Exists(log) ? File.ReadAllText(log) : "")).Trim();
        }
    }

    private void Stop()
    {
        try
        {
            // SIGTERM lets the master stop and reap its workers; killing it outright would orphan them.
            if (!_process.HasExited && !OperatingSystem.IsWindows() && kill(_process.Id, SIGTERM) == 0 && _process.WaitForExit(StopTimeout))
            {
                return;
            }

            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }

            _process.WaitForExit(StopTimeout);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        finally
        {
            _process.Dispose();
        }
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
