/*
 * Checks that an update installs only what the trusted key signed, at three points: the version
 * record, the manifest and the single entry. The constructor puts the public half of a fresh key
 * into the build settings, and Dispose resets them, since they are static and would reach other
 * tests. A test signs the published tree, may then tamper with it, and only afterwards starts the
 * server and runs the update. Refusals are recognised by their log line, by the absence of
 * downloads or leftovers, and by the old set still being in force.
 */
using System.Security.Cryptography;
using System.Text;
using Quorvel.Client;
using Quorvel.Tools.Build;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// Versions signed by the publisher's tool and served by the real content server, checked by the update with
/// the public key of the build settings: only what that key signed is installed, never an older version, and
/// without a key the update goes on as it always did.
/// </summary>
public sealed class UpdaterSignedVersionTests : UpdateTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a key pair.
    /// </summary>
    readonly ECDsa _publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public UpdaterSignedVersionTests() => TrustKey(_publisher);

    public void Dispose()
    {
        BuildSettings.ResetForTests();
        _publisher.Dispose();
    }

    static void TrustKey(ECDsa key)
    {
        // Only the public half is exported, as Base64 of its SubjectPublicKeyInfo bytes; the
        // private half stays in the ECDsa object for signing.
        var publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        BuildSettings.Current = BuildSettings.Load(_ => $$"""{"updateSigningKey":"{{publicKey}}"}""");
    }

    OutputFolder Tree => new(Site.TreeRoot);

    /// <summary>
    /// Read from disk at each use, so it follows a version record that a test has rewritten.
    /// </summary>
    uint AnnouncedManifest => ServedVersion.Load(Tree).Current!.ManifestChecksumGroup.Android;

    /// <summary>
    /// The served manifest carries its announced checksum as a suffix, and its signature lies
    /// beside it under the same name plus ".sig".
    /// </summary>
    string ManifestPath => Path.Combine(Site.TreeRoot, "android", "manifest." + AnnouncedManifest);

    [Fact]
    public async Task A_version_signed_with_the_key_of_the_build_settings_is_installed()
    {
        PrepareUsualUpdate();
        ReleaseSigner.Sign(Tree, "android", _publisher);
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        Assert.Contains("/android/manifest." + AnnouncedManifest + ".sig", Site.Requests);
    }

    /// <summary>
    /// The first three are refused at the version record, before a manifest is fetched; the last
    /// two pass that check and fail at the manifest. Their texts leave out the start of the line,
    /// which is why the test compares endings.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "unsigned", "Updater.CheckUpdate: version 1.0.1126 refused, it is unsigned; the game boots with what it has" },
        { "another key", "Updater.CheckUpdate: version 1.0.1126 refused, its signature does not match the update key; the game boots with what it has" },
        { "older version", "Updater.CheckUpdate: version 1.0.1124 refused, it is older than the installed 1.0.1125 (no rollback); the game boots with what it has" },
        { "manifest swapped", "refused, its signature does not match the update key; nothing downloaded, the game boots with what it has" },
        { "manifest unsigned", "refused, it has no signature beside it; nothing downloaded, the game boots with what it has" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task What_the_key_did_not_sign_is_refused_and_the_game_keeps_what_it_has(string fault, string line)
    {
        PrepareUsualUpdate();
        // "unsigned" has no case here: the tree is served as it was published, without a
        // signature.
        switch (fault)
        {
            case "another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    ReleaseSigner.Sign(Tree, "android", other);
                break;
            case "older version":
                // A genuine signature of an older version, replayed.
                ServedVersion.Load(Tree).Write(1001124, "android", AnnouncedManifest);
                // Signed after the record was rewritten, so the signature holds and 1001124 is
                // refused only for being below the installed 1001125.
                ReleaseSigner.Sign(Tree, "android", _publisher);
                break;
            case "manifest swapped":
                ReleaseSigner.Sign(Tree, "android", _publisher);
                // The new content is well-formed JSON under the old name and beside the old
                // signature, so the expected refusal comes from the signature and not from the
                // parser.
                File.WriteAllBytes(ManifestPath, Encoding.UTF8.GetBytes("{\"packs\":[],\"files\":[]}"));
                break;
            case "manifest unsigned":
                ReleaseSigner.Sign(Tree, "android", _publisher);
                // The version record keeps its own signature, so the update gets past the version
                // check and stops at the manifest.
                File.Delete(ManifestPath + ".sig");
                break;
        }
        await Site.StartAsync();

        RunUpdate();

        Assert.Contains(World.Lines, l => l.EndsWith(line, StringComparison.Ordinal));
        Assert.Equal(0, Site.RequestsFor("p1"));
        Assert.Equal(UpdateStage.Finish, World.Reports[^1].Stage);
        AssertOldSetInForce();
    }

    [Fact]
    public async Task An_entry_forged_to_keep_its_checksum_is_refused_by_its_signed_digest()
    {
        PrepareUsualUpdate();
        ReleaseSigner.Sign(Tree, "android", _publisher);
        var served = Directory.GetFiles(Path.Combine(Site.TreeRoot, "android", "files"), "f1.*").Single();
        // Zero bytes apart from the last four, with the length and CRC of the real file: neither
        // of those can tell the two apart, only the digest can.
        var forged = ForgedWithSameCrc(new byte[NewF1.Length], Crc(NewF1));
        Assert.Equal(Crc(NewF1), Crc(forged));
        File.WriteAllBytes(served, forged);
        await Site.StartAsync();

        RunUpdate();

        // The refusal counts as a failed download: it is tried three times, and the file is
        // deleted so that nothing is resumed from it.
        Assert.Equal(3, World.Lines.Count(l => l == "UpdateResource: files/f1 content does not match its signed digest; refused ."));
        Assert.False(File.Exists(World.InData("files/f1.temp")));
        AssertOldSetInForce();
    }

    /// <summary><paramref name="prefix"/> with its last four bytes replaced so that its CRC-32 is <paramref name="target"/>:
    /// what anyone can do to a file whose only check is its CRC.</summary>
    static byte[] ForgedWithSameCrc(byte[] prefix, uint target)
    {
        // The usual CRC-32 table, with an index from the top byte of an entry back to its
        // position. The 256 top bytes all differ, so this reverse lookup is unambiguous.
        var table = new uint[256];
        var byTopByte = new int[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
            byTopByte[c >> 24] = (int)i;
        }
        var head = prefix[..^4];
        // CRC-32 inverts its register at the end; inverting again gives the raw state after the
        // head, and likewise the raw state to be reached.
        uint register = ~Crc(head);
        uint wanted = ~target;
        // Undoes four steps of the CRC. A step shifts the register right by 8 and XORs in a table
        // entry, so the top byte names that entry; removing it and shifting back gives the state
        // before. The result is the register from which four zero bytes would lead to the target.
        for (int i = 0; i < 4; i++)
        {
            int j = byTopByte[wanted >> 24];
            wanted = ((wanted ^ table[j]) << 8) | (uint)j;
        }
        // Feeding four bytes equals XORing them into the register and then feeding zeros, so the
        // difference between the two states is the patch. The low byte is consumed first and
        // therefore written first.
        uint patch = wanted ^ register;
        return [.. head, (byte)patch, (byte)(patch >> 8), (byte)(patch >> 16), (byte)(patch >> 24)];
    }

    [Fact]
    public async Task Without_a_key_in_the_build_settings_a_signed_version_is_installed_as_any_other()
    {
        // Replaces the settings made by the constructor, so this test runs with no key at all.
        BuildSettings.Current = BuildSettings.Load(_ => "{}");
        PrepareUsualUpdate();
        ReleaseSigner.Sign(Tree, "android", _publisher);
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        // Without a key the signatures are not even requested, although they lie in the served
        // tree.
        Assert.DoesNotContain(Site.Requests, r => r.EndsWith(".sig", StringComparison.Ordinal));
    }
}
