using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Restarts the game through the empty scene "ReLoader"; made only for a restart.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class GameReloader : Behaviour
{
    /// <summary>The object carrying the running reloader, or none.</summary>
    public static GameObject? goReloader;

    /// <summary>Cleans up, destroys the named surviving root objects and reloads "Loader", whose new host boots again.
    /// A second call while a restart runs cleans up again but starts no second reloader.</summary>
    public static void RestartGame(string[] destoryList)
    {
        Game.Cleanup();
        var names = new HashSet<string>(destoryList, StringComparer.Ordinal);
        if (GameObject.Find("Game") is { } game)
        {
            foreach (var root in game.scene.GetRootGameObjects())
            {
                if (names.Contains(root.name))
                    Destroy(root);
            }
        }
        if (IsAlive(goReloader))
            return;
        goReloader = new GameObject("GameReloader");
        goReloader.AddComponent<GameReloader>();
        DontDestroyOnLoad(goReloader);
    }

    protected override void Start() => StartCoroutine(Reload());

    IEnumerator Reload()
    {
        yield return SceneManager.LoadSceneAsync("ReLoader");
        yield return Resources.UnloadUnusedAssets();
        Game.DisposeLuaEnv();
        yield return SceneManager.LoadSceneAsync("Loader", LoadSceneMode.Single);
        Destroy(goReloader);
        goReloader = null;
    }
}
