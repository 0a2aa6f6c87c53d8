namespace Quorvel.Engine;

/// <summary>How a web request ended, by kind of outcome.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, the certificate was refused,
    /// the time limit passed or the request was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP status of 400 or above.</summary>
    ProtocolError,
    /// <summary>The answer arrived but its handler refused it or failed to store it.</summary>
    DataProcessingError,
}
