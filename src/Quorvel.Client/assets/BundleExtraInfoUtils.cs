namespace Quorvel.Client;

/// <summary>Finds the text of the two pack lists the content build applies to the catalogue.</summary>
public static class BundleExtraInfoUtils
{
    public static string GetBundleExtraCacheInfoText() => GetBundleExtraText(Defines.BundleExtraCacheInfoPath);

    public static string GetBundleExtraPackageInfoText() => GetBundleExtraText(Defines.BundleExtraPackageInfoPath);

    /// <summary>The file at <paramref name="path"/>, else the built-in text resource "BundleExtraInfo", else empty.</summary>
    public static string GetBundleExtraText(string path)
    {
        string text = string.Empty;
        if (File.Exists(path))
        {
            text = File.ReadAllText(path);
            AssetsEnvironment.LogDebug(string.Format("...Load BundleExtraInfo in path: {0}...", path));
        }
        else if (AssetsEnvironment.LoadResourceText(Defines.BundleExtraInfoName) is { } resource)
        {
            text = resource;
            AssetsEnvironment.LogDebug("...Load BundleExtraInfo in Resources...");
        }
        if (string.IsNullOrEmpty(text))
            AssetsEnvironment.LogDebug("...BundleExtraInfo not exist...");
        return text;
    }

    public static List<T>? ArrayToList<T>(T[]? arr) => arr is null ? null : new List<T>(arr);
}
