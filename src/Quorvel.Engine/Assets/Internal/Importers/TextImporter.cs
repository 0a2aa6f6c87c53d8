namespace Quorvel.Engine.Internal;

/// <summary>Text and raw byte files become a <see cref="TextAsset"/> holding the file's bytes as they are.</summary>
internal sealed class TextImporter : AssetImporter
{
    public override string Id => "text";
    public override string[] Extensions => [".txt", ".bytes", ".json", ".lua", ".xml", ".csv", ".md", ".html", ".htm", ".yaml", ".yml"];
    public override Type MainType => typeof(TextAsset);

    public override EngineObject[]? Import(ImportContext context) => [new TextAsset(context.Bytes) { name = context.Name }];
}
