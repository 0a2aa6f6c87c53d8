using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// The first scene the player loads, built in code: a camera on a warm background, the title as world text and
/// a greeting as a screen overlay, so the first screen shows both ways of drawing text in the bundled font.
/// </summary>
public static class StartScene
{
    public const string Name = "Loader";
    public const string Title = "Quorvel";
    public const string Greeting = "欢迎来到美食小镇";

    public static readonly Color Background = new(0.98f, 0.87f, 0.65f);
    public static readonly Color Ink = new(0.36f, 0.2f, 0.09f);

    public static void Register() => SceneManager.RegisterScene(Name, _ => Build());

    static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6.67f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;

        var title = new GameObject("Title").AddComponent<TextMesh>();
        title.transform.position = new Vector3(0f, 1f, 0f);
        title.text = Title;
        title.fontSize = 120;
        title.characterSize = 0.1f;
        title.anchor = TextAnchor.MiddleCenter;
        title.color = Ink;

        new GameObject("Greeting").AddComponent<GreetingOverlay>();
    }

    /// <summary>The greeting, centred a little below the middle of the screen.</summary>
    sealed class GreetingOverlay : Behaviour
    {
        IDisposable? _registration;

        protected override void OnEnable() => _registration = ScreenOverlays.Add(0, Draw);

        protected override void OnDisable() => _registration?.Dispose();

        static void Draw(IDrawSurface surface)
        {
            var font = Font.Default;
            if (font is null)
                return;
            float size = MathF.Round(surface.Height * 0.04f);
            var extent = font.MeasureText(Greeting, size);
            var topLeft = new Vector2((surface.Width - extent.X) * 0.5f, surface.Height * 0.42f);
            surface.DrawText(font, Greeting, topLeft, size, Ink);
        }
    }
}
