using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Benchmarks.UI;

/// <summary>
/// The typical screen of the window benchmark, built with the UI toolkit in the current world: on a canvas for a
/// 750 × 1334 reference, 500 images of 64 × 64 in a grid over the top three quarters, their sprites taken in turn
/// from two 512 × 512 atlases, and 200 labels in a grid over the bottom quarter (the screen of the headless
/// <see cref="UiScreenBenchmarks"/>, with atlas sprites and labels tall enough to show). Like a long list, most of it lies below the window.
/// </summary>
internal static class WindowScreen
{
    public const int ImageCount = 500;
    public const int LabelCount = 200;
    public const int AtlasSize = 512;
    const int Cell = 64;

    public static string LabelText(int i) => "标签 " + i;

    public static void Build(Font font)
    {
        Font.Default = font;
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750, 1334);
        var canvas = (RectTransform)canvasObject.transform;

        Texture2D[] atlases = [Atlas("atlas-a", 0), Atlas("atlas-b", 1)];
        var grid = Stretched("grid", canvas, new Vector2(0, 0.25f), Vector2.One);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(Cell, Cell);
        layout.spacing = new Vector2(4, 4);
        int perAtlas = AtlasSize / Cell;
        for (int i = 0; i < ImageCount; i++)
        {
            int slot = i / 2 % (perAtlas * perAtlas);
            var area = new Rect(slot % perAtlas * Cell, slot / perAtlas * Cell, Cell, Cell);
            var image = Stretched("image" + i, grid, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            image.sprite = Sprite.Create(atlases[i % 2], area, new Vector2(0.5f, 0.5f));
        }

        // Ten columns of twenty rows fill the bottom quarter, so every label is drawn whole (a taller stack would be squeezed to nothing).
        var column = Stretched("labels", canvas, Vector2.Zero, new Vector2(1, 0.25f));
        column.gameObject.AddComponent<GridLayoutGroup>().cellSize = new Vector2(75, 16);
        for (int i = 0; i < LabelCount; i++)
        {
            var label = Stretched("label" + i, column, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
            label.fontSize = 12;
            label.text = LabelText(i);
        }
    }

    /// <summary>An atlas of 64 × 64 cells, each a different opaque colour with a lighter border, so sampling is real work.</summary>
    static Texture2D Atlas(string name, int seed)
    {
        var pixels = new byte[AtlasSize * AtlasSize * 4];
        for (int y = 0; y < AtlasSize; y++)
        {
            for (int x = 0; x < AtlasSize; x++)
            {
                int cell = y / Cell * (AtlasSize / Cell) + x / Cell;
                bool edge = x % Cell < 3 || y % Cell < 3 || x % Cell > Cell - 4 || y % Cell > Cell - 4;
                int o = (y * AtlasSize + x) * 4;
                pixels[o] = (byte)(edge ? 240 : 40 + cell * 3 % 200);
                pixels[o + 1] = (byte)(edge ? 240 : 60 + (cell * 7 + seed * 90) % 180);
                pixels[o + 2] = (byte)(edge ? 240 : 80 + (cell * 11 + seed * 40) % 160);
                pixels[o + 3] = 255;
            }
        }
        var atlas = new Texture2D(AtlasSize, AtlasSize) { name = name };
        atlas.Reinitialize(AtlasSize, AtlasSize, pixels);
        return atlas;
    }

    static RectTransform Stretched(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (anchorMin, anchorMax, Vector2.Zero);
        return rect;
    }

    /// <summary>The bundled font, found from the folder that holds the solution.</summary>
    public static string FontPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
            dir = dir.Parent;
        return dir is null
            ? throw new DirectoryNotFoundException("Quorvel.slnx not found above " + AppContext.BaseDirectory)
            : Path.Combine(dir.FullName, "content", "fonts", "DroidSansFallbackFull.ttf");
    }
}
