namespace BehaviourTrees;

/// <summary>Blackboards shared by name between trees: each tree's own blackboard takes the shared one as its parent.</summary>
public static class SharedBlackboards
{
    static readonly Dictionary<string, Blackboard> ByName = new(StringComparer.Ordinal);

    /// <summary>The shared blackboard of that name, made on first request.</summary>
    public static Blackboard Get(string name)
    {
        if (!ByName.TryGetValue(name, out var board))
            ByName[name] = board = new Blackboard(null, null);
        return board;
    }

    /// <summary>Forgets every shared blackboard (a restart of the game).</summary>
    public static void Clear() => ByName.Clear();
}
