using System.Text.Json;

namespace Quorvel.Tools.Build;

/// <summary>
/// What a JSON data file (template, scene, material, configuration asset, sprite sheet or atlas, clip, controller or
/// skeleton) points at: every <c>{"asset": path}</c> value anywhere in it, and the textures a sheet or atlas cuts
/// its sprites from (relative to the file, read from the file's own bundle), with the sprite names it defines.
/// </summary>
public sealed class DataFileReferences
{
    private static readonly HashSet<string> DataExtensions = new([".prefab", ".scene", ".mat", ".asset", ".sprite", ".spriteatlas", ".anim", ".controller", ".skeleton"], StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> SheetExtensions = new([".sprite", ".spriteatlas"], StringComparer.OrdinalIgnoreCase);
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private DataFileReferences(string[] assets, string[] textures, string[] spriteNames, string? tag)
    {
        Assets = assets;
        Textures = textures;
        SpriteNames = spriteNames;
        Tag = tag;
    }

    /// <summary>The <c>"asset"</c> values, in order of appearance.</summary>
    public IReadOnlyList<string> Assets { get; }

    /// <summary>A sheet's texture paths as written (relative to the sheet).</summary>
    public IReadOnlyList<string> Textures { get; }

    /// <summary>A sheet's sprite names.</summary>
    public IReadOnlyList<string> SpriteNames { get; }

    /// <summary>An atlas's tag as written, or null.</summary>
    public string? Tag { get; }

    public static bool IsDataFile(string path) => DataExtensions.Contains(RelativePath.Extension(path));

    /// <summary>Reads a data file; a file that is not JSON is a content error, since the player could not load it either.</summary>
    public static DataFileReferences Read(string where, string path, byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, Reading);
            var root = document.RootElement;
            var assets = new List<string>();
            CollectAssets(root, assets);
            if (!SheetExtensions.Contains(RelativePath.Extension(path)) || root.ValueKind != JsonValueKind.Object)
            {
                return new DataFileReferences([.. assets], [], [], null);
            }

            var sprites = root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array
                ? list.EnumerateArray().Where(s => s.ValueKind == JsonValueKind.Object).ToArray()
                : [];
            var textures = sprites.Prepend(root).Select(s => String(s, "texture")).OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
            var names = sprites.Length == 0 && !root.TryGetProperty("sprites", out _)
                ? [RelativePath.Name(path)]
                : sprites.Select(s => String(s, "name")).OfType<string>().ToArray();
            return new DataFileReferences([.. assets], textures, names, String(root, "tag"));
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{where}: not valid JSON: {e.Message}");
        }
    }

    private static void CollectAssets(JsonElement element, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == "asset" && property.Value.ValueKind == JsonValueKind.String)
                    {
                        found.Add(property.Value.GetString()!);
                    }
                    else
                    {
                        CollectAssets(property.Value, found);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CollectAssets(item, found);
                }

                break;
        }
    }

    private static string? String(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
