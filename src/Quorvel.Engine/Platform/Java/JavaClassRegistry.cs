namespace Quorvel.Engine;

/// <summary>
/// The Java classes the device has, by name: each one a desktop stand-in. <see cref="JavaClass"/> opens its class
/// here; a name not registered is a class the device does not have. Also counts the handles held open.
/// </summary>
public sealed class JavaClassRegistry
{
    readonly Dictionary<string, JavaStandIn> _classes = new(StringComparer.Ordinal);
    readonly DeviceProfile _device;
    int _openHandles;

    internal JavaClassRegistry(DeviceProfile device)
    {
        _device = device;
    }

    /// <summary>Handles opened and not yet disposed.</summary>
    public int OpenHandleCount => Volatile.Read(ref _openHandles);

    /// <summary>Adds a class stand-in under its <see cref="JavaStandIn.ClassName"/>, replacing one of the same name.</summary>
    public void Register(JavaStandIn standIn) => _classes[standIn.ClassName] = standIn;

    public bool Unregister(string className) => _classes.Remove(className);

    public bool IsRegistered(string className) => _classes.ContainsKey(className);

    internal JavaStandIn Find(string className)
    {
        if (_device.Platform != RuntimePlatform.Android)
            throw new InvalidOperationException($"The Java bridge exists only on Android; this device is {_device.Platform}.");
        return _classes.TryGetValue(className, out var standIn) ? standIn : throw JavaException.ClassNotFound(className);
    }

    internal void HandleOpened() => Interlocked.Increment(ref _openHandles);

    internal void HandleReleased() => Interlocked.Decrement(ref _openHandles);
}
