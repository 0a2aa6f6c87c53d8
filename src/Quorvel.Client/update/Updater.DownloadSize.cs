using System.Collections;

namespace Quorvel.Client;

public static partial class Updater
{
    /// <summary>Downloads from this size on (MiB) ask the player first on a metered network.</summary>
    const float StraightDownloadLimitMegabytes = 8.0f;

    /// <summary>True when the size needs no question. Otherwise the question is shown and
    /// <paramref name="download"/> (sure, cancelled) gets the answer; without a dialog it is sure at once.</summary>
    public static bool CheckStraightDownloadSize(float size, Action<bool, bool> download)
    {
        if (size < StraightDownloadLimitMegabytes)
            return true;
        var window = PreBreakingWindow.ShowBreakingWindow();
        if (window is null)
        {
            download(true, false);
            return false;
        }
        window.ShowBreackingInfo(
            Region.GetTextLocalization("overweight"),
            string.Format(Region.GetTextLocalization("overweightcontent"), size),
            Region.GetTextLocalization("confirm"),
            Region.GetTextLocalization("cancel"),
            () => download(true, false),
            () => download(false, true));
        return false;
    }

    /// <summary>Asks about a large download when needed and hands the answer (true: go ahead) to
    /// <paramref name="dealResult"/>; a size that needs no question ends without calling it.</summary>
    public static IEnumerator DealDownloadSize(float totalMegabyte, Action<bool> dealResult)
    {
        bool sure = false;
        bool cancelled = false;
        if (CheckStraightDownloadSize(totalMegabyte, (s, c) => { sure = s; cancelled = c; }))
            yield break;
        while (!sure && !cancelled)
            yield return null;
        dealResult(!cancelled);
        PreBreakingWindow.CloseBreakingWidnow();
    }
}
