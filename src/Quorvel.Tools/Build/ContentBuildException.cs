namespace Quorvel.Tools.Build;

/// <summary>The content cannot be built or published as it is; the message names the file and the fault.</summary>
public sealed class ContentBuildException(string message) : Exception(message);
