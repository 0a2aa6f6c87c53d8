using System.Net.NetworkInformation;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The native operations of the game with neutral results, for platforms without the Android helper (the desktop
/// and the iPhone player). <see cref="NativeExtension"/> overrides them on Android. Calls <see cref="Init"/> when created.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class NativeExtensionBase : Behaviour
{
    protected override void Awake() => Init();

    public virtual void Init() => PlatformLog.Debug("NativeExtensionBase init done");

    public virtual bool HasReadWritePermission() => true;

    public virtual void RequestReadWritePermission()
    {
    }

    public virtual bool ShouldShowRequestReadWritePermissionRationale() => false;

    public virtual void OpenSelfSettings()
    {
    }

    public virtual string IDFA(string channel) => "editor";

    public virtual string DeviceUDID() => SystemInfo.deviceUniqueIdentifier;

    public virtual string MacAddress() => "editor";

    public virtual string AndroidID() => "editor";

    public virtual string MUID() => "editor";

    public virtual string Country() => "CN";

    public virtual string Language() => "CN";

    public virtual void RestartApplication()
    {
    }

    public virtual void ForceQuit() => Application.Quit();

    public virtual bool HasNotch() => false;

    public virtual int GetNotchHeight() => 0;

    public virtual void MakeCrash() => PlatformLog.Debug("........MakeCrash......");

    public virtual string GetUriScheme() => "";

    public virtual void ShareImageWithSystem(string path, string title)
    {
    }

    public virtual bool NeedRequestTrackinggAuthorization() => false;

    public virtual void ShowAppReview(string url) => PlatformLog.Debug("......ShowAppReview......");

    public virtual bool IsGooglePlayServicesAvailable() => false;

    public virtual void InitUMP(string receiver, string callback, string did)
    {
    }

    public virtual void ShowUMP()
    {
    }

    public virtual void ResetUMP()
    {
    }

    public virtual void RequestTrackinggAuthorization()
    {
    }

    /// <summary>The physical address of the first network interface as hex digits, or "NULL" when there is none
    /// or the system refuses the query.</summary>
    public string GetMacByNetworkInterface() => FirstPhysicalAddress(NetworkInterface.GetAllNetworkInterfaces);

    internal static string FirstPhysicalAddress(Func<IEnumerable<NetworkInterface>> interfaces)
    {
        try
        {
            var first = interfaces().FirstOrDefault();
            return first is null ? "NULL" : first.GetPhysicalAddress().ToString();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return "NULL";
        }
    }
}
