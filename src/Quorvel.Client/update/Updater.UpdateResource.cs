using System.Collections;

namespace Quorvel.Client;

public static partial class Updater
{
    /// <summary>Where the writes of a resource update go; tests put a failing one here.</summary>
    internal static IUpdateStorage Storage = UpdateStorage.Instance;

    /// <summary>The resource update to the version found by the check.</summary>
    public static IEnumerator UpdateResource(Action<UpdateStage, float, string> progressCallback)
    {
        if (_newVersion is null)
        {
            GLog.LogError("Updater.UpdateResource: no version to update to");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return new ResourceUpdateRun(progressCallback, _newVersion, Storage).Run();
    }

    /// <summary>Writes the remote catalogue to "manifest.tmp" and returns its text when its CRC-32 is the one the
    /// version service announced; null otherwise.</summary>
    public static string? decodeRemoteFat(byte[] bytes)
    {
        var folder = EntryPaths.DataFolder();
        var path = Path.Combine(folder, "manifest.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            // A link left in its place would carry the write elsewhere; deleting removes the link itself.
            Storage.Delete(path);
            using (var stream = Storage.Create(path))
                stream.Write(bytes);
            return GHelper.ComputeFileChecksum(path) == getNewVersionFatChecksum() ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(string.Format("Updater.decodeRemoteFat: {0} could not be written. {1}", path, e.Message));
            return null;
        }
    }

    /// <summary>The final path of an entry's file; its folder is made sure to exist when the name is safe.</summary>
    public static string GetResourceFullPath(XManifest.Entry entry)
    {
        var path = EntryPaths.FinalPath(entry);
        if (EntryPaths.Refusal(entry) is null)
            Directory.CreateDirectory(EntryPaths.FolderFor(entry, path));
        return path;
    }

    /// <summary>Puts the sample in slot <paramref name="currentCount"/> mod <paramref name="maxCount"/> and
    /// returns the mean of all slots; slots not yet written count as 0.</summary>
    public static float CalDownloadAverage(int currentCount, int maxCount, float[] averageList, float currentSpeed)
    {
        averageList[currentCount % maxCount] = currentSpeed;
        float sum = 0f;
        for (int i = 0; i < maxCount; i++)
            sum += averageList[i];
        return sum / maxCount;
    }
}
