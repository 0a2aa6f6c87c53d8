/*
 * Runs the version check of the update sequence as a coroutine: it polls one web request frame by
 * frame, then hands the body to ReadAnswer. That picks a version record for the channel, keeps it
 * in _newVersion if it passes the range and trust checks, and sets flag_ from CompareVersion,
 * which DoUpdate later branches on. FetchLocalVersion has to run first, because the trust check
 * and the comparison both read the numbers it reconciles in GameConfig.version.
 */
using System.Collections;
using System.Globalization;
using Quorvel.Client.Internal;
using Quorvel.Engine;

namespace Quorvel.Client;

public static partial class Updater
{
    /// <summary>Asks the version service once. No answer within <see cref="HTTPTIMEOUT"/> seconds of frame time
    /// ends the check silently; any failure leaves <see cref="flag_"/> at None.</summary>
    public static IEnumerator CheckUpdate(string url, Action<UpdateStage, float, string> progressCallback)
    {
        // Reset first, so every early exit below leaves the answer "no update".
        flag_ = UpdateFlag.None;
        progressCallback(UpdateStage.FetchVersion, 0.1f, "");
        var request = VersionPrefetch.Take(url) ?? SendVersionRequest(url);
        GLog.Info(string.Format("Updater.CheckUpdate: {0} current:{1}", request.url, GameConfig.version.GetVersion()));
        // Counting starts here, so time a prefetched request has already spent in flight is not
        // held against the limit.
        _timeoutTimer = 0f;
        while (!request.isDone)
        {
            _timeoutTimer += Time.deltaTime;
            if (_timeoutTimer >= HTTPTIMEOUT)
            {
                // Leaving here skips the Dispose at the end, so the request is released on this
                // path too.
                request.Dispose();
                yield break;
            }
            // Maps the wait onto 0.1 to 0.5: after 2.5 of the 5 seconds it reports 0.3.
            progressCallback(UpdateStage.FetchVersion, _timeoutTimer / HTTPTIMEOUT * 0.4f + 0.1f, "");
            yield return null;
        }
        progressCallback(UpdateStage.FetchVersion, 0.5f, "");
        yield return null;

        if (!string.IsNullOrEmpty(request.error))
        {
            GLog.LogError(string.Format("Updater.CheckUpdate failed. {0}", request.error));
        }
        else
        {
            var body = request.downloadHandler?.text ?? "";
            try
            {
                ReadAnswer(body);
            }
            catch (Exception e)
            {
                GLog.LogError(string.Format("Updater.CheckUpdate  Exception : {0}", e.Message));
            }
        }
        request.Dispose();
        progressCallback(UpdateStage.FetchVersion, 0.5f, "");
    }

    /// <summary>The version service's request for <paramref name="url"/>, sent; its answer is read into memory up to
    /// <see cref="VersionAnswerMaxBytes"/>.</summary>
    internal static WebRequest SendVersionRequest(string url)
    {
        // The caller owns the returned request and has to dispose it.
        var request = new WebRequest(url, WebRequest.MethodGet, new BufferedDownloadHandler(VersionAnswerMaxBytes));
        request.SendWebRequest();
        return request;
    }

    /// <summary>Whether both numbers fit their four digits: a version code made of others would compare wrongly
    /// at every later launch.</summary>
    static bool InRange(GameConfig.VersionInfo version)
    {
        // FetchLocalVersion splits a stored code with / 10000 and % 10000, so main 1 with sub
        // 10000 would read back as 2 and 0.
        if (version.MainVersion is >= 0 and <= MaxVersionPart && version.SubVersion is >= 0 and <= MaxVersionPart)
            return true;
        GLog.LogError(string.Format(CultureInfo.InvariantCulture, "Updater.CheckUpdate: version record refused, MainVersion {0} or SubVersion {1} is outside 0..{2}",
            version.MainVersion, version.SubVersion, MaxVersionPart));
        return false;
    }

    /// <summary>Whether the record may be acted on: signed with the update key of the build settings, when
    /// there is one, and not older than what is installed.</summary>
    static bool Trusted(GameConfig.VersionInfo record)
    {
        // A null refusal means the record is accepted; otherwise its text goes into the log.
        if (VersionTrust.FromBuildSettings().RecordRefusal(record, GameConfig.version) is not { } refusal)
            return true;
        GLog.LogError(string.Format(CultureInfo.InvariantCulture, "Updater.CheckUpdate: version {0} refused, {1}; the game boots with what it has",
            record.GetVersion(), refusal));
        return false;
    }

    static void ReadAnswer(string body)
    {
        var data = VersionServiceJson.ParseRequestResult(body)?.data;
        if (data?.ver is { } versions)
        {
            var channel = GameConfig.channel;
            string? text = null;
            if (!string.IsNullOrEmpty(channel))
                versions.TryGetValue(channel, out text);
            // "default" stands in when the channel is unset, missing or has empty text, but not
            // when the channel's own record is refused.
            if (string.IsNullOrEmpty(text))
                versions.TryGetValue("default", out text);
            if (string.IsNullOrEmpty(text))
                GLog.LogError(string.Format("Updater can't get ver for channel({0})", channel));
            else if (VersionServiceJson.ParseVersionInfo(text) is { } parsed && InRange(parsed) && Trusted(parsed))
                _newVersion = parsed;
        }
        // Taken from any answer with data, even if no version record was accepted.
        if (data is not null)
        {
            GameConfig.locale = data.locale ?? "";
            GameConfig.versionData = data;
        }
        if (_newVersion is null)
        {
            GLog.LogError(string.Format("Updater.CheckUpdate failed. {0}", body));
            return;
        }
        // Changes the installed version's object in place but leaves its main and sub numbers
        // alone, since CompareVersion still needs them.
        var version = GameConfig.version;
        version.VersionJson = body;
        version.Env = _newVersion.Env;
        version.BootSpecial = _newVersion.BootSpecial;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Updater get new version info: {0} Main({1}) Sub({2}) Locale({3})",
            _newVersion.GetVersion(), _newVersion.MainVersion, _newVersion.SubVersion, data?.locale));
        // With 1.5 installed, 1.7 gives Resource, 2.0 gives Game and 1.5 gives None.
        flag_ = CompareVersion(_newVersion);
        success = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "FatSumGroup [android({0}), ios({1})]",
            _newVersion.ManifestChecksumGroup.android, _newVersion.ManifestChecksumGroup.ios));
    }
}
