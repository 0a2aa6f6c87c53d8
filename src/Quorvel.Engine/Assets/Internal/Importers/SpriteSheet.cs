using System.Numerics;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Sprites described in JSON over images in the same folder or bundle:
/// <c>{"texture": "sheet.png", "pixelsPerUnit": 100, "sprites": [{"name", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t]}]}</c>.
/// Rectangles are in pixels from the image's bottom-left corner (all of it by default); a sprite may name
/// its own "texture" and "pixelsPerUnit". Without "sprites" the top level describes one sprite named after the file.
/// </summary>
internal static class SpriteSheet
{
    public static List<Sprite>? Read(JsonElement top, ImportContext context)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            context.Error("expected a JSON object");
            return null;
        }
        var sprites = new List<Sprite>();
        if (!top.TryGetProperty("sprites", out var list))
        {
            var one = ReadOne(top, top, context, context.Name);
            return one is null ? null : [one];
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            context.Error("\"sprites\" is not an array");
            return null;
        }
        foreach (var entry in list.EnumerateArray())
        {
            var sprite = ReadOne(entry, top, context, null);
            if (sprite is not null)
                sprites.Add(sprite);
        }
        return sprites;
    }

    static Sprite? ReadOne(JsonElement entry, JsonElement top, ImportContext context, string? fallbackName)
    {
        var name = JsonText.String(entry, "name") ?? fallbackName;
        if (name is null)
        {
            context.Error("a sprite has no name; skipped");
            return null;
        }
        var texturePath = JsonText.String(entry, "texture") ?? JsonText.String(top, "texture");
        var texture = texturePath is null ? null : context.LoadSibling<Texture2D>(texturePath);
        if (texture is null)
        {
            context.Error($"sprite '{name}': its texture '{texturePath}' was not found; skipped");
            return null;
        }
        var rect = new Rect(0, 0, texture.width, texture.height);
        if (entry.TryGetProperty("rect", out var r))
        {
            if (JsonText.Rect(r) is not { } given || given.xMin < 0 || given.yMin < 0 || given.width <= 0 || given.height <= 0
                || given.xMax > texture.width || given.yMax > texture.height)
            {
                context.Error($"sprite '{name}': \"rect\" is not [x, y, width, height] inside its {texture.width}x{texture.height} texture; skipped");
                return null;
            }
            rect = given;
        }
        var pivot = entry.TryGetProperty("pivot", out var p) ? JsonText.Vector2(p) ?? new Vector2(0.5f) : new Vector2(0.5f);
        var border = entry.TryGetProperty("border", out var b) ? JsonText.Vector4(b) ?? Vector4.Zero : Vector4.Zero;
        float ppu = JsonText.Float(entry, "pixelsPerUnit", JsonText.Float(top, "pixelsPerUnit", 100f));
        var sprite = Sprite.Create(texture, rect, pivot, ppu, border);
        sprite.name = name;
        return sprite;
    }
}
