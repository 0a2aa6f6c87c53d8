/*
 * Drives the world components from Lua, to check that their members, multiple results and errors
 * reach the scripts. A test runs a script through _bed.Run, advances the engine with
 * _bed.Host.Step and then runs another script to read the outcome. Objects needed by a later
 * script are kept in Lua globals such as item, spawner, held, cook and orbit, because locals end
 * with their script. Run hands back the lines printed during that call; output from callbacks that
 * fire while stepping is read from _bed.Printed.
 */
using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.world;

/// <summary>The world components as the game scripts drive them.</summary>
public sealed class WorldComponentScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    /// <summary>
    /// The main module is empty, so booting gives a working script environment in which only the
    /// test's own scripts act.
    /// </summary>
    public WorldComponentScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_script_lays_a_belt_sends_an_item_along_it_and_steps_a_point_by_hand()
    {
        // GetForwardPos hands Lua three results: position, current point and parameter. From x = 0
        // a distance of 1.5 uses 1 to reach b and leaves 0.5 beyond it, hence 1.5, b and 0. The
        // pcall stands last in its print so that both its flag and its message are printed.
        var lines = _bed.Run("""
            local belt = CS.GameObject('belt'):AddComponent(CS.ConveyorBelt)
            local function point(kind, id, x)
              local go = CS.GameObject('p' .. id)
              go.transform:SetParent(belt.transform, false)
              go.transform.position = CS.Vector3(x, 0, 0)
              local p = go:AddComponent(kind)
              p.id = id
              return p
            end
            local a, b, c = point(CS.ConveyorBeltPoint, 1, 0), point(CS.ConveyorBeltPoint, 2, 1), point(CS.ConveyorBeltPoint, 3, 10)
            a.nextPoint, b.nextPoint = b, c
            belt:CollectPoints()
            print(belt.refTag, belt:GetPoint(2) == b, pcall(belt.GetPoint, belt, 9))
            local pos, cur, t = a:GetForwardPos(CS.Vector3(0, 0, 0), 1.5, a, 0)
            print(pos.X, cur == b, t)
            item = CS.GameObject('dish'):AddComponent(CS.ConveyorItem)
            item:ChangeSpeed(6)
            item:Move(belt:GetPoint(1))
            """);
        Assert.StartsWith("conveyorBelt\ttrue\tfalse\t", lines[0]);
        Assert.Contains("no point 9", lines[0]);
        Assert.Equal("1.5\ttrue\t0.0", lines[1]);
        _bed.Host.Step(30, 1f / 60f);
        // Half a second at speed 6 is 3 units, past point 2 at x = 1 and short of point 3 at x =
        // 10. Rounding to hundredths hides the error that builds up over thirty frames of 1/60 s.
        Assert.Equal(["3.0\t2"], _bed.Run("print(math.floor(item.transform.position.X * 100 + 0.5) / 100, item.currentPoint.id)"));
    }

    [Fact]
    public void A_script_reads_scene_references_and_moves_a_car_along_a_road_both_ways()
    {
        // Lists are filled by the scene data; the scripts read them.
        new Quorvel.Engine.GameObject("refs").AddComponent<SceneRef>().objs =
            [new ObjInfo { refTag = "kitchen", objs = [new("stove"), new("sink")] }];
        // Going forward, 4 of a length of 10 gives t = 0.4 and x = 4. Going back, t counts from
        // the road's own end, so 0.4 + 0.4 = 0.8 lies at x = 10 * (1 - 0.8) = 2. A distance of 100
        // stops at t = 1, which is the born point.
        var lines = _bed.Run("""
            local holder = CS.GameObject.Find('refs'):GetComponent(CS.SceneRef)
            print(holder:GetObj('kitchen', 1).name, holder:GetObj('hall', 0), pcall(holder.GetObj, holder, 'kitchen', 2))
            local road = CS.GameObject('road'):AddComponent(CS.VehiclePath)
            road.transform.position = CS.Vector3(10, 0, 0)
            road.born = CS.GameObject('born')
            road.length = 10
            local function r(v) return math.floor(v * 100 + 0.5) / 100 end
            local p, t = road:GetForwardPos(4, 0)
            print(r(p.X), r(t))
            p, t = road:GetBackPos(4, t)
            print(r(p.X), r(t))
            p, t = road:GetBackPos(100, t)
            print(r(p.X), r(t))
            """);
        // An unknown tag comes back as nil, while an index outside the entry raises an error,
        // which pcall turns into false.
        Assert.StartsWith("sink\tnil\tfalse", lines[0]);
        Assert.Equal(["4.0\t0.4", "2.0\t0.8", "0.0\t1.0"], lines.Skip(1));
    }

    /// <summary>A street of 40 x 4 m whose spawner a script fills and starts: one line from x = 1 to <paramref name="endX"/>.</summary>
    void Street(float endX, string settings)
    {
        var street = new Quorvel.Engine.GameObject("street");
        // The line entry is created here because the script only reads the list and fills in the
        // entry it finds at index 0.
        street.AddComponent<SpawnPasserby>().lines = [new LinePoint()];
        // With two dollar signs only double braces are interpolated, so the single braces of the
        // Lua tables stay as they are. The settings are inserted ahead of StartSpawn, so they hold
        // from the first walker on.
        _bed.Run($$"""
            local floor = CS.GameObject('floor'):AddComponent(CS.NavMeshSurface)
            floor:SetPolygons({ CS.Vector3(0, 0, 0), CS.Vector3(40, 0, 0), CS.Vector3(40, 0, 4), CS.Vector3(0, 0, 4) }, { { 0, 1, 2, 3 } }, nil)
            spawner = CS.GameObject.Find('street'):GetComponent(CS.SpawnPasserby)
            spawner.prefabs = { CS.GameObject('walker') }
            local line = spawner.lines[0]
            line.startPoint = CS.GameObject('a')
            line.startPoint.transform.position = CS.Vector3(1, 0, 2)
            line.endPoint = CS.GameObject('b')
            line.endPoint.transform.position = CS.Vector3({{endX}}, 0, 2)
            {{settings}}
            spawner:StartSpawn()
            """);
    }

    [Fact]
    public void A_script_starts_passersby_and_reads_how_many_walk()
    {
        Street(39, "spawner.number = 3; spawner.interval = 0.5");
        // Two seconds leave room for three spawns half a second apart, and far too little time to
        // walk 38 m at speed 5, so nobody has left the list. The settings give no speed; 5.0 is
        // what the agent has without one.
        _bed.Host.Step(120, 1f / 60f);
        Assert.Equal(["3\t5.0"], _bed.Run("print(spawner.passerbyList.Count, spawner.passerbyList[0]:GetComponent(CS.NavMeshAgent).speed)"));
    }

    [Fact]
    public void A_passerby_a_script_holds_is_inactive_after_arriving_and_is_the_one_that_walks_next()
    {
        Street(3, "spawner.number = 1; spawner.speed = 4");
        _bed.Host.Step(61, 1f / 60f);
        // Keeping the object in a global lets the later scripts tell whether the next walker is
        // this same object or a new one.
        _bed.Run("held = spawner.passerbyList[0]");
        _bed.Host.Step(50, 1f / 60f); // 2 m take three quarters of a second from standing
        Assert.Equal(["0\tfalse"], _bed.Run("print(spawner.passerbyList.Count, held.activeSelf)"));
        _bed.Host.Step(60, 1f / 60f);
        // The rounded x of 1 shows that the walker has been put back at the start of the line and
        // has only just set out again.
        Assert.Equal(["1\ttrue\ttrue\t1"], _bed.Run(
            "print(spawner.passerbyList.Count, spawner.passerbyList[0] == held, held.activeSelf, math.floor(held.transform.position.X + 0.5))"));
    }

    /// <summary>A built-in resource of the bed, catalogued as the content build does.</summary>
    void Resource(string path, string text)
    {
        var file = Path.Combine(_bed.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        // The catalogue name drops the extension because callers ask for resources without one, as
        // in 'parts/hat'.
        XManifest.Instance.Add(new XManifest.File { name = Path.ChangeExtension(path, null), location = XManifest.Location.Resource });
    }

    [Fact]
    public void A_script_dresses_a_character_and_dresses_it_again()
    {
        // The element cache is static and outlives a test. It is cleared first so that elements
        // cached earlier are not used in place of the files written here, and again at the end so
        // that these do not leak out.
        CustomizeCharacter.elementCache.Clear();
        CharacterFixture.Skeleton(Resource);
        CharacterFixture.Element(Resource, "hat", ["head"], ["cloth"]);
        CharacterFixture.Element(Resource, "shoes", ["legL"], ["leather"]);
        _bed.Run("""
            CS.CustomizeCharacter.LoadCharacterAsync('chars/cook', { 'parts/hat', 'parts/shoes' }, function(go)
              cook = go
              local skin = go.transform:Find('model/skinned'):GetComponent(CS.SkinnedMeshRenderer)
              print('dressed', skin.sharedMesh.subMeshCount, skin.bones.Length, skin.bones[0].name)
            end)
            """);
        // The character is loaded asynchronously; these frames let the callback run and set cook,
        // which the next script needs.
        _bed.Host.Step(3);
        // During the callback the newly built skin is read as the second child of the model. The
        // count after the next frames must be 1, so the earlier skin has gone by then.
        _bed.Run("""
            CS.CustomizeCharacter.RefreshCharacterAsync(cook, { 'parts/shoes' }, function(go)
              print('again', go == cook, go.transform:Find('model'):GetChild(1):GetComponent(CS.SkinnedMeshRenderer).sharedMaterials[0].name)
            end)
            """);
        _bed.Host.Step(3);
        // Printed gathers the output of the whole test, so only the lines of the two callbacks are
        // picked out.
        Assert.Equal(["dressed\t2\t2\thead", "again\ttrue\tleather"], _bed.Printed.Where(p => p.StartsWith("dressed") || p.StartsWith("again")));
        Assert.Equal(1, _bed.Run("print(cook.transform:Find('model').childCount)").Select(int.Parse).Single());
        CustomizeCharacter.elementCache.Clear();
    }

    [Fact]
    public void A_script_glides_the_orbit_camera_follows_and_reads_the_drag_flag()
    {
        _bed.Run("""
            local ground = CS.GameObject('ground')
            ground.transform.position = CS.Vector3(0, -0.5, 0)
            ground:AddComponent(CS.BoxCollider).size = CS.Vector3(100, 1, 100)
            local go = CS.GameObject('camera')
            go.transform.position = CS.Vector3(0, 10, -10)
            go.transform:LookAt(CS.Vector3(0, 0, 0))
            go:AddComponent(CS.Camera)
            orbit = go:AddComponent(CS.CameraController)
            """);
        // Two frames run with the controller in place before it is asked to glide.
        _bed.Host.Step(2, 1f / 60f);
        _bed.Run("orbit:LookAt(CS.Vector3(4, 0, 0), 0.5)");
        // Forty frames are about 0.67 s, longer than the glide of 0.5 s, so the camera is read at
        // rest.
        _bed.Host.Step(40, 1f / 60f);
        var lines = _bed.Run("""
            local function r(v) return math.floor(v * 100 + 0.5) / 100 end
            local p = orbit.transform.position
            print(r(orbit.lookAtPos.X), r(p.X), r(p.Y), orbit.following, CS.CameraDrag.isDragging)
            orbit.player = CS.GameObject('chef')
            orbit:StartFollow()
            print(orbit.following)
            orbit:StopFollow()
            print(orbit.following)
            """);
        // The camera's x has moved by the same 4 units as the point it looks at. The follow flag
        // changes at once, with no frame between the calls and the reads.
        Assert.Equal(["4.0\t4.0\t9.79\tfalse\tfalse", "true", "false"], lines);
    }
}
