/*
 * Builds cameras, sprites and cubes for the rendering tests and loads fonts from the repository's
 * content folder. The scene helpers create GameObjects, so the tests start a host before calling
 * them. The font helpers depend on RepoRoot finding the checkout above the test binaries.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Rendering;

/// <summary>Small scenes for rendering tests: a camera looking along +z and a few things in front of it.</summary>
internal static class RenderFixtures
{
    /// <summary>
    /// The size is half the visible height: 5 shows y from -5 to 5. From z = -10, an object at z =
    /// 0 is 10 units away.
    /// </summary>
    public static Camera OrthoCamera(float size = 5f)
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size;
        return cam;
    }

    public static Texture2D Texture(int w = 4, int h = 4) => new(w, h) { name = "tex" };

    public static SpriteRenderer Sprite(string name, Vector3 position, string layer = SortingLayer.DefaultName, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        // Engine.Sprite is qualified because the plain name Sprite means this method inside the
        // class.
        r.sprite = Engine.Sprite.Create(Texture(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// The queue decides the pass: with 2000 a cube is listed as opaque, with 3000 it joins the
    /// sorted pass. The cube gets a material of its own, so its queue does not affect others.
    /// </summary>
    public static MeshRenderer Cube(string name, Vector3 position, int queue = 2000)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { renderQueue = queue };
        return r;
    }

    /// <summary>The repository root (the folder holding Quorvel.slnx).</summary>
    public static string RepoRoot()
    {
        // Climbs from the folder of the test binaries. Parent is null at the top of the drive,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    public static Font BundledFont() => Font.FromFile(Path.Combine(RepoRoot(), "content", "fonts", "DroidSansFallbackFull.ttf"));

    public static Font LatinFont() => Font.FromFile(Path.Combine(RepoRoot(), "content", "fonts", "DejaVuSans.ttf"));
}
