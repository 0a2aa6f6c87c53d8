namespace Quorvel.Engine.Internal;

/// <summary>One data file being written: the local ids of the objects and components it holds, and the object being written.</summary>
internal sealed class WriteContext(string source)
{
    public string Source { get; } = string.IsNullOrEmpty(source) ? "(data)" : source;

    public Dictionary<EngineObject, int> Ids { get; } = new(ReferenceEqualityComparer.Instance);

    public string Where { get; set; } = "";

    /// <summary>One log line for a value that could not be written (it is written as null).</summary>
    public void Problem(string message)
    {
        if (Where.Length == 0)
            Log.Error("Writing {0}: {1}", Source, message);
        else
            Log.Error("Writing {0}: {1}: {2}", Source, Where, message);
    }
}
