namespace Quorvel.Engine;

/// <summary>
/// Stand-in for "com.google.android.gms.common.GoogleApiAvailability": the static <c>getInstance()</c> answers
/// one shared object whose <c>isGooglePlayServicesAvailable(Context)</c> returns <see cref="ResultCode"/>
/// (0, success, unless set otherwise: 1 is "service missing", 2 "update required", 9 "invalid").
/// </summary>
public sealed class PlayServicesStandIn : JavaStandIn
{
    public const string JavaClassName = "com.google.android.gms.common.GoogleApiAvailability";

    public PlayServicesStandIn() : base(JavaClassName)
    {
        Instance = new PlayServicesInstance(this);
        Method("getInstance", () => Instance);
    }

    /// <summary>What the availability check answers.</summary>
    public int ResultCode { get; set; }

    /// <summary>The object <c>getInstance()</c> returns; its calls are logged on it.</summary>
    public PlayServicesInstance Instance { get; }
}
