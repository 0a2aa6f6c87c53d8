/*
 * Checks the bridge that exposes C# classes to Lua under `CS`: overload choice, enumerations,
 * nested types, static fields, engine objects, and the limits on what can be reached. Most tests
 * run a chunk and compare its printed lines, where a tab separates the values of one `print`. The
 * access tests instead evaluate a Lua expression to a boolean, using `pcall` because naming an
 * unavailable class raises an error. The last test compares a fixed list of class names with the
 * framework assembly by reflection.
 */
using System.Numerics;
using System.Reflection;
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

/// <summary>What scripts reach through the classes the host registers: framework classes and engine types.</summary>
public sealed class ScriptBindingTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public ScriptBindingTests() => _bed.Module("main", "").BootFromLoader();

    /// <summary>
    /// These two fields are static and outlive the bed, so the values written by the static field
    /// test would otherwise leak into later tests.
    /// </summary>
    public void Dispose()
    {
        PhoneHelper.udid = null;
        PhoneHelper.UIResolution = new Vector2(750, 1334);
        _bed.Dispose();
    }

    [Fact]
    public void The_overload_is_chosen_by_the_arguments_on_an_instance_method_of_a_framework_component()
    {
        // Three overloads are told apart by their arguments. Title, text, one caption and one
        // function hide the cancel button; two captions with a function and nil show it. Two
        // callbacks alone leave the texts as they were, so the title is still "Download". The
        // final click prints "yes" and then "yes again", which shows that the later call adds its
        // handler after the earlier one and does not replace it.
        var lines = _bed.Run("""
            local one = CS.PreBreakingWindow.ShowBreakingWindow()
            one:ShowBreackingInfo('Update', 'A new version is ready.', 'OK', function() end)
            print(one._title.text, one._confirmText.text, one._cancel.gameObject.activeSelf)
            local two = CS.PreBreakingWindow.ShowBreakingWindow()
            two:ShowBreackingInfo('Download', '12 MB', 'Yes', 'Later', function() print('yes') end, nil)
            print(two._title.text, two._cancelText.text, two._cancel.gameObject.activeSelf)
            two:ShowBreackingInfo(function() print('yes again') end, nil)
            print(two._title.text)
            two._confirm.onClick:Invoke()
            """);

        Assert.Equal(["Update\tOK\tfalse", "Download\tLater\ttrue", "Download", "yes", "yes again"], lines);
    }

    [Fact]
    public void Enumerations_are_integers_both_ways_and_nested_types_are_reached_through_their_owner()
    {
        // `math.type` proves that enumeration values arrive as Lua integers, not floats or wrapped
        // objects. Assigning the plain number 5 to `alignment` and reading back an integer 5
        // covers the other direction. `CS.Image.Type.Filled` and the two beside it are reached
        // through their owning class.
        var lines = _bed.Run("""
            print(CS.KeyCode.Escape, math.type(CS.VibrateTypes.HeavyImpact), CS.VibrateTypes.HeavyImpact)
            print(CS.SDKAccount.SocialType.Google, CS.Image.Type.Filled, CS.CanvasScaler.ScaleMode.ScaleWithScreenSize)
            local label = CS.GameObject('label', CS.RectTransform):AddComponent(CS.Text)
            label.alignment = 5
            print(label.alignment, math.type(label.alignment), CS.Input.GetKeyDown(CS.KeyCode.Escape))
            """);

        Assert.Equal(["27\tinteger\t7", "2\t3\t1", "5\tinteger\tfalse"], lines);
    }

    [Fact]
    public void Static_fields_written_by_a_script_are_seen_by_native_code()
    {
        _bed.Run("""
            CS.PhoneHelper.udid = 'phone-7'
            CS.PhoneHelper.UIResolution = CS.Vector2(720, 1280)
            """);

        Assert.Equal("phone-7", PhoneHelper.udid);
        Assert.Equal(new Vector2(720, 1280), PhoneHelper.UIResolution);
    }

    [Fact]
    public void Engine_objects_are_built_placed_and_cloned_from_scripts()
    {
        // The copy is made after size and colour are set, so the printed 200.0 and 0.5 must have
        // come across from the source object. `copy ~= go` confirms that Lua sees two separate
        // objects.
        var lines = _bed.Run("""
            local canvas = CS.GameObject.Find('UI/Canvas').transform
            local go = CS.GameObject('Stall', CS.RectTransform, CS.Image)
            go.transform:SetParent(canvas, false)
            go.transform.sizeDelta = CS.Vector2(200, 100)
            go:GetComponent(CS.Image).color = CS.Color(1, 0.5, 0, 1)
            local copy = CS.ObjectHelper.Instantiate(go, canvas, false)
            print(copy.name, copy.transform.sizeDelta.X, copy:GetComponent(CS.Image).color.g, copy ~= go)
            CS.EngineObject.Destroy(copy)
            """);
        // Destruction takes effect when a frame is stepped, so the lookup for the missing clone
        // has to wait until after this call.
        _bed.Host.Step();

        Assert.Equal(["Stall(Clone)\t200.0\t0.5\ttrue"], lines);
        Assert.Equal(["true"], _bed.Run("print(CS.GameObject.Find('UI/Canvas/Stall(Clone)') == nil)"));
    }

    /// <summary>
    /// Each probe must return true. Removed library functions are simply nil and can be compared,
    /// while touching a hidden class or method raises an error, which `pcall` turns into false and
    /// `not` into true.
    /// </summary>
    [Theory]
    [InlineData("return io == nil", "no file access")]
    [InlineData("return os.execute == nil and os.remove == nil and os.getenv == nil", "no processes or environment")]
    [InlineData("return not pcall(function() return CS.File end) and not pcall(function() return CS.Process end)", "base-library classes stay hidden")]
    [InlineData("return not pcall(function() return CS.GameObject.Find('UI'):GetType() end)", "no reflection from objects")]
    public void Scripts_do_not_reach_beyond_what_is_registered(string probe, string why)
    {
        Assert.True(_bed.Env.DoString<bool>(probe, "=probe"), why);
    }

    // The classes scripts call by name (the engine types aside); a class of this list written without the
    // attribute would be unreachable from the scripts that need it.
    const string VisibleClasses = """
        AdButton AlphaAnimation AmbientSound AnimationEventReceiver AnimGroup AudioMgr BehaviourFunc BezierLine
        BezierLineAnimation BGBestfit BuildingGroupObj BuildingInfo Bullet BulletDestructible BulletHitResult
        BulletTrackAimToPoint BulletTrackAimToPointLineRenderer BulletTrackCache BulletTrackParabola ButtonAnimation
        ButtonSpriteSwap CameraController CameraDrag CarMaterial CircleMask ClickByInput ColorAnimation ConveyorBelt
        ConveyorBeltCurve ConveyorBeltPoint ConveyorBeltTransportPoint ConveyorItem CookFoodPoint CookFoodPoints
        CustomCryptograph CustomizationCharacterConfig CustomizeCharacter Defines DeliverPoint DeliverPoints
        DownloadHelper DownloadStrategy Effect EffectMgr ElementsConfiguration EmployeeMesh EmployeeObj EventObj
        EventTriggerListener FantasyLineAnimation FoodInfo FrameAnimation GameReloader GameSDK GHelper GreatProgressBar
        GuardObj HollowOutMask ImageAnimation ImageGrayMgr ImageTileUVAnimation InterstitialAd InterstitialAdMediated
        LineAnimation LuaBridgeAnimatorEvent LuaBridgeApplication LuaBridgeBase LuaBridgeClick3D LuaBridgeCollision
        LuaBridgeDragable3D LuaBridgeDragableUI LuaBridgePressUI LuaBridgeType LuaHelper LuaJson LuaTableDelegate
        MapPointsObj MatColorAnimation MatPropertyAnimation MatUVAnimation NativeExtension NativeExtensionBase
        NotchFit NotificationHelper NumberRolling ObjInfo PageView PathObj PhoneHelper PreBreakingWindow PrefsHelper
        ReferObjects RewardAd RewardAdMediated RotateAnimation RTLineAnimation ScaleAnimation SceneObj SceneRef
        SceneRefTag SDKAccount ShaderAnimation ShakeAnimation SkeletonConfig SpriteAnimation Tab TabGroup
        TextAnimation TrunkAnimation TTweenAnimation UIFollow UILocalize UIModelClip UMPSDK ValueAnimation
        VariedChildren VehiclePath VibrateHelper VibrateTypes VirtualList WaiterObj WaitTimer XLoader XOR
        NPBehaviourTreeMgr NPBehaviourTree
        """;

    [Fact]
    public void Every_class_of_the_visible_list_that_exists_is_marked_and_reachable_by_its_name()
    {
        // A lookup is used because several types in different namespaces may share a simple name,
        // and because an absent name gives an empty group instead of an exception. Nested types
        // are left out, as scripts reach them through their owner.
        var framework = typeof(Game).Assembly.GetTypes().Where(t => !t.IsNested).ToLookup(t => t.Name);
        // Listed names that the assembly does not contain are dropped here, so they do not fail
        // the test. The cast to `char[]` selects the `Split` overload that takes several separator
        // characters.
        var present = VisibleClasses.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .Where(name => framework.Contains(name)).ToList();

        // A name counts as unmarked when none of the types sharing it has the attribute; one
        // marked type is enough.
        var unmarked = present.Where(name => framework[name].All(t => t.GetCustomAttribute<ScriptVisibleAttribute>() is null));
        Assert.Empty(unmarked);
        // Without this check an empty `present` list, for example after a broken split, would let
        // both emptiness assertions pass.
        Assert.Contains("PreBreakingWindow", present);
        // `pcall` returns its success flag first, and that is the value converted to bool. The
        // query is lazy, so the Lua probes run inside the assertion that follows.
        var unreachable = present.Where(name => !_bed.Env.DoString<bool>($"return pcall(function() return CS.{name} end)", "=probe"));
        Assert.Empty(unreachable);
    }
}
