/*
 * Builds one table of key pairs when the class is first used and serves it in two forms.
 * RaylibInput walks the pair array to ask which keys are held, and sends each key from the pressed
 * queue through the dictionary lookup. Both forms come from the same array, so a pair added to the
 * table reaches both paths.
 */
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>The window system's keys and the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ToCode: static fields initialise in textual order, and ToCode reads this
    /// array.
    /// </summary>
    static readonly (KeyboardKey Key, KeyCode Code)[] Pairs = Build();
    /// <summary>
    /// ToDictionary throws on a repeated key, so listing a window key twice would make the class
    /// fail to initialise.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> ToCode = Pairs.ToDictionary(p => p.Key, p => p.Code);

    /// <summary>Every key that has an engine code.</summary>
    public static ReadOnlySpan<(KeyboardKey Key, KeyCode Code)> All => Pairs;

    /// <summary>
    /// A key without a pair gives KeyCode.None, which RaylibInput skips.
    /// </summary>
    public static KeyCode Of(KeyboardKey key) => ToCode.GetValueOrDefault(key, KeyCode.None);

    static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        // Adding i to both enums works only while each numbers its letters without gaps: i = 3
        // pairs D with D.
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            // The digit row and the keypad get separate codes, so i = 7 adds Seven with Alpha7 and
            // Kp7 with Keypad7.
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        // Covers F1 to F12, as i stops at 11.
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
