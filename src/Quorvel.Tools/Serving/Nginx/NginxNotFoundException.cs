namespace Quorvel.Tools.Serving.Nginx;

/// <summary>nginx is not installed where the helper looks for it.</summary>
public sealed class NginxNotFoundException(string message) : Exception(message);
