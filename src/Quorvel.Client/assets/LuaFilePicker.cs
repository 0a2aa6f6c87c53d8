namespace Quorvel.Client;

/// <summary>The module loader the script environment uses: every require is served through the asset loader.</summary>
public static class LuaFilePicker
{
    /// <summary>"a.b.c" and "a/b/c" both become "files/" + the MD5 of "a+b+c".</summary>
    public static string ContainerPath(string moduleName)
        => string.Format("files/{0}", GHelper.Md5Sum(moduleName.Replace('.', '/').Replace('/', '+')));

    /// <summary>The module's bytes (source or byte code), or none when this loader does not have it.</summary>
    public static byte[]? Load(string fn)
    {
        AssetsEnvironment.LogDebug(string.Format("LuasLoader {0}", fn));
        return XLoader.Load<BufferAsset>(ContainerPath(fn))?.bytes;
    }
}
