/*
 * Checks scene files from writing to loading: values and references of many kinds, reports on
 * faulty content, the moment objects wake, the lookup of scene names, and resistance to damaged
 * text. Most tests send JSON through LoadScene, which stores it in a temporary folder and loads it
 * by name as a game would; the random test feeds SceneData and Template directly. The components
 * that carry the test values, such as EveryKind and Linker, are shared helpers.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Data;

public class SceneFileTests : AssetTestBase
{
    /// <summary>
    /// Registered before each test, so the note reference in the round trip has an asset to resolve
    /// to.
    /// </summary>
    public SceneFileTests() => Resource("notes/hello.txt", "hello");

    /// <summary>
    /// Writes the text as a scene file, adds the folder as a source and loads the scene by name.
    /// The roots are read after one step of the host, so callers see objects that have already been
    /// woken.
    /// </summary>
    GameObject[] LoadScene(string name, string json)
    {
        Temp.Write("Scenes/" + name + ".scene", json);
        SceneManager.AddSceneSource(new SceneFolder(Path.Combine(Temp.Path, "Scenes")));
        SceneManager.LoadScene(name);
        Host.Step();
        return SceneManager.GetActiveScene().GetRootGameObjects();
    }

    [Fact]
    public void A_written_tree_loads_back_with_every_kind_of_value()
    {
        var note = Resources.Load<TextAsset>("notes/hello")!;
        var root = new GameObject("Root");
        var a = new GameObject("A") { layer = LayerMask.NameToLayer("UI"), tag = "Player" };
        a.transform.SetParent(root.transform, false);
        a.transform.localPosition = new Vector3(1, 2, 3);
        a.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        a.transform.localScale = new Vector3(2, 2, 1);
        // Passing the type makes it the object's transform, which lets the test see that a
        // subclass and its own fields survive the round trip.
        var b = new GameObject("B", typeof(BoxTransform)) { layer = 30 };
        b.transform.SetParent(root.transform, false);
        ((BoxTransform)b.transform).AnchorMin = new Vector2(0.25f, 0.75f);
        ((BoxTransform)b.transform).sizeDelta = new Vector2(100, 50);
        // An inactive object must be written too, and it is still found by name after loading.
        b.SetActive(false);

        var k = root.AddComponent<EveryKind>();
        var peer = a.AddComponent<EveryKind>();
        peer.enabled = false;
        k.flag = true;
        k.count = -42;
        // Larger than a double can hold exactly, so the value is lost if reading or writing passes
        // through floating point.
        k.big = long.MaxValue;
        k.small = 200;
        k.unsigned = uint.MaxValue;
        k.ratio = 0.1f;
        k.precise = Math.PI;
        k.letter = 'Z';
        k.text = "naïve \"quoted\" 文字";
        // The field starts as "set" in a new component, so null has to be stored and read as a
        // value; leaving it out would bring "set" back.
        k.nothing = null;
        k.mood = Mood.Angry;
        // The two flags together make 1 + 4 = 5, a value without a name of its own in the enum.
        k.parts = Parts.Head | Parts.Legs;
        k.v2 = new Vector2(1.5f, -2);
        k.v3 = new Vector3(1, 2, 3);
        k.v4 = new Vector4(4, 3, 2, 1);
        k.rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        k.tint = new Color(0.25f, 0.5f, 0.75f, 0.5f);
        k.area = new Rect(1, 2, 30, 40);
        k.matrix = Matrix4x4.CreateTranslation(1, 2, 3) * Matrix4x4.CreateScale(2);
        k.mask = LayerMask.GetMask("UI", "Wall");
        // JSON has no number for infinity, so the stepped tangent needs a form of its own in the
        // file, and the keys must still compare equal after loading.
        k.curve = new AnimationCurve(new Keyframe(0, 0, 0, 1.7f), new Keyframe(0.5f, 1, float.PositiveInfinity, 0), new Keyframe(1, 1, 0.3f, 0));
        k.blob = [0, 1, 2, 254, 255];
        k.numbers = [3, 1, 4];
        k.names = ["x", "y"];
        k.weights = new() { ["b"] = 2f, ["a"] = 1f };
        // The references inside the record point to objects elsewhere in the tree, and must lead
        // to the loaded counterparts, not to the originals.
        k.slot = new Slot { label = "main", target = b, owner = peer, hops = [a.transform, b.transform], inner = new Inner { count = 9, offset = new Vector2(5, 6) } };
        k.slots = [new Slot { label = "first", target = root }, new Slot { label = "second" }];
        k.inner = new Inner { count = 3, offset = Vector2.One };
        k.other = a;
        k.peer = peer;
        k.anchor = b.transform;
        k.group = [a, b, root];
        k.note = note;
        k.shader = Shader.Find("Sprites/Default");
        k.Hidden = 77;
        // Marked as not serialized, so the loaded component shows 0, the default, and not 5.
        k.skipped = 5;

        var json = SceneData.Write([root], "kinds.scene");
        // Removes the source tree so that only the loaded one remains in the scene. The variables
        // k and a still hold their values and serve below as the expected ones.
        EngineObject.DestroyImmediate(root);
        var loaded = LoadScene("kinds", json);

        var r = Assert.Single(loaded);
        var la = r.transform.Find("A")!.gameObject;
        var lb = r.transform.Find("B")!.gameObject;
        var l = r.GetComponent<EveryKind>()!;
        var lpeer = la.GetComponent<EveryKind>()!;
        // The layer is compared by name here and by number for B, whose layer 30 is set directly
        // as a number.
        Assert.Equal(("UI", "Player", true), (LayerMask.LayerToName(la.layer), la.tag, la.activeSelf));
        Assert.Equal((30, false), (lb.layer, lb.activeSelf));
        Assert.Equal(new Vector3(1, 2, 3), la.transform.localPosition);
        Assert.Equal(a.transform.localRotation, la.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 1), la.transform.localScale);
        var box = Assert.IsType<BoxTransform>(lb.transform);
        Assert.Equal((new Vector2(0.25f, 0.75f), new Vector2(100, 50)), (box.AnchorMin, box.sizeDelta));
        Assert.False(lpeer.enabled);

        Assert.Equal((true, -42, long.MaxValue, (byte)200, uint.MaxValue), (l.flag, l.count, l.big, l.small, l.unsigned));
        Assert.Equal((0.1f, Math.PI, 'Z', "naïve \"quoted\" 文字"), (l.ratio, l.precise, l.letter, l.text));
        Assert.Null(l.nothing);
        Assert.Equal((Mood.Angry, Parts.Head | Parts.Legs), (l.mood, l.parts));
        Assert.Equal((k.v2, k.v3, k.v4, k.rotation), (l.v2, l.v3, l.v4, l.rotation));
        Assert.Equal((k.tint, k.area, k.matrix, k.mask.value), (l.tint, l.area, l.matrix, l.mask.value));
        Assert.Equal(k.curve.keys, l.curve.keys);
        Assert.Equal(k.blob, l.blob);
        Assert.Equal(k.numbers, l.numbers);
        Assert.Equal(k.names, l.names);
        Assert.Equal(k.weights, l.weights);
        Assert.Equal(("main", 9, new Vector2(5, 6)), (l.slot.label, l.slot.inner.count, l.slot.inner.offset));
        // References are compared by identity with objects found in the loaded tree, since an
        // equal-looking object would not prove that the link was resolved.
        Assert.Same(lb, l.slot.target);
        Assert.Same(lpeer, l.slot.owner);
        Assert.Equal([la.transform, lb.transform], l.slot.hops);
        Assert.Equal(["first", "second"], l.slots.Select(s => s.label));
        Assert.Same(r, l.slots[0].target);
        Assert.Null(l.slots[1].target);
        Assert.Equal(k.inner, l.inner);
        Assert.Same(la, l.other);
        Assert.Same(lpeer, l.peer);
        Assert.Same(lb.transform, l.anchor);
        Assert.Equal([la, lb, r], l.group);
        // Assets are shared, not rebuilt: the loaded field holds the very instance that Resources
        // returned earlier.
        Assert.Same(note, l.note);
        Assert.Same(k.shader, l.shader);
        Assert.Equal((77, 0), (l.Hidden, l.skipped));
    }

    [Fact]
    public void Unknown_types_fields_and_bad_values_log_one_line_each_naming_file_and_object_and_the_rest_loads()
    {
        using var log = new LogCapture();
        // Holds five faults: an unknown component type, an unknown field, a text where a number
        // belongs, a reference to the missing id 99, and an unknown layer. The child's reference
        // to id 1 is valid and must still work.
        var loaded = LoadScene("broken", """
            { "version": 1, "objects": [
              { "id": 1, "name": "Root", "components": [
                  { "type": "NoSuchComponent", "fields": { "x": 1 } },
                  { "id": 2, "type": "EveryKind", "fields": { "count": 5, "missing": true, "ratio": "fast", "text": "kept", "peer": { "ref": 99 } } }
                ],
                "children": [ { "name": "Child", "layer": "NoSuchLayer", "components": [ { "type": "Linker", "fields": { "target": { "ref": 1 } } } ] } ] }
            ] }
            """);

        var root = Assert.Single(loaded);
        var k = root.GetComponent<EveryKind>()!;
        // Fields next to a faulty one are still read, and the field with the bad value keeps its
        // default of 0.
        Assert.Equal((5, "kept", 0f), (k.count, k.text, k.ratio));
        Assert.Null(k.peer);
        Assert.Same(root, root.transform.Find("Child")!.GetComponent<Linker>()!.target);
        // An unknown layer name leaves the object on layer 0.
        Assert.Equal(0, root.transform.Find("Child")!.gameObject.layer);

        var errors = log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToArray();
        // The exact count shows that a fault is reported once and that the valid parts cause no
        // error.
        Assert.Equal(5, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("broken.scene: object '", e));
        Assert.Single(errors, e => e.Contains("'Root'") && e.Contains("unknown component type 'NoSuchComponent'"));
        Assert.Single(errors, e => e.Contains("'Root'") && e.Contains("unknown field 'missing'"));
        Assert.Single(errors, e => e.Contains("'Root'") && e.Contains("field 'ratio'") && e.Contains("\"fast\""));
        Assert.Single(errors, e => e.Contains("'Root'") && e.Contains("field 'peer'") && e.Contains("99"));
        // A nested object is named by its path from the root, which tells apart objects of the
        // same name.
        Assert.Single(errors, e => e.Contains("'Root/Child'") && e.Contains("NoSuchLayer"));
    }

    [Fact]
    public void Loaded_objects_wake_only_after_every_field_of_the_file_is_set()
    {
        // The first component's partner is declared later in the file; at its wake-up it must already see the partner's values.
        var loaded = LoadScene("order", """
            { "objects": [
              { "name": "First", "components": [ { "type": "Linker", "fields": { "partner": { "ref": 5 } } } ] },
              { "name": "Second", "components": [ { "id": 5, "type": "Linker", "fields": { "slot": { "label": "ready" } } } ] }
            ] }
            """);

        var first = loaded[0].GetComponent<Linker>()!;
        // Linker copies the partner's label during Awake. An early wake-up would have caught the
        // default empty label, and a second one would have raised the count to 2.
        Assert.Equal(("ready", 1), (first.partnerTextAtAwake, first.awakened));
        Assert.Equal(["First", "Second"], loaded.Select(g => g.name));
    }

    [Fact]
    public void Scene_names_resolve_under_the_folder_only()
    {
        Temp.Write("Scenes/Sub/Deep.scene", """{ "objects": [ { "name": "deep" } ] }""");
        // The file does exist, one level above the folder, so a refusal below comes from the
        // folder's limit and not from a missing file.
        Temp.Write("outside.scene", """{ "objects": [ { "name": "outside" } ] }""");
        var folder = new SceneFolder(Path.Combine(Temp.Path, "Scenes"));

        // A scene in a subfolder is found by its bare name as well as by its path below the
        // folder.
        Assert.True(folder.HasScene("Deep"));
        Assert.True(folder.HasScene("Sub/Deep"));
        Assert.False(folder.HasScene("../outside"));
        Assert.False(folder.HasScene("/etc/passwd"));
        // Enters a real subfolder first and then climbs two levels, so a test of the start of the
        // name alone would not notice that it ends outside.
        Assert.False(folder.HasScene("Sub/../../outside"));
    }

    [Fact]
    public void Scene_data_with_values_swapped_at_random_never_throws()
    {
        // Builds a small tree with references in a record and in a list, so that the swaps can hit
        // links as well as plain values.
        var root = new GameObject("R");
        var k = root.AddComponent<EveryKind>();
        k.slots = [new Slot { target = root }];
        k.group = [root];
        new GameObject("C", typeof(BoxTransform)).transform.SetParent(root.transform);
        var good = SceneData.Write([root], "fuzz.scene");
        EngineObject.DestroyImmediate(root);
        // Mixes values of the wrong kind with special cases: 1e400 is beyond the range of a
        // double, and the objects look like references to an object, an asset or an atlas.
        string[] tokens = ["null", "1", "-1", "\"x\"", "[]", "{}", "true", "1e400", "[1]", "{\"ref\": 1}", "{\"asset\": \"../x\"}", "{\"atlas\": \"t\"}"];
        // The fixed seed repeats the same sequence of damage, so a failing round can be run again.
        var random = new Random(3);
        // Damaged text can log errors in each of the 2000 rounds; the finally block turns the
        // console output back on even when the test fails.
        Log.EchoToConsole = false;
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                var text = good;
                // The upper bound is exclusive, so a text gets one or two swaps, the second on top
                // of the first.
                for (int f = random.Next(1, 3); f > 0; f--)
                {
                    // Put another token where a value starts, up to where the next value starts.
                    int start = text.IndexOfAny([':', ',', '['], random.Next(text.Length));
                    // If no mark follows the random position, start is -1 and the swap is skipped.
                    // Otherwise the text between the marks is replaced: "a":5,"b" with the token
                    // null becomes "a":null,"b". Marks inside strings count too, so the result
                    // need not be valid JSON.
                    int end = start < 0 ? -1 : text.IndexOfAny([',', '}', ']'], start + 1);
                    if (end > 0)
                        text = text[..(start + 1)] + tokens[random.Next(tokens.Length)] + text[end..];
                }
                // Build has to return something that can be walked through even for unreadable
                // text. The objects it made are destroyed at once so they do not pile up over the
                // rounds.
                foreach (var built in SceneData.Build(text, "fuzz.scene"))
                    EngineObject.DestroyImmediate(built);
                // The result is ignored; the call only has to return without throwing.
                Template.FromJson(text, "fuzz.prefab");
            }
        }
        finally
        {
            Log.EchoToConsole = true;
        }
    }
}
