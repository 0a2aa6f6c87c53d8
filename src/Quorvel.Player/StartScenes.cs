using Quorvel.Engine;
using Quorvel.Engine.UI.Demo;

namespace Quorvel.Player;

/// <summary>
/// The scenes the player can start in: the game's start scenes "Loader" and "ReLoader" from the built-in
/// resources, and "UiDemo", a code-built tour of the UI toolkit.
/// </summary>
public static class StartScenes
{
    public const string Loader = "Loader";
    public const string UiDemo = "UiDemo";

    public static void Register()
    {
        SceneManager.AddSceneSource(Quorvel.Client.StartScenes.FromResources(Resources.RootPath));
        SceneManager.RegisterScene(UiDemo, _ => UiDemoScene.Build());
    }
}
