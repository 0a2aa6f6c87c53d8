namespace Quorvel.Tools.Build;

/// <summary>A file catalogued on its own (a script container or a loose data file): its catalogue name and bytes.</summary>
public sealed record LooseFile(string Name, string Source, byte[] Bytes)
{
    /// <summary>
    /// Where the built-in copy goes under <c>Resources/</c>: the loader asks the resources for the name without
    /// extension, so a name without one gets ".bytes" to be read as a text asset.
    /// </summary>
    public string BuiltInPath => RelativePath.Extension(Name).Length == 0 ? Name + ".bytes" : Name;
}
