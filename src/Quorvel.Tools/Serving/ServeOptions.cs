using System.Security.Cryptography.X509Certificates;
using Quorvel.Tools.Serving.Faults;

namespace Quorvel.Tools.Serving;

/// <summary>How a <see cref="ContentServer"/> runs. The server listens on 127.0.0.1 only.</summary>
public sealed class ServeOptions
{
    /// <summary>The served tree.</summary>
    public required string Root { get; init; }

    /// <summary>The loopback port; 0 picks a free one (see <see cref="ContentServer.BaseAddress"/>).</summary>
    public int Port { get; init; }

    /// <summary>With a certificate (and its private key) the server speaks HTTPS, otherwise HTTP.</summary>
    public X509Certificate2? Certificate { get; init; }

    public FaultPlan Faults { get; init; } = FaultPlan.None;
}
