namespace Quorvel.Engine;

/// <summary>
/// Turns an asset reference written in a data file (a path, and a name inside that file for sub-assets such
/// as a sprite of an atlas) into the loaded asset. Data read from the built-in resources resolves through the
/// resources; data read from a bundle through that bundle first.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> of the wanted type (named <paramref name="subName"/> when given), or null.</summary>
    EngineObject? Resolve(string path, Type type, string? subName);
}
