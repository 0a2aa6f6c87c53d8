using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Client;

/// <summary>
/// The plan of an install, kept on disk while it runs so that a launch after a crash can finish it or undo it.
/// Staged: the catalogue may already be the new one, no file has moved; undone from the catalogue's backup.
/// Committed: the new catalogue is saved; the moves and the version record are completed.
/// </summary>
internal sealed class InstallJournal
{
    public const string FileName = "install.journal";
    public const string CatalogueBackupName = "manifest.backup";
    public const string Staged = "staged";
    public const string Committed = "committed";

    public string Phase { get; set; } = Staged;

    /// <summary>The version code recorded once the new files are in place.</summary>
    public int Version { get; set; }

    /// <summary>Whether a local catalogue existed before; undoing deletes the new one otherwise.</summary>
    public bool HadCatalogue { get; set; }

    /// <summary>Final paths relative to the persistent data directory; each one's download is beside it as ".temp".</summary>
    public List<string> Files { get; set; } = [];

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Writes the journal through a temporary file flushed to the disk, so it is either whole or absent.</summary>
    public void Write(IUpdateStorage storage, string dataFolder)
    {
        var path = PathIn(dataFolder);
        var temporary = path + ".tmp";
        using (var stream = storage.Create(temporary))
        {
            JsonSerializer.Serialize(stream, this, InstallJournalJsonContext.Default.InstallJournal);
            if (stream is FileStream file)
                file.Flush(flushToDisk: true);
        }
        storage.Move(temporary, path);
    }

    /// <summary>The journal in the folder, or null when there is none or it cannot be read.</summary>
    public static InstallJournal? Read(string dataFolder, out bool unreadable)
    {
        unreadable = false;
        var path = PathIn(dataFolder);
        if (!File.Exists(path))
            return null;
        try
        {
            var journal = JsonSerializer.Deserialize(File.ReadAllText(path), InstallJournalJsonContext.Default.InstallJournal);
            if (journal is { Phase: Staged or Committed })
                return journal;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }
        unreadable = true;
        return null;
    }
}

[JsonSerializable(typeof(InstallJournal))]
internal partial class InstallJournalJsonContext : JsonSerializerContext
{
}
