/*
 * Checks scene components against a stepped test world: labels that follow a target on screen,
 * meshes and textures switched by index, and the single mouse cursor. The label tests build their
 * scene with Follower, and two of them work out the wanted place with Expected. Components that
 * read their fields on start-up are added to an inactive object, filled in and only then
 * activated. Where a result depends on a per-frame update or on a destruction, the world is
 * stepped before it is read.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>UI followers, body-mesh and paint switches, and the cursor.</summary>
public sealed class FollowerAndSwitchTests : IDisposable
{
    readonly WorldTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    (UIFollow follow, RectTransform label, Camera cam, GameObject target) Follower()
    {
        // The follower is not handed this camera, so the main-camera tag is what lets it be found.
        // It looks at the origin, near which the targets stand.
        var camGo = At("camera", 0, 10, -10);
        camGo.tag = Camera.MainCameraTag;
        camGo.transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var label = new GameObject("label", typeof(RectTransform)).GetComponent<RectTransform>()!;
        label.SetParent(canvas.transform, false);
        var target = At("cook", 2, 0, 1);
        var follow = target.AddComponent<UIFollow>();
        follow.Init(null);
        // A null target makes the label follow the object that carries the component; passing a
        // transform follows that one instead.
        follow.Follow(label, new Vector2(0, 40), null);
        return (follow, label, cam, target);
    }

    /// <summary>
    /// Screen points count from a corner but the label's anchored position from the centre, so half
    /// the screen is taken off. On an 800 by 600 screen the point (500, 400) with offset (0, 40)
    /// gives (100, 140).
    /// </summary>
    static Vector2 Expected(Camera cam, Vector3 world, Vector2 offset)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X - Screen.width / 2f, s.Y - Screen.height / 2f) + offset;
    }

    [Fact]
    public void A_label_stays_over_its_target_through_the_main_camera_as_the_target_moves()
    {
        var (_, label, cam, target) = Follower();
        _w.Step();
        Near(new Vector3(Expected(cam, target.transform.position, new Vector2(0, 40)), 0), new Vector3(label.anchoredPosition, 0), 0.01f);

        target.transform.position = new Vector3(-3, 0, 2);
        _w.Step();
        Near(new Vector3(Expected(cam, target.transform.position, new Vector2(0, 40)), 0), new Vector3(label.anchoredPosition, 0), 0.01f);
    }

    [Fact]
    public void An_inactive_label_is_left_alone_and_placed_again_once_active()
    {
        var (follow, label, cam, target) = Follower();
        _w.Step();
        label.gameObject.SetActive(false);
        // A place the follower would not compute here, so finding it unchanged after a step proves
        // that the hidden label was not written to.
        label.anchoredPosition = new Vector2(-999, -999);
        _w.Step();
        Assert.Equal(new Vector2(-999, -999), label.anchoredPosition);
        Assert.Equal(Vector2.Zero, follow.lastPos);

        // The target has not moved since the label was hidden, so the placing must not wait for
        // movement; lastPos, back at zero above, no longer holds the old place.
        label.gameObject.SetActive(true);
        _w.Step();
        Near(new Vector3(Expected(cam, target.transform.position, new Vector2(0, 40)), 0), new Vector3(label.anchoredPosition, 0), 0.01f);
        // The new offset replaces the old one and is not added to it: the expected value uses (5,
        // 0), not (5, 40).
        follow.UpdateOffset(new Vector2(5, 0));
        _w.Step();
        Near(new Vector3(Expected(cam, target.transform.position, new Vector2(5, 0)), 0), new Vector3(label.anchoredPosition, 0), 0.01f);
    }

    [Fact]
    public void A_label_whose_target_is_destroyed_stays_put_with_one_log_line()
    {
        var (follow, label, _, _) = Follower();
        var other = At("other", 1, 0, 0);
        // A second Follow call replaces the first target, so that it can be destroyed while the
        // component's own object lives on. Three frames then pass, and still only one line may be
        // logged.
        follow.Follow(label, Vector2.Zero, other.transform);
        _w.Step();
        var placed = label.anchoredPosition;
        EngineObject.Destroy(other);
        _w.Step(3);
        Assert.Equal(placed, label.anchoredPosition);
        Assert.Single(_w.Errors, e => e.Contains("target was destroyed"));
        follow.Clear();
        Assert.Null(follow.ui);
    }

    [Fact]
    public void Body_meshes_start_with_mesh_six_on_the_first_two_models_and_switch_one_at_a_time()
    {
        GameObject[] Meshes() => Enumerable.Range(0, 8).Select(i => new GameObject("m" + i)).ToArray();
        var go = new GameObject("staff");
        // Kept inactive until the models are assigned, so the start-up choice of meshes finds them
        // filled in.
        go.SetActive(false);
        var body = go.AddComponent<EmployeeMesh>();
        body.models = [new EmployeeMeshData { meshObjs = Meshes() }, new EmployeeMeshData { meshObjs = Meshes() }, new EmployeeMeshData { meshObjs = Meshes() }];
        go.SetActive(true);

        // Lists the indexes of the active meshes, so "6" also proves that the other seven are off,
        // and an empty string that none is shown.
        string Shown(int model) => string.Join(",", body.models[model]!.meshObjs.Select((m, i) => m!.activeSelf ? i.ToString() : null).Where(s => s is not null));
        Assert.Equal(("6", "6", ""), (Shown(0), Shown(1), Shown(2)));
        // A valid index shows that mesh alone, and -1 hides the whole model; the other models keep
        // what they show.
        body.SetModelMesh(2, 3);
        body.SetModelMesh(0, -1);
        Assert.Equal(("", "6", "3"), (Shown(0), Shown(1), Shown(2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SetModelMesh(3, 0));
    }

    [Fact]
    public void Car_paint_and_state_textures_go_to_the_renderers_own_material()
    {
        var car = new GameObject("car");
        var renderer = car.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Find("Standard"));
        renderer.sharedMaterial = shared;
        var paint = car.AddComponent<CarMaterial>();
        paint.render = renderer;
        Texture2D red = new(1, 1), blue = new(1, 1), dirty = new(1, 1);
        paint.rgb = [red, blue];
        paint.status = [dirty];

        paint.SetMaterialNormal(1);
        // The normal look puts the colour in _MainTex2 and leaves _MainTex empty. A state below
        // puts the colour in _MainTex and the state texture over it in _MainTex2, replacing the
        // blue.
        Assert.Equal((null, blue), (renderer.material!.GetTexture("_MainTex"), renderer.material.GetTexture("_MainTex2")));
        paint.SetMaterialState(0, 0);
        Assert.Equal((red, dirty), (renderer.material!.GetTexture("_MainTex"), renderer.material.GetTexture("_MainTex2")));
        // Writing to the shared material would repaint every renderer that uses it, so it must
        // stay untouched.
        Assert.Null(shared.GetTexture("_MainTex2"));
        Assert.Throws<ArgumentOutOfRangeException>(() => paint.SetMaterialState(0, 1));
    }

    [Fact]
    public void One_cursor_lives_under_the_UI_root_follows_the_mouse_and_shows_the_press_sprite_while_pressed()
    {
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        canvas.transform.SetParent(ui.transform, false);
        Sprite up = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Sprite down = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        // The sprites and offset are set while the object is inactive, so the component starts
        // with them in place.
        GameObject Cursor()
        {
            var go = new GameObject("cursor", typeof(RectTransform), typeof(Image));
            go.SetActive(false);
            var c = go.AddComponent<CursorTrack>();
            c.sprite = up;
            c.pressSprite = down;
            c.offset = new Vector3(4, -4, 0);
            go.SetActive(true);
            return go;
        }
        var first = Cursor();
        var second = Cursor();
        // The second cursor finds the first already registered and removes itself; the step lets
        // that destruction take effect.
        _w.Step();
        Assert.False(second);
        Assert.Same(first.GetComponent<CursorTrack>(), CursorTrack.cursor);
        Assert.Same(canvas.transform, first.transform.parent);

        _w.Host.Input.MoveMouse(100, 200);
        _w.Host.Input.PressMouse();
        _w.Step();
        // Mouse (100, 200) plus the offset (4, -4) gives (104, 196).
        Near(new Vector3(104, 196, -3000), first.transform.position);
        Assert.Same(down, first.GetComponent<Image>()!.sprite);
        _w.Host.Input.ReleaseMouse();
        _w.Step();
        Assert.Same(up, first.GetComponent<Image>()!.sprite);
        EngineObject.Destroy(first);
        _w.Step();
        // The static reference must be cleared with its object, or it would go on naming a
        // destroyed cursor.
        Assert.Null(CursorTrack.cursor);
    }
}
