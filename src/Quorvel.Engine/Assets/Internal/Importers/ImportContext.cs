using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>What an importer gets: the file's bytes and place, and a way to load files beside it.</summary>
internal sealed class ImportContext(AssetStore store, string path, byte[] bytes, Action<EngineObject[]> publish)
{
    public string Path => path;
    public byte[] Bytes => bytes;

    /// <summary>The asset's name: the file name without its extension.</summary>
    public string Name => AssetPath.Name(path);

    /// <summary>The file as log lines name it.</summary>
    public string Source => store.Describe(path);

    /// <summary>Resolves asset references written in the file's data.</summary>
    public IAssetResolver Resolver => store.Resolver;

    /// <summary>An asset in the same folder or bundle, by a path relative to this file.</summary>
    public T? LoadSibling<T>(string relative) where T : EngineObject
    {
        var sibling = AssetPath.Sibling(path, relative);
        if (sibling is null)
        {
            Error($"'{relative}' is not a usable relative path");
            return null;
        }
        return store.Load(sibling, typeof(T), null) as T;
    }

    /// <summary>
    /// Makes the file's objects findable before the import ends, so data inside the file (or in files it
    /// loads) may refer back to them: templates referring to each other, or to themselves.
    /// </summary>
    public void Publish(EngineObject[] early) => publish(early);

    public void Error(string message) => Log.Error("{0}: {1}", Source, message);

    /// <summary>The file parsed as JSON, or null after logging.</summary>
    public JsonDocument? ParseJson() => JsonText.Parse(bytes, Error);
}
