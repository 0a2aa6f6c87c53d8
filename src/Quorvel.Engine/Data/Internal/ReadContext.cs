namespace Quorvel.Engine.Internal;

/// <summary>
/// One data file being read: its name for log lines, the resolver for asset references, the objects and
/// components it declares by local id, and the object being filled (so a problem names file and object).
/// </summary>
internal sealed class ReadContext(string source, IAssetResolver resolver)
{
    public string Source { get; } = string.IsNullOrEmpty(source) ? "(data)" : source;

    public IAssetResolver Resolver { get; } = resolver;

    public Dictionary<long, EngineObject> Locals { get; } = new();

    /// <summary>"object 'Root/Child'" while an object is being read; empty for files without objects.</summary>
    public string Where { get; set; } = "";

    /// <summary>One log line naming the file, the object and what is wrong.</summary>
    public void Problem(string message)
    {
        if (Where.Length == 0)
            Log.Error("{0}: {1}", Source, message);
        else
            Log.Error("{0}: {1}: {2}", Source, Where, message);
    }
}
