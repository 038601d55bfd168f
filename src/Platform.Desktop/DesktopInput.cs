using Platform.InputSystem;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Reads the window's pointer, mouse buttons, wheel and keys and reports them to the engine's
/// input, once before every engine frame, on the thread that opened the window.
/// </summary>
/// <remarks>
/// The library keeps one state per frame, so a press released before the next frame (a touchpad
/// tap, a scripted click or key) shows no change at all. Such a press goes to the engine in this
/// frame and its release in the next, so that the press has a frame of its own; a held key or
/// button let go and pressed again before the next frame is released in this frame and pressed in
/// the next.
/// </remarks>
internal sealed class DesktopInput
{
    private const int ButtonCount = 3;

    private readonly InputState _input;
    // Buttons the engine was told are down, and the presses and releases still to be told, one a frame.
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly int[] _edgesPending = new int[ButtonCount];
    // Keys whose press and release both fell between two frames: pressed in one frame, released in the next.
    private readonly bool[] _keyReleaseNextFrame = new bool[KeyMap.Keys.Length];
    // Held keys let go and pressed again between two frames: released in one frame, pressed in the next.
    private readonly bool[] _keyPressNextFrame = new bool[KeyMap.Keys.Length];
    private int _keyEdgesPending;
    // The key presses the window system queued since the last frame (the library keeps at most 16).
    private readonly int[] _queuedPresses = new int[16];

    public DesktopInput(InputState input)
    {
        _input = input;
    }

    /// <summary>Whether a press or release is still to be told: the next frame must come without waiting for input.</summary>
    public bool EdgePending
    {
        get
        {
            var pending = _keyEdgesPending;
            foreach (var n in _edgesPending) pending += n;
            return pending > 0;
        }
    }

    /// <summary>Reports what changed since the last frame.</summary>
    public void Collect()
    {
        var pointer = Raylib.GetMousePosition();
        _input.ReportPointer(pointer.X, pointer.Y);
        _input.PointerPresent = Raylib.IsCursorOnScreen();
        for (var button = 0; button < ButtonCount; button++)
        {
            if (WindowSystemLink.SeesButtonEdges)
                CollectButton(button);
            else
            {
                if (Raylib.IsMouseButtonPressed((MouseButton)button))
                    _input.ReportButton(button, true);
                if (Raylib.IsMouseButtonReleased((MouseButton)button))
                    _input.ReportButton(button, false);
            }
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            _input.ReportWheel(wheel);
        CollectKeys();
    }

    // Every press and release the window system saw goes to the engine, one a frame: a tap's
    // release comes in the frame after its press, and a held button let go and pressed again
    // between two frames is released in one frame and pressed in the next.
    private void CollectButton(int button)
    {
        var downNow = Raylib.IsMouseButtonDown((MouseButton)button);
        var (presses, releases) = WindowSystemLink.TakeButtonEdges(button);
        // Presses and releases take turns, the first a release while the engine holds the button down.
        _edgesPending[button] += presses + releases;
        if (_edgesPending[button] == 0 && _buttonDown[button] != downNow)
            _edgesPending[button] = 1;
        if (_edgesPending[button] == 0)
            return;
        _edgesPending[button]--;
        if (_buttonDown[button])
        {
            _buttonDown[button] = false;
            _input.ReportButton(button, false);
            return;
        }
        // The press is taken where it happened; motion after it shows in the next frame.
        if (WindowSystemLink.PressPosition(button) is { } at)
            _input.ReportPointer(at.X, at.Y);
        _buttonDown[button] = true;
        _input.ReportButton(button, true);
    }

    // A key tapped between two frames left only its queued press behind; a held key let go and
    // pressed again left its queued press and a key that is still down.
    private void CollectKeys()
    {
        var queued = 0;
        for (int code; queued < _queuedPresses.Length && (code = Raylib.GetKeyPressed()) != 0;)
            _queuedPresses[queued++] = code;
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var (native, key) = keys[i];
            if (_keyReleaseNextFrame[i])
            {
                _keyReleaseNextFrame[i] = false;
                _keyEdgesPending--;
                _input.ReportKey(key, false);
            }
            var down = Raylib.IsKeyDown(native);
            if (_keyPressNextFrame[i])
            {
                _keyPressNextFrame[i] = false;
                _keyEdgesPending--;
                _input.ReportKey(key, true);
                if (!down) ReleaseNextFrame(i);
                continue;
            }
            var queuedPress = Array.IndexOf(_queuedPresses, (int)native, 0, queued) >= 0;
            var released = Raylib.IsKeyReleased(native);
            if (Raylib.IsKeyPressed(native))
                _input.ReportKey(key, true);
            else if (queuedPress && !down && !released)
            {
                _input.ReportKey(key, true);
                ReleaseNextFrame(i);
            }
            else if (queuedPress && (down || released))
            {
                // Was down in the last frame: the release now, the second press in the next frame.
                _input.ReportKey(key, false);
                _keyPressNextFrame[i] = true;
                _keyEdgesPending++;
                continue;
            }
            if (released)
                _input.ReportKey(key, false);
        }
    }

    private void ReleaseNextFrame(int key)
    {
        _keyReleaseNextFrame[key] = true;
        _keyEdgesPending++;
    }
}
