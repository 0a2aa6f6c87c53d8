using System.Security.Cryptography.X509Certificates;

namespace Quorvel.Engine;

/// <summary>
/// Process-wide trust of server certificates. Certificates are always validated against the system's roots and
/// the requested host name; a root authority added here is trusted as well (a private server, or a test
/// authority). Host names are checked either way: nothing here turns validation off.
/// </summary>
public static class CertificateTrust
{
    static readonly object Lock = new();
    static X509Certificate2[] _extraRoots = [];

    /// <summary>The root authorities trusted besides the system's.</summary>
    public static IReadOnlyList<X509Certificate2> ExtraRootAuthorities
    {
        get { lock (Lock) return _extraRoots; }
    }

    /// <summary>Trusts <paramref name="root"/> for requests sent from now on.</summary>
    public static void AddRootAuthority(X509Certificate2 root)
    {
        lock (Lock)
        {
            if (_extraRoots.Any(r => r.Thumbprint == root.Thumbprint))
                return;
            _extraRoots = [.. _extraRoots, root];
        }
    }

    /// <summary>Back to the system's roots only, for requests sent from now on.</summary>
    public static void ClearExtraRootAuthorities()
    {
        lock (Lock)
            _extraRoots = [];
    }
}
