namespace Quorvel.Client;

/// <summary>
/// The writes of a resource update that can fail for want of space or be cut short by the process dying:
/// extraction, the remote catalogue's copy, the install journal, the moves into place and the catalogue save.
/// Tests put a failing one in <see cref="Updater.Storage"/>.
/// </summary>
internal interface IUpdateStorage
{
    /// <summary>A new file for writing, replacing any earlier one.</summary>
    Stream Create(string path);

    /// <summary>Replaces <paramref name="to"/> by <paramref name="from"/> in one step.</summary>
    void Move(string from, string to);

    void Delete(string path);

    /// <summary>Merges the remote catalogue into the local one and saves it.</summary>
    void SaveCatalogue(XManifest.XManifestInfo remote);
}
