namespace Quorvel.Tools.Build;

/// <summary>One Lua module: its name as scripts require it, the container path it is found under, its bytes.</summary>
public sealed record ScriptContainer(string Module, string ContainerPath, ContentFile Source, byte[] Bytes);
