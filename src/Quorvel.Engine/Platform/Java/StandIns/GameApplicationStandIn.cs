namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the game's Android application object (the activity's <c>getApplication()</c>). Its
/// <c>makeCrash()</c> ends the run with a failure exit code after logging the crash, which is what a deliberate
/// crash does for the game: the process is gone and the crash reporter has something to report.
/// </summary>
public sealed class GameApplicationStandIn : JavaStandIn
{
    public const string JavaClassName = "com.pelvoru.ane.GameApplication";

    /// <summary>The exit code of a run ended by <c>makeCrash()</c>.</summary>
    public const int CrashExitCode = 134;

    public GameApplicationStandIn() : base(JavaClassName)
    {
        VoidMethod("makeCrash", () =>
        {
            Crashed = true;
            Log.Error("java.lang.RuntimeException: crash requested by the game (makeCrash)");
            Application.Quit(CrashExitCode);
        });
    }

    public bool Crashed { get; private set; }
}
