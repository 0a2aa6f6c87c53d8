/*
 * Checks that object trees built from JSON keep their inside references within themselves when
 * they are cloned, written out or loaded by resource path. One shared JSON tree feeds several
 * tests, and one helper looks objects up from a given root and compares references by identity, so
 * the same check serves a template root, a live scene object and a clone. The remaining tests
 * cover transform subclasses, rectangle layouts and templates that name each other. References
 * into the cloned tree must move to the clone, while references to a template asset must resolve
 * to the one root that Resources.Load returns.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;

namespace Quorvel.Engine.Tests.Data;

public class TemplateTests : AssetTestBase
{
    // Root -> A -> B; every shape of reference points inside the tree.
    const string Tree = """
        { "objects": [
          { "id": 1, "name": "Root", "components": [
              { "id": 2, "type": "Linker", "fields": {
                  "target": { "ref": 10 }, "partner": { "ref": 11 },
                  "path": [ { "ref": 3 }, { "ref": 12 }, { "ref": 21 } ],
                  "slot": { "label": "root slot", "target": { "ref": 20 }, "owner": { "ref": 11 }, "hops": [ { "ref": 21 } ] },
                  "slots": [ { "label": "in array", "target": { "ref": 1 }, "owner": { "ref": 2 } } ] } } ],
            "transform": { "id": 3 },
            "children": [
              { "id": 10, "name": "A", "transform": { "id": 12 },
                "components": [ { "id": 11, "type": "Linker", "fields": { "partner": { "ref": 2 }, "slot": { "label": "a slot" } } } ],
                "children": [ { "id": 20, "name": "B", "transform": { "id": 21 } } ] } ] }
        ] }
        """;

    /// <summary>
    /// Finds A and B by path from the given root and compares by identity, so a reference still
    /// pointing into the source tree fails even though names and values match. The tree must have
    /// the shape of Tree, with a Linker on both the root and A.
    /// </summary>
    static void AssertReferencesStayInside(GameObject root)
    {
        var a = root.transform.Find("A")!.gameObject;
        var b = root.transform.Find("A/B")!.gameObject;
        var rootLinker = root.GetComponent<Linker>()!;
        var aLinker = a.GetComponent<Linker>()!;
        Assert.Same(a, rootLinker.target);
        // Ids number components and transforms as well as objects: 10 is A itself, 11 is A's
        // Linker and 12 is A's transform.
        Assert.Same(aLinker, rootLinker.partner);
        Assert.Same(rootLinker, aLinker.partner);
        // Ids 3, 12 and 21 in this order, so the order of the list is checked along with its
        // targets.
        Assert.Equal([root.transform, a.transform, b.transform], rootLinker.path);
        Assert.Same(b, rootLinker.slot.target);
        Assert.Same(aLinker, rootLinker.slot.owner);
        Assert.Equal([b.transform], rootLinker.slot.hops);
        Assert.Same(root, rootLinker.slots[0].target);
        Assert.Same(rootLinker, rootLinker.slots[0].owner);
    }

    [Fact]
    public void A_template_cloned_twice_gives_two_independent_trees_referring_inside_themselves()
    {
        var template = Template.FromJson(Tree, "tree.prefab")!;
        // Kept in a variable so that the very same template components can be checked again after
        // cloning.
        var linkers = template.root.GetComponentsInChildren<Linker>(includeInactive: true);
        // Reading a template must not wake its components, nor let a search by name find its
        // objects.
        Assert.All(linkers, l => Assert.Equal(0, l.awakened));
        Assert.Null(GameObject.Find("Root"));
        AssertReferencesStayInside(template.root);

        var first = template.Instantiate();
        // Both ways of cloning are covered: through the template and through its root object.
        var second = EngineObject.Instantiate(template.root);

        Assert.NotSame(first, second);
        AssertReferencesStayInside(first);
        AssertReferencesStayInside(second);
        Assert.All(first.GetComponentsInChildren<Linker>().Concat(second.GetComponentsInChildren<Linker>()), l => Assert.Equal(1, l.awakened));
        // Waking belongs to the clones alone; the template's own components must still be at zero.
        Assert.All(linkers, l => Assert.Equal(0, l.awakened));

        // Records, lists and arrays are the clone's own: changing one clone leaves the other and the template alone.
        var firstLinker = first.GetComponent<Linker>()!;
        firstLinker.slot.label = "changed";
        firstLinker.path.Clear();
        firstLinker.slots[0].label = "changed";
        var secondLinker = second.GetComponent<Linker>()!;
        // The path still has its 3 transforms although the first clone's list was cleared.
        Assert.Equal(("root slot", 3, "in array"), (secondLinker.slot.label, secondLinker.path.Count, secondLinker.slots[0].label));
        Assert.Equal("root slot", template.root.GetComponent<Linker>()!.slot.label);
    }

    [Fact]
    public void Cloning_a_live_object_keeps_its_references_inside_the_clone()
    {
        // The tree has a single root object, so index 0 is the whole of it.
        var live = SceneData.Build(Tree, "tree.scene")[0];
        AssertReferencesStayInside(live);

        var clone = EngineObject.Instantiate(live);

        AssertReferencesStayInside(clone);
        // The helper would also pass if Instantiate handed back the live object, so this shows
        // that the child was really copied.
        Assert.NotSame(live.transform.Find("A"), clone.transform.Find("A"));
    }

    [Fact]
    public void A_clone_copies_the_saved_fields_of_a_transform_subclass()
    {
        // One value is saved under a field name with an underscore and one under a plain name; the
        // first is read back below through AnchorMin.
        var template = Template.FromJson("""
            { "objects": [ { "name": "Box", "transform": { "type": "BoxTransform", "position": [1, 2, 3],
                "fields": { "_anchorMin": [0.5, 0.25], "sizeDelta": [80, 40] } } } ] }
            """, "box.prefab")!;

        var box = Assert.IsType<BoxTransform>(template.Instantiate().transform);

        Assert.Equal((new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector2(0.5f, 0.25f), new System.Numerics.Vector2(80, 40)),
            (box.localPosition, box.AnchorMin, box.sizeDelta));
    }

    [Fact]
    public void Rectangle_layouts_survive_writing_reading_and_cloning()
    {
        var panel = new GameObject("Panel", typeof(RectTransform));
        var frame = (RectTransform)panel.transform;
        frame.sizeDelta = new System.Numerics.Vector2(400, 300);
        var child = new GameObject("Inset", typeof(RectTransform));
        var inset = (RectTransform)child.transform;
        inset.SetParent(frame, false);
        inset.anchorMin = System.Numerics.Vector2.Zero;
        inset.anchorMax = System.Numerics.Vector2.One;
        inset.pivot = new System.Numerics.Vector2(0, 1);
        inset.sizeDelta = new System.Numerics.Vector2(-20, -20);
        inset.anchoredPosition = new System.Numerics.Vector2(5, -5);

        // Only the panel is handed to Write; the inset gets into the data as its child.
        var template = Template.FromJson(SceneData.Write([panel], "panel.prefab"), "panel.prefab")!;
        var clone = (RectTransform)template.Instantiate().transform.Find("Inset")!;

        // Comparing the template as well as the clone tells the stages apart: a wrong template
        // means writing or reading lost something, a wrong clone alone means cloning did.
        Assert.Equal(inset.rect, ((RectTransform)template.root.transform.Find("Inset")!).rect);
        Assert.Equal((inset.rect, inset.anchoredPosition, inset.pivot), (clone.rect, clone.anchoredPosition, clone.pivot));
        Assert.Equal(inset.position, clone.position);
    }

    [Fact]
    public void A_template_file_in_the_resources_loads_as_its_root_or_as_the_template_and_data_refers_to_it_by_path()
    {
        Resource("items/tree.prefab", Tree);

        var root = Resources.Load<GameObject>("items/tree")!;
        var template = Resources.Load<Template>("items/tree")!;
        // Asking for either type must reach the same loaded asset, and loading without a type
        // gives the root object, not the template.
        Assert.Same(template.root, root);
        Assert.Same(root, Resources.Load("items/tree"));
        Assert.Null(root.scene);

        var spawner = new GameObject("Spawner").AddComponent<Linker>();
        spawner.template = root;
        // A reference to a component inside the template, next to one to its root, so both kinds
        // go through writing and reading.
        spawner.partner = root.GetComponent<Linker>();
        var json = SceneData.Write([spawner.gameObject], "spawner.scene");
        // The written reference carries the .prefab extension, although Load takes the path
        // without it.
        Assert.Contains("\"asset\": \"items/tree.prefab\"", json);

        var loaded = SceneData.Build(json, "spawner.scene")[0].GetComponent<Linker>()!;
        // Identity holds because the path resolves to the root already loaded, not to a second
        // copy.
        Assert.Same(root, loaded.template);
        Assert.Same(root.GetComponent<Linker>(), loaded.partner);
        AssertReferencesStayInside(EngineObject.Instantiate(loaded.template!));
    }

    [Fact]
    public void Templates_may_refer_to_each_other_and_to_themselves()
    {
        // With two dollar signs, single braces are plain JSON text and only double braces insert a
        // value.
        static string Refers(string name, string to) =>
            $$"""{ "objects": [ { "name": "{{name}}", "components": [ { "type": "Linker", "fields": { "template": { "asset": "{{to}}" } } } ] } ] }""";
        Resource("cyc/a.prefab", Refers("a", "cyc/b.prefab"));
        Resource("cyc/b.prefab", Refers("b", "cyc/a.prefab"));
        Resource("cyc/self.prefab", Refers("self", "cyc/self.prefab"));

        // Loading a reaches b, whose field names a again. Loading has to come to an end, and both
        // fields must hold the same roots that Load returns.
        var a = Resources.Load<GameObject>("cyc/a")!;
        var b = Resources.Load<GameObject>("cyc/b")!;
        var self = Resources.Load<GameObject>("cyc/self")!;

        Assert.Same(b, a.GetComponent<Linker>()!.template);
        Assert.Same(a, b.GetComponent<Linker>()!.template);
        Assert.Same(self, self.GetComponent<Linker>()!.template);
        // The root is inside the cloned tree, so like every inside reference it points at the clone.
        var spawned = EngineObject.Instantiate(self);
        Assert.Same(spawned, spawned.GetComponent<Linker>()!.template);
    }
}
