using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Base of typed data assets: a subclass declares its values as saved fields (public fields, or non-public ones
/// marked <see cref="SerializedAttribute"/>) and is stored as a ".asset" JSON file naming its type.
/// Values follow the same rules as component fields, asset references included. Cloning copies the values.
/// </summary>
public abstract class ConfigAsset : EngineObject, ICloneable
{
    public static T CreateInstance<T>() where T : ConfigAsset => (T)CreateInstance(typeof(T));

    public static ConfigAsset CreateInstance(Type type)
    {
        if (!typeof(ConfigAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a configuration asset type that can be made.", nameof(type));
        var asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.name = type.Name;
        return asset;
    }

    /// <summary>The asset as a ".asset" file's JSON text.</summary>
    public string ToJson() => ConfigAssetFile.Write(this);

    /// <summary>Reads a ".asset" file's text; unknown fields are logged with <paramref name="sourceName"/> and skipped.</summary>
    public static ConfigAsset? FromJson(string json, string sourceName = "", IAssetResolver? resolver = null)
        => ConfigAssetFile.Read(System.Text.Encoding.UTF8.GetBytes(json), sourceName, AssetPath.Name(sourceName), resolver ?? ResourcesResolver.Instance);

    object ICloneable.Clone()
    {
        var copy = CreateInstance(GetType());
        copy.name = name;
        var none = new Dictionary<EngineObject, EngineObject>();
        foreach (var f in SerializedFields.Of(GetType()))
            f.SetValue(copy, ObjectCloner.Convert(f.GetValue(this), none));
        return copy;
    }
}
