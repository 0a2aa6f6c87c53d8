namespace Quorvel.Engine.Internal;

/// <summary>Turns the bytes of one stored file into its assets: the main asset first, then its sub-assets.</summary>
internal abstract class AssetImporter
{
    /// <summary>The name a bundle's index records for the assets this importer reads.</summary>
    public abstract string Id { get; }

    /// <summary>File extensions, lower case with the dot.</summary>
    public abstract string[] Extensions { get; }

    /// <summary>The type of the main asset.</summary>
    public abstract Type MainType { get; }

    /// <summary>Every type of asset the file yields (the main type first).</summary>
    public virtual Type[] Types => [MainType];

    /// <summary>Whether a bundle deflates the file; already compressed formats are stored as they are.</summary>
    public virtual bool CompressInBundle(string path) => true;

    /// <summary>The assets of the file, main one first; null after logging when the file can't be read.</summary>
    public abstract EngineObject[]? Import(ImportContext context);

    /// <summary>How well a file of this kind answers a request for <paramref name="wanted"/>: 2 its main asset is one, 1 a sub-asset may be one, 0 none.</summary>
    public int Score(Type wanted)
    {
        if (wanted.IsAssignableFrom(MainType))
            return 2;
        foreach (var t in Types)
        {
            if (wanted.IsAssignableFrom(t) || t.IsAssignableFrom(wanted))
                return 1;
        }
        return 0;
    }
}
