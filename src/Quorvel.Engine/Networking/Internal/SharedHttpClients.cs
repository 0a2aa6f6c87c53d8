using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quorvel.Engine.Internal;

/// <summary>One shared client (and connection pool) per trust configuration, kept for the life of the process.</summary>
internal static class SharedHttpClients
{
    static readonly Oid ServerAuthentication = new("1.3.6.1.5.5.7.3.1");
    static readonly object Lock = new();
    static readonly Dictionary<string, HttpClient> Clients = new();

    public static HttpClient For(IReadOnlyList<X509Certificate2> extraRoots)
    {
        string key = string.Join(",", extraRoots.Select(r => r.Thumbprint).Order(StringComparer.Ordinal));
        lock (Lock)
        {
            if (!Clients.TryGetValue(key, out var client))
            {
                client = new HttpClient(CreateHandler(extraRoots.ToArray()), disposeHandler: true)
                {
                    Timeout = Timeout.InfiniteTimeSpan, // each request keeps its own limit
                };
                Clients[key] = client;
            }
            return client;
        }
    }

    static SocketsHttpHandler CreateHandler(X509Certificate2[] extraRoots)
    {
        var handler = new SocketsHttpHandler
        {
            // Ranged downloads need the bytes as stored, never a re-encoded body.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (extraRoots.Length > 0)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, chain, errors) =>
                IsTrusted(certificate, chain, errors, extraRoots);
        return handler;
    }

    /// <summary>
    /// Accepts what the system accepts; otherwise, when the only fault is the chain, builds it again with the
    /// extra roots as the trust anchors. A wrong host name or a missing certificate is never accepted.
    /// </summary>
    static bool IsTrusted(X509Certificate? certificate, X509Chain? presented, SslPolicyErrors errors, X509Certificate2[] extraRoots)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
            return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(extraRoots);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.ApplicationPolicy.Add(ServerAuthentication);
        if (presented is not null)
        {
            foreach (var element in presented.ChainElements.Skip(1))
                chain.ChainPolicy.ExtraStore.Add(element.Certificate);
        }
        var leaf = certificate as X509Certificate2 ?? new X509Certificate2(certificate);
        return chain.Build(leaf);
    }
}
