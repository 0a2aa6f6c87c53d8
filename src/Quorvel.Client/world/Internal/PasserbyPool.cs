using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>
/// Passers-by that have arrived, kept inactive under their spawner until one of the same template is wanted again,
/// so a busy street makes and destroys nothing once every place has been filled.
/// </summary>
internal sealed class PasserbyPool
{
    readonly List<PasserbyWalker> _parked = new();

    public int Count => _parked.Count;

    /// <summary>A parked passer-by made from <paramref name="template"/>, taken out of the pool; false when there is none.</summary>
    public bool TryTake(GameObject template, out PasserbyWalker walker)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            walker = _parked[i];
            if (!walker.Body)
            {
                // Destroyed from outside while parked.
                _parked.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(walker.Template, template))
                continue;
            _parked.RemoveAt(i);
            return true;
        }
        walker = default;
        return false;
    }

    /// <summary>Deactivates the passer-by and keeps it, or destroys it when <paramref name="limit"/> are parked already.</summary>
    public void Park(PasserbyWalker walker, int limit)
    {
        if (!walker.Body)
            return;
        if (_parked.Count >= limit)
        {
            EngineObject.Destroy(walker.Body);
            return;
        }
        walker.Body.SetActive(false);
        _parked.Add(walker);
    }

    /// <summary>Destroys every parked passer-by.</summary>
    public void Clear()
    {
        foreach (var walker in _parked)
            EngineObject.Destroy(walker.Body);
        _parked.Clear();
    }
}
