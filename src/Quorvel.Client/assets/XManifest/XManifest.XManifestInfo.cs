using System.Text.Json;

namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>
    /// The catalogue document as read or written. A list is null when the document lacks its array;
    /// for the rules that matters, since a merge keeps the local rules then.
    /// </summary>
    public class XManifestInfo
    {
        public List<Pack>? packs;
        public List<File>? files;
        public List<Scene>? scenes;
        public List<SpritePack>? spritePacks;
        public List<BundlePackRule>? bundleRules;

        /// <summary>Gives the document five empty lists.</summary>
        public XManifestInfo Init()
        {
            packs = [];
            files = [];
            scenes = [];
            spritePacks = [];
            bundleRules = [];
            return this;
        }

        /// <summary>Reads a document; raises <see cref="JsonException"/> when it is not one.</summary>
        public static XManifestInfo Parse(string text) => Validated(ManifestJson.Deserialize(text));

        /// <summary>Reads a document from UTF-8 bytes without a byte-order mark.</summary>
        internal static XManifestInfo Parse(ReadOnlySpan<byte> utf8) => Validated(ManifestJson.Deserialize(utf8));

        private static XManifestInfo Validated(XManifestInfo? info)
        {
            if (info == null)
            {
                throw new JsonException("The manifest document is null.");
            }
            info.Validate();
            return info;
        }

        // Records without a name cannot be keyed; a pack without its arrays is read as holding nothing.
        private void Validate()
        {
            ValidateRecords(packs);
            ValidateRecords(files);
            ValidateRecords(scenes);
            ValidateRecords(spritePacks);
            foreach (var pack in packs ?? [])
            {
                pack.files ??= [];
                pack.dependencies ??= [];
            }
            foreach (var spritePack in spritePacks ?? [])
            {
                spritePack.packable ??= [];
            }
            if (bundleRules != null && bundleRules.Exists(r => r?.directory == null))
            {
                throw new JsonException("A bundle rule is null or has no directory.");
            }
        }

        private static void ValidateRecords<T>(List<T>? records) where T : Entry
        {
            if (records != null && records.Exists(r => r?.name == null))
            {
                throw new JsonException($"A {typeof(T).Name} record is null or has no name.");
            }
        }
    }
}
