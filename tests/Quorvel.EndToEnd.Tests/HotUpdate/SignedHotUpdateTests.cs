/*
 * Creates a P-256 key pair for each test and gives the player its public half, so whether an
 * update is accepted depends on which private key signed it. A test changes the content, publishes
 * it with or without a key, optionally alters the served files, starts the server and runs the
 * player. The outcome is read from the player's error output and from the version it has stored
 * afterwards. Publishing has to come before any tampering, because it writes the files that are
 * then altered.
 */
using System.Security.Cryptography;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>
/// The real player, its build settings carrying the publisher's public key, updating from versions that
/// <c>quorvel-res publish --sign-key</c> signed (or not), served by the real content server.
/// </summary>
public sealed class SignedHotUpdateTests : IAsyncLifetime
{
    /// <summary>
    /// FirstVersion is 1125, as the expected messages show, so the first published change is 1126.
    /// </summary>
    const int NextVersion = InstalledPlayer.FirstVersion + 1;
    /// <summary>
    /// Has to be a constant because the InlineData attributes below concatenate it.
    /// </summary>
    const string BootsWithWhatItHas = "; the game boots with what it has";

    InstalledPlayer _player = null!;
    readonly ECDsa _publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        // The public key travels as Base64 of its SubjectPublicKeyInfo bytes; the private half
        // stays with the test.
        _player.RequireSignaturesBy(Convert.ToBase64String(_publisher.ExportSubjectPublicKeyInfo()));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _player.DisposeAsync();
        _publisher.Dispose();
    }

    /// <summary>A PEM file of <paramref name="key"/>'s private key in the player's folder, as a publisher keeps one.</summary>
    string KeyFile(ECDsa key, string name)
    {
        var path = Path.Combine(_player.Folder, name);
        File.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        return path;
    }

    void PublishChange(params string[] options)
    {
        _player.ChangeScriptAndNote();
        _player.Publish(options);
    }

    [Fact]
    public async Task A_change_published_with_the_publishers_key_is_installed_and_run()
    {
        // The PEM file is written while the arguments are evaluated, so it exists before
        // publishing starts.
        PublishChange("--sign-key", KeyFile(_publisher, "publisher.pem"));
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(InstalledPlayer.Marker, result.Errors);
        Assert.Equal(NextVersion, _player.StoredVersion());
    }

    /// <summary>
    /// Each refusal is checked from four sides: its reason is logged, the game still reaches its
    /// first screen, the changed script's marker is absent and the stored version is not 1126.
    /// </summary>
    [Theory]
    [InlineData("unsigned", "Updater.CheckUpdate: version 1.0.1126 refused, it is unsigned" + BootsWithWhatItHas)]
    [InlineData("another key", "Updater.CheckUpdate: version 1.0.1126 refused, its signature does not match the update key" + BootsWithWhatItHas)]
    [InlineData("manifest swapped", "refused, its signature does not match the update key; nothing downloaded, the game boots with what it has")]
    public async Task A_change_the_key_did_not_sign_is_refused_and_the_installed_game_runs(string fault, string line)
    {
        switch (fault)
        {
            case "unsigned":
                PublishChange();
                break;
            case "another key":
                // This key may be disposed right after publishing, since the signature has been
                // made by then.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    PublishChange("--sign-key", KeyFile(other, "other.pem"));
                break;
            case "manifest swapped":
                PublishChange("--sign-key", KeyFile(_publisher, "publisher.pem"));
                // Overwriting after signing leaves a valid publisher signature that covers a
                // different manifest.
                File.WriteAllText(_player.ServedManifestPath(), "{\"packs\":[],\"files\":[]}");
                break;
        }
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(line, result.Errors);
        Assert.Contains("main: first screen ready", result.Errors);
        Assert.DoesNotContain(InstalledPlayer.Marker, result.Errors);
        Assert.NotEqual(NextVersion, _player.StoredVersion());
    }

    [Fact]
    public async Task An_older_signed_version_replayed_after_an_update_is_refused()
    {
        var key = KeyFile(_publisher, "publisher.pem");
        _player.Publish("--sign-key", key);   // nothing changed: signs the version in force
        // Read now, because the next publish replaces version.json with the one for 1126.
        var signedFirst = File.ReadAllText(Path.Combine(_player.Tree, "version.json"));
        PublishChange("--sign-key", key);
        await _player.ServeAsync();
        _player.Run();
        Assert.Equal(NextVersion, _player.StoredVersion());

        // Its signature is genuine, so only the comparison of 1125 with the installed 1126 can
        // refuse it.
        File.WriteAllText(Path.Combine(_player.Tree, "version.json"), signedFirst);
        await _player.ServeAsync();
        var result = _player.Run();

        Assert.Contains("Updater.CheckUpdate: version 1.0.1125 refused, it is older than the installed 1.0.1126 (no rollback)" + BootsWithWhatItHas, result.Errors);
        // The marker shows that the updated scripts still run after the refusal.
        Assert.Contains(InstalledPlayer.Marker, result.Errors);
        Assert.Equal(NextVersion, _player.StoredVersion());
    }
}
