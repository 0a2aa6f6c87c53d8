/*
 * Builds the object tree that the update dialog is cloned from, and finds and presses the clones.
 * Create needs a live engine host, so a test makes its UpdaterWorld first. The windows are looked
 * up under the canvas, so OpenWindows and Single also need Create to have run.
 */
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.Update;

/// <summary>The start scene's hidden dialog template "UI/Canvas/prebreaking", with the children the window binds.</summary>
internal static class DialogTemplate
{
    public static void Create()
    {
        var canvas = Child(new GameObject("UI").transform, "Canvas");
        var template = Child(canvas, "prebreaking");
        // The template stays inactive, so only a clone of it can show.
        template.gameObject.SetActive(false);
        Label(Child(Child(Child(template, "bg"), "top"), "Title"));
        Label(Child(Child(template, "Desc"), "Text"));
        var buttons = Child(template, "Buttons");
        foreach (var name in new[] { "Confirm", "Cancel" })
        {
            var button = Child(buttons, name);
            button.gameObject.AddComponent<Button>();
            Label(Child(button, "Text"));
        }
    }

    /// <summary>The windows open now (clones of the template).</summary>
    public static PreBreakingWindow[] OpenWindows() =>
        GameObject.Find("UI/Canvas")!.GetComponentsInChildren<PreBreakingWindow>(true);

    public static PreBreakingWindow Single()
    {
        // Fails the test unless exactly one window is open, so a duplicate dialog is caught here
        // too.
        var windows = OpenWindows();
        Assert.Single(windows);
        return windows[0];
    }

    public static void Press(Button? button) => button!.onClick.Invoke();

    static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).transform;
        child.SetParent(parent, false);
        return child;
    }

    static void Label(Transform at) => at.gameObject.AddComponent<Text>();
}
