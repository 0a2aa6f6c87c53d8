namespace Quorvel.Engine.Internal;

/// <summary>A ".prefab" object file becomes a <see cref="Template"/>; a request for a GameObject gets its root.</summary>
internal sealed class TemplateImporter : AssetImporter
{
    public override string Id => "template";
    public override string[] Extensions => [SceneData.TemplateExtension];
    public override Type MainType => typeof(GameObject);
    public override Type[] Types => [typeof(GameObject), typeof(Template)];

    public override EngineObject[]? Import(ImportContext context)
    {
        var template = Template.FromUtf8(context.Bytes, context.Source, context.Name, context.Resolver,
            shells => context.Publish([shells.root, shells]));
        return template is null ? null : [template.root, template];
    }
}
