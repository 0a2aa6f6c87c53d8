using Quorvel.Client;

namespace Quorvel.Client.Tests.game;

/// <summary>
/// The sample game's scripts and town from content/ in a folder of built-in resources, where the player finds them: the map
/// (shared with the town demo), the staff's trees, and the effects, bullets and sounds of the bundled content,
/// catalogued as built-in resources. The imported models are not there (the content build makes them), so the
/// staff keep their stand-in bodies and the road its boxy car. Shared with the benchmarks.
/// </summary>
internal static class SampleGameFiles
{
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every module of the sample game's scripts, as the containers the module loader reads.</summary>
    public static void WriteModules(string root)
    {
        var scripts = Path.Combine(ContentFolder(), "scripts");
        foreach (var file in Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories))
        {
            var module = Path.ChangeExtension(Path.GetRelativePath(scripts, file), null).Replace(Path.DirectorySeparatorChar, '.');
            WriteModule(root, module, File.ReadAllText(file));
        }
    }

    public static void WriteModule(string root, string module, string source)
    {
        var container = LuaFilePicker.ContainerPath(module);
        Directory.CreateDirectory(Path.Combine(root, "files"));
        File.WriteAllText(Path.Combine(root, container + ".bytes"), source);
        Catalogue(container);
    }

    public static void CopyInto(string root)
    {
        var content = ContentFolder();
        Copy(Path.Combine(content, "Resources", "demos", "town"), Path.Combine(root, "demos", "town"));
        foreach (var folder in new[] { "effects", "bullets", "sounds" })
        {
            var source = Path.Combine(content, "BundledRes", folder);
            // By the short path the scripts ask for, and by the full address the configuration assets refer to.
            foreach (var name in Copy(source, Path.Combine(root, folder)))
            {
                Catalogue(folder + "/" + name);
                Catalogue("Assets/BundledRes/" + folder + "/" + name);
            }
            Copy(source, Path.Combine(root, "Assets", "BundledRes", folder));
        }
        Directory.CreateDirectory(Path.Combine(root, "btdatas"));
        foreach (var tree in new[] { "town_waiter", "town_cook" })
        {
            File.Copy(Path.Combine(content, "BundledRes", "btdatas", tree + ".bytes"), Path.Combine(root, "btdatas", tree + ".bytes"), overwrite: true);
            Catalogue($"btdatas/{tree}.bytes");
        }
        SaveCatalogue(root);
    }

    /// <summary>The boot rebuilds the catalogue from its document.</summary>
    public static void SaveCatalogue(string root) => XManifest.Instance.Save(Path.Combine(root, "manifest.json"), pretty: true);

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
