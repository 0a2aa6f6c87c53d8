namespace Quorvel.Client;

/// <summary>
/// Ranged downloads for the scripts. For now it holds the stop the host calls on quit and before a restart;
/// transfers come with the download work.
/// </summary>
public static class DownloadHelper
{
    /// <summary>Stops every download; temporary files stay so a later download resumes.</summary>
    public static void StopDownload() { }
}
