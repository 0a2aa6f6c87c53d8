/*
 * Checks which server certificates WebRequest accepts over HTTPS, using a loopback server and
 * authorities made for the tests. Each test starts a server with a chosen certificate, then Fetch
 * sends one request and steps the host until it is done. A refusal has to show on both sides: a
 * connection error at the client and no request seen by the server.
 */
using System.Security.Cryptography.X509Certificates;
using Quorvel.Tests.Loopback;

namespace Quorvel.Engine.Tests.Networking;

/// <summary>HTTPS against a server whose certificate a throw-away test authority signed.</summary>
public class CertificateTrustTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, but trusted only in those that add it themselves.
    /// </summary>
    static readonly X509Certificate2 Authority = TestCertificates.CreateRootAuthority();

    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        // Added authorities are static state, so without this a later test that expects a refusal
        // could find the authority still trusted.
        CertificateTrust.ClearExtraRootAuthorities();
        _host.Dispose();
    }

    /// <summary>
    /// Returns a finished request whatever its outcome, so the caller checks the result and
    /// disposes it.
    /// </summary>
    WebRequest Fetch(LoopbackHttpServer server)
    {
        server.Map("/hello", _ => Reply.Text("over tls"));
        var request = WebRequest.Get(server.Url("/hello"));
        // Ends a stalled connection as a failed request, so that the wait below can finish.
        request.timeout = 5;
        request.SendWebRequest();
        Assert.True(FramePump.Until(_host, () => request.isDone));
        return request;
    }

    [Fact]
    public void A_server_signed_by_an_unknown_authority_is_refused_until_the_authority_is_trusted()
    {
        using var server = new LoopbackHttpServer(TestCertificates.CreateServerCertificate(Authority));

        using (var refused = Fetch(server))
        {
            // Code 0 means that no HTTP response came back: the connection failed before that.
            Assert.Equal((WebRequestResult.ConnectionError, 0L), (refused.result, refused.responseCode));
            Assert.Contains("certificate", refused.error, StringComparison.OrdinalIgnoreCase);
            Assert.Empty(server.Requests);
        }

        // Takes effect for the next request, against the same running server and certificate.
        CertificateTrust.AddRootAuthority(Authority);
        using var accepted = Fetch(server);
        Assert.Equal((WebRequestResult.Success, "over tls"), (accepted.result, accepted.downloadHandler!.text));
    }

    [Fact]
    public void A_trusted_authority_does_not_excuse_a_certificate_for_another_host()
    {
        CertificateTrust.AddRootAuthority(Authority);
        // The signature is from a trusted authority here, so the host name is the only reason left
        // to refuse.
        using var server = new LoopbackHttpServer(TestCertificates.CreateServerCertificate(Authority, "other.example"));

        using var request = Fetch(server);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_certificate_from_another_authority_stays_refused_when_one_authority_is_trusted()
    {
        // Another authority is trusted on purpose, to show that adding one doesn't open the door
        // to the rest.
        CertificateTrust.AddRootAuthority(Authority);
        using var stranger = TestCertificates.CreateRootAuthority("Stranger Root");
        using var server = new LoopbackHttpServer(TestCertificates.CreateServerCertificate(stranger));

        using var request = Fetch(server);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Empty(server.Requests);
    }
}
