/*
 * Checks which calls reach the simulated phone's vibrator when game code asks for a vibration, and
 * which API level is read from the system text. Each test first opens a PlatformTestRun, because
 * its constructor installs the device and resets the vibration state that the static helpers keep
 * between calls. It then calls VibrateHelper or VibrateAndroid and compares the recorded call
 * lines with literal text. VibratorCalls drops the support checks from that record, and a separate
 * counter tells the engine's generic vibration from calls made on the vibrator itself.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

public class VibrateHelperTests
{
    /// <summary>
    /// The two texts lie on either side of API level 26, where VibrationEffect first exists: 33
    /// takes the effect path, 25 the plain one.
    /// </summary>
    const string Android13 = "Android OS 13 / API-33 (TQ3A.230805.001/10316531)";
    const string Android71 = "Android OS 7.1.2 / API-25 (N2G47H/4029405)";

    /// <summary>What the vibrator was asked to play; its support checks ("has…") depend on what earlier tests cached.</summary>
    static string[] VibratorCalls(PlatformTestRun run) => run.Device.Vibrator.CallLines.Where(l => !l.StartsWith("has", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A waveform pairs each duration in milliseconds with the amplitude at the same index, and -1
    /// means no repeat. Success, for example, plays 20 ms at 20, pauses 20 ms at 0, then plays 80
    /// ms at 255.
    /// </summary>
    public static TheoryData<VibrateTypes, string> EffectsByType => new()
    {
        { VibrateTypes.Selection, "OneShot(20, 20)" },
        { VibrateTypes.Success, "Waveform([0, 20, 20, 80], [0, 20, 0, 255], -1)" },
        { VibrateTypes.Warning, "Waveform([0, 80, 20, 40], [0, 255, 0, 120], -1)" },
        { VibrateTypes.Failure, "Waveform([0, 40, 20, 40, 20, 80, 20, 20], [0, 120, 0, 120, 0, 255, 0, 20], -1)" },
        { VibrateTypes.Skill, "Waveform([0, 20, 40], [0, 0, 120], -1)" },
        { VibrateTypes.LightImpact, "Waveform([0, 20], [0, 20], -1)" },
        { VibrateTypes.MediumImpact, "Waveform([0, 40], [0, 120], -1)" },
        { VibrateTypes.HeavyImpact, "Waveform([0, 80], [0, 255], -1)" },
        { VibrateTypes.RigidImpact, "Waveform([0, 20], [0, 255], -1)" },
        { VibrateTypes.SoftImpact, "Waveform([0, 80], [0, 40], -1)" },
    };

    [Theory]
    [MemberData(nameof(EffectsByType))]
    public void Each_type_plays_its_effect_once(VibrateTypes type, string effect)
    {
        using var run = PlatformTestRun.Android(Android13);
        VibrateHelper.VibrateByType(type);

        // The whole list is compared, so a second play call would fail as surely as a wrong one;
        // the zero count below rules out an extra generic vibration.
        Assert.Equal([$"vibrate({effect})"], VibratorCalls(run));
        Assert.Equal(effect, run.Device.Vibrator.Playing);
        Assert.Equal(0, run.Device.Vibrator.EngineVibrationCount);
    }

    /// <summary>
    /// The durations match those in EffectsByType with the amplitudes left out; Selection, a
    /// one-shot there, becomes a single duration.
    /// </summary>
    public static TheoryData<VibrateTypes, string> PlainCallsByType => new()
    {
        { VibrateTypes.Selection, "vibrate(20)" },
        { VibrateTypes.Success, "vibrate([0, 20, 20, 80], -1)" },
        { VibrateTypes.Failure, "vibrate([0, 40, 20, 40, 20, 80, 20, 20], -1)" },
        { VibrateTypes.Skill, "vibrate([0, 20, 40], -1)" },
        { VibrateTypes.SoftImpact, "vibrate([0, 80], -1)" },
    };

    /// <summary>The device of API level 25 has no VibrationEffect class: using it would raise.</summary>
    [Theory]
    [MemberData(nameof(PlainCallsByType))]
    public void Below_api_level_26_the_plain_vibrator_calls_play_without_amplitudes(VibrateTypes type, string call)
    {
        using var run = PlatformTestRun.Android(Android71);
        VibrateHelper.VibrateByType(type);

        Assert.Equal([call], VibratorCalls(run));
        Assert.False(VibrateAndroid.AndroidHasAmplitudeControl());
        // The calls are read again after the amplitude query, which must not have made the device
        // play anything.
        Assert.Empty(VibratorCalls(run).Skip(1));
    }

    /// <summary>
    /// The number's length is not fixed: the cases have one, two and three digits, and one text
    /// ends right after them.
    /// </summary>
    [Theory]
    [InlineData(Android13, 33)]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V12.0.3.0.QFJMIXM)", 29)]
    [InlineData(Android71, 25)]
    [InlineData("Android OS 14 / API-34", 34)]
    [InlineData("Android OS 16 / API-100 (BP2A.250605.031)", 100)]
    [InlineData("Android OS 13 / API-3", 3)]
    public void The_api_level_is_read_after_the_first_dash_of_the_system_text(string operatingSystem, int level)
    {
        using var run = PlatformTestRun.Android(operatingSystem);
        Assert.Equal(level, VibrateAndroid.AndroidSDKVersion());
    }

    /// <summary>The first dash is not the level's: the platform's build record answers instead.</summary>
    [Theory]
    [InlineData("Custom-ROM 7.1 / API-25 (N2G47H)", 25)]
    [InlineData("Android OS 13 / API-xx", 33)]
    [InlineData("Android OS 9", 33)]
    public void An_unreadable_level_falls_back_to_the_build_record(string operatingSystem, int level)
    {
        // After the first dash come "ROM" in the first text and "xx" in the second, neither a
        // number, and the third has no dash at all.
        using var run = PlatformTestRun.Android(operatingSystem);
        Assert.Equal(level, VibrateAndroid.AndroidSDKVersion());
        // The level found must also steer playback: 33 gives a one-shot effect, 25 the plain call.
        Assert.Equal(level > 25 ? ["vibrate(OneShot(20, 20))"] : ["vibrate(20)"], Play(run, VibrateHelper.Vibrate));
    }

    /// <summary>
    /// Returns everything the run has recorded so far, so it suits a run in which nothing has
    /// vibrated before.
    /// </summary>
    static string[] Play(PlatformTestRun run, Action vibrate)
    {
        vibrate();
        return VibratorCalls(run);
    }

    [Fact]
    public void With_the_switch_off_nothing_vibrates_but_cancel_still_stops()
    {
        using var run = PlatformTestRun.Android(Android13);
        VibrateHelper.SetVibrateEnabled(false);

        VibrateHelper.VibrateByType(VibrateTypes.Skill);
        VibrateHelper.Vibrate();
        VibrateHelper.ContinuousVibrate(1f, 1f);
        VibrateHelper.CancelVibrate();

        Assert.Equal(["cancel()"], VibratorCalls(run));
        VibrateHelper.SetVibrateEnabled(true);
        VibrateHelper.VibrateByType(VibrateTypes.Skill);
        // The earlier cancel is still in the record, so two lines mean that exactly one vibration
        // followed the switch being turned on again.
        Assert.Equal(2, VibratorCalls(run).Length);
    }

    /// <summary>
    /// Seconds become milliseconds, and the amplitude is multiplied by 255 and cut, not rounded:
    /// 0.5 gives 127.5 and so 127, 0.1 gives 25.5 and so 25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, "createOneShot(500, 255)")]
    [InlineData(0.7f, 0.5f, "createOneShot(700, 127)")]
    [InlineData(2f, 0.1f, "createOneShot(2000, 25)")]
    public void A_continuous_vibration_is_one_shot_of_the_seconds_at_a_share_of_full_strength(float seconds, float amplitude, string call)
    {
        using var run = PlatformTestRun.Android(Android13);
        VibrateHelper.ContinuousVibrate(seconds, amplitude);
        Assert.Equal([call], run.Device.VibrationEffects.CallLines);
    }

    [Fact]
    public void New_parameters_rebuild_every_pattern()
    {
        using var run = PlatformTestRun.Android(Android13);
        // Five durations come first, then five amplitudes in the same order: light, medium, heavy,
        // rigid, soft. Success thus takes 30 and 90 ms at 10 and 200.
        VibrateHelper.SetVibrateParams(30, 45, 90, 25, 70, 10, 100, 200, 250, 50);
        VibrateHelper.VibrateByType(VibrateTypes.Success);
        VibrateHelper.VibrateByType(VibrateTypes.Skill);
        VibrateHelper.VibrateByType(VibrateTypes.RigidImpact);
        // Setting one property must rebuild the pattern too: the soft effect below lasts 120 ms,
        // not the 70 passed above.
        VibrateAndroid.SoftDuration = 120;
        VibrateHelper.VibrateByType(VibrateTypes.SoftImpact);
        VibrateHelper.Vibrate();

        Assert.Equal(
        [
            "createWaveform([0, 30, 30, 90], [0, 10, 0, 200], -1)",
            "createWaveform([0, 30, 45], [0, 0, 100], -1)",
            "createWaveform([0, 25], [0, 250], -1)",
            "createWaveform([0, 120], [0, 50], -1)",
            "createOneShot(30, 10)",
        ], run.Device.VibrationEffects.CallLines);
    }

    [Fact]
    public void Without_a_vibrator_every_call_falls_back_to_the_generic_vibration()
    {
        // The vibrator is removed in the set-up step, before the first support query, because the
        // answer is cached.
        using var run = new PlatformTestRun(setUp: d => d.Vibrator.HasVibrator = false);
        Assert.False(VibrateHelper.IsSupportedVibrate());

        foreach (var type in Enum.GetValues<VibrateTypes>())
            VibrateHelper.VibrateByType(type);
        VibrateHelper.Vibrate();
        VibrateHelper.ContinuousVibrate(0.5f, 1f);

        // Ten types plus Vibrate and ContinuousVibrate make twelve; the single hasVibrator line
        // below shows that the support answer was asked for once and reused.
        Assert.Equal(12, run.Device.Vibrator.EngineVibrationCount);
        Assert.Equal(["hasVibrator()"], run.Device.Vibrator.CallLines);
        Assert.Empty(run.Device.VibrationEffects.Calls);
    }

    [Fact]
    public void A_value_outside_the_types_gets_the_generic_vibration()
    {
        using var run = PlatformTestRun.Android(Android13);
        // Support is confirmed first, so the generic vibration can only come from the unknown
        // value and not from a missing vibrator.
        Assert.True(VibrateHelper.IsSupportedVibrate());
        VibrateHelper.VibrateByType((VibrateTypes)42);
        Assert.Equal(1, run.Device.Vibrator.EngineVibrationCount);
        Assert.Empty(VibratorCalls(run));
    }

    /// <summary>The iPhone device has no Java bridge: a vibration call that reached it would raise.</summary>
    [Fact]
    public void Other_platforms_never_vibrate()
    {
        using var run = new PlatformTestRun(DeviceProfile.IPhone());
        Assert.False(VibrateHelper.IsSupportedVibrate());
        VibrateHelper.Vibrate();
        VibrateHelper.ContinuousVibrate(1f, 1f);
        VibrateHelper.VibrateByType(VibrateTypes.Failure);
        VibrateHelper.VibrateByType((VibrateTypes)42);
        VibrateHelper.CancelVibrate();
        VibrateHelper.PlayIOSHapticPattern("haptics/tap.ahap");
        // Even the value 42, which gets the generic vibration on Android, must stay silent here.
        Assert.Equal(0, run.Device.Vibrator.EngineVibrationCount);
    }

    [Fact]
    public void Amplitude_control_is_the_vibrators_answer_from_api_level_26()
    {
        using var run = PlatformTestRun.Android(Android13, d => d.Vibrator.HasAmplitudeControl = false);
        Assert.False(VibrateAndroid.AndroidHasAmplitudeControl());
        // The answer changes within one run and without a reset, so a cached amplitude result
        // would fail the next check.
        run.Device.Vibrator.HasAmplitudeControl = true;
        Assert.True(VibrateAndroid.AndroidHasAmplitudeControl());
    }

    /// <summary>
    /// The mapping is linear, and the target range may run downwards: 0.25 of the way from 1 to 255
    /// is 1 + 0.25 * 254 = 64.5, and halfway from 100 to 0 is 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 255f, 127.5f)]
    [InlineData(0.25f, 0f, 1f, 1f, 255f, 64.5f)]
    [InlineData(30f, 20f, 40f, 100f, 0f, 50f)]
    public void Remap_maps_one_range_onto_another(float x, float a, float b, float c, float d, float expected)
        => Assert.Equal(expected, VibrateAndroid.Remap(x, a, b, c, d), 4);
}
