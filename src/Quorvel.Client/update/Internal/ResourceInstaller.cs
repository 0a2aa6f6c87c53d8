using System.Collections;

namespace Quorvel.Client;

/// <summary>
/// Puts a verified set of downloads in force together with the catalogue that describes them and the version
/// record, so that a crash at any point leaves either the old set or the new one in force at the next launch.
/// The order: check every move can be made, back up the catalogue, journal "staged", new catalogue, journal
/// "committed", moves (each old file set aside as ".old" first), version, journal gone. Before the commit an
/// interruption is undone from the backup; after it, it is completed. A committed install whose moves fail is
/// never reported done and never replaced: this launch's moves are taken back, the old catalogue serves the
/// session, and every launch tries again until the moves succeed.
/// </summary>
internal sealed class ResourceInstaller(IUpdateStorage storage)
{
    readonly string _data = EntryPaths.DataFolder();

    string CataloguePath => Path.Combine(_data, XManifest.name);
    string BackupPath => Path.Combine(_data, InstallJournal.CatalogueBackupName);

    /// <summary>Installs the entries and merges the remote catalogue, then calls <paramref name="done"/> with
    /// whether the new set is in force. The checks and moves of thousands of files run on a worker, so no frame
    /// carries them; everything else, and every log line, stays on the main thread.</summary>
    public IEnumerator Install(List<XManifest.EntryDiff> updateList, XManifest.XManifestInfo fatInfo, GameConfig.VersionInfo newVersion, Action<bool> done)
    {
        var journal = new InstallJournal
        {
            Version = newVersion.MainVersion * 10000 + newVersion.SubVersion,
            Files = [.. updateList.Where(e => e.remote.type is XManifest.EntryType.Pack or XManifest.EntryType.File)
                .Select(e => Path.GetRelativePath(_data, EntryPaths.FinalPath(e.remote)))],
        };
        if (PendingVersion() is { } pending)
        {
            GLog.LogError(string.Format("UpdateResource: the install of version {0} is still pending; this one waits.", pending));
            done(false);
            yield break;
        }
        var check = Task.Run(() => MoveProblem(journal));
        while (!check.IsCompleted)
            yield return null;
        if (check.Result is { } problem)
        {
            GLog.LogError(string.Format("UpdateResource: install refused before any file moved, the old resources stay. {0}", problem));
            done(false);
            yield break;
        }
        if (!Commit(updateList, fatInfo, journal))
        {
            done(false);
            yield break;
        }
        var errors = new List<string>();
        var moves = Task.Run(() => MoveIntoPlace(journal, errors));
        while (!moves.IsCompleted)
            yield return null;
        foreach (var error in errors)
            GLog.LogError(error);
        if (!moves.Result)
        {
            KeepOldSetForSession();
            done(false);
            yield break;
        }
        foreach (var entry in updateList)
            GLog.Info(string.Format("UpdateResource: {0} update done", entry.remote.name));
        GameConfig.version.SubVersion = newVersion.SubVersion;
        Finish(journal);
        done(true);
    }

    /// <summary>Journals "staged", puts the new catalogue in force and journals "committed"; false, with the old
    /// catalogue back, when that fails.</summary>
    bool Commit(List<XManifest.EntryDiff> updateList, XManifest.XManifestInfo fatInfo, InstallJournal journal)
    {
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
            return true;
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
    }

    /// <summary>Ends an install a previous launch left in the middle; false when there was none.</summary>
    public bool CompletePending()
    {
        XManifest.Instance.ReadDocumentForSession(null);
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
            var errors = new List<string>();
            bool moved = MoveIntoPlace(journal, errors);
            foreach (var error in errors)
                GLog.LogError(error);
            if (!moved)
            {
                KeepOldSetForSession();
                GLog.LogError(string.Format("Updater.CompletePendingInstall: the install of version {0} could not complete; it stays pending and the old resources serve this launch", journal.Version));
            }
            else if (Finish(journal))
            {
                GLog.Info(string.Format("Updater.CompletePendingInstall: completed the install of version {0}", journal.Version));
            }
            else
            {
                GLog.LogError(string.Format("Updater.CompletePendingInstall: the files of version {0} are in place but the version could not be recorded; it stays pending", journal.Version));
            }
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

    /// <summary>The version of a committed install still waiting to complete (or of one whose journal could not be
    /// dropped), or null when none is.</summary>
    public static int? PendingVersion()
    {
        var data = EntryPaths.DataFolder();
        var journal = InstallJournal.Read(data, out bool unreadable);
        return journal?.Version ?? (unreadable ? 0 : null);
    }

    /// <summary>Why some move of the install cannot be made, or null: checked before anything changes.</summary>
    string? MoveProblem(InstallJournal journal)
    {
        var root = ContainedPaths.RootOf(_data);
        // Checked side by side, as thousands of files take a while; the first problem in journal order is named.
        return journal.Files.AsParallel().AsOrdered().WithDegreeOfParallelism(EntryNamespace.DiskCheckWorkers)
            .Select(relative => MoveProblem(root, relative)).FirstOrDefault(problem => problem is not null);
    }

    string? MoveProblem(string root, string relative)
    {
        var place = relative.Replace('\\', '/');
        var final = Path.Combine(_data, relative);
        if (!ContainedPaths.IsInside(root, final + ".temp"))
            return string.Format("{0} is outside the data directory", place);
        if (!File.Exists(final + ".temp"))
            return string.Format("{0} has no download beside it", place);
        return EntryNamespace.DiskProblem(_data, place);
    }

    /// <summary>
    /// Moves every download that is still beside its final file, the old file set aside first; a finished move is
    /// not repeated. When one fails, the moves are taken back so the old files are in place again, and false.
    /// It logs nothing itself, as it may run on a worker: its error lines go to <paramref name="errors"/>.
    /// </summary>
    bool MoveIntoPlace(InstallJournal journal, List<string> errors)
    {
        var root = ContainedPaths.RootOf(_data);
        var files = journal.Files.Select(r => Path.Combine(_data, r)).Where(f => ContainedPaths.IsInside(root, f + ".temp")).ToList();
        foreach (var final in files)
        {
            var temporary = final + ".temp";
            var aside = final + ".old";
            try
            {
                if (!File.Exists(temporary))
                    continue;
                if ((LinkFreePaths.FirstLinkOf(temporary) ?? LinkFreePaths.FirstLinkOf(final) ?? LinkFreePaths.FirstLinkOf(aside)) is { } link)
                    throw new IOException(string.Format("{0} is a link", link));
                if (File.Exists(final) && !File.Exists(aside))
                    storage.Move(final, aside);
                storage.Move(temporary, final);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(string.Format("UpdateResource: moving {0} into place failed; the install stays pending. {1}", Path.GetRelativePath(_data, final), e.Message));
                TakeBack(files, errors);
                return false;
            }
        }
        foreach (var final in files)
            TryDelete(final + ".old", errors);
        return true;
    }

    /// <summary>Puts every set-aside old file back, its new one beside it again as the download.</summary>
    void TakeBack(List<string> files, List<string> errors)
    {
        foreach (var final in files)
        {
            var aside = final + ".old";
            try
            {
                if (!File.Exists(aside))
                    continue;
                if (File.Exists(final) && !File.Exists(final + ".temp"))
                    storage.Move(final, final + ".temp");
                storage.Move(aside, final);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(string.Format("UpdateResource: putting the old {0} back failed. {1}", Path.GetRelativePath(_data, final), e.Message));
            }
        }
    }

    /// <summary>The committed catalogue describes files that are not in place: the session reads the old one.</summary>
    void KeepOldSetForSession() => XManifest.Instance.ReadDocumentForSession(BackupPath);

    /// <summary>Records the version; the journal goes only once the record is on disk. False when the record
    /// could not be written.</summary>
    bool Finish(InstallJournal journal)
    {
        if (!Updater.TrySaveLocalVersion(journal.Version))
            return false;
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
        return true;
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
        var errors = new List<string>();
        TryDelete(path, errors);
        foreach (var error in errors)
            GLog.LogError(error);
    }

    void TryDelete(string path, List<string> errors)
    {
        try
        {
            storage.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(string.Format("UpdateResource: could not remove {0}. {1}", path, e.Message));
        }
    }
}
