using Platform.InputSystem;

namespace Platform.Focus;

/// <summary>
/// A screen's part in keyboard focus: which of its controls the keyboard reaches, in which order,
/// and the keys only that screen knows. The navigator asks the active scope of the highest
/// priority, so a dialog over the shelf takes the keyboard while it is open. Main thread.
/// </summary>
public interface IFocusScope
{
    /// <summary>Higher wins while several scopes are active (a dialog over a book over the shelf).</summary>
    int FocusPriority { get; }
    /// <summary>Whether the screen is up and takes the keyboard now.</summary>
    bool IsFocusActive { get; }
    /// <summary>Whether the arrow keys move the focus (a grid); otherwise the screen keeps its own arrow keys.</summary>
    bool ArrowsMoveFocus { get; }
    /// <summary>Whether Up and Down move the focus (a list) while Left and Right keep the screen's meaning; by default as <see cref="ArrowsMoveFocus"/>.</summary>
    bool UpDownMoveFocus => ArrowsMoveFocus;
    /// <summary>Whether Space activates the focused control; otherwise the screen keeps its own Space.</summary>
    bool SpaceActivates { get; }

    /// <summary>Adds the controls the keyboard reaches, in focus order.</summary>
    void CollectFocusables(List<Focusable> order);
    /// <summary>The control focused when the scope takes the keyboard, or none (until Tab).</summary>
    Focusable? DefaultFocus { get; }
    /// <summary>A key the navigator does not use went down; true when the scope used it.</summary>
    bool HandleKey(Key key, Focusable? focused);
    /// <summary>The focus came to a control of this scope by the keyboard.</summary>
    void OnFocused(Focusable focused);
}
