using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quorvel.Tools.Serving;

/// <summary>Loads the server certificate with its private key from PEM or PKCS#12 (PFX) files.</summary>
public static class ServerCertificates
{
    /// <param name="certificatePath">a PEM certificate (with the key in the same file unless <paramref name="keyPath"/> is given) or a PFX file.</param>
    /// <param name="password">the PFX password, or the password of an encrypted PEM key.</param>
    public static X509Certificate2 Load(string certificatePath, string? keyPath, string? password)
    {
        if (!IsPem(certificatePath))
        {
            if (keyPath is not null)
            {
                throw new ArgumentException("a PFX file holds its own key; give --key only with a PEM certificate");
            }

            return X509CertificateLoader.LoadPkcs12FromFile(certificatePath, password);
        }

        using var pem = password is null
            ? X509Certificate2.CreateFromPemFile(certificatePath, keyPath)
            : X509Certificate2.CreateFromEncryptedPemFile(certificatePath, password, keyPath);
        if (!pem.HasPrivateKey)
        {
            throw new ArgumentException($"{certificatePath} has no private key");
        }

        // A key read from PEM is ephemeral, which the TLS layer of some platforms refuses; a PKCS#12
        // round trip gives it a persisted form everywhere.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    private static bool IsPem(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[64];
        var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return Encoding.ASCII.GetString(head, 0, read).TrimStart().StartsWith("-----BEGIN", StringComparison.Ordinal);
    }
}
