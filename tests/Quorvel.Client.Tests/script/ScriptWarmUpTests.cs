using System.Numerics;
using Quorvel.Client.Internal;

namespace Quorvel.Client.Tests.script;

public sealed class ScriptWarmUpTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Runs_the_bridge_on_a_worker_thread_to_its_end_and_says_nothing()
    {
        // On a worker, as the boot runs it: a member the bridge can no longer resolve would fail the script here
        // rather than leave the warm-up silently doing nothing.
        double result = Task.Run(ScriptWarmUp.Run).GetAwaiter().GetResult();

        var expected = 1 + 0 + Vector3.Distance(new Vector3(1, 2, 3), Vector3.One) + new Vector3(1, 2, 3).ToString().Length;
        Assert.Equal(expected, result, 4);
        Assert.Empty(_bed.Log.Lines);
    }

    [Fact]
    public void The_game_environment_made_after_it_still_starts_and_reads_the_same_members()
    {
        // the test stays on its own thread: the game's environment is used from the thread that made it
        Task.Run(ScriptWarmUp.Run).GetAwaiter().GetResult();

        _bed.Module("main", "local V = CS.Vector3 print(V.Distance(V(1, 2, 3), V.one), V.zero.y)").Boot();

        Assert.Equal(["2.2360680103302\t0.0"], _bed.Printed);
    }
}
