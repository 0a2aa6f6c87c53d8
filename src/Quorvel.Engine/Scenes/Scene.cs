/*
 * Gives a named scene a handle of its own, counted up from 1, and hands out its root objects; both
 * GetRootGameObjects forms leave out destroyed roots still sitting in RootList.
 */
namespace Quorvel.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    static int _nextHandle;

    internal readonly List<GameObject> RootList = new();

    internal Scene(string name)
    {
        this.name = name;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }

    public int handle { get; }

    public string path => name;

    public bool isLoaded { get; internal set; }

    /// <summary>
    /// Counts destroyed roots still in the list, so it can exceed what GetRootGameObjects returns.
    /// </summary>
    public int rootCount => RootList.Count;

    public GameObject[] GetRootGameObjects() => RootList.Where(g => !g.IsDestroyed).ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var g in RootList)
        {
            if (!g.IsDestroyed)
                results.Add(g);
        }
    }

    public bool IsValid() => isLoaded;

    public override string ToString() => name;
}
