using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The process-wide routine runner: routines that must outlive scene changes run on its hidden object.</summary>
public static class CoroutineHelper
{
    /// <summary>The runner component; it has no behaviour of its own.</summary>
    public sealed class CoreCoroutines : Behaviour;

    public static CoreCoroutines? _this;

    static CoreCoroutines? Runner => EngineObject.IsAlive(_this) ? _this : null;

    public static Coroutine? Run(IEnumerator func)
    {
        if (Runner is null)
        {
            var go = new GameObject("COROUTINES") { hideFlags = HideFlags.HideAndDontSave };
            EngineObject.DontDestroyOnLoad(go);
            _this = go.AddComponent<CoreCoroutines>();
        }
        return _this!.StartCoroutine(func);
    }

    public static void StopCoroutine(Coroutine handle) => Runner?.StopCoroutine(handle);

    public static void StopCoroutine(IEnumerator func) => Runner?.StopCoroutine(func);

    public static void StopAll() => Runner?.StopAllCoroutines();

    /// <summary>Stops every routine and forgets the runner; its object stays, stopped and hidden, and the next
    /// <see cref="Run"/> makes a fresh one.</summary>
    public static void Destroy()
    {
        if (Runner is { } runner)
        {
            runner.StopAllCoroutines();
            _this = null;
        }
    }
}
