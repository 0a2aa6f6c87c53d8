/*
 * Loads a small prefab whose component refers to objects and components through fields of the base
 * type EngineObject, and checks that the references point to the right targets. The same checks
 * run on the loaded template, on a clone and on a copy written out and read back.
 */
using Quorvel.Engine.Tests.Assets.Support;

namespace Quorvel.Engine.Tests.Data;

/// <summary>A field of the general object type holds objects and components of its own file, kept through a clone and a write.</summary>
public class GeneralReferenceTests : AssetTestBase
{
    public sealed class Handles : Behaviour
    {
        public EngineObject?[] monos = [];
        public EngineObject? one;
    }

    /// <summary>
    /// Id 10 is the Lamp object and 11 its collider, so one array mixes both kinds with a null;
    /// "one" refers to id 2, the component that holds it.
    /// </summary>
    const string File = """
        { "objects": [ { "id": 1, "name": "Root",
            "components": [ { "id": 2, "type": "Handles", "fields": { "monos": [ { "ref": 10 }, { "ref": 11 }, null ], "one": { "ref": 2 } } } ],
            "children": [ { "id": 10, "name": "Lamp", "components": [ { "id": 11, "type": "BoxCollider" } ] } ] } ] }
        """;

    [Fact]
    public void Objects_and_components_load_into_general_fields_and_survive_cloning_and_writing()
    {
        var template = Template.FromJson(File, "handles.prefab")!;
        foreach (var root in new[] { template.root, template.Instantiate(), Template.FromJson(SceneData.Write([template.root]), "again.prefab")!.root })
        {
            var h = root.GetComponent<Handles>()!;
            var lamp = root.transform.Find("Lamp")!.gameObject;
            // The lamp is looked up under the current root, so a clone still pointing at the
            // template's lamp would fail.
            Assert.Same(lamp, h.monos[0]);
            Assert.Same(lamp.GetComponent<BoxCollider>(), h.monos[1]);
            Assert.Null(h.monos[2]);
            Assert.Same(h, h.one);
        }
    }
}
