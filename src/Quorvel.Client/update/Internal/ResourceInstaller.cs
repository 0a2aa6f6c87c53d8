namespace Quorvel.Client;

/// <summary>
/// Puts a verified set of downloads in force together with the catalogue that describes them and the version
/// record, so that a crash at any point leaves either the old set or the new one in force at the next launch.
/// The order: back up the catalogue, journal "staged", new catalogue, journal "committed", moves, version,
/// journal gone. Before the commit an interruption is undone from the backup; after it, it is completed.
/// </summary>
internal sealed class ResourceInstaller(IUpdateStorage storage)
{
    readonly string _data = EntryPaths.DataFolder();

    string CataloguePath => Path.Combine(_data, XManifest.name);
    string BackupPath => Path.Combine(_data, InstallJournal.CatalogueBackupName);

    /// <summary>Installs the entries and merges the remote catalogue; false when nothing new is in force.</summary>
    public bool Install(List<XManifest.EntryDiff> updateList, XManifest.XManifestInfo fatInfo, GameConfig.VersionInfo newVersion)
    {
        var journal = new InstallJournal
        {
            Version = newVersion.MainVersion * 10000 + newVersion.SubVersion,
            Files = [.. updateList.Where(e => e.remote.type != XManifest.EntryType.Scene)
                .Select(e => Path.GetRelativePath(_data, EntryPaths.FinalPath(e.remote)))],
        };
        bool staged = false;
        try
        {
            journal.HadCatalogue = BackUpCatalogue();
            journal.Phase = InstallJournal.Staged;
            journal.Write(storage, _data);
            staged = true;
            foreach (var entry in updateList)
            {
                if (entry.local is not null)
                    XManifest.Instance.Remove(entry.local);
                entry.remote.location = XManifest.Location.Data;
                entry.remote.packageType = XManifest.PackageType.None;
                XManifest.Instance.Add(entry.remote);
            }
            storage.SaveCatalogue(fatInfo);
            journal.Phase = InstallJournal.Committed;
            journal.Write(storage, _data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(string.Format("UpdateResource: install failed before any file moved, the old resources stay. {0}", e.Message));
            // Without the staged journal nothing was changed yet.
            if (staged)
                TryUndo(journal);
            else
                TryDelete(BackupPath);
            return false;
        }

        if (!MoveIntoPlace(journal))
            return false;
        foreach (var entry in updateList)
            GLog.Info(string.Format("UpdateResource: {0} update done", entry.remote.name));
        GameConfig.version.SubVersion = newVersion.SubVersion;
        Finish(journal);
        return true;
    }

    /// <summary>Ends an install a previous launch left in the middle; false when there was none.</summary>
    public bool CompletePending()
    {
        var journal = InstallJournal.Read(_data, out bool unreadable);
        if (journal is null)
        {
            if (unreadable)
            {
                GLog.LogError(string.Format("Updater.CompletePendingInstall: unreadable journal {0} removed", InstallJournal.PathIn(_data)));
                TryDelete(InstallJournal.PathIn(_data));
            }
            TryDelete(BackupPath);
            return unreadable;
        }
        if (journal.Phase == InstallJournal.Committed)
        {
            if (MoveIntoPlace(journal))
                Finish(journal);
            GLog.Info(string.Format("Updater.CompletePendingInstall: completed the install of version {0}", journal.Version));
        }
        else
        {
            TryUndo(journal);
            GLog.Info(string.Format("Updater.CompletePendingInstall: undid the install of version {0}", journal.Version));
        }
        return true;
    }

    /// <summary>Copies the catalogue to its backup, flushed; false when there is no local catalogue.</summary>
    bool BackUpCatalogue()
    {
        if (!File.Exists(CataloguePath))
        {
            storage.Delete(BackupPath);
            return false;
        }
        using (var input = File.OpenRead(CataloguePath))
        using (var output = storage.Create(BackupPath))
        {
            input.CopyTo(output);
            if (output is FileStream file)
                file.Flush(flushToDisk: true);
        }
        return true;
    }

    /// <summary>Moves every download that is still beside its final file; a finished move is not repeated.</summary>
    bool MoveIntoPlace(InstallJournal journal)
    {
        bool all = true;
        var root = ContainedPaths.RootOf(_data);
        foreach (var relative in journal.Files)
        {
            var final = Path.Combine(_data, relative);
            var temporary = final + ".temp";
            if (!ContainedPaths.IsInside(root, temporary))
                continue;
            try
            {
                if (File.Exists(temporary))
                    storage.Move(temporary, final);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GLog.LogError(string.Format("UpdateResource: moving {0} into place failed; the next launch completes it. {1}", relative, e.Message));
                all = false;
            }
        }
        return all;
    }

    /// <summary>Records the version; the journal goes only once the record is on disk.</summary>
    void Finish(InstallJournal journal)
    {
        if (!Updater.TrySaveLocalVersion(journal.Version))
            return;
        try
        {
            storage.Delete(InstallJournal.PathIn(_data));
            storage.Delete(BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A finished journal left behind is completed again, harmlessly, at the next launch.
            GLog.LogError(string.Format("UpdateResource: removing the install journal failed. {0}", e.Message));
        }
    }

    /// <summary>Puts the old catalogue back and drops the journal; on failure the next launch tries again.</summary>
    void TryUndo(InstallJournal journal)
    {
        try
        {
            if (journal.HadCatalogue && File.Exists(BackupPath))
                storage.Move(BackupPath, CataloguePath);
            else if (!journal.HadCatalogue)
                storage.Delete(CataloguePath);
            storage.Delete(InstallJournal.PathIn(_data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(string.Format("UpdateResource: undoing the install failed; the next launch undoes it. {0}", e.Message));
        }
    }

    void TryDelete(string path)
    {
        try
        {
            storage.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError(string.Format("UpdateResource: could not remove {0}. {1}", path, e.Message));
        }
    }
}
