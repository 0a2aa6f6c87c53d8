namespace Quorvel.Client;

/// <summary>Finds the text of the two pack lists the content build applies to the catalogue.</summary>
public static class BundleExtraInfoUtils
{
    public static string GetBundleExtraCacheInfoText() => GetBundleExtraText(Defines.BundleExtraCacheInfoPath);

    public static string GetBundleExtraPackageInfoText() => GetBundleExtraText(Defines.BundleExtraPackageInfoPath);

    /// <summary>The file at <paramref name="path"/>, else the built-in text resource "BundleExtraInfo", else empty.</summary>
    public static string GetBundleExtraText(string path) =>
        GetBundleExtraText(path, AssetsEnvironment.LoadResourceText, AssetsEnvironment.LogDebug);

    /// <summary>The same for a caller with its own built-in resources and log, such as the content build.</summary>
    /// <param name="loadResourceText">text of a built-in resource by name, or null when there is none.</param>
    public static string GetBundleExtraText(string path, Func<string, string?> loadResourceText, Action<string> logDebug)
    {
        string text = string.Empty;
        if (File.Exists(path))
        {
            text = File.ReadAllText(path);
            logDebug(string.Format("...Load BundleExtraInfo in path: {0}...", path));
        }
        else if (loadResourceText(Defines.BundleExtraInfoName) is { } resource)
        {
            text = resource;
            logDebug("...Load BundleExtraInfo in Resources...");
        }
        if (string.IsNullOrEmpty(text))
            logDebug("...BundleExtraInfo not exist...");
        return text;
    }

    public static List<T>? ArrayToList<T>(T[]? arr) => arr is null ? null : new List<T>(arr);
}
