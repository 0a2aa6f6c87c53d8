namespace Quorvel.Engine.Internal;

/// <summary>One state machine of a controller: its states, the default one, and the transitions from any state.</summary>
internal sealed class ControllerLayer(string name, float weight, ControllerState[] states, int defaultState, ControllerTransition[] anyState)
{
    public string Name { get; } = name;
    public float Weight { get; } = weight;
    public ControllerState[] States { get; } = states;
    public int DefaultState { get; } = defaultState;

    /// <summary>Tested before the current state's own transitions, from whatever state plays.</summary>
    public ControllerTransition[] AnyState { get; } = anyState;

    /// <summary>The state of that short or full name hash, or -1.</summary>
    public int Find(int hash)
    {
        for (int i = 0; i < States.Length; i++)
        {
            if (States[i].ShortHash == hash || States[i].FullHash == hash)
                return i;
        }
        return -1;
    }
}
