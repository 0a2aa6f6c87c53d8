namespace Quorvel.Tools.Build.Models;

/// <summary>
/// Puts a content part's model files through <see cref="GltfImporter"/>: each model is replaced by the assets made
/// from it, and the buffers and images it read beside it drop out. A model that cannot be imported gives one warning
/// and nothing else; the rest of the part is untouched.
/// </summary>
public static class ModelFiles
{
    public static IReadOnlyList<ContentFile> Expand(string part, IReadOnlyList<ContentFile> files, string addressPrefix, List<string> warnings)
    {
        if (!files.Any(f => GltfImporter.IsModel(f.Path)))
        {
            return files;
        }

        var result = files.Where(f => !GltfImporter.IsModel(f.Path)).ToList();
        var taken = result.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var satellites = new HashSet<string>(StringComparer.Ordinal);
        foreach (var model in files.Where(f => GltfImporter.IsModel(f.Path)))
        {
            var where = $"{part}/{model.Path}";
            GltfImporter.Result imported;
            try
            {
                imported = GltfImporter.Import(model, addressPrefix);
            }
            catch (InvalidDataException e)
            {
                warnings.Add($"{where}: not imported, {e.Message}");
                continue;
            }

            if (imported.Files.FirstOrDefault(f => taken.Contains(f.Path)) is { } clash)
            {
                warnings.Add($"{where}: not imported, {part}/{clash.Path} exists already");
                continue;
            }

            warnings.AddRange(imported.Notes.Select(n => $"{where}: {n}"));
            foreach (var file in imported.Files)
            {
                taken.Add(file.Path);
                result.Add(new ContentFile(file.Path, model.FullPath, file.Bytes));
            }

            satellites.UnionWith(imported.Satellites);
        }

        result.RemoveAll(f => f.Made is null && satellites.Contains(f.Path));
        result.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return result;
    }
}
