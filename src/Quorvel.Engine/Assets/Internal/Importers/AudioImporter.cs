/*
 * Turns sound files into a single AudioClip, logging the reason and returning null when
 * AudioClip.FromBytes refuses the bytes.
 */
namespace Quorvel.Engine.Internal;

internal sealed class AudioImporter : AssetImporter
{
    public override string Id => "audio";
    public override string[] Extensions => [".wav", ".ogg"];
    public override Type MainType => typeof(AudioClip);
    /// <summary>
    /// Ogg data is already compressed, so only wav gains from deflating.
    /// </summary>
    public override bool CompressInBundle(string path) => AssetPath.Extension(path) == ".wav";

    public override EngineObject[]? Import(ImportContext context)
    {
        var clip = AudioClip.FromBytes(context.Name, context.Bytes, out var error);
        if (clip is null)
            context.Error(error!);
        return clip is null ? null : [clip];
    }
}
