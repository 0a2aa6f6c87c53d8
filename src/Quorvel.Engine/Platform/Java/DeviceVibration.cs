namespace Quorvel.Engine;

/// <summary>The engine's generic short vibration, for devices or callers without finer control.</summary>
public static class DeviceVibration
{
    /// <summary>On Android, a short buzz of the vibrator (counted on <see cref="VibratorStandIn.EngineVibrationCount"/>);
    /// the desktop's other platforms have no motor, so nothing happens there.</summary>
    public static void Vibrate()
    {
        var device = AndroidDevice.Current;
        if (device.IsAndroid)
            device.Vibrator.VibrateFromEngine();
    }
}
