namespace Quorvel.Client;

/// <summary>
/// The registry of behaviour trees: the bytes of each tree file by name, read once, and the running tree
/// components by runtime id.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class NPBehaviourTreeMgr
{
    public const string TreeFileFormat = "btdatas/{0}.bytes";

    public static Dictionary<string, byte[]?> npTreeDatas = new(StringComparer.Ordinal);
    public static Dictionary<int, NPBehaviourTree> runTimeTrees = new();
    public static int treeID;

    /// <summary>Registers the tree record classes with the BSON reader; once per process, before any tree is read.</summary>
    public static void Init() => TreeRecordClasses.Register();

    internal static bool IsInitialised => TreeRecordClasses.IsRegistered;

    /// <summary>Reads the tree file of <paramref name="fn"/> and keeps its bytes (none when there is no such file).</summary>
    [Quorvel.Lua.ScriptHidden]
    public static void Load(string fn)
    {
        var asset = XLoader.Load<BufferAsset>(string.Format(TreeFileFormat, fn));
        npTreeDatas[fn] = asset?.bytes;
    }

    /// <summary>
    /// A new record graph of the tree <paramref name="name"/>, decoded afresh from its bytes. A missing file or
    /// bad data is written to the log and raised to the caller.
    /// </summary>
    public static DataSupportBase GetTreeDataDeepCopy(string name)
    {
        if (!npTreeDatas.ContainsKey(name))
            Load(name);
        try
        {
            var bytes = npTreeDatas[name] ?? throw new FileNotFoundException($"no tree file {string.Format(TreeFileFormat, name)}");
            return TreeDataCodec.Decode(bytes);
        }
        catch (Exception e)
        {
            GLog.LogError("behaviour tree {0} cannot be read: {1}", name, e.Message);
            throw;
        }
    }

    public static int GenRunTimeTreeID() => ++treeID;

    /// <summary>Registers a tree; an id already taken is an error to the caller.</summary>
    public static void AddTree(int runTimeID, NPBehaviourTree npRuntimeTree) => runTimeTrees.Add(runTimeID, npRuntimeTree);

    public static NPBehaviourTree? GetTreeByRuntimeID(int runTimeid)
    {
        if (runTimeTrees.TryGetValue(runTimeid, out var tree))
            return tree;
        GLog.LogError("通过运行时ID请求行为树请求的ID不存在，id是" + runTimeid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    public static void RemoveTree(int id)
    {
        if (!runTimeTrees.Remove(id))
            GLog.LogError("请求删除的ID不存在，id是" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
