namespace Quorvel.Engine;

/// <summary>The operation a routine yields to wait for a web request; its progress is the download progress.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void ReportProgress(float value) => SetProgress(value);
}
