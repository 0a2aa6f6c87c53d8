/*
 * Wraps a font file's bytes in one Font through Font.FromBytes, with no failure path here.
 */
namespace Quorvel.Engine.Internal;

internal sealed class FontImporter : AssetImporter
{
    public override string Id => "font";
    public override string[] Extensions => [".ttf", ".otf"];
    public override Type MainType => typeof(Font);

    public override EngineObject[]? Import(ImportContext context) => [Font.FromBytes(context.Name, context.Bytes)];
}
