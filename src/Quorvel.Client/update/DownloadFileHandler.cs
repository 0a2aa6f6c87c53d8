using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Streams one script download into a temporary file next to the target and, once the body is complete, moves
/// it into place. The file keeps what arrived when a transfer breaks, so the next request asks only for the rest.
/// Called by the request on the main thread.
/// </summary>
public class DownloadFileHandler : StreamingDownloadHandler
{
    private const int ReceiveBufferSize = 204800;

    private readonly string _saveFilePath;
    private readonly string _fileName;
    private readonly string _pathName;
    private readonly string _postfix = ".temp";
    private ulong _sumLength;
    private ulong _nowLength;
    public bool isDone;

    /// <param name="saveFilePath">The target directory.</param>
    /// <param name="fileName">The target file name; it must name a file inside that directory.</param>
    public DownloadFileHandler(string saveFilePath, string fileName) : base(new byte[ReceiveBufferSize])
    {
        if (!IsSafeFileName(fileName))
            throw new ArgumentException($"'{fileName}' is not a file name inside the save directory.", nameof(fileName));
        _saveFilePath = saveFilePath;
        _fileName = fileName;
        // "intro.mp4" resumes through "intro.temp"; a name without an extension through "name.temp".
        _pathName = _saveFilePath + "/" + Path.GetFileNameWithoutExtension(fileName) + _postfix;
        _nowLength = File.Exists(_pathName) ? (ulong)new FileInfo(_pathName).Length : 0;
    }

    /// <summary>Expected final size: bytes already on disk plus the length the server announced.</summary>
    public ulong sumLength => _sumLength;

    /// <summary>Bytes on disk in the temporary file.</summary>
    public ulong nowLength => _nowLength;

    public double downloadProgress => _sumLength == 0 ? 0 : (double)_nowLength / _sumLength;

    public bool IsDone => isDone;

    /// <summary>The temporary file the body is streamed into.</summary>
    public string TempFilePath => _pathName;

    public string TargetFilePath => _saveFilePath + "/" + _fileName;

    /// <summary>
    /// False for a name that could leave the save directory or name the directory itself: empty, ".", or holding
    /// "..", "/" or "\" once percent-decoded.
    /// </summary>
    internal static bool IsSafeFileName(string name)
    {
        string decoded;
        try { decoded = Uri.UnescapeDataString(name); }
        catch (UriFormatException) { return false; }
        foreach (var form in new[] { name, decoded })
        {
            if (form.Length == 0 || form == "." || form.Contains("..") || form.Contains('/') || form.Contains('\\'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// A 206 must continue exactly where the temporary file ends; any other success status carries the whole
    /// file, so the temporary file starts again from nothing instead of growing a mixed file.
    /// </summary>
    protected override bool OnResponse(WebRequest request)
    {
        if (request.responseCode == 206)
        {
            var range = request.GetResponseHeader("Content-Range");
            if (ContentRange.StartOf(range) is { } start && (ulong)start == _nowLength)
                return true;
            GLog.LogError(string.Format("DownloadFileHandler: {0} asked for bytes from {1} but the server sent range '{2}'; nothing written.", _fileName, _nowLength, range));
            return false;
        }
        if (_nowLength > 0)
        {
            GLog.LogWarning(string.Format("DownloadFileHandler: {0} the server sent the whole file; the temporary file starts again.", _fileName));
            File.Delete(_pathName);
            _nowLength = 0;
        }
        return true;
    }

    protected override void OnContentLength(ulong contentLength) => _sumLength = contentLength + _nowLength;

    protected override bool OnData(byte[] buffer, int dataLength)
    {
        _nowLength += (ulong)dataLength;
        using (var file = new FileStream(_pathName, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            file.Write(buffer, 0, dataLength);
            file.Flush();
        }
        return true;
    }

    protected override void OnContentComplete()
    {
        var target = TargetFilePath;
        if (!File.Exists(_pathName))
            File.Create(_pathName).Dispose(); // an empty body still makes the (empty) file
        // A name like "clip.temp" is its own temporary file: the body is already in place.
        if (Path.GetFullPath(target) != Path.GetFullPath(_pathName))
        {
            if (File.Exists(target))
                File.Delete(target);
            File.Move(_pathName, target);
        }
        isDone = true;
    }
}
