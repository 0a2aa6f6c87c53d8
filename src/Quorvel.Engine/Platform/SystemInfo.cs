/*
 * Exposes the device profile of the current engine world as static properties.
 */
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>What the device says about itself.</summary>
public static class SystemInfo
{
    /// <summary>
    /// Looked up on each access rather than cached, so the values follow whichever world is
    /// current.
    /// </summary>
    static DeviceProfile D => EngineWorld.Current.App.Device;

    public static string deviceModel => D.DeviceModel;
    public static string deviceName => D.DeviceName;
    public static string processorType => D.ProcessorType;
    public static int processorCount => D.ProcessorCount;
    /// <summary>In megabytes.</summary>
    public static int systemMemorySize => D.SystemMemorySize;
    public static string deviceUniqueIdentifier => D.DeviceUniqueIdentifier;
    public static string operatingSystem => D.OperatingSystem;
}
