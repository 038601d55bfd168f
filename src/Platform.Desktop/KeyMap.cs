/*
 * Builds, once when the type is first used, one flat table that pairs window-system keys with
 * engine keys, from a hand-written list followed by runs of letters, digits and function keys.
 */
using Platform.InputSystem;
using Platform.Spatial;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>The keyboard keys the engine knows, by their window-system names.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Neither side is unique: both Enter keys give Key.Enter, and the native RightBracket stands
    /// in two pairs, for Key.RightBracket and Key.Plus. A dictionary keyed by either side would
    /// lose pairs or throw on the duplicate.
    /// </summary>
    public static readonly (KeyboardKey Native, Key Key)[] Keys = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            // Escape is the device back key.
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
            // Where German keyboards have their "+" key.
            (KeyboardKey.RightBracket, Key.Plus),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.Slash, Key.Slash),
        };
        // Adding i to both enums pairs the right letters only while each declares A to Z in
        // unbroken order; i = 25 reaches Z.
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        // Page and track numbers are often typed on the number pad.
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i));
        // Counts from F1, so i = 11 gives F12, the last one paired.
        for (var i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return keys.ToArray();
    }
}
