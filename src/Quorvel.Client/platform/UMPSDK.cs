using System.Text.Json;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Receives the advertising-consent flow's results, addressed to its object by name. In this build the flow's
/// entry points start nothing.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class UMPSDK : Behaviour, ISingleton
{
    public static string receiver = "UMPSDK";

    public Action? onSuccess;
    public Action? onFail;

    public static UMPSDK Instance => SingletonMng.GetMono<UMPSDK>();

    public void SingletonInit() => gameObject.name = receiver;

    /// <summary>A result from the consent flow: a JSON object whose "cmd" names what happened.</summary>
    public void Callback(string rst)
    {
        string? cmd;
        try
        {
            using var document = JsonDocument.Parse(rst);
            cmd = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("cmd", out var c)
                && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        }
        catch (JsonException)
        {
            return;
        }
        PlatformLog.Debug("UMPSDK.Callback " + cmd);
        switch (cmd)
        {
            case "onConsentInfoUpdateFailure" or "onConsentFormLoadFailure" or "consentInformationNotAvailable":
                onFail?.Invoke();
                break;
            case "onConsentFormDismissed":
                onSuccess?.Invoke();
                break;
        }
    }

    public void Init() { }

    public void Show(Action? suc, Action? err) { }

    public void Reset() { }
}
