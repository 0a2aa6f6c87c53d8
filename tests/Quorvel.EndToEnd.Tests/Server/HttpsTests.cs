/*
 * Serves the tree over HTTPS with a certificate from a test authority and checks both sides of
 * trust. A client that trusts the authority gets ranges and version answers, with the certificate
 * given as PEM files or as a PFX; clients that don't must fail in the TLS handshake. The
 * constructor publishes the PFX password in an environment variable before a server starts, and
 * Dispose removes it.
 */
using System.Security.Authentication;
using System.Text.Json;

namespace Quorvel.EndToEnd.Tests.Server;

public sealed class HttpsTests : IDisposable
{
    /// <summary>
    /// The command line is given this name, not the password itself.
    /// </summary>
    private const string PasswordVariable = "QUORVEL_TEST_PFX_PASSWORD";

    private readonly ServedTree _tree = ServedTree.Create();
    private readonly TestAuthority _authority = TestAuthority.Create();

    public HttpsTests() => Environment.SetEnvironmentVariable(PasswordVariable, TestAuthority.PfxPassword);

    public void Dispose()
    {
        // Setting null deletes the variable, which is process-wide and would otherwise outlast the
        // test.
        Environment.SetEnvironmentVariable(PasswordVariable, null);
        _authority.Dispose();
        _tree.Dispose();
    }

    [Theory]
    [InlineData("pem")]
    [InlineData("pfx")]
    public async Task A_client_trusting_the_test_authority_gets_ranges_and_version_answers(string format)
    {
        // PEM keeps certificate and key in two files, whereas the PFX holds both and needs its
        // password.
        string[] certificate = format == "pem"
            ? ["--cert", _authority.CertificatePem, "--key", _authority.KeyPem]
            : ["--cert", _authority.Pfx, "--cert-password-env", PasswordVariable];
        await using var server = await Servers.StartAsync(_tree, certificate);
        using var client = _authority.CreateTrustingClient();

        using var range = await ByteRangeTests.SendAsync(client, new Uri(server.BaseAddress, ServedTree.BundlePath), "bytes=1000-");
        using var answer = JsonDocument.Parse(await client.GetStringAsync(new Uri(server.BaseAddress, "/api/ver/get2")));

        Assert.Equal("https", server.BaseAddress.Scheme);
        Assert.Equal(206, (int)range.StatusCode);
        Assert.Equal(_tree.Bundle[1000..], await range.Content.ReadAsByteArrayAsync());
        // The default entry is a string that itself contains JSON, so it takes a second parse to
        // reach ResRoot, which must carry the https address the client used.
        using var record = JsonDocument.Parse(answer.RootElement.GetProperty("data").GetProperty("ver").GetProperty("default").GetString()!);
        Assert.Equal(server.BaseAddress.AbsoluteUri, record.RootElement.GetProperty("ResRoot").GetString());
    }

    [Theory]
    [InlineData("system trust only")]
    [InlineData("another authority")]
    public async Task A_client_without_the_authority_refuses_the_server(string trust)
    {
        await using var server = await Servers.StartAsync(_tree, "--cert", _authority.CertificatePem, "--key", _authority.KeyPem);
        // Stays null for system trust, which using allows, and the next line then falls back to
        // the ordinary client.
        using var stranger = trust == "another authority" ? TestAuthority.Create("Some Other Authority") : null;
        using var client = stranger?.CreateTrustingClient() ?? Servers.Client();

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(server.BaseAddress, ServedTree.ManifestPath)));

        // The inner exception tells a rejected certificate from a server that simply couldn't be
        // reached, which also gives HttpRequestException.
        Assert.IsType<AuthenticationException>(refused.InnerException);
    }
}
