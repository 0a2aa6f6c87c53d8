namespace Quorvel.Engine.Tests.Platform.Java;

public class JavaBridgeTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly CounterClass _counter = new();

    public JavaBridgeTests() => AndroidDevice.Current.Registry.Register(_counter);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Static_calls_fields_and_object_results_reach_the_stand_in_and_are_logged()
    {
        using var counter = new JavaClass(CounterClass.Name);

        Assert.Equal(5, counter.CallStatic<int>("add", 2, 3));
        // The L suffix matters: twice is declared for a long, and an int argument would raise
        // NoSuchMethodError.
        Assert.Equal(42L, counter.CallStatic<long>("twice", 21L));
        Assert.Equal("hi", counter.CallStatic<string>("echo", "hi"));
        Assert.Equal(99, counter.GetStatic<int>("LIMIT"));
        counter.SetStatic("label", "changed");
        Assert.Equal("changed", counter.GetStatic<string>("label"));

        using var made = counter.CallStatic<JavaObject>("make");
        made.Call("increment");
        made.Call("increment");
        // Both increments reach one Java object, taking its value from 0 to 2. Passing made back
        // as an argument must hand valueOf that same object.
        Assert.Equal(2, made.Get<int>("value"));
        Assert.Equal(2, counter.CallStatic<int>("valueOf", made));

        // The class logs its own method calls only. Field reads and writes leave no line, and
        // neither do the increments, which went to the made object. Strings appear in quotes,
        // objects as their Java class name.
        Assert.Equal(
            ["add(2, 3)", "twice(21)", "echo(\"hi\")", "make()", "valueOf(com.example.Counter$Instance)"],
            _counter.CallLines);
    }

    /// <summary>
    /// A row holds a label for the test's display name, the expected Java error and the call.
    /// Lookup goes by name, argument types and result type together, so add(int, int) is not found
    /// when asked for a string or called as void.
    /// </summary>
    public static TheoryData<string, string, Action<JavaClass>> JavaErrors => new()
    {
        { "unknown method", "java.lang.NoSuchMethodError", c => c.CallStatic("nope") },
        { "int where Java takes a long", "java.lang.NoSuchMethodError", c => c.CallStatic<long>("twice", 21) },
        { "another result type", "java.lang.NoSuchMethodError", c => c.CallStatic<string>("add", 2, 3) },
        { "void call of a method with a result", "java.lang.NoSuchMethodError", c => c.CallStatic("add", 2, 3) },
        { "null for an int", "java.lang.NoSuchMethodError", c => c.CallStatic<int>("add", null, 3) },
        { "unknown field", "java.lang.NoSuchFieldError", c => c.GetStatic<int>("MISSING") },
        { "field of another type", "java.lang.NoSuchFieldError", c => c.GetStatic<string>("LIMIT") },
        { "writing a final field", "java.lang.IllegalAccessException", c => c.SetStatic("LIMIT", 1) },
    };

    [Theory]
    [MemberData(nameof(JavaErrors))]
    public void Calls_that_match_no_member_raise_the_java_error(string _, string javaError, Action<JavaClass> call)
    {
        using var counter = new JavaClass(CounterClass.Name);
        var error = Assert.Throws<JavaException>(() => call(counter));
        Assert.Equal(javaError, error.JavaClassName);
        Assert.StartsWith(javaError + ": ", error.Message);
    }

    [Fact]
    public void A_missing_class_raises_class_not_found_and_opens_no_handle()
    {
        var error = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        Assert.Equal("java.lang.ClassNotFoundException: com.example.Missing", error.Message);
        // A constructor that throws leaves the caller nothing to dispose, so a handle opened there
        // would stay open.
        Assert.Equal(0, AndroidDevice.Current.Registry.OpenHandleCount);
    }

    [Fact]
    public void An_injected_failure_raises_once_and_is_still_logged()
    {
        // The failure is used up by one call: the first echo throws and the second returns "b".
        // The log keeps both.
        _counter.FailNextCall("echo", "disk on fire", "java.io.IOException");
        using var counter = new JavaClass(CounterClass.Name);

        var error = Assert.Throws<JavaException>(() => counter.CallStatic<string>("echo", "a"));
        Assert.Equal("java.io.IOException: disk on fire", error.Message);
        Assert.Equal("b", counter.CallStatic<string>("echo", "b"));
        Assert.Equal(["echo(\"a\")", "echo(\"b\")"], _counter.CallLines);
    }

    [Fact]
    public void Handles_count_until_disposed_and_are_unusable_afterwards()
    {
        var registry = AndroidDevice.Current.Registry;
        var counter = new JavaClass(CounterClass.Name);
        var made = counter.CallStatic<JavaObject>("make");
        // One handle is for the class and one for the object it made.
        Assert.Equal(2, registry.OpenHandleCount);

        made.Dispose();
        // A second Dispose must not lower the count again: it goes from 2 to 1, not to 0.
        made.Dispose();
        Assert.Equal(1, registry.OpenHandleCount);
        Assert.Throws<ObjectDisposedException>(() => made.Call("increment"));
        // A disposed object is refused as an argument too, though the class it is passed to is
        // still open.
        Assert.Throws<ObjectDisposedException>(() => counter.CallStatic<int>("valueOf", made));

        counter.Dispose();
        Assert.Equal(0, registry.OpenHandleCount);
        Assert.Throws<ObjectDisposedException>(() => counter.CallStatic<int>("add", 1, 1));
    }

    [Fact]
    public void Arrays_are_logged_as_they_were_when_passed()
    {
        var vibrator = AndroidDevice.Current.Vibrator;
        using var player = new JavaClass(PlayerStandIn.JavaClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var service = activity.Call<JavaObject>("getSystemService", "vibrator");
        long[] pattern = [0, 20];

        service.Call("vibrate", pattern, -1);
        // The log has to show 20, so it must not read the caller's array after the call has
        // returned.
        pattern[1] = 999;

        Assert.Equal("vibrate([0, 20], -1)", vibrator.Calls[^1].ToString());
    }

    [Fact]
    public void A_proxy_handed_to_java_is_called_back_on_the_java_thread()
    {
        var listener = new RecordingListener();
        using (var counter = new JavaClass(CounterClass.Name))
            counter.CallStatic("setListener", listener);

        // This joins the thread it starts, so the listener's fields are set by the time it returns
        // and no wait is needed.
        _counter.FireFromJavaThread("payload");

        Assert.Equal("payload", listener.Received);
        Assert.NotEqual(Environment.CurrentManagedThreadId, listener.ThreadId);
        Assert.Equal("setListener(proxy of com.example.Listener)", _counter.Calls[0].ToString());
    }

    [Fact]
    public void A_proxy_raises_for_methods_it_lacks_and_passes_its_own_errors_on()
    {
        var listener = new RecordingListener();

        var missing = Assert.Throws<JavaException>(() => listener.Invoke("onOther", "x"));
        Assert.Equal("java.lang.NoSuchMethodError", missing.JavaClassName);
        // onEvent exists but takes a string, so an int finds no match and counts as a missing
        // method.
        Assert.Throws<JavaException>(() => listener.Invoke("onEvent", 5));
        // An exception thrown inside the listener comes out with its own type, not wrapped in a
        // JavaException.
        var own = Assert.Throws<InvalidOperationException>(() => listener.Invoke("onFail", "x"));
        Assert.Equal("listener failed: x", own.Message);
    }

    [Fact]
    public void Each_run_has_a_fresh_device_and_other_platforms_have_no_bridge()
    {
        var first = AndroidDevice.Current;
        Assert.Same(first, AndroidDevice.Current);

        using var next = EngineHost.CreateHeadless();
        Assert.NotSame(first, AndroidDevice.Current);
        // The counter was registered with the first device only, so the new one does not know the
        // class.
        Assert.Throws<JavaException>(() => new JavaClass(CounterClass.Name));

        using var phone = EngineHost.CreateHeadless(DeviceProfile.IPhone());
        // Without an Android device the error is InvalidOperationException, which tells a missing
        // bridge from a missing Java class.
        Assert.Throws<InvalidOperationException>(() => new JavaClass(AndroidHelperStandIn.JavaClassName));
        Assert.Throws<InvalidOperationException>(() => AndroidPermissions.IsGranted("android.permission.CAMERA"));
    }
}
