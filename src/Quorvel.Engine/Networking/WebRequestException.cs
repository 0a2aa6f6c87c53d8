namespace Quorvel.Engine;

/// <summary>The error of a failed transfer, carrying its kind and the HTTP status (0 when none arrived).</summary>
public sealed class WebRequestException(WebRequestResult result, long responseCode, string message) : Exception(message)
{
    public WebRequestResult Result { get; } = result;
    public long ResponseCode { get; } = responseCode;
}
