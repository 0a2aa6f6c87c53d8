using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// Turns one glTF 2.0 file (".gltf" with its buffers and images beside it, or ".glb") into the engine's assets: for
/// "models/chef.glb" the template "models/chef.prefab" and, in "models/chef/", a ".mesh" per mesh and skin, a ".mat"
/// per material, its images, and a clip per animation. The player never reads glTF itself.
/// </summary>
internal sealed class GltfImporter
{
    public static readonly string[] Extensions = [".gltf", ".glb"];

    readonly ContentFile _source;
    readonly string _addressPrefix;
    readonly string _folder;
    readonly AssetNames _names;
    readonly List<ImportedFile> _files = [];
    readonly HashSet<string> _satellites = new(StringComparer.Ordinal);
    readonly Dictionary<(Mesh, Skin?), TemplateFileWriter.NodeAssets> _meshes = [];
    readonly Dictionary<Material, string> _materials = [];
    readonly Dictionary<Image, string> _images = [];

    GltfImporter(ContentFile source, string addressPrefix)
    {
        _source = source;
        _addressPrefix = addressPrefix;
        _folder = RelativePath.WithoutExtension(source.Path);
        _names = new AssetNames(_folder);
    }

    /// <summary>The model's files, and the content paths of the buffers and images it read beside it (they are not content of their own).</summary>
    public sealed record Result(IReadOnlyList<ImportedFile> Files, IReadOnlyCollection<string> Satellites, IReadOnlyList<string> Notes);

    public static bool IsModel(string path) => Extensions.Contains(RelativePath.Extension(path), StringComparer.OrdinalIgnoreCase);

    /// <param name="addressPrefix">What comes before a content path in an asset reference of this part ("" for built-in resources).</param>
    /// <exception cref="InvalidDataException">The file cannot be read as glTF or holds data the engine cannot take.</exception>
    public static Result Import(ContentFile source, string addressPrefix)
    {
        var importer = new GltfImporter(source, addressPrefix);
        var notes = new List<string>();
        try
        {
            importer.Run(notes);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The reader checks as it goes: a fault it meets while the data is read is the file's, not the build's.
            throw new InvalidDataException("not readable as glTF 2.0: " + Reason(e), e);
        }

        return new Result(importer._files, importer._satellites, notes);
    }

    void Run(List<string> notes)
    {
        var model = Read();
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new InvalidDataException("it has no scene");
        var roots = scene.VisualChildren.ToList();
        var template = TemplateFileWriter.Write(RelativePath.Name(_source.Path), roots, node => AssetsOf(node, notes));
        _files.Insert(0, new ImportedFile(_folder + ".prefab", template));
        foreach (var animation in model.LogicalAnimations)
        {
            WriteClip(animation, notes);
        }
    }

    void WriteClip(Animation animation, List<string> notes)
    {
        // Clips come in only where the player can read them: an engine without a clip importer would refuse the pack.
        if (!Quorvel.Engine.BundleWriter.CanHold("clip" + ClipFileWriter.Extension))
        {
            notes.Add($"animation '{animation.Name}' left out: this engine has no {ClipFileWriter.Extension} importer");
            return;
        }

        var path = _names.Next(animation.Name, "clip", animation.LogicalIndex, ClipFileWriter.Extension);
        _files.Add(new ImportedFile(path, ClipFileWriter.Write(animation, notes)));
    }

    ModelRoot Read()
    {
        var folder = RelativePath.Folder(_source.Path);
        var diskFolder = Path.GetDirectoryName(_source.FullPath)!;
        // Buffers and images beside the file only: a reference may not leave the content part.
        var context = ReadContext.Create(uri =>
        {
            var relative = RelativePath.Sibling(_source.Path, Uri.UnescapeDataString(uri))
                ?? throw new InvalidDataException($"it refers to '{uri}', outside its folder");
            _satellites.Add(relative);
            var full = Path.Combine(diskFolder, relative[(folder.Length == 0 ? 0 : folder.Length + 1)..]);
            return File.Exists(full) ? new ArraySegment<byte>(File.ReadAllBytes(full)) : throw new InvalidDataException($"its file '{uri}' is missing");
        });
        // Files from 3D tools often carry small faults the reader can mend; what it cannot mend is refused.
        context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
        using var stream = new MemoryStream(_source.ReadAllBytes());
        return context.ReadSchema2(stream);
    }

    // The reader's messages end with advice of its own and may run over lines; the warning is one line.
    static string Reason(Exception e)
    {
        var text = e.Message;
        var advice = text.IndexOf("Model generated by", StringComparison.Ordinal);
        if (advice >= 0)
        {
            text = text[..advice];
        }

        return string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).TrimEnd('.', ' ');
    }

    TemplateFileWriter.NodeAssets? AssetsOf(Node node, List<string> notes)
    {
        if (node.Mesh is not { } mesh)
        {
            return null;
        }

        var key = (mesh, node.Skin);
        if (_meshes.TryGetValue(key, out var known))
        {
            return known;
        }

        var (bytes, materials) = MeshFileWriter.Write(mesh, node.Skin, notes);
        var path = _names.Next(mesh.Name, "mesh", mesh.LogicalIndex, ".mesh");
        _files.Add(new ImportedFile(path, bytes));
        var assets = new TemplateFileWriter.NodeAssets(_addressPrefix + path, materials.Select(MaterialAsset).ToArray());
        _meshes[key] = assets;
        return assets;
    }

    string? MaterialAsset(Material? material)
    {
        if (material is null)
        {
            return null;
        }

        if (!_materials.TryGetValue(material, out var path))
        {
            path = _names.Next(material.Name, "material", material.LogicalIndex, ".mat");
            _files.Add(new ImportedFile(path, MaterialFileWriter.Write(material, ImageAsset)));
            _materials[material] = path;
        }

        return _addressPrefix + path;
    }

    string? ImageAsset(Image image)
    {
        if (!_images.TryGetValue(image, out var path))
        {
            var content = image.Content;
            var extension = content.IsPng ? ".png" : content.IsJpg ? ".jpg" : null;
            if (extension is null)
            {
                return null;
            }

            path = _names.Next(image.Name, "image", image.LogicalIndex, extension);
            _files.Add(new ImportedFile(path, content.Content.ToArray()));
            _images[image] = path;
        }

        return _addressPrefix + path;
    }
}
