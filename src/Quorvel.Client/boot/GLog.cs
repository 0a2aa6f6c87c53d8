using Quorvel.Engine;
using EngineLog = Quorvel.Engine.Log;

namespace Quorvel.Client;

/// <summary>
/// The log front of the host code. <see cref="Enable"/> silences the debug and warning families in a release
/// run; information, errors and exceptions always pass. Safe from any thread.
/// </summary>
/// <remarks>
/// The engine log keeps no per-line context object, so the context forms write the same line as the plain ones.
/// A single message is written as it is, never run through composite formatting, so braces in it are safe.
/// </remarks>
public static class GLog
{
    public static volatile bool Enable = true;

    public static void Log(string message) => Debug(message);
    public static void Log(string message, EngineObject? context) => Debug(message);
    public static void Log(string format, params object?[] args) => Debug(format, args);
    public static void Log(EngineObject? context, string format, params object?[] args) => Debug(format, args);

    public static void LogWarning(string message) => Warning(message);
    public static void LogWarning(string message, EngineObject? context) => Warning(message);
    public static void LogWarning(string format, params object?[] args) => Warning(format, args);
    public static void LogWarning(EngineObject? context, string format, params object?[] args) => Warning(format, args);

    public static void Info(string message) => EngineLog.Info(message);
    public static void Info(string message, EngineObject? context) => EngineLog.Info(message);
    public static void Info(string format, params object?[] args) => EngineLog.Info(Format(format, args));
    public static void Info(EngineObject? context, string format, params object?[] args) => EngineLog.Info(Format(format, args));

    public static void LogError(string message) => EngineLog.Error(message);
    public static void LogError(string message, EngineObject? context) => EngineLog.Error(message);
    public static void LogError(string format, params object?[] args) => EngineLog.Error(Format(format, args));
    public static void LogError(EngineObject? context, string format, params object?[] args) => EngineLog.Error(Format(format, args));

    public static void LogException(Exception exception) => EngineLog.Exception(exception);
    public static void LogException(Exception exception, EngineObject? context) => EngineLog.Exception(exception);

    /// <summary>Puts the switch back to its start-up value; framework statics outlive a test.</summary>
    internal static void ResetForTests() => Enable = true;

    // The gated families format only when they write, so a silenced call costs no text.
    private static void Debug(string format, object?[]? args = null)
    {
        if (Enable)
            EngineLog.Info(Format(format, args));
    }

    private static void Warning(string format, object?[]? args = null)
    {
        if (Enable)
            EngineLog.Warning(Format(format, args));
    }

    // An empty argument list keeps the text as it is, like a single message.
    private static string Format(string format, object?[]? args) =>
        args is null || args.Length == 0 ? format : string.Format(format, args);
}
