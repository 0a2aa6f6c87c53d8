/*
 * Checks when a button reports a click, how its state tints the image, and how its listeners are
 * called. Scene builds one button on an image, and each test drives it with pointer input or
 * property changes, then steps the host or draws. Colours are read from the drawn vertices through
 * VertexColor, or from the image's tintColor while a fade is running.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button covers x 100 to 200 and y 100 to 150. The caller owns the returned scene and must
    /// dispose it, which the tests do through a second using variable, since a deconstructed one
    /// cannot be declared with using.
    /// </summary>
    static (UiTestScene Ui, Button Button, Image Image) Scene()
    {
        var ui = new UiTestScene(400, 400);
        var image = ui.Add<Image>("button", 100, 100, 100, 50);
        var button = image.gameObject.AddComponent<Button>();
        return (ui, button, image);
    }

    [Fact]
    public void Each_click_fires_once()
    {
        var (ui, button, _) = Scene();
        using var _ui = ui;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Holding the pointer down over several frames must not click, because the click belongs
        // to the release.
        ui.Press(new Vector2(150, 125));
        ui.Host.Step(5);
        Assert.Equal(0, clicks);
        ui.Release();
        Assert.Equal(1, clicks);
        ui.Host.Step(3);
        Assert.Equal(1, clicks);
        ui.Tap(new Vector2(110, 110));
        Assert.Equal(2, clicks);
        ui.Tap(new Vector2(300, 300));
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("disabled component")]
    public void No_click_while_the_button_cannot_be_used(string setup)
    {
        var (ui, button, _) = Scene();
        using var _ui = ui;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // There is no default case, so a misspelt setup name would leave the button usable and
        // fail the test with one click.
        switch (setup)
        {
            case "not interactable": button.interactable = false; break;
            // The group sits on the root, above the button, so this covers a state inherited from
            // a parent.
            case "group not interactable": ui.Root.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "disabled component": button.enabled = false; break;
        }

        ui.Tap(new Vector2(150, 125));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_tint_shows_pressed_and_disabled_states()
    {
        var (ui, button, image) = Scene();
        using var _ui = ui;
        image.color = new Color(0.5f, 1f, 1f);
        var colors = button.colors;
        // With no fade the tint applies at once, so the colours can be checked without stepping
        // time.
        colors.fadeDuration = 0f;
        button.colors = colors;

        Assert.Equal(new Color(0.5f, 1f, 1f), VertexColor(ui));

        ui.Press(new Vector2(150, 125));
        // The tint multiplies the image's own colour: red is 0.5 × 0.78 = 0.39, and the other
        // channels are 0.78.
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f), VertexColor(ui), ColorComparer);
        ui.Release();

        button.interactable = false;
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f, 0.5f), VertexColor(ui), ColorComparer);
        // The tint is kept apart from color, which must still hold the value set by the user.
        Assert.Equal(new Color(0.5f, 1f, 1f), image.color);
    }

    [Fact]
    public void The_tint_fades_over_the_fade_duration()
    {
        var (ui, button, image) = Scene();
        using var _ui = ui;
        ui.Host.Step();
        button.interactable = false;
        // A float argument is the length of a frame in seconds, unlike the whole numbers used
        // elsewhere, which count frames.
        ui.Host.Step(0.05f);
        float halfway = image.tintColor.a;
        ui.Host.Step(0.1f);

        // Alpha fades from 1 to 0.5, so the range surrounds the midpoint of 0.75 and rejects both
        // a jump and a fade that has not begun.
        Assert.InRange(halfway, 0.6f, 0.9f);
        Assert.Equal(0.5f, image.tintColor.a, 1e-4f);
    }

    [Fact]
    public void Listeners_are_called_in_order_and_can_be_removed()
    {
        var (ui, button, _) = Scene();
        using var _ui = ui;
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action failing = () => throw new InvalidOperationException("listener fault");
        button.onClick.AddListener(first);
        button.onClick.AddListener(failing);
        button.onClick.AddListener(() => calls.Add("last"));
        // The failing listener throws on purpose, so the console echo is off meanwhile. The
        // setting is static, and the finally block turns it back on for other tests.
        Log.EchoToConsole = false;
        try
        {
            button.onClick.Invoke();
            button.onClick.RemoveListener(first);
            button.onClick.Invoke();
            button.onClick.RemoveAllListeners();
            button.onClick.Invoke();
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        // The first call gives "first" and "last" despite the fault between them, the second only
        // "last", and the third nothing.
        Assert.Equal(["first", "last", "last"], calls);
        Assert.Equal(0, button.onClick.listenerCount);
    }

    /// <summary>
    /// Single throws unless the scene draws exactly one triangle call, so this works only while the
    /// button's image is the sole graphic.
    /// </summary>
    static Color VertexColor(UiTestScene ui) => ui.Draw().TriangleCalls.Single().Vertices[0].Color;

    /// <summary>
    /// Allows 1e-4 per channel, alpha included, for rounding in the tint product. No hash function
    /// is supplied, so it serves for comparing and not as a dictionary key.
    /// </summary>
    static readonly IEqualityComparer<Color> ColorComparer = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f && MathF.Abs(a.a - b.a) < 1e-4f);
}
