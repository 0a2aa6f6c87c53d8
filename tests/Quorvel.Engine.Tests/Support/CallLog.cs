/*
 * Gives the engine tests two ways to observe what happened: a trace of lifecycle calls and a
 * capture of engine log lines. Each Recorder hook goes through Note, which writes to the one
 * static CallLog and then runs an optional callback. LogCapture listens to the engine's static log
 * event from construction until Dispose, so it belongs in a using statement.
 */
namespace Quorvel.Engine.Tests.Support;

/// <summary>A shared trace of lifecycle calls, "name.Hook" per line.</summary>
public sealed class CallLog
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Returns the lines so far and empties the log, so successive calls give separate stretches of
    /// the trace. The array is a copy, which the Clear does not touch.
    /// </summary>
    public string[] Take()
    {
        var copy = Lines.ToArray();
        Lines.Clear();
        return copy;
    }
}

/// <summary>Records every lifecycle call it gets, so tests can check the order.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so calls on different objects fall into one order. A test that
    /// needs an empty trace replaces it first.
    /// </summary>
    public static CallLog Log = new();
    public Action<Recorder, string>? OnHook;

    string Id => gameObject.name;

    void Note(string hook)
    {
        Log.Add($"{Id}.{hook}");
        // Runs after the line is written, so a callback finds its own hook already in the log.
        OnHook?.Invoke(this, hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note($"Focus({hasFocus})");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>Collects engine log lines for assertions.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string Message, LogType Type)> Lines = new();

    public LogCapture()
    {
        Quorvel.Engine.Log.MessageReceived += OnMessage;
    }

    void OnMessage(string message, string stack, LogType type) => Lines.Add((message, type));

    /// <summary>
    /// With no type given, a line of any type matches.
    /// </summary>
    public bool Has(string fragment, LogType? type = null)
        => Lines.Any(l => l.Message.Contains(fragment) && (type is null || l.Type == type));

    public void Dispose() => Quorvel.Engine.Log.MessageReceived -= OnMessage;
}
