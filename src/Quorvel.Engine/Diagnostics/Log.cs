namespace Quorvel.Engine;

/// <summary>The engine log. Every line goes to the listeners and, unless muted, to standard error.</summary>
public static class Log
{
    /// <summary>(message, stack trace, type) for every line written.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>When false, lines still reach listeners but are not echoed to the console.</summary>
    public static bool EchoToConsole { get; set; } = true;

    static readonly object ConsoleLock = new();

    public static void Info(string message) => Write(message, LogType.Log);
    public static void Info(string format, params object?[] args) => Write(string.Format(format, args), LogType.Log);
    public static void Warning(string message) => Write(message, LogType.Warning);
    public static void Warning(string format, params object?[] args) => Write(string.Format(format, args), LogType.Warning);
    public static void Error(string message) => Write(message, LogType.Error);
    public static void Error(string format, params object?[] args) => Write(string.Format(format, args), LogType.Error);

    public static void Exception(Exception exception)
    {
        Write(exception.GetType().Name + ": " + exception.Message, LogType.Exception, exception.StackTrace ?? "");
    }

    // Lines also come from other threads (the outside services' events): listeners hear them one at a time.
    public static void Write(string message, LogType type, string stackTrace = "")
    {
        lock (ConsoleLock)
        {
            if (EchoToConsole)
                Console.Error.WriteLine(Prefix(type) + message);
            MessageReceived?.Invoke(message, stackTrace, type);
        }
    }

    static string Prefix(LogType type) => type switch
    {
        LogType.Error => "[error] ",
        LogType.Exception => "[exception] ",
        LogType.Warning => "[warning] ",
        LogType.Assert => "[assert] ",
        _ => "",
    };
}
