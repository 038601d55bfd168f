using Platform.Core;
using Platform.InputSystem;

namespace LUMO.Readlet;

/// <summary>The keys that work on every screen: F1 and "?" for the key map, Ctrl+Plus, Ctrl+Minus and Ctrl+0 for the text size.</summary>
public sealed class KeyboardShortcuts : Component
{
    public KeyMapPanelController? keyMap;
    public UiScaleController? uiScale;

    protected override void Update()
    {
        if (Input.GetKey(Key.Control))
        {
            if (Input.GetKeyDown(Key.Plus)) uiScale?.Larger();
            if (Input.GetKeyDown(Key.Minus)) uiScale?.Smaller();
            if (Input.GetKeyDown(Key.Digit0)) uiScale?.Reset();
            return;
        }
        if (Input.GetKeyDown(Key.F1) || (Input.GetKeyDown(Key.Slash) && Input.GetKey(Key.Shift))) keyMap?.Toggle();
    }
}
