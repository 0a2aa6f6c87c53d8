using System.Text;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>
/// A content tree in a fresh temporary folder, laid out as the client expects, with a secret file beside
/// it (outside the root) and links inside the root that point at it.
/// </summary>
public sealed class ServedTree : IDisposable
{
    public const string ManifestPath = "/android/manifest.1234";
    public const string BundlePath = "/android/bundle/ui_main.3735928559";
    public const int BundleLength = 300_001;
    public const uint ManifestChecksum = 3735928559;
    public const string BetaResRoot = "http://127.0.0.1:9/beta/";

    public const string VersionJson = """
        {
          "ver": {
            "default": {
              "MainVersion": 100, "SubVersion": 1126,
              "ManifestChecksumGroup": { "android": 3735928559, "ios": 7 },
              "ResRoot": "/", "ApkUrl": "", "IpaUrl": "", "Env": "qa-env", "BootSpecial": ""
            },
            "beta": { "MainVersion": 100, "SubVersion": 1200, "ResRoot": "http://127.0.0.1:9/beta/", "ForceUpgrade": true }
          },
          "channel": {
            "default": { "cid": "0", "cname": "official", "pid": "1", "ext_info": "", "status": 1 },
            "beta": { "cid": "7", "cname": "beta-testers", "pid": "1", "ext_info": "{}", "status": 1 }
          },
          "platform": { "pid": "1", "pname": "android", "ext_info": "", "status": 1 },
          "client": { "client_ver": "1.0.0", "update_url": "", "cdn_url": "", "down_url": "", "profile": "qa" },
          "locale": "en-US"
        }
        """;

    private ServedTree(string folder)
    {
        Folder = folder;
        Root = Path.Combine(folder, "tree");
        SecretPath = Path.Combine(folder, "secret.txt");
        SecretText = "QUORVEL-SECRET-" + Guid.NewGuid().ToString("N");

        Manifest = Encoding.UTF8.GetBytes("{\"packs\":[{\"name\":\"ui_main\",\"checksum\":3735928559}]}\n");
        Bundle = new byte[BundleLength];
        new Random(20261223).NextBytes(Bundle);

        Write(ManifestPath, Manifest);
        Write(BundlePath, Bundle);
        Write("/version.json", Encoding.UTF8.GetBytes(VersionJson));
        File.WriteAllText(SecretPath, SecretText);
        Directory.CreateSymbolicLink(Path.Combine(Root, "escape"), folder);
        File.CreateSymbolicLink(Path.Combine(Root, "secret-link"), SecretPath);
    }

    /// <summary>The temporary folder: the root and the secret file are in it.</summary>
    public string Folder { get; }

    public string Root { get; }

    public string SecretPath { get; }

    public string SecretText { get; }

    public byte[] Manifest { get; }

    public byte[] Bundle { get; }

    public static ServedTree Create() => new(Directory.CreateTempSubdirectory("quorvel-serve-").FullName);

    /// <summary>Writes a file at a request path below the root.</summary>
    public void Write(string requestPath, byte[] content)
    {
        var path = Path.Combine(Root, requestPath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
