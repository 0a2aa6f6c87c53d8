namespace Quorvel.Client.Internal;

/// <summary>Checks that a configured address is only a host, with an optional port.</summary>
internal static class HostName
{
    private static readonly char[] BeyondAuthority = ['/', '\\', '?', '#', '@'];

    public static bool IsHostWithOptionalPort(string value) =>
        value.IndexOfAny(BeyondAuthority) < 0
        && !value.Any(char.IsWhiteSpace)
        && Uri.TryCreate("https://" + value, UriKind.Absolute, out var uri)
        && uri.HostNameType is not UriHostNameType.Unknown;
}
