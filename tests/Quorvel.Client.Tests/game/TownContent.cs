using Quorvel.Client.Tests.behaviour;
using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.game;

/// <summary>
/// The sample game's town from content/ in a test bed's built-in resources, where the player finds it: the map
/// (shared with the town demo), the staff's trees, and the effects, bullets and sounds of the bundled content.
/// The imported models are not there (the content build makes them), so the staff keep their stand-in bodies.
/// </summary>
internal static class TownContent
{
    public static void CopyInto(ScriptTestBed bed)
    {
        var content = Path.Combine(ScriptTestBed.RepoRoot(), "content");
        Copy(Path.Combine(content, "Resources", "demos", "town"), Path.Combine(bed.Root, "demos", "town"));
        foreach (var folder in new[] { "effects", "bullets", "sounds" })
        {
            var source = Path.Combine(content, "BundledRes", folder);
            // By the short path the scripts ask for, and by the full address the configuration assets refer to;
            // catalogued as built-in resources, where the player has them in bundles.
            foreach (var name in Copy(source, Path.Combine(bed.Root, folder)))
            {
                Catalogue(folder + "/" + name);
                Catalogue("Assets/BundledRes/" + folder + "/" + name);
            }
            Copy(source, Path.Combine(bed.Root, "Assets", "BundledRes", folder));
        }
        TreeFiles.Sample(bed, "town_waiter");
        TreeFiles.Sample(bed, "town_cook");
        // The boot rebuilds the catalogue from its document.
        XManifest.Instance.Save(Path.Combine(bed.Root, "manifest.json"), pretty: true);
    }

    static void Catalogue(string name)
        => XManifest.Instance.Add(new XManifest.File { name = name, location = XManifest.Location.Resource });

    /// <summary>Copies a folder's files; their paths inside it, without their extensions.</summary>
    static List<string> Copy(string from, string to)
    {
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            names.Add(Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/'));
        }
        return names;
    }
}
