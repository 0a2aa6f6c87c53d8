using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the application's own Android helper class "com.pelvoru.ane.NAPI" (static methods only). It does,
/// from the game's side, what the helper does on a phone: answers the device identifiers, locale, notch and URI
/// scheme from its settable properties; asks the runtime permissions whether a rationale is advised; quits or
/// restarts the run; and drives a consent form whose result it sends to the scene object named in
/// <c>initUMPReceiver</c>, as a method call on the main thread. Pages, sheets and dialogs it would open
/// (settings page, share sheet, consent form) have no window on the desktop: the call log is their trace.
/// </summary>
public sealed class AndroidHelperStandIn : JavaStandIn
{
    public const string JavaClassName = "com.pelvoru.ane.NAPI";

    string? _consentReceiver;
    string? _consentCallback;

    public AndroidHelperStandIn(DeviceProfile device, AndroidPermissionState permissions) : base(JavaClassName)
    {
        DeviceId = device.DeviceUniqueIdentifier;
        AndroidId = HexDigest(device.DeviceUniqueIdentifier)[..16];
        Method<string, string>("getDeviceId", _ => DeviceId);
        Method("getMacAddress", () => MacAddress);
        Method("getAndroidId", () => AndroidId);
        Method("getImei", () => Imei);
        Method("getCountry", () => Country);
        Method("getLanguage", () => Language);
        Method("hasNotch", () => NotchHeight > 0);
        Method("getNotchHeight", () => NotchHeight);
        Method("getUriScheme", () => UriScheme);
        Method<bool, string>("shouldShowRequestPermissionRationale", permissions.ShouldShowRationale);
        VoidMethod("openSelfSettings", () => { });
        VoidMethod<string, string>("shareImageWithSystem", (_, _) => { });
        VoidMethod("restartApplication", () =>
        {
            RestartRequested = true;
            Application.Quit();
        });
        VoidMethod("forceQuit", () => Application.Quit());
        VoidMethod<string, string>("initUMPReceiver", (receiver, callback) =>
        {
            _consentReceiver = receiver;
            _consentCallback = callback;
        });
        VoidMethod("showUMP", ShowConsentForm);
        VoidMethod("resetUMP", () => ConsentGiven = false);
    }

    /// <summary>What <c>getDeviceId</c> answers; the device profile's unique identifier at first.</summary>
    public string DeviceId { get; set; }

    /// <summary>Android 6 and later hide the MAC address from apps and report this fixed one.</summary>
    public string MacAddress { get; set; } = "02:00:00:00:00:00";

    /// <summary>Sixteen hex digits, stable per device profile.</summary>
    public string AndroidId { get; set; }

    /// <summary>Android 10 and later refuse the IMEI to ordinary apps, so the helper answers an empty text.</summary>
    public string Imei { get; set; } = "";

    public string Country { get; set; } = "US";

    public string Language { get; set; } = "en";

    /// <summary>Height of the display cut-out in screen pixels; 0 for a screen without a notch.</summary>
    public int NotchHeight { get; set; }

    /// <summary>The URI the game was opened with; empty when it was started from the launcher.</summary>
    public string UriScheme { get; set; } = "";

    /// <summary>Set by <c>restartApplication</c>: the run ended so that the player starts the game again.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>Whether the consent form can be shown (the consent information was obtained).</summary>
    public bool ConsentFormAvailable { get; set; } = true;

    /// <summary>True once the form has been shown and dismissed; <c>resetUMP</c> clears it.</summary>
    public bool ConsentGiven { get; private set; }

    /// <summary>The simulated user dismisses the form at once; without consent information the helper says so.</summary>
    void ShowConsentForm()
    {
        if (ConsentFormAvailable)
        {
            ConsentGiven = true;
            SendConsentResult("onConsentFormDismissed");
        }
        else
        {
            SendConsentResult("consentInformationNotAvailable");
        }
    }

    void SendConsentResult(string command)
    {
        if (_consentReceiver is null || _consentCallback is null)
            return;
        var (receiver, callback) = (_consentReceiver, _consentCallback);
        var message = "{\"cmd\":\"" + command + "\"}";
        MainThread.Post(() =>
        {
            var target = GameObject.Find(receiver);
            if (target is null)
                Log.Warning("Consent result {0} has no receiver object named {1}.", command, receiver);
            else
                target.SendMessage(callback, message);
        });
    }

    static string HexDigest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
