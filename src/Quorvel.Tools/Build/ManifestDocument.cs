using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// The catalogue document's bytes, written by the catalogue itself (<see cref="XManifest.Save"/>), so the
/// tools can never drift from the form the player reads. The records go in in the document's order and the
/// catalogue is emptied again afterwards.
/// </summary>
public static class ManifestDocument
{
    public static byte[] Serialize(XManifest.XManifestInfo info)
    {
        var catalogue = XManifest.Instance;
        var folder = Directory.CreateTempSubdirectory("quorvel-manifest-");
        try
        {
            catalogue.Clear();
            info.files?.ForEach(catalogue.Add);
            info.packs?.ForEach(catalogue.Add);
            info.scenes?.ForEach(catalogue.Add);
            info.spritePacks?.ForEach(catalogue.Add);
            info.bundleRules?.ForEach(catalogue.AddBundleRule);
            var path = Path.Combine(folder.FullName, XManifest.name);
            catalogue.Save(path, pretty: false);
            return File.ReadAllBytes(path);
        }
        finally
        {
            catalogue.Clear();
            folder.Delete(recursive: true);
        }
    }
}
