/*
 * Reads and writes configuration assets as JSON. Read finds the type by its stored name, creates
 * an instance and lets ValueReader fill the fields; Write reverses this with ValueWriter, taking
 * the name from DataTypes so that Find can resolve it later.
 */
using System.Text;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>A ".asset" file: <c>{"type": "EffectConfig", "fields": {...}}</c>, fields by name with the component value rules.</summary>
internal static class ConfigAssetFile
{
    public const string Extension = ".asset";

    public static ConfigAsset? Read(byte[] utf8, string source, string name, IAssetResolver resolver)
    {
        var context = new ReadContext(source, resolver);
        var doc = JsonText.Parse(utf8, context.Problem);
        if (doc is null)
            return null;
        using (doc)
        {
            var top = doc.RootElement;
            var typeName = JsonText.String(top, "type");
            var type = typeName is null ? null : DataTypes.Find(typeName);
            // The file's text picks the type, so it must prove to be a ConfigAsset before an
            // instance is created.
            if (type is null || !typeof(ConfigAsset).IsAssignableFrom(type))
            {
                context.Problem(typeName is null ? "no configuration type is named" : $"unknown configuration type '{typeName}'");
                return null;
            }
            var asset = ConfigAsset.CreateInstance(type);
            asset.name = name;
            // Without "fields" the new instance keeps the values it was created with.
            if (top.TryGetProperty("fields", out var fields))
                new ValueReader(context).FillFields(asset, fields, type.Name);
            return asset;
        }
    }

    public static string Write(ConfigAsset asset)
    {
        var type = asset.GetType();
        var context = new WriteContext($"configuration {asset.name}");
        var bytes = JsonText.Document(w =>
        {
            w.WriteStartObject();
            w.WriteString("type", DataTypes.NameOf(type));
            w.WritePropertyName("fields");
            new ValueWriter(context).WriteFields(w, asset, type, type.Name);
            w.WriteEndObject();
        });
        // Returned as text, whereas Read takes the UTF-8 bytes.
        return Encoding.UTF8.GetString(bytes);
    }
}
