using System.Collections;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Dresses characters from element assets: the elements' meshes are merged into one skinned mesh (one sub-mesh per
/// material name) bound to the character's own skeleton by bone name. Recently used elements stay loaded in a
/// first-in-first-out cache of <see cref="MaxElementCache"/> entries.
/// </summary>
[ScriptVisible]
public static class CustomizeCharacter
{
    public const int MaxElementCache = 20;

    public static Queue<ElementConfigCache> elementCache = new();

    /// <summary>Loads and instantiates the root template, dresses it and calls back with it (never, when the root fails to load).</summary>
    public static Coroutine? LoadCharacterAsync(string rootPrefabPath, string[] elementsPaths, Action<GameObject>? callback)
        => CoroutineHelper.Run(doLoadModel(rootPrefabPath, elementsPaths ?? [], callback));

    /// <summary>Dresses <paramref name="go"/> anew; its previous merged mesh goes once the new one is in place.</summary>
    public static Coroutine? RefreshCharacterAsync(GameObject go, string[] elementsPaths, Action<GameObject>? callback)
    {
        var old = CharacterDresser.HolderParent(go).Find(CharacterDresser.SkinnedName);
        return CoroutineHelper.Run(doLoadElements(go, elementsPaths ?? [], dressed =>
        {
            if (old)
                EngineObject.Destroy(old!.gameObject);
            callback?.Invoke(dressed);
        }));
    }

    internal static IEnumerator doLoadModel(string rootPrefabPath, string[] elementsPaths, Action<GameObject>? callback)
    {
        GameObject? root = null;
        yield return XLoader.LoadAsync<GameObject>(rootPrefabPath, template =>
        {
            if (template is null)
                GLog.LogError("can't load root prefab {0}", rootPrefabPath);
            else
                root = EngineObject.Instantiate(template);
        });
        if (root is null)
            yield break;
        yield return CoroutineHelper.Run(doLoadElements(root, elementsPaths, callback));
    }

    internal static IEnumerator doLoadElements(GameObject mainGo, string[] elementsPaths, Action<GameObject>? callback)
    {
        var elements = new List<CustomizationElementConfig>();
        var toLoad = new List<string>();
        foreach (var path in elementsPaths)
        {
            if (getElementCache(path) is { } cached)
                elements.Add(cached);
            else
                toLoad.Add(path);
        }
        if (toLoad.Count > 0)
        {
            EngineObject?[] loaded = [];
            yield return XLoader.LoadMultiAsync(toLoad.ToArray(), results => loaded = results);
            for (int i = 0; i < toLoad.Count; i++)
            {
                var result = i < loaded.Length ? loaded[i] : null;
                if (result is not CustomizationElementConfig config)
                    GLog.LogError("can't load customization element {0}", toLoad[i]);
                else if (!config.elementPrefab)
                    GLog.LogError("customization element prefab is NULL! {0}", config.elementName);
                else
                {
                    elements.Add(config);
                    addElementCache(toLoad[i], config);
                }
            }
        }
        if (!mainGo)
            yield break;
        CharacterDresser.Dress(mainGo, elements);
        callback?.Invoke(mainGo);
    }

    /// <summary>The oldest cached entry for the path, or none; a hit keeps its place in the queue.</summary>
    internal static CustomizationElementConfig? getElementCache(string path)
    {
        foreach (var entry in elementCache)
        {
            if (entry.path == path)
            {
                GLog.Log("CustomizeCharacter ElementCache get {0}", entry.config?.elementName);
                return entry.config;
            }
        }
        return null;
    }

    internal static void addElementCache(string path, CustomizationElementConfig config)
    {
        if (elementCache.Count >= MaxElementCache)
        {
            var removed = elementCache.Dequeue();
            GLog.Log("CustomizeCharacter ElementCache removed {0}", removed.config?.elementName);
        }
        elementCache.Enqueue(new ElementConfigCache { path = path, config = config });
        GLog.Log("CustomizeCharacter ElementCache add {0}", config.elementName);
    }

    public sealed class ElementConfigCache
    {
        public string path = "";
        public CustomizationElementConfig? config;
    }
}
