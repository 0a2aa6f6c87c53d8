/*
 * Checks scene loading and unused-asset release on a headless engine host created for each test.
 * The constructor registers two scenes whose callbacks build their root objects, and the tests
 * then request a load and step the host frame by frame. Loads and unloads are requests that later
 * frames carry out, so each test looks at the state both before and after a step. Dispose shuts
 * the host down after every test.
 */
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Scenes;

public class SceneTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public SceneTests()
    {
        // The log is static and outlives a test, so a fresh one keeps lines from earlier tests out
        // of the assertions.
        Recorder.Log = new CallLog();
        SceneManager.RegisterScene("One", _ => new GameObject("one-root").AddComponent<Recorder>());
        SceneManager.RegisterScene("Two", _ => new GameObject("two-root"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_single_load_destroys_everything_but_the_surviving_scene()
    {
        SceneManager.LoadScene("One");
        _host.Step();
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var loose = new GameObject("loose");
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Same(SceneManager.GetActiveScene(), loose.scene);
        Assert.Same(SceneManager.persistentScene, keep.scene);
        // Drops the lines written while scene One came up, so the later Take holds only what the
        // switch to Two causes.
        Recorder.Log.Take();

        SceneManager.LoadScene("Two");
        // The old root is still there, because the switch waits for the next step.
        Assert.NotNull(GameObject.Find("one-root"));
        _host.Step();

        Assert.Null(GameObject.Find("one-root"));
        // The variable still holds its reference; the engine's own equality makes a destroyed
        // object compare equal to null.
        Assert.True(loose == null);
        Assert.True(keep != null);
        Assert.Contains("one-root.OnDestroy", Recorder.Log.Take());
        Assert.Equal(["two-root"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.Equal(["keep"], SceneManager.persistentScene.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(0f, Time.timeSinceLevelLoad);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_below_one_then_one_then_completes()
    {
        var op = SceneManager.LoadSceneAsync("One")!;
        var seen = new List<(float, bool)>();
        int completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        seen.Add((op.progress, op.isDone));
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            seen.Add((op.progress, op.isDone));
        }
        Assert.True(seen[0].Item1 < 1f && !seen[0].Item2);
        Assert.True(seen[1].Item1 < 1f && seen[1].Item1 > 0f && !seen[1].Item2);
        Assert.Equal((1f, true), seen[2]);
        // Frame 2 is the second step, the same one after which seen[2] reads (1, true).
        Assert.Equal(2, completedAt);
        Assert.NotNull(GameObject.Find("one-root"));
    }

    [Fact]
    public void Activation_can_be_held_and_an_unknown_scene_is_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(log.Has("Nowhere", LogType.Error));

        var op = SceneManager.LoadSceneAsync("Two")!;
        op.allowSceneActivation = false;
        _host.Step(5);
        Assert.False(op.isDone);
        // While activation is held, progress stops at 0.9 however many frames pass; one step after
        // release finishes the load.
        Assert.Equal(0.9f, op.progress, 3);
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void Unloading_unused_assets_completes_on_a_later_frame()
    {
        int swept = 0;
        Resources.AddUnusedAssetSweeper(() => swept++);
        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.isDone);
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, swept);
    }
}
