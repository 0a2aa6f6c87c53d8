/*
 * Bakes scene text in memory with NavMeshBake.Apply, then builds the result in a headless engine
 * and queries its navigation mesh. The scene has one surface without polygons, on a floor crossed
 * by a wall, and one with a saved triangle that must stay a single polygon. A component that
 * counts its Awake calls shows whether scene code ran.
 */
using System.Numerics;
using System.Text;
using Quorvel.Engine;
using Quorvel.Tools.Build;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>The content build bakes navigation polygons into scenes whose surfaces are saved without them.</summary>
public sealed class NavMeshBakeTests
{
    /// <summary>A component that must not run inside the tool.</summary>
    public sealed class Tripwire : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the component from its type name; the count outlives a
        /// test, so it is reset before use.
        /// </summary>
        public static int Woken;
        protected override void Awake() => Woken++;
    }

    /// <summary>
    /// The floor box is 1 high and centred at y -0.5, so its top is at y 0. The wall covers z -0.5
    /// to 0.5, and the agent radius of 0.5 widens that to -1 to 1, beyond the 0.9 searched from the
    /// origin.
    /// </summary>
    const string Scene = """
        { "version": 1, "objects": [
          { "name": "Floor", "transform": { "position": [0, -0.5, 0] },
            "components": [ { "type": "BoxCollider", "fields": { "_size": [20, 1, 20] } },
                            { "type": "Quorvel.EndToEnd.Tests.Build.NavMeshBakeTests+Tripwire" } ],
            "children": [ { "name": "Walkway", "components": [ { "type": "NavMeshSurface", "fields": { "_agentRadius": 0.5 } } ] } ] },
          { "name": "Wall", "layer": "Wall", "transform": { "position": [0, 1, 0] },
            "components": [ { "type": "BoxCollider", "fields": { "_size": [12, 2, 1] } } ] },
          { "name": "Saved", "components": [ { "type": "NavMeshSurface", "fields": {
              "_vertices": [[50, 0, 0], [52, 0, 0], [52, 0, 2]], "_polygonSizes": [3], "_indices": [0, 1, 2] } } ] } ] }
        """;

    [Fact]
    public void A_surface_saved_without_polygons_gets_them_at_build_time_and_nothing_else_of_the_scene_runs()
    {
        Tripwire.Woken = 0;
        var input = Encoding.UTF8.GetBytes(Scene);
        var baked = NavMeshBake.Apply("Assets/world/Town.scene", input);

        Assert.Equal(0, Tripwire.Woken);
        Assert.Equal(baked, NavMeshBake.Apply("Assets/world/Town.scene", input));
        // Same asks for the very array passed in: a prefab path is not baked, even with scene text
        // as its content.
        Assert.Same(input, NavMeshBake.Apply("Assets/world/Town.prefab", input));

        using var host = EngineHost.CreateHeadless();
        // Roots keep the order of the JSON: 0 is Floor, with Walkway as its child, 1 is Wall and 2
        // is Saved.
        var roots = SceneData.Build(baked, "Town.scene");
        var walkway = roots[0].transform.GetChild(0).GetComponent<NavMeshSurface>()!;
        var saved = roots[2].GetComponent<NavMeshSurface>()!;
        Assert.True(walkway.polygonCount > 0);
        Assert.Equal(1, saved.polygonCount);
        // Waking once here proves that the type name resolves, so the zero after the bake was not
        // due to a missing component.
        Assert.Equal(1, Tripwire.Woken);
        // The wall (and half a metre round it) is left out; the floor beside it is walkable.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.9f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 3), out var hit, 0.01f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.position.Y, 3);
    }

    [Fact]
    public void A_scene_that_cannot_be_read_is_kept_as_it_is()
    {
        // The text breaks off just after naming a surface, so there seems to be something to bake,
        // yet parsing must fail without an exception reaching the caller.
        var broken = Encoding.UTF8.GetBytes("{ \"objects\": [ { \"components\": [ { \"type\": \"NavMeshSurface\" ");
        Assert.Same(broken, NavMeshBake.Apply("Broken.scene", broken));
    }
}
