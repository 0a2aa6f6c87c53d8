/*
 * Checks that a zip package can serve as the app's data path and that asset bundles load from
 * inside it through jar URLs. Bundle builds a one-asset bundle in memory, and Package writes such
 * bytes as entries of game.apk in the base class's temporary folder. StreamingUrl then turns the
 * file path into the address given to AssetBundle.LoadFromFile.
 */
using System.IO.Compression;
using System.Text;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Platform;

public class ApplicationPackageTests : AssetTestBase
{
    const string Address = "Assets/BundledRes/text/hello.txt";

    static byte[] Bundle(string text)
    {
        var w = new BundleWriter();
        w.Add(Address, Encoding.UTF8.GetBytes(text));
        return w.ToArray();
    }

    /// <summary>
    /// Entries are stored uncompressed, so a bundle's bytes appear unchanged in the file, where the
    /// damage test searches for them. Call it once per test: Create mode refuses a file that
    /// already exists.
    /// </summary>
    string Package(params (string Name, byte[] Bytes)[] entries)
    {
        var path = Path.Combine(Temp.Path, "game.apk");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // Each entry must be closed before the next is opened, as Create mode writes them one
            // at a time.
            using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
        return path;
    }

    [Fact]
    public void A_device_run_from_a_package_reports_it_as_data_path_and_its_assets_folder_as_a_jar_url()
    {
        var device = new DeviceProfile();
        ApplicationPackage.RunFrom(device, "/data/app/x/base.apk");

        Assert.Equal("/data/app/x/base.apk", device.DataPath);
        Assert.Equal("jar:file:///data/app/x/base.apk!/assets", device.StreamingAssetsPath);
        Assert.True(ApplicationPackage.TryParse(device.StreamingAssetsPath + "/bundle/ui", out var package, out var entry));
        // The entry comes back without a leading slash, as zip names are written.
        Assert.Equal(("/data/app/x/base.apk", "assets/bundle/ui"), (package, entry));
        Assert.False(ApplicationPackage.TryParse("/data/app/x/base.apk", out _, out _));
        // A URL that names no entry after the "!/" is refused, just like a plain path.
        Assert.False(ApplicationPackage.TryParse("jar:file:///data/app/x/base.apk!/", out _, out _));
    }

    [Fact]
    public void A_bundle_loads_from_inside_the_package_by_its_streaming_url()
    {
        var apk = Package(("assets/bundle/text", Bundle("hello")));
        var url = ApplicationPackage.StreamingUrl(apk) + "/bundle/text";

        Assert.True(ApplicationPackage.Exists(url));
        var bundle = AssetBundle.LoadFromFile(url)!;
        Assert.Equal("text", bundle.name);
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>(Address)!.text);
        bundle.Unload(true);
    }

    [Fact]
    public void A_missing_or_damaged_packaged_bundle_loads_as_null_with_a_log_line()
    {
        var good = Bundle("hello");
        var apk = Package(("assets/bundle/damaged", good), ("assets/bundle/good", good));
        // One byte of the first copy's stored data changes after the package recorded its checksum.
        var bytes = File.ReadAllBytes(apk);
        // The search finds the first match, which is the "damaged" entry because it was written
        // first.
        bytes[bytes.AsSpan().IndexOf(good) + good.Length / 2] ^= 0x55;
        File.WriteAllBytes(apk, bytes);
        var streaming = ApplicationPackage.StreamingUrl(apk);
        using var log = new LogCapture();

        Assert.Null(AssetBundle.LoadFromFile(streaming + "/bundle/missing"));
        Assert.False(ApplicationPackage.Exists(streaming + "/bundle/missing"));
        Assert.True(log.Has("holds no 'assets/bundle/missing'", LogType.Error));
        Assert.Null(AssetBundle.LoadFromFile(streaming + "/bundle/damaged"));
        Assert.True(log.Has("does not match its checksum", LogType.Error));
        // Here the package file itself does not exist, which must also give null and not throw.
        Assert.Null(AssetBundle.LoadFromFile(ApplicationPackage.StreamingUrl(Path.Combine(Temp.Path, "none.apk")) + "/bundle/good"));
        Assert.NotNull(AssetBundle.LoadFromFile(streaming + "/bundle/good"));
    }
}
