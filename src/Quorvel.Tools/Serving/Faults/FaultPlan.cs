/*
 * Works out which faults apply to a request from an ordered list of rules. Resolve looks up each
 * kind separately, so one request can carry several faults at once. Failures go through
 * TakeFailure, which counts them, so Resolve changes state and should run once per request.
 */
namespace Quorvel.Tools.Serving.Faults;

/// <summary>
/// The faults a server injects. For each kind the first rule whose pattern covers the path applies;
/// a counted failure that has run out no longer matches.
/// </summary>
public sealed class FaultPlan
{
    private readonly FaultRule[] _rules;
    /// <summary>
    /// Parallel to _rules: the entry at i counts the requests charged to rule i.
    /// </summary>
    private readonly int[] _failuresServed;

    public FaultPlan(IEnumerable<FaultRule> rules)
    {
        _rules = rules.ToArray();
        _failuresServed = new int[_rules.Length];
    }

    public static FaultPlan None => new([]);

    internal RequestFaults Resolve(string requestPath)
    {
        var delay = First(FaultKind.Delay, requestPath);
        var stall = First(FaultKind.StallAfter, requestPath);
        var drop = First(FaultKind.DropAfter, requestPath);
        return new RequestFaults(
            TimeSpan.FromMilliseconds(delay?.Value ?? 0),
            stall?.Value,
            drop?.Value,
            First(FaultKind.Corrupt, requestPath) is not null,
            First(FaultKind.IgnoreRanges, requestPath) is not null,
            First(FaultKind.Endless, requestPath) is not null,
            TakeFailure(requestPath));
    }

    private FaultRule? First(FaultKind kind, string requestPath) =>
        _rules.FirstOrDefault(r => r.Kind == kind && r.Scope.Matches(requestPath));

    private int? TakeFailure(string requestPath)
    {
        for (var i = 0; i < _rules.Length; i++)
        {
            var rule = _rules[i];
            if (rule.Kind != FaultKind.Fail || !rule.Scope.Matches(requestPath))
            {
                continue;
            }

            // A Times of 0 fails without counting. With Times 2 the counter reaches 1 and 2 for
            // failing requests, then 3 moves on to later rules. The atomic increment keeps
            // concurrent requests from sharing a count.
            if (rule.Times == 0 || Interlocked.Increment(ref _failuresServed[i]) <= rule.Times)
            {
                return (int)rule.Value;
            }
        }

        return null;
    }
}
