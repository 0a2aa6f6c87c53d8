/*
 * Carries the settings handed to Attribution.Start, which writes the token and environment into
 * the start record and reports the environment and log level through LogDelegate, if one is set.
 */
namespace Quorvel.Engine;

/// <summary>The attribution service's start-up settings.</summary>
public sealed class AttributionConfig(string appToken, string environment, bool allowSuppressLogLevel)
{
    public const string EnvironmentProduction = "production";
    public const string EnvironmentSandbox = "sandbox";

    public string AppToken { get; } = appToken;
    public string Environment { get; } = environment;
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public string LogLevel { get; set; } = "info";
    public Action<string>? LogDelegate { get; set; }
    public bool SendInBackground { get; set; }
}
