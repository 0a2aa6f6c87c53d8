/*
 * Checks which renderers a camera draws and in what order, and the order of the cameras
 * themselves. Tests set up a scene with RenderFixtures, build a RenderList for a camera and
 * compare the names of the objects in it. The list keeps opaque meshes apart from the sorted pass,
 * which holds sprites and blended meshes together.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Rendering;

public class RenderOrderTests
{
    /// <summary>
    /// Builds a new list on each call, so a change to the scene or the culling mask shows in the
    /// next result. Opaque meshes are not included.
    /// </summary>
    static string[] SortedNames(Camera cam)
    {
        var list = new RenderList();
        list.Build(cam);
        return Enumerable.Range(0, list.SortedCount).Select(i => list.Sorted(i).gameObject.name).ToArray();
    }

    [Fact]
    public void Sorted_pass_goes_by_layer_then_order_then_far_to_near()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        // Has to come before the sprite that uses it, because an unknown layer name falls back to
        // default. The new layer goes after default (0) and global (1), which gives it the value
        // 2.
        int top = SortingLayer.Define("top");
        Sprite("global-low", new(0, 0, 0), SortingLayer.GlobalName, order: -50);
        Sprite("default-high", new(0, 0, 0), order: 100);
        Sprite("default-near", new(0, 0, -2), order: 3);
        Sprite("default-far", new(0, 0, 4), order: 3);
        Sprite("top", new(0, 0, 0), "top");
        Sprite("default-low", new(0, 0, 0), order: -1);

        // The layer wins over the order: global-low comes after default-high although -50 is less
        // than 100. The two sprites with order 3 go by distance from the camera at z = -10, so the
        // one 14 away precedes the one 8 away.
        Assert.Equal(["default-low", "default-far", "default-near", "default-high", "global-low", "top"], SortedNames(cam));
        Assert.Equal(2, SortingLayer.GetLayerValueFromID(top));
    }

    [Fact]
    public void Opaque_meshes_draw_first_and_blended_ones_join_the_sorted_pass()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        Cube("far", new(0, 0, 5));
        Cube("near", new(0, 0, 1));
        Cube("glass", new(0, 0, 0), queue: 3000);
        Sprite("sprite", new(0, 0, 2));

        var list = new RenderList();
        list.Build(cam);
        // Opaque meshes go near to far, the reverse of the sorted pass: 11 units away, then 15.
        Assert.Equal(["near", "far"], Enumerable.Range(0, list.OpaqueCount).Select(i => list.Opaque(i).gameObject.name));
        // Distance sorts sprites and meshes together: the sprite is 12 away, the glass cube 10.
        Assert.Equal(["sprite", "glass"], SortedNames(cam));
    }

    [Fact]
    public void Cameras_skip_other_layers_things_out_of_view_and_disabled_renderers()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera(size: 5f);
        var onLayer = Sprite("bullet", new(0, 0, 0));
        onLayer.gameObject.layer = 8;
        var outside = Sprite("outside", new(0, 30, 0));
        var behind = Sprite("behind", new(0, 0, -20));
        var off = Sprite("off", new(0, 0, 0));
        off.enabled = false;
        var seen = Sprite("seen", new(2, 0, 0));
        // The centre lies above the view's top edge at 5, but the sprite's lower part reaches into
        // view, so culling must go by bounds and not by position.
        var edge = Sprite("edge", new(0, 5.4f, 0));

        // Sorted by name because only membership matters here.
        Assert.Equal(["bullet", "edge", "seen"], SortedNames(cam).Order());
        // Clears bit 8 alone, so the camera skips layer 8 and keeps the others.
        cam.cullingMask = ~(1 << 8);
        Assert.Equal(["edge", "seen"], SortedNames(cam).Order());

        Assert.False(onLayer.isVisible);
        Assert.False(outside.isVisible);
        Assert.False(behind.isVisible);
        Assert.False(off.isVisible);
        Assert.True(seen.isVisible);
        Assert.True(edge.isVisible);
        cam.enabled = false;
        // No list is built after the camera is switched off, so isVisible must follow the cameras'
        // present state and not the last build.
        Assert.False(seen.isVisible);
    }

    [Fact]
    public void Cameras_draw_by_depth_then_in_enabling_order()
    {
        using var host = EngineHost.CreateHeadless();
        var a = OrthoCamera(); a.depth = 1; a.name = "a";
        var b = OrthoCamera(); b.depth = -1; b.name = "b";
        var c = OrthoCamera(); c.depth = 1; c.name = "c";
        var order = new List<Camera>();
        RenderRegistry.Current.CamerasInDrawOrder(order);
        // b has the lowest depth and draws first. a and c tie at 1 and keep the order in which
        // they were enabled.
        Assert.Equal(["b", "a", "c"], order.Select(x => x.name));
    }

    [Fact]
    public void Unknown_sorting_layers_fall_back_to_default()
    {
        using var host = EngineHost.CreateHeadless();
        var r = Sprite("s", Vector3.Zero, SortingLayer.GlobalName);
        Assert.Equal(1, r.sortingLayerID);
        // An unknown name neither throws nor keeps the old layer: the id goes from 1 to 0.
        r.sortingLayerName = "nope";
        Assert.Equal(0, r.sortingLayerID);
        Assert.Equal(SortingLayer.DefaultName, r.sortingLayerName);
        Assert.Equal(0, SortingLayer.NameToID("nope"));
        // Defining a name that exists returns its id and adds no second layer, as the list below
        // confirms.
        Assert.Equal(SortingLayer.Define("global"), SortingLayer.NameToID("global"));
        Assert.Equal([SortingLayer.DefaultName, SortingLayer.GlobalName], SortingLayer.layers.Select(l => l.name));
    }
}
