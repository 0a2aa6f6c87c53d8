/*
 * Checks static Java calls made through AndroidDevTools against the simulated Android device. Each
 * test notes the number of open Java handles before the call and expects the same number after it,
 * whether the call answered or threw. The device's helper records the calls it receives and can be
 * primed to fail, which is how the Java errors are produced.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

public class AndroidDevToolsTests
{
    [Fact]
    public void A_static_call_returns_the_answer_and_releases_the_class()
    {
        using var run = new PlatformTestRun(setUp: d => d.Helper.Country = "JP");
        int open = run.Device.Registry.OpenHandleCount;
        Assert.Equal("JP", AndroidDevTools.CallJavaStatic<string>(NativeExtension.cls_JavaCls, "getCountry"));
        AndroidDevTools.CallJavaStatic(NativeExtension.cls_JavaCls, "showUMP");
        Assert.Equal(open, run.Device.Registry.OpenHandleCount);
        Assert.Equal(["getCountry()", "showUMP()"], run.Device.Helper.CallLines);
    }

    /// <summary>
    /// The first two rows meet the failures primed in the test. The fourth asks for hasNotch as an
    /// int although it answers a bool; the lookup fails on the return type before the primed
    /// IOException can be raised.
    /// </summary>
    public static TheoryData<string, Action> FailingCalls => new()
    {
        { "java.io.IOException", () => AndroidDevTools.CallJavaStatic<bool>(NativeExtension.cls_JavaCls, "hasNotch") },
        { "java.io.IOException", () => AndroidDevTools.CallJavaStatic(NativeExtension.cls_JavaCls, "openSelfSettings") },
        { "java.lang.NoSuchMethodError", () => AndroidDevTools.CallJavaStatic<int>(NativeExtension.cls_JavaCls, "noSuchMethod") },
        { "java.lang.NoSuchMethodError", () => AndroidDevTools.CallJavaStatic<int>(NativeExtension.cls_JavaCls, "hasNotch") },
        { "java.lang.ClassNotFoundException", () => AndroidDevTools.CallJavaStatic<string>("com.pelvoru.ane.Missing", "getCountry") },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void A_java_error_reaches_the_caller_after_the_class_is_released(string javaError, Action call)
    {
        using var run = new PlatformTestRun(setUp: d =>
        {
            d.Helper.FailNextCall("hasNotch", "sensor gone", "java.io.IOException");
            d.Helper.FailNextCall("openSelfSettings", "no settings app", "java.io.IOException");
        });
        int open = run.Device.Registry.OpenHandleCount;

        // Throws accepts only JavaException itself, so the kind of Java error is told apart by
        // JavaClassName.
        var error = Assert.Throws<JavaException>(call);

        Assert.Equal(javaError, error.JavaClassName);
        Assert.Equal(open, run.Device.Registry.OpenHandleCount);
    }
}
