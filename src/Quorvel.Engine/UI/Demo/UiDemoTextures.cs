using System.Numerics;

namespace Quorvel.Engine.UI.Demo;

/// <summary>Textures drawn in code for the demo, so it needs no image files.</summary>
internal static class UiDemoTextures
{
    public static Texture2D Checker(int size, int cell, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "demo-checker" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? a : b);
        }
        t.Apply();
        return t;
    }

    /// <summary>A disc fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim, transparent outside.</summary>
    public static Texture2D Disc(int size, Color inner, Color outer)
    {
        var t = new Texture2D(size, size) { name = "demo-disc" };
        var centre = new Vector2((size - 1) / 2f);
        float radius = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), centre) / radius;
                var c = d > 1f ? Color.clear : Color.Lerp(inner, outer, d);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A left-to-right blend between two colours.</summary>
    public static Texture2D Gradient(int width, int height, Color left, Color right)
    {
        var t = new Texture2D(width, height) { name = "demo-gradient" };
        for (int x = 0; x < width; x++)
        {
            var c = Color.Lerp(left, right, width == 1 ? 0f : x / (float)(width - 1));
            for (int y = 0; y < height; y++)
                t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    public static Sprite SpriteOf(Texture2D texture)
        => Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
