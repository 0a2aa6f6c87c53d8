namespace Quorvel.Tools.Serving.Files;

/// <summary>What a request path names inside the served tree.</summary>
internal enum ContentPathKind
{
    File,
    NotFound,
    BadRequest,
}

/// <summary>A request path resolved against the tree; <see cref="FullPath"/> is set only for a file.</summary>
internal readonly record struct ContentPath(ContentPathKind Kind, string FullPath = "")
{
    public static ContentPath NotFound => new(ContentPathKind.NotFound);
    public static ContentPath BadRequest => new(ContentPathKind.BadRequest);
}
