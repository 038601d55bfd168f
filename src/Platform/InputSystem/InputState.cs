using System.Numerics;

namespace Platform.InputSystem;

/// <summary>
/// The pointer and keys as of this frame. The host reports raw changes between frames (window
/// coordinates, y down); readers see them in window pixels with y up. A press and a release that
/// arrive within one frame both show as edges of that frame.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _pressedPending = new bool[Buttons];
    private readonly bool[] _releasedPending = new bool[Buttons];
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysPressedPending = new();
    private readonly HashSet<Key> _keysReleasedPending = new();
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private Vector2 _pointerRaw;
    private float _wheelPending;
    private int _screenHeight = 960;

    public Vector2 MousePosition { get; private set; }
    public float WheelDelta { get; private set; }
    public int TouchCount => _down[0] ? 1 : 0;
    public bool PointerPresent { get; set; } = true;

    // Host side, called between frames.
    public void ReportPointer(float x, float yDown) => _pointerRaw = new Vector2(x, yDown);
    public void ReportButton(int button, bool down)
    {
        if (button < 0 || button >= Buttons) return;
        if (down) _pressedPending[button] = true; else _releasedPending[button] = true;
    }
    public void ReportWheel(float delta) => _wheelPending += delta;
    public void ReportKey(Key key, bool down)
    {
        if (down) _keysPressedPending.Add(key); else _keysReleasedPending.Add(key);
    }
    internal void SetScreenHeight(int height) => _screenHeight = height;

    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && (_down[button] || _pressed[button]);
    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && _pressed[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && _released[button];
    public bool GetKey(Key key) => _keysDown.Contains(key) || _keysPressed.Contains(key);
    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);
    public bool GetKeyUp(Key key) => _keysReleased.Contains(key);

    /// <summary>Whether input is waiting for the next frame or a button is held (a drag goes on).</summary>
    internal bool HasActivity
    {
        get
        {
            for (var b = 0; b < Buttons; b++)
                if (_down[b] || _pressedPending[b] || _releasedPending[b]) return true;
            return _wheelPending != 0 || _keysDown.Count > 0 || _keysPressedPending.Count > 0 || _keysReleasedPending.Count > 0;
        }
    }

    /// <summary>Whether this frame saw a press, release, wheel turn or key change.</summary>
    internal bool HadEdges { get; private set; }

    internal void BeginFrame()
    {
        MousePosition = new Vector2(_pointerRaw.X, _screenHeight - _pointerRaw.Y);
        WheelDelta = _wheelPending;
        _wheelPending = 0;
        for (var b = 0; b < Buttons; b++)
        {
            _pressed[b] = _pressedPending[b] && !_down[b];
            _released[b] = _releasedPending[b] && (_down[b] || _pressed[b]);
            _down[b] = (_down[b] || _pressed[b]) && !_released[b];
            _pressedPending[b] = _releasedPending[b] = false;
        }
        // Refilled rather than rebuilt: this runs every frame.
        _keysPressed.Clear();
        foreach (var k in _keysPressedPending)
            if (!_keysDown.Contains(k)) _keysPressed.Add(k);
        _keysReleased.Clear();
        foreach (var k in _keysReleasedPending)
            if (_keysDown.Contains(k) || _keysPressed.Contains(k)) _keysReleased.Add(k);
        foreach (var k in _keysPressed) _keysDown.Add(k);
        foreach (var k in _keysReleased) _keysDown.Remove(k);
        HadEdges = WheelDelta != 0 || _keysPressed.Count > 0 || _keysReleased.Count > 0;
        for (var b = 0; b < Buttons; b++)
            HadEdges |= _pressed[b] || _released[b];
        _keysPressedPending.Clear();
        _keysReleasedPending.Clear();
    }
}
