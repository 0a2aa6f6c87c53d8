namespace Quorvel.Client;

/// <summary>
/// The failure counts of one resource update. A first failure is always retried; once any entry has failed
/// twice, the next repeated failure of any entry gives up the run. So an entry is tried at most three times.
/// </summary>
internal sealed class EntryRetryBudget
{
    readonly Dictionary<XManifest.EntryDiff, int> _failures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Counts a failure of <paramref name="entry"/>; true when it may be tried again.</summary>
    public bool AllowsRetry(XManifest.EntryDiff entry)
    {
        if (!_failures.TryGetValue(entry, out int count))
        {
            _failures[entry] = 1;
            return true;
        }
        bool someFailedTwice = _failures.Values.Any(c => c >= Updater.MAX_RETRY_ENTRY_COUNT);
        _failures[entry] = count + 1;
        return !someFailedTwice;
    }

    public void Clear() => _failures.Clear();
}
