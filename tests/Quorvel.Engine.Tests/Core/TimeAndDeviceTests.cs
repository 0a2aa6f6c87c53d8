/*
 * Checks the clock, the simulated device and the thread culture that a headless host provides.
 * Time, Screen and Application are static, so the tests open a host, read the static state and
 * close the host again before another one is opened.
 */
namespace Quorvel.Engine.Tests.Core;

public class TimeAndDeviceTests
{
    [Fact]
    public void Frame_time_follows_the_hand_stepped_clock_and_the_time_scale()
    {
        using var host = EngineHost.CreateHeadless();
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.1f, Time.deltaTime, 4);
        Time.timeScale = 0.5f;
        host.Step(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 4);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 4);
        // The first step adds nothing to the game time: 0 + 0.1 + 0.1 × 0.5 = 0.15. Unscaled time
        // leaves it out too and reaches 0.2, while the real time counts all three steps, 0.3.
        Assert.Equal(0.15f, Time.time, 4);
        Assert.Equal(0.2f, Time.unscaledTime, 4);
        Assert.Equal(0.3f, Time.realtimeSinceStartup, 4);
        host.Step(5f);
        // A step of five seconds is cut to the longest allowed frame, even for the unscaled delta.
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 4);
    }

    [Fact]
    public void The_simulated_device_is_an_android_phone_unless_told_otherwise()
    {
        using (EngineHost.CreateHeadless())
        {
            Assert.Equal(RuntimePlatform.Android, Application.platform);
            Assert.Equal((750, 1334), (Screen.width, Screen.height));
            Assert.Equal(4096, SystemInfo.systemMemorySize);
            Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
            Application.OpenURL("https://example.invalid/app");
            Assert.Equal(["https://example.invalid/app"], Application.openedUrls);
        }
        using (EngineHost.CreateHeadless(DeviceProfile.IPhone()))
        {
            Assert.Equal(RuntimePlatform.IPhonePlayer, Application.platform);
            // The address opened under the first host must not carry over into the next one.
            Assert.Empty(Application.openedUrls);
        }
    }

    [Fact]
    public void Setting_the_culture_of_every_thread_reaches_new_threads()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            Application.SetCultureOfEveryThread("en-US");
            string? seen = null;
            // Formats without naming a culture, so the text depends on the new thread's own: a
            // culture with a decimal comma would give "1,5".
            var t = new Thread(() => seen = (1.5).ToString());
            t.Start();
            t.Join();
            Assert.Equal("1.5", seen);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
