using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>
/// A throw-away certificate authority and a server certificate it issued for 127.0.0.1 and localhost,
/// written as PEM (certificate and key) and as a password-protected PFX.
/// </summary>
public sealed class TestAuthority : IDisposable
{
    public const string PfxPassword = "test-pfx-password";

    private TestAuthority(X509Certificate2 authority, X509Certificate2 server, string folder)
    {
        Certificate = authority;
        Folder = folder;
        CertificatePem = Path.Combine(folder, "server.crt");
        KeyPem = Path.Combine(folder, "server.key");
        Pfx = Path.Combine(folder, "server.pfx");
        AuthorityPem = Path.Combine(folder, "authority.crt");
        File.WriteAllText(AuthorityPem, authority.ExportCertificatePem());
        File.WriteAllText(CertificatePem, server.ExportCertificatePem());
        using (var key = server.GetECDsaPrivateKey()!)
        {
            File.WriteAllText(KeyPem, key.ExportPkcs8PrivateKeyPem());
        }

        File.WriteAllBytes(Pfx, server.Export(X509ContentType.Pfx, PfxPassword));
        server.Dispose();
    }

    /// <summary>The authority's certificate, the only root a trusting client accepts.</summary>
    public X509Certificate2 Certificate { get; }

    public string Folder { get; }

    public string CertificatePem { get; }

    public string KeyPem { get; }

    public string Pfx { get; }

    /// <summary>The authority's certificate alone, for a client told to trust it (the player's --trust-root).</summary>
    public string AuthorityPem { get; }

    public static TestAuthority Create(string name = "Quorvel Test Authority")
    {
        var now = DateTimeOffset.UtcNow;
        using var authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var authorityRequest = new CertificateRequest($"CN={name}", authorityKey, HashAlgorithmName.SHA256);
        authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        authorityRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(authorityRequest.PublicKey, false));
        var authority = authorityRequest.CreateSelfSigned(now.AddHours(-1), now.AddDays(2));

        using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var serverRequest = new CertificateRequest("CN=127.0.0.1", serverKey, HashAlgorithmName.SHA256);
        serverRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        serverRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        serverRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        serverRequest.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(authority, true, false));
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        serverRequest.CertificateExtensions.Add(names.Build());
        using var issued = serverRequest.Create(authority, now.AddHours(-1), now.AddDays(1), RandomNumberGenerator.GetBytes(16));

        var folder = Directory.CreateTempSubdirectory("quorvel-authority-").FullName;
        return new TestAuthority(authority, issued.CopyWithPrivateKey(serverKey), folder);
    }

    /// <summary>A client that accepts a server whose chain ends at this authority, and only such a server.</summary>
    public HttpClient CreateTrustingClient() => new(new HttpClientHandler { ServerCertificateCustomValidationCallback = Validate })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    private bool Validate(HttpRequestMessage request, X509Certificate2? certificate, X509Chain? platformChain, SslPolicyErrors errors)
    {
        // The platform cannot know our root, so only a chain error is for us to judge; a wrong host name is not.
        if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None)
        {
            return false;
        }

        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(Certificate);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate);
    }

    public void Dispose()
    {
        Certificate.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
