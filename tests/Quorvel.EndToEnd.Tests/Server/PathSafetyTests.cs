/*
 * Sends request targets that try to leave the served root, or list it, to an in-process server and
 * checks that they are refused with nothing disclosed. Each case starts a server on its own
 * temporary tree, fills in the target, and sends it over a raw socket so that the dots and escapes
 * arrive as written. The whole answer, headers included, is then searched for the secret and for
 * names from the tree.
 */
namespace Quorvel.EndToEnd.Tests.Server;

public sealed class PathSafetyTests : IDisposable
{
    private readonly ServedTree _tree = ServedTree.Create();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Request targets that try to leave the root or list it. "{outside}" is the folder holding the root and
    /// the secret, without its leading "/".
    /// </summary>
    public static TheoryData<string> Attempts => new()
    {
        "/../secret.txt",
        "/android/../../secret.txt",
        "/%2e%2e/secret.txt",
        "/android/%2E%2E/%2E%2E/secret.txt",
        "/..%2fsecret.txt",
        "/android/..%2F..%2Fsecret.txt",
        "/..%5csecret.txt",
        "/..\\secret.txt",
        "/%2e%2e%2f%2e%2e%2f{outside}/secret.txt",
        "//{outside}/secret.txt",
        "/{outside}/secret.txt",
        "http://127.0.0.1/../secret.txt",
        "/escape/secret.txt",
        "/secret-link",
        "/secret.txt%00",
        "/android/",
        "/android/bundle",
        "/",
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public async Task Attempts_to_leave_or_list_the_root_get_400_or_404(string attempt)
    {
        await using var server = await Servers.StartAsync(_tree);

        var (status, response) = await RawHttp.GetAsync(server.BaseAddress, Target(_tree, attempt));

        Assert.Contains(status, new[] { 400, 404 });
        AssertNothingLeaked(_tree, response);
    }

    /// <summary>
    /// The templates supply the slashes themselves, so the folder's own leading one is trimmed:
    /// with /tmp/x, "//{outside}/secret.txt" becomes "//tmp/x/secret.txt".
    /// </summary>
    internal static string Target(ServedTree tree, string attempt) => attempt.Replace("{outside}", tree.Folder.TrimStart('/'));

    internal static void AssertNothingLeaked(ServedTree tree, string response)
    {
        Assert.DoesNotContain(tree.SecretText, response);
        // This name is in the bundle's file name and in the manifest's text, so it catches a
        // listing as well as a served manifest.
        Assert.DoesNotContain("ui_main", response);
        Assert.DoesNotContain("manifest.1234", response);
    }
}
