using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Resumable downloads for the scripts, one per source URL: the body streams into a temporary file next to the
/// target and a broken transfer continues where it stopped ("Range: bytes=N-"). A second download of a URL joins
/// the first. Main thread only.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class DownloadHelper
{
    private static readonly Dictionary<string, WebRequest> _requestMap = new();
    private static readonly Dictionary<string, Coroutine?> _coroutineMap = new();

    /// <summary>
    /// Starts or joins the download of <paramref name="downPath"/> into the directory <paramref name="savePath"/>;
    /// <paramref name="callback"/> gets the progress 0..1 at the end of every frame, and 1 once the file is in
    /// place. Returns the download's routine, or none when the URL names no file that can be saved there.
    /// </summary>
    public static Coroutine? Download(string downPath, string savePath, Action<double>? callback)
    {
        var fileName = FileNameOf(downPath);
        if (!DownloadFileHandler.IsSafeFileName(fileName))
        {
            GLog.LogError(string.Format("DownloadHelper: {0} does not end in a file name that can be saved; not downloaded.", downPath));
            return null;
        }
        Directory.CreateDirectory(savePath);
        if (_requestMap.ContainsKey(downPath))
            return _coroutineMap[downPath];
        var routine = CoroutineHelper.Run(_DoDownload(downPath, savePath, callback));
        _coroutineMap[downPath] = routine;
        return routine;
    }

    /// <summary>Stops every download; temporary files stay so a later download resumes.</summary>
    public static void StopDownload()
    {
        foreach (var routine in _coroutineMap.Values)
        {
            if (routine is not null)
                CoroutineHelper.StopCoroutine(routine);
        }
        _coroutineMap.Clear();
        foreach (var request in _requestMap.Values)
        {
            request.Abort();
            request.Dispose();
        }
        _requestMap.Clear();
    }

    private static string FileNameOf(string url) => url[(url.LastIndexOf('/') + 1)..];

    private static IEnumerator _DoDownload(string downPath, string savePath, Action<double>? callback)
    {
        var handler = new DownloadFileHandler(savePath, FileNameOf(downPath));
        var request = new WebRequest(downPath, WebRequest.MethodGet, handler);
        request.SetRequestHeader("Range", "bytes=" + handler.nowLength + "-");
        request.SendWebRequest();
        _requestMap[downPath] = request;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (callback is not null)
            {
                if (handler.sumLength == 0)
                    callback(0);
                else if (handler.downloadProgress < 1)
                    callback(handler.downloadProgress);
            }
            if (handler.IsDone)
            {
                callback?.Invoke(1);
                yield break;
            }
            if (request.isDone)
            {
                ReportFailure(downPath, request, handler);
                Forget(downPath, request);
                yield break;
            }
        }
    }

    /// <summary>
    /// Nothing unverified is ever moved into place: a failed transfer keeps its temporary file for a later
    /// resume. A 416 means the server has nothing past what is on disk; with no checksum to prove the file
    /// complete, that is a failure too.
    /// </summary>
    private static void ReportFailure(string downPath, WebRequest request, DownloadFileHandler handler)
    {
        if (request.responseCode == 416)
            GLog.LogError(string.Format("DownloadHelper: {0} has nothing past byte {1} (HTTP 416); the temporary file {2} is kept and the download fails.", downPath, handler.nowLength, handler.TempFilePath));
        else
            GLog.LogError(string.Format("DownloadHelper: {0} download failed ({1}, HTTP {2}): {3}", downPath, request.result, request.responseCode, request.error));
    }

    /// <summary>A failed download leaves the maps, so the next download of its URL starts again and resumes.</summary>
    private static void Forget(string downPath, WebRequest request)
    {
        if (_requestMap.TryGetValue(downPath, out var current) && ReferenceEquals(current, request))
        {
            _requestMap.Remove(downPath);
            _coroutineMap.Remove(downPath);
        }
        request.Dispose();
    }
}
