using Platform.Spatial;

namespace Platform.InputSystem;

/// <summary>Keys the app reads. <see cref="Escape"/> is the device back key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, PageUp, PageDown, Home, End, Delete,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftBracket, RightBracket,
    /// <summary>Either Shift key.</summary>
    Shift,
    /// <summary>Either Ctrl key.</summary>
    Control,
    /// <summary>The key that types "+" (with or without Shift), or the keypad's plus.</summary>
    Plus,
    /// <summary>The minus key, or the keypad's minus.</summary>
    Minus,
    /// <summary>The key that types "/" and, with Shift, "?".</summary>
    Slash,
}
