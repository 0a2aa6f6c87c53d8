using System.Text;

namespace Quorvel.Engine;

/// <summary>
/// The desktop stand-in of the crash reporter: once its handler is on, every uncaught exception (of the process,
/// of an unobserved task, or caught by the engine at a component or routine boundary) is recorded in
/// "crashes.log" in the data directory.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crashes.log";
    static readonly object Gate = new();
    static bool _handling;

    public static bool IsDebug { get; private set; }
    public static string? AppId { get; private set; }
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void SetDebug(bool debug) => IsDebug = debug;

    public static void Start(string appId) => AppId = appId;

    public static void EnableExceptionHandler()
    {
        if (_handling)
            return;
        _handling = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Record(e.ExceptionObject?.ToString() ?? "unknown", "");
        TaskScheduler.UnobservedTaskException += (_, e) => Record(e.Exception.ToString(), "");
        Log.MessageReceived += (message, stack, type) =>
        {
            if (type == LogType.Exception)
                Record(message, stack);
        };
    }

    static void Record(string message, string stack)
    {
        var text = new StringBuilder()
            .Append(DateTime.UtcNow.ToString("O")).Append(" app ").Append(AppId).Append('\n')
            .Append(message).Append('\n');
        if (stack.Length > 0)
            text.Append(stack).Append('\n');
        try
        {
            lock (Gate)
                File.AppendAllText(FilePath, text.Append('\n').ToString());
        }
        catch (IOException)
        {
            // Nowhere left to report to; the exception itself is already in the log.
        }
    }
}
