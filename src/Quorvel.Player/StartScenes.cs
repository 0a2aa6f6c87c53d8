using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Engine.UI.Demo;

namespace Quorvel.Player;

/// <summary>
/// The scenes the player can start in: the game's start scenes "Loader" and "ReLoader" from the built-in
/// resources, "UiDemo", a code-built tour of the UI toolkit, and the script-driven demos ("WorldDemo",
/// "EffectsDemo", ...): those boot as the game does and run the module "demos.world", "demos.effects", ...
/// in place of "main".
/// </summary>
public static class StartScenes
{
    public const string Loader = "Loader";
    public const string UiDemo = "UiDemo";
    const string DemoSuffix = "Demo";

    /// <summary>
    /// Registers the scenes, then reads the catalogue and, when the run boots the game, sends its version request on
    /// a worker; the returned task must have ended before a scene loads. <paramref name="startsTheGame"/> tells,
    /// once the scenes are registered, whether this run boots the game.
    /// </summary>
    public static Task Register(Func<bool> startsTheGame)
    {
        SceneManager.AddSceneSource(Quorvel.Client.StartScenes.WithoutCatalogue(Resources.RootPath));
        SceneManager.RegisterScene(UiDemo, _ => UiDemoScene.Build());
        bool game = startsTheGame();
        return Task.Run(() =>
        {
            Quorvel.Client.StartScenes.ReadCatalogue();
            if (game)
                VersionPrefetch.Start();
        });
    }

    /// <summary>The script module a demo name stands for ("WorldDemo" → "demos.world"), or null for other names.</summary>
    public static string? DemoModule(string scene)
    {
        if (!scene.EndsWith(DemoSuffix, StringComparison.Ordinal) || scene.Length == DemoSuffix.Length)
            return null;
        string module = "demos." + scene[..^DemoSuffix.Length].ToLowerInvariant();
        return Game.IsModuleName(module) ? module : null;
    }

    /// <summary>
    /// The scene to load for a requested start: a registered scene as it is; a script demo as "Loader" with the
    /// demo's module as the scripts' entry; null when there is no such scene.
    /// </summary>
    public static string? Resolve(string scene)
    {
        if (SceneManager.HasScene(scene))
            return scene;
        if (DemoModule(scene) is not { } module || !SceneManager.HasScene(Loader))
            return null;
        Game.EntryModule = module;
        return Loader;
    }
}
