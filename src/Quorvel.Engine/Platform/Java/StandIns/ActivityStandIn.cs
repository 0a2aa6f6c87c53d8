namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the game's Android activity ("currentActivity" of the engine's player class):
/// <c>getSystemService(String)</c> answers the registered services ("vibrator" among them) and null for the
/// others, as Android does; <c>getApplication()</c> and <c>getPackageName()</c>.
/// </summary>
public sealed class ActivityStandIn : JavaStandIn
{
    public const string JavaClassName = "com.quorvel.engine.QuorvelActivity";

    readonly Dictionary<string, JavaStandIn> _services = new(StringComparer.Ordinal);

    public ActivityStandIn(string packageName, GameApplicationStandIn application) : base(JavaClassName)
    {
        Method<JavaStandIn?, string>("getSystemService", name => _services.GetValueOrDefault(name));
        Method("getApplication", () => application);
        Method("getPackageName", () => packageName);
    }

    /// <summary>Makes <c>getSystemService(name)</c> answer <paramref name="service"/>.</summary>
    public void AddSystemService(string name, JavaStandIn service) => _services[name] = service;
}
