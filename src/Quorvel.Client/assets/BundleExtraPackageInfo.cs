namespace Quorvel.Client;

/// <summary>Pack names of the three deferred-download categories, read from the package-info list.</summary>
public sealed class BundleExtraPackageInfo
{
    public string[] PackgesCategory1 = [];
    public string[] PackgesCategory2 = [];
    public string[] PackgesCategory3 = [];

    /// <summary>Reads the list text (see <see cref="BundleExtraListText"/>).</summary>
    public static BundleExtraPackageInfo Parse(string text)
    {
        var lists = BundleExtraListText.Parse(text);
        return new BundleExtraPackageInfo
        {
            PackgesCategory1 = lists.Get(nameof(PackgesCategory1)),
            PackgesCategory2 = lists.Get(nameof(PackgesCategory2)),
            PackgesCategory3 = lists.Get(nameof(PackgesCategory3)),
        };
    }
}
