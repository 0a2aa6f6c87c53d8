/*
 * Loads the .lua files under content/scripts into a test bed, boots them, runs some frames with a
 * press of the back key, and reports the whole engine log, with each line's type, through the
 * assertion message.
 */
namespace Quorvel.Client.Tests.script;

public sealed class TrialTests : IDisposable
{
    readonly ScriptTestBed _bed = new();
    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Trial()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "../../../../../content/scripts");
        // Module names are relative paths without the extension and with dots for slashes, so
        // a/b.lua becomes a.b.
        foreach (var f in Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories))
            _bed.Module(Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('/', '.'), File.ReadAllText(f));
        _bed.BootFromLoader();
        _bed.Host.Step(40);
        _bed.Host.Input.TapKey(Quorvel.Engine.KeyCode.Escape);
        _bed.Host.Step(3);
        Assert.Fail(string.Join("\n", _bed.Log.Lines.Select(l => l.Type + ": " + l.Message)));
    }
}
