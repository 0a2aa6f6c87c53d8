using Quorvel.Client;

namespace Quorvel.Tests.Update;

/// <summary>
/// The files themselves, with two ways to go wrong on purpose: a full disk for the writes a test names, and a
/// process that dies after a given number of operations (every later one fails, as nothing more would happen).
/// </summary>
internal sealed class ScriptedStorage : IUpdateStorage
{
    const int NoSpaceErrno = 28;

    readonly IUpdateStorage _files = UpdateStorage.Instance;

    /// <summary>Operations done so far ("create", "move", "delete", "save-catalogue"), with their path.</summary>
    public List<string> Operations { get; } = [];

    /// <summary>The disk is full for the operations this says so of (kind, path).</summary>
    public Func<string, string, bool> DiskFullFor { get; set; } = (_, _) => false;

    /// <summary>A move that fails as a permission or a read-only file would make it fail (from, to).</summary>
    public Func<string, string, bool> MoveFails { get; set; } = (_, _) => false;

    /// <summary>The process dies once this many operations have been done; null: it lives on.</summary>
    public int? DiesAfter { get; set; }

    public bool Died => DiesAfter is { } n && Operations.Count >= n;

    public static IOException DiskFullError(string path) =>
        new($"No space left on device : '{path}'", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : NoSpaceErrno);

    public Stream Create(string path)
    {
        Check("create", path);
        var stream = _files.Create(path);
        return DiskFullFor("write", path) ? new FullDiskStream(stream, path) : stream;
    }

    public void Move(string from, string to)
    {
        Check("move", to);
        if (MoveFails(from, to))
            throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        _files.Move(from, to);
    }

    public void Delete(string path)
    {
        Check("delete", path);
        _files.Delete(path);
    }

    public void SaveCatalogue(XManifest.XManifestInfo remote)
    {
        Check("save-catalogue", XManifest.name);
        _files.SaveCatalogue(remote);
    }

    void Check(string kind, string path)
    {
        if (Died)
            throw new IOException("the process is gone");
        if (DiskFullFor(kind, path))
            throw DiskFullError(path);
        Operations.Add(kind + " " + Path.GetFileName(path));
    }

    /// <summary>Takes the first bytes, then runs out of space.</summary>
    sealed class FullDiskStream(Stream inner, string path) : Stream
    {
        const int Room = 16;
        long _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (_written + count > Room)
                throw DiskFullError(path);
            inner.Write(buffer, offset, count);
            _written += count;
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
