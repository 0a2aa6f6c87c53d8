/*
 * Checks where renderer components hold private copies and how they work out bounds and line
 * geometry. Materials and meshes follow one rule: reading material or mesh gives the component its
 * own copy, while sharedMaterial and sharedMesh hand out what it currently uses. Component tests
 * need a running host, whereas LineStrip.Build only turns points, a style and a view into
 * triangles and is called before one exists.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Rendering;

public class RendererComponentTests
{
    [Fact]
    public void Material_gives_the_renderer_its_own_copy_once_and_leaves_the_shared_one_alone()
    {
        using var host = EngineHost.CreateHeadless();
        var shared = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        var a = Cube("a", Vector3.Zero);
        var b = Cube("b", Vector3.Zero);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading this property changes the renderer: the first read swaps in a copy, which later
        // reads and sharedMaterial then return.
        var own = a.material!;
        own.color = Color.blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // A clone shares the copy until it asks for its own.
        var clone = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, clone.sharedMaterial);
        // The clone holds a material that is already a copy, but it belongs to the first renderer,
        // so the clone must still make its own. That copy starts from the blue one, not from the
        // red original.
        Assert.NotSame(own, clone.material);
        Assert.Equal(Color.blue, clone.material!.color);
    }

    [Theory]
    [InlineData(false, false, -0.25f, 0f, 0.75f, 0.5f)]
    [InlineData(true, false, -0.75f, 0f, 0.25f, 0.5f)]
    [InlineData(false, true, -0.25f, -0.5f, 0.75f, 0f)]
    public void Sprite_bounds_follow_size_pivot_and_flips(bool flipX, bool flipY, float x0, float y0, float x1, float y1)
    {
        using var host = EngineHost.CreateHeadless();
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        // At 200 pixels per unit the sprite is 1 by 0.5 units. The pivot a quarter in from the
        // left puts x from -0.25 to 0.75, and flipX mirrors that about the pivot to -0.75 to 0.25.
        r.sprite = Sprite.Create(Texture(200, 100), new Rect(0, 0, 200, 100), new Vector2(0.25f, 0f), pixelsPerUnit: 200);
        r.flipX = flipX;
        r.flipY = flipY;
        r.transform.position = new Vector3(10, 0, 0);
        var b = r.bounds;
        Assert.Equal(new Vector3(10 + x0, y0, 0), b.min);
        Assert.Equal(new Vector3(10 + x1, y1, 0), b.max);
    }

    [Fact]
    public void Line_strip_faces_the_camera_and_runs_width_and_colour_from_start_to_end()
    {
        Vector3[] points = [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)];
        var style = new LineStrip.Style(1f, 0.5f, Color.black, Color.white, Loop: false);
        var view = new LineStrip.View(new Vector3(0, 0, -10), Vector3.UnitZ, Orthographic: true);
        var tris = new List<Vertex3D>();
        LineStrip.Build(points, Matrix4x4.Identity, style, view, tris);

        // Three points make two segments of two triangles each: 2 * 2 * 3 = 12 vertices.
        Assert.Equal(12, tris.Count);
        // The view looks along z, so a strip facing it widens in y and stays at z = 0.
        Assert.All(tris, v => Assert.Equal(0f, v.Position.Z));
        // The line lies on y = 0, so the largest distance from it among the vertices at x is half
        // the width there.
        float HalfWidthAt(float x) => tris.Where(v => MathF.Abs(v.Position.X - x) < 1e-5f).Max(v => MathF.Abs(v.Position.Y));
        Assert.Equal(0.5f, HalfWidthAt(0), 5);
        // Halfway along, the width is between 1 and 0.5, that is 0.75, and half of that is 0.375.
        Assert.Equal(0.375f, HalfWidthAt(2), 5);
        Assert.Equal(0.25f, HalfWidthAt(4), 5);
        Assert.Equal(0.5f, tris.First(v => MathF.Abs(v.Position.X - 2) < 1e-5f).Color.r, 5);

        // Local points follow the object when the line is not in world space.
        using var host = EngineHost.CreateHeadless();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 3, 0);
        // The same points give bounds at y = 3 or y = 0, depending only on whether the object's
        // position is applied.
        Assert.Equal(3f, line.bounds.center.Y, 5);
        line.useWorldSpace = true;
        Assert.Equal(0f, line.bounds.center.Y, 5);
    }

    [Fact]
    public void Line_positions_grow_with_the_count_and_reject_indices_outside_it()
    {
        using var host = EngineHost.CreateHeadless();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(1, Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        // Growing the count keeps the positions already set. Point 0 was not assigned and reads as
        // zero.
        line.positionCount = 3;
        line.SetPosition(2, Vector3.UnitX);
        var copy = new Vector3[5];
        // The array may be longer than the line. The return value says how many entries were
        // filled, and only those are compared.
        Assert.Equal(3, line.GetPositions(copy));
        Assert.Equal([Vector3.Zero, Vector3.One, Vector3.UnitX], copy[..3]);
    }

    [Fact]
    public void Mesh_renderer_bounds_come_from_the_vertices_even_before_the_mesh_recalculates_them()
    {
        using var host = EngineHost.CreateHeadless();
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 4, 0)] };
        mesh.SetTriangles([0, 1, 2], 0);
        var go = new GameObject("m");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        go.transform.localScale = new Vector3(2, 1, 1);
        // The mesh is 2 by 4 units, and the x scale of 2 makes it 4 by 4.
        Assert.Equal(new Vector3(4, 4, 0), r.bounds.size);

        // Replaces the vertices without asking the mesh to recalculate. The renderer's bounds must
        // still shrink to 1 by 1, scaled to 2 by 1.
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        Assert.Equal(new Vector3(2, 1, 0), r.bounds.size);
    }

    [Fact]
    public void Mesh_filter_mesh_is_a_private_copy_and_shared_mesh_is_not()
    {
        using var host = EngineHost.CreateHeadless();
        var shared = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var filter = new GameObject("m").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;
        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        // Emptying the private copy must leave the quad's four vertices in the shared mesh.
        own.vertices = [];
        Assert.Equal(4, shared.vertexCount);
    }
}
