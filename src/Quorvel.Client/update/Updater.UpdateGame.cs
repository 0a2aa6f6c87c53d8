using Quorvel.Engine;

namespace Quorvel.Client;

public static partial class Updater
{
    /// <summary>Shows the application-upgrade dialog. Boot waits (<see cref="success"/> false) until the player
    /// answers; a forced upgrade keeps the dialog up until the player upgrades or quits.</summary>
    public static void UpdateGame(Action<UpdateStage, float, string> progressCallback)
    {
        GLog.Info("Updater.UpdateGame");
        progressCallback(UpdateStage.DownloadApk, 1f, "");
        var window = PreBreakingWindow.ShowBreakingWindow();
        if (window is null)
            return;
        success = false;
        bool force = _newVersion?.ForceUpgrade == true;
        window.ShowBreackingInfo(
            Region.GetTextLocalization("newvertitle"),
            Region.GetTextLocalization(force ? "newversion" : "newverhint"),
            Region.GetTextLocalization("upgrade"),
            Region.GetTextLocalization(force ? "quit" : "cancel"),
            () => OnUpgradeConfirmed(force),
            () => OnUpgradeCancelled(force));
    }

    static void OnUpgradeConfirmed(bool force)
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer)
            UpdateIpa();
        else
            DownloadApk();
        // A forced upgrade leaves the dialog, so the player can press again after the store.
        if (!force)
            Proceed();
    }

    static void OnUpgradeCancelled(bool force)
    {
        if (force)
            NativeExtension.instance.ForceQuit();
        else
            Proceed();
    }

    static void Proceed()
    {
        success = true;
        PreBreakingWindow.CloseBreakingWidnow();
    }
}
